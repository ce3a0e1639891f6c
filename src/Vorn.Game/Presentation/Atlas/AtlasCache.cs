using System.Text;
using Microsoft.Xna.Framework;

namespace Vorn.Game.Presentation.Atlas;

/// <summary>
/// The painted atlas kept in the data folder, so a second start loads it instead of painting every
/// sprite again. The file carries the key of the art it was painted from (the drawing code's build
/// and the sprite inputs): any other key, a damaged or a foreign file means paint anew. Written to a
/// temporary file and renamed over the old one, so a failed save leaves the last good cache.
/// </summary>
public static class AtlasCache
{
    public const string FileName = "atlas.cache";
    private const string Magic = "VORNATLAS";
    private const int Format = 1;
    private const int MostSprites = 100_000;
    private const int MostPoints = 64;

    /// <summary>The cached atlas of this key, or null when there is none to use (and why, in <paramref name="reason"/>).</summary>
    public static AtlasImage? TryLoad(string path, string key, int maxPage, out string reason)
    {
        reason = "";
        try
        {
            if (!File.Exists(path))
            {
                reason = "no cache yet";
                return null;
            }
            using FileStream file = File.OpenRead(path);
            using var reader = new BinaryReader(file, Encoding.UTF8);
            if (reader.ReadString() != Magic || reader.ReadInt32() != Format)
            {
                reason = "not an atlas cache";
                return null;
            }
            if (reader.ReadString() != key)
            {
                reason = "painted from other art";
                return null;
            }
            int page = reader.ReadInt32();
            int count = reader.ReadInt32();
            if (page <= 0 || page > maxPage || count <= 0 || count > MostSprites)
            {
                reason = "damaged";
                return null;
            }
            var sprites = new Dictionary<string, AtlasSprite>(count, StringComparer.Ordinal);
            var bounds = new Rectangle(0, 0, page, page);
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                var source = new Rectangle(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
                var origin = new Vector2(reader.ReadSingle(), reader.ReadSingle());
                float unitPixels = reader.ReadSingle();
                int pointCount = reader.ReadInt32();
                if (!bounds.Contains(source) || pointCount < 0 || pointCount > MostPoints || sprites.ContainsKey(name))
                {
                    reason = "damaged";
                    return null;
                }
                var points = new Vector2[pointCount];
                for (int p = 0; p < pointCount; p++)
                {
                    points[p] = new Vector2(reader.ReadSingle(), reader.ReadSingle());
                }
                sprites[name] = new AtlasSprite(name, source, origin, unitPixels, points);
            }
            byte[] rgba = reader.ReadBytes(page * page * 4);
            if (rgba.Length != page * page * 4 || file.Position != file.Length || !sprites.ContainsKey(AtlasBuilder.WhiteSprite))
            {
                reason = "damaged";
                return null;
            }
            return new AtlasImage(page, rgba, sprites);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException
            or DecoderFallbackException or FormatException)
        {
            reason = "unreadable (" + ex.Message + ")";
            return null;
        }
    }

    /// <summary>Stores the atlas under its key; false (and why) when the folder cannot take it.</summary>
    public static bool TrySave(string path, string key, AtlasImage image, out string reason)
    {
        ArgumentNullException.ThrowIfNull(image);
        reason = "";
        string temporary = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using (FileStream file = File.Create(temporary))
            using (var writer = new BinaryWriter(file, Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(Format);
                writer.Write(key);
                writer.Write(image.PageSize);
                writer.Write(image.Sprites.Count);
                foreach (AtlasSprite sprite in image.Sprites.Values)
                {
                    writer.Write(sprite.Name);
                    writer.Write(sprite.Source.X);
                    writer.Write(sprite.Source.Y);
                    writer.Write(sprite.Source.Width);
                    writer.Write(sprite.Source.Height);
                    writer.Write(sprite.Origin.X);
                    writer.Write(sprite.Origin.Y);
                    writer.Write(sprite.UnitPixels);
                    writer.Write(sprite.Points.Count);
                    foreach (Vector2 point in sprite.Points)
                    {
                        writer.Write(point.X);
                        writer.Write(point.Y);
                    }
                }
                writer.Write(image.Rgba);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The half-written file is only clutter; the next save replaces it.
            }
            return false;
        }
    }

    /// <summary>
    /// The key of the art: the build of the code that paints it (a new build may paint differently)
    /// and what the sprites are painted from.
    /// </summary>
    public static string KeyFor(Art.ArtInputs inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        Guid build = typeof(AtlasCache).Assembly.ManifestModule.ModuleVersionId;
        return build.ToString("N") + "|" + string.Join(",", inputs.TankIsBoss.Select(b => b ? "1" : "0")) + "|" + inputs.SkinCount;
    }
}
