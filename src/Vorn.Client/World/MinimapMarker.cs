using System.Numerics;

namespace Vorn.Client.World;

/// <summary>A minimap marker: shown or not, and its anchor (0..1 on both axes, 0.5 is the arena centre).</summary>
public struct MinimapMarker
{
    public bool Visible;
    public Vector2 Anchor;
}
