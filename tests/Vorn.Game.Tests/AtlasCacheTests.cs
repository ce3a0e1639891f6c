/*
 * Checks that a painted atlas survives a save and load through a cache file, and that a cache
 * which doesn't fit the request is refused with a reason. Both tests paint the same one-sprite
 * atlas, save it under "key-1" and load it again. The second test first spoils one thing: the key,
 * the file's bytes, the page limit or the file's existence. The files live in a temporary folder
 * that is deleted after each case.
 */
using Microsoft.Xna.Framework;
using Vorn.Game.Presentation.Atlas;

namespace Vorn.Game.Tests;

public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid gives every case its own
    /// folder and cases can't read each other's cache.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vorn-atlas-" + Guid.NewGuid().ToString("N"));

    private string CachePath => Path.Combine(folder, AtlasCache.FileName);

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so cleanup
        // that finds nothing or a busy file doesn't fail the test.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static AtlasImage SmallAtlas()
    {
        var builder = new AtlasBuilder();
        builder.Add("dot", 8, 6, 4f, c => c.Fill((x, y) => x * x + y * y - 4f, Paints.Solid(0xFF8800)),
            points: [new Vector2(1.5f, -0.5f)]);
        return builder.Build(4096);
    }

    [Fact]
    public void A_saved_atlas_comes_back_whole_under_its_key()
    {
        AtlasImage painted = SmallAtlas();

        Assert.True(AtlasCache.TrySave(CachePath, "key-1", painted, out _));
        AtlasImage? loaded = AtlasCache.TryLoad(CachePath, "key-1", 4096, out string why);

        Assert.NotNull(loaded);
        Assert.Equal("", why);
        Assert.Equal(painted.PageSize, loaded.PageSize);
        Assert.Equal(painted.Rgba, loaded.Rgba);
        // Keys are sorted on both sides because the order in which a dictionary lists them is not
        // part of what must survive.
        Assert.Equal(painted.Sprites.Keys.Order(), loaded.Sprites.Keys.Order());
        AtlasSprite dot = loaded.Sprites["dot"];
        Assert.Equal(painted.Sprites["dot"].Source, dot.Source);
        Assert.Equal(painted.Sprites["dot"].Origin, dot.Origin);
        Assert.Equal(new Vector2(1.5f, -0.5f), Assert.Single(dot.Points));
        // A leftover ".tmp" file beside the cache would mean the save had not finished its work.
        Assert.False(File.Exists(CachePath + ".tmp"));
    }

    [Theory]
    [InlineData("other art", "painted from other art")]
    [InlineData("cut short", "damaged")]
    [InlineData("foreign", "unreadable")]
    [InlineData("bigger page", "damaged")]
    [InlineData("missing", "no cache yet")]
    public void A_cache_of_other_art_or_a_damaged_one_is_not_used(string damage, string reason)
    {
        AtlasImage painted = SmallAtlas();
        Assert.True(AtlasCache.TrySave(CachePath, "key-1", painted, out _));
        byte[] bytes = File.ReadAllBytes(CachePath);
        string key = "key-1";
        int maxPage = 4096;
        switch (damage)
        {
            case "other art":
                key = "key-2";
                break;
            case "cut short":
                File.WriteAllBytes(CachePath, bytes[..(bytes.Length / 2)]);
                break;
            case "foreign":
                File.WriteAllText(CachePath, "not an atlas at all, just text");
                break;
            case "bigger page":
                // Half the painted page size as the limit makes an intact file too big for the
                // caller, and it is reported as "damaged" just like the cut one.
                maxPage = painted.PageSize / 2;
                break;
            case "missing":
                File.Delete(CachePath);
                break;
        }

        AtlasImage? loaded = AtlasCache.TryLoad(CachePath, key, maxPage, out string why);

        Assert.Null(loaded);
        // Only the start of the reason is fixed, so the message may go on with details.
        Assert.StartsWith(reason, why, StringComparison.Ordinal);
    }
}
