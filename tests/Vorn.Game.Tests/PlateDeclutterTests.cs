/*
 * Checks how PlateDeclutter places plates one by one within a frame. Each call depends on the
 * plates placed before it, so the order of the Place calls is part of what is tested, and Reset
 * starts the next frame.
 */
using Vorn.Game.Presentation.World;

namespace Vorn.Game.Tests;

/// <summary>Name plates in a melee: each rises clear of the ones placed before it, or fades.</summary>
public sealed class PlateDeclutterTests
{
    /// <summary>
    /// Both the plate height and the raise per level, so a plate raised one level just touches the
    /// one below.
    /// </summary>
    private const float Step = 20f;

    [Fact]
    public void Plates_on_top_of_each_other_stack_upward_then_fade_and_clear_ones_stay_put()
    {
        var declutter = new PlateDeclutter();
        var plate = new RectangleF(100, 300, 120, Step);

        PlateDeclutter.Placement own = declutter.Place(plate, Step);
        PlateDeclutter.Placement second = declutter.Place(plate with { X = 140 }, Step);
        PlateDeclutter.Placement third = declutter.Place(plate with { X = 60 }, Step);
        // The first three plates overlap in x and hold raises 0, 20 and 40, so this one finds no
        // free level and fades unraised. The next spans x 400 to 520, clear of the stack's 60 to
        // 260.
        PlateDeclutter.Placement fourth = declutter.Place(plate, Step);
        PlateDeclutter.Placement apart = declutter.Place(plate with { X = 400 }, Step);

        Assert.Equal(new PlateDeclutter.Placement(0f, 1f), own);
        Assert.Equal(new PlateDeclutter.Placement(Step, 1f), second);
        Assert.Equal(new PlateDeclutter.Placement(2 * Step, 1f), third);
        Assert.Equal(new PlateDeclutter.Placement(0f, PlateDeclutter.FadedAlpha), fourth);
        Assert.Equal(new PlateDeclutter.Placement(0f, 1f), apart);
    }

    [Fact]
    public void A_faded_plate_pushes_nobody_and_a_new_frame_starts_clear()
    {
        var declutter = new PlateDeclutter();
        var plate = new RectangleF(0, 100, 80, Step);
        // The bound is inclusive: raises 0 to MaxRaise make MaxRaise + 1 levels, and all must be
        // filled before the next plate fades.
        for (int i = 0; i <= PlateDeclutter.MaxRaise; i++)
        {
            declutter.Place(plate, Step);
        }
        Assert.Equal(PlateDeclutter.FadedAlpha, declutter.Place(plate, Step).Alpha);
        // Touching edges are not an overlap: a plate right above the stack is clear.
        Assert.Equal(1f, declutter.Place(plate with { Y = plate.Y - (PlateDeclutter.MaxRaise + 1) * Step }, Step).Alpha);

        declutter.Reset();

        Assert.Equal(new PlateDeclutter.Placement(0f, 1f), declutter.Place(plate, Step));
    }
}
