using Microsoft.Xna.Framework;

namespace Vorn.Game.Presentation.Atlas;

/// <summary>
/// Collects sprite recipes, packs them onto one page and paints them (in parallel) into an RGBA
/// image. Needs no graphics device, so the packing and the pictures can be checked headless.
/// </summary>
public sealed class AtlasBuilder
{
    public const string WhiteSprite = "white";
    private const int Padding = 2;
    private readonly List<Recipe> recipes = [];
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    public AtlasBuilder()
    {
        Add(WhiteSprite, 6, 6, 1f, c => c.Fill((_, _) => -10f, Paints.Solid(0xFFFFFF)));
    }

    public int Count => recipes.Count;

    /// <summary>Adds a sprite whose pivot is its centre unless given; a repeated name is refused.</summary>
    public void Add(string name, int width, int height, float unitPixels, Action<SpriteCanvas> draw,
        Vector2? origin = null, IReadOnlyList<Vector2>? points = null)
    {
        if (!names.Add(name))
        {
            throw new ArgumentException("Sprite \"" + name + "\" is already in the atlas.", nameof(name));
        }
        recipes.Add(new Recipe(name, width, height, unitPixels, draw, origin ?? new Vector2(width / 2f, height / 2f), points ?? []));
    }

    public AtlasImage Build(int maxPage)
    {
        var sizes = recipes.Select(r => (r.Width, r.Height)).ToList();
        var packed = AtlasPacker.PackSmallest(sizes, maxPage, Padding)
            ?? throw new InvalidOperationException("The sprites do not fit an atlas page of " + maxPage + " pixels.");
        int page = packed.PageSize;
        var rgba = new byte[page * page * 4];
        var sprites = new Dictionary<string, AtlasSprite>(recipes.Count, StringComparer.Ordinal);
        Parallel.For(0, recipes.Count, i =>
        {
            Recipe r = recipes[i];
            AtlasPacker.Placement p = packed.Placements[i];
            var canvas = new SpriteCanvas(r.Width, r.Height);
            r.Draw(canvas);
            canvas.CopyTo(rgba, page, p.X, p.Y);
        });
        for (int i = 0; i < recipes.Count; i++)
        {
            Recipe r = recipes[i];
            AtlasPacker.Placement p = packed.Placements[i];
            sprites[r.Name] = new AtlasSprite(r.Name, new Rectangle(p.X, p.Y, p.Width, p.Height), r.Origin, r.UnitPixels, r.Points);
        }
        return new AtlasImage(page, rgba, sprites);
    }

    private sealed record Recipe(string Name, int Width, int Height, float UnitPixels, Action<SpriteCanvas> Draw,
        Vector2 Origin, IReadOnlyList<Vector2> Points);
}

/// <summary>A painted atlas page: premultiplied RGBA pixels and the sprites on it.</summary>
public sealed record AtlasImage(int PageSize, byte[] Rgba, IReadOnlyDictionary<string, AtlasSprite> Sprites);
