using Microsoft.Xna.Framework;
using Vorn.Game.Presentation.Atlas;

namespace Vorn.Game.Presentation.World;

/// <summary>One short-lived sprite of an effect, in world units and seconds.</summary>
public struct Particle
{
    public AtlasSprite Sprite;
    public Vector2 Position;
    public Vector2 Velocity;
    public float Drag;
    public float Rotation;
    public float Spin;
    public float Size;
    public float SizeEnd;
    public float Age;
    public float Life;
    public Color ColourStart;
    public Color ColourEnd;
    public bool Additive;

    /// <summary>Lies on the ground under the tanks (scorch marks).</summary>
    public bool Ground;

    /// <summary>Drawn stretched along its velocity (sparks).</summary>
    public float Stretch;

    /// <summary>Waits this long before it shows and starts to age.</summary>
    public float Delay;

    public readonly float Progress => Life <= 0 ? 1f : Math.Clamp(Age / Life, 0f, 1f);
}
