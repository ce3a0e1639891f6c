using System.Numerics;

namespace Vorn.Client.World;

/// <summary>One entry of the room's kill ranking as read.</summary>
public readonly record struct PlayerScoreData(uint uid, string nickName, uint killCount, int flag_idx, Vector2 position);
