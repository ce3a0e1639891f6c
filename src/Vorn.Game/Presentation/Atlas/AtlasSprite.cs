using Microsoft.Xna.Framework;

namespace Vorn.Game.Presentation.Atlas;

/// <summary>
/// Where one sprite sits on the atlas page. Origin is the pivot in pixels; UnitPixels is how many
/// pixels of the sprite make one unit of its drawing space (a world unit, or a tank radius).
/// Points are named spots in that space relative to the pivot (fire points of a turret).
/// </summary>
public sealed record AtlasSprite(string Name, Rectangle Source, Vector2 Origin, float UnitPixels, IReadOnlyList<Vector2> Points);
