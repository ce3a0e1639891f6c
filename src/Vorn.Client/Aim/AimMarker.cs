using System.Numerics;

namespace Vorn.Client.Aim;

/// <summary>One aim marker: its place in the marker group (world units, x ahead of the turret, y to its
/// left), its size (the blast radius in world units), whether it is shown and its ready state.</summary>
public struct AimMarker
{
    public Vector2 LocalPosition;
    public float Size;
    public bool Shown;
    public bool IsReady;
}
