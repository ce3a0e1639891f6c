/*
 * Checks that sprites are packed apart on a square page, that the built game atlas holds its tank
 * sprites, and that painted shapes have soft edges. The packing tests work on bare sizes, while
 * the atlas test builds the real image once and looks sprites up by name. Two helpers then read
 * that image's pixel bytes directly, adding each sprite's source corner to reach its place on the
 * page.
 */
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;

namespace Vorn.Game.Tests;

public sealed class AtlasTests
{
    [Theory]
    [InlineData(1, 10, 10, 64)]
    [InlineData(40, 30, 20, 256)]
    [InlineData(200, 60, 60, 1024)]
    public void Packed_sprites_stay_on_the_page_and_never_overlap(int count, int w, int h, int page)
    {
        // Sizes vary with the index, so the packer can't rely on equal cells: from 30x20, index 8
        // gives 31x23.
        var sizes = Enumerable.Range(0, count).Select(i => (w + i % 7, h + i % 5)).ToList();
        AtlasPacker.Placement[]? placed = AtlasPacker.Pack(sizes, page, 2);
        Assert.NotNull(placed);
        for (int i = 0; i < placed.Length; i++)
        {
            var a = placed[i];
            // Placements must come back in input order and unrotated, since each is matched to its
            // size by index.
            Assert.Equal(sizes[i], (a.Width, a.Height));
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= page && a.Y + a.Height <= page);
            for (int j = i + 1; j < placed.Length; j++)
            {
                var b = placed[j];
                // A gap of 2 pixels on one axis is enough: a sprite at X 0 with width 10 lets its
                // neighbour start at 12.
                bool apart = a.X + a.Width + 2 <= b.X || b.X + b.Width + 2 <= a.X || a.Y + a.Height + 2 <= b.Y || b.Y + b.Height + 2 <= a.Y;
                Assert.True(apart, $"sprites {i} and {j} overlap or touch");
            }
        }
    }

    [Fact]
    public void Sprites_that_cannot_fit_are_refused()
    {
        Assert.Null(AtlasPacker.Pack([(300, 300)], 256, 2));
        // 200 sprites of 200x200 need 8,000,000 pixels and a 1024 page has 1,048,576, so null is
        // the only right answer.
        Assert.Null(AtlasPacker.PackSmallest(Enumerable.Repeat((200, 200), 200).ToList(), 1024, 2));
        Assert.Equal(512, AtlasPacker.PackSmallest([(300, 300)], 4096, 2)!.Value.PageSize);
    }

    [Fact]
    public void The_game_atlas_holds_every_tank_stage_with_its_fire_points_on_one_page()
    {
        // Index 3 is the boss type, which is why the loop below skips it.
        bool[] types = [false, false, false, true, false];
        AtlasImage image = GameArt.Describe(new ArtInputs(types, 8)).Build(GameArt.MaxPage);
        Assert.True(image.PageSize <= GameArt.MaxPage);
        foreach (int type in new[] { 0, 1, 2, 4 })
        {
            for (int skin = 0; skin < 8; skin++)
            {
                for (int stage = 0; stage < TankArt.Stages; stage++)
                {
                    Assert.True(image.Sprites.ContainsKey(SpriteNames.Body(type, skin, stage)));
                    // Fire points grow by one a stage from one at stage 0, until MaxBarrels caps
                    // them.
                    Assert.Equal(Math.Min(stage + 1, TankArt.MaxBarrels), image.Sprites[SpriteNames.Turret(type, skin, stage)].Points.Count);
                }
            }
        }
        Assert.False(image.Sprites.ContainsKey(SpriteNames.Body(3, 0, 0)), "boss types use the boss sprites");
        Assert.True(image.Sprites.ContainsKey(SpriteNames.Flag(ArtInputs.FlagCount)));

        // Every stage is a new look: its body and turret together differ from the stage before.
        for (int stage = 1; stage < TankArt.Stages; stage++)
        {
            // A change in either part is enough; the turrets are compared only when the bodies
            // match.
            bool changed = !SamePixels(image, image.Sprites[SpriteNames.Body(0, 0, stage)], image.Sprites[SpriteNames.Body(0, 0, stage - 1)])
                || !SamePixels(image, image.Sprites[SpriteNames.Turret(0, 0, stage)], image.Sprites[SpriteNames.Turret(0, 0, stage - 1)]);
            Assert.True(changed, "stage " + stage + " looks like the one before");
        }

        // The pictures are painted: a tank body has opaque paint at its centre and clear corners.
        AtlasSprite body = image.Sprites[SpriteNames.Body(0, 0, 0)];
        Assert.Equal(255, Alpha(image, body.Source.Center.X, body.Source.Center.Y));
        Assert.Equal(0, Alpha(image, body.Source.X, body.Source.Y));
    }

    [Fact]
    public void Edges_are_antialiased()
    {
        var canvas = new SpriteCanvas(32, 32);
        canvas.Fill(Shapes.Circle(16, 16, 10.3f), Paints.Solid(0xFFFFFF));
        Assert.Equal(1f, canvas[16, 16].W, 3);
        Assert.Equal(0f, canvas[1, 1].W, 3);
        // The circle's right edge lies at 16 + 10.3 = 26.3, so this pixel must be neither full nor
        // empty.
        float edge = canvas[26, 16].W;
        Assert.InRange(edge, 0.05f, 0.95f);
    }

    /// <summary>
    /// Walks the width and height of a for both sprites, so pass two of equal size.
    /// </summary>
    private static bool SamePixels(AtlasImage image, AtlasSprite a, AtlasSprite b)
    {
        for (int y = 0; y < a.Source.Height; y++)
        {
            for (int x = 0; x < a.Source.Width; x++)
            {
                for (int k = 0; k < 4; k++)
                {
                    if (image.Rgba[((a.Source.Y + y) * image.PageSize + a.Source.X + x) * 4 + k] != image.Rgba[((b.Source.Y + y) * image.PageSize + b.Source.X + x) * 4 + k])
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Four bytes a pixel, alpha last: x 2, y 1 on a 256 page reads byte (256 + 2) * 4 + 3 = 1035.
    /// </summary>
    private static int Alpha(AtlasImage image, int x, int y) => image.Rgba[(y * image.PageSize + x) * 4 + 3];
}
