using System.Numerics;

namespace Vorn.Client.Aim;

/// <summary>One muzzle of a tank model: its type (points of type 0 take the targets when a model has
/// several) and its place relative to the turret (world units, x ahead).</summary>
public readonly record struct FirePointSet(int ftype, Vector2 LocalPosition);
