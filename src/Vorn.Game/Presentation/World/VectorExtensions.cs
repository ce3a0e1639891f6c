namespace Vorn.Game.Presentation.World;

/// <summary>The client keeps positions as System.Numerics vectors; MonoGame draws with its own.</summary>
public static class VectorExtensions
{
    public static Microsoft.Xna.Framework.Vector2 ToXna(this System.Numerics.Vector2 v) => new(v.X, v.Y);
}
