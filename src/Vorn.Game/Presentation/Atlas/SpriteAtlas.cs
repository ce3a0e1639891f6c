using Microsoft.Xna.Framework.Graphics;

namespace Vorn.Game.Presentation.Atlas;

/// <summary>The atlas on the graphics card: one texture for every sprite of the game.</summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly IReadOnlyDictionary<string, AtlasSprite> sprites;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public SpriteAtlas(GraphicsDevice device, AtlasImage image)
    {
        Texture = new Texture2D(device, image.PageSize, image.PageSize, false, SurfaceFormat.Color);
        Texture.SetData(image.Rgba);
        sprites = image.Sprites;
        White = sprites[AtlasBuilder.WhiteSprite];
    }

    public Texture2D Texture { get; }

    public AtlasSprite White { get; }

    public int SpriteCount => sprites.Count;

    public bool Has(string name) => sprites.ContainsKey(name);

    /// <summary>The named sprite; an unknown name gives the white sprite and one log line.</summary>
    public AtlasSprite Get(string name)
    {
        if (sprites.TryGetValue(name, out AtlasSprite? sprite))
        {
            return sprite;
        }
        if (reportedMissing.Add(name))
        {
            GameLog.Warning("Sprite not in the atlas: " + name);
        }
        return White;
    }

    public void Dispose() => Texture.Dispose();
}
