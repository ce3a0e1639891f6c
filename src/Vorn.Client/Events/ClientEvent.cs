using System.Numerics;
using Vorn.Data;

namespace Vorn.Client.Events;

/// <summary>
/// One thing for the window to play once. A plain value: which fields mean something depends on
/// <see cref="Kind"/> (documented on <see cref="ClientEventKind"/>); the others are zero.
/// </summary>
public struct ClientEvent
{
    public ClientEventKind Kind;
    public uint Uid;
    public Vector2 Position;
    public float Angle;
    public float Delay;
    public float Scale;
    public int Value;
    public bool Flag;
    public ItemType Item;
    public NoticeColor Color;
    public string? Text;
    /// <summary>Impacts land here after <see cref="Delay"/>; shot tails end here.</summary>
    public ShotTargets Targets;

    /// <summary>Shot tails start here: tail i runs from Sources[i] to Targets[i]; targets past
    /// Sources.Count get an impact but no tail.</summary>
    public ShotTargets Sources;
}
