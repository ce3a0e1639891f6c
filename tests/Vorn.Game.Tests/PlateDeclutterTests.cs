using Vorn.Game.Presentation.World;

namespace Vorn.Game.Tests;

/// <summary>Name plates in a melee: each rises clear of the ones placed before it and of the notices, or is left out.</summary>
public sealed class PlateDeclutterTests
{
    /// <summary>
    /// Both the plate height and the raise per level, so a plate raised one level just touches the
    /// one below.
    /// </summary>
    private const float Step = 20f;

    [Fact]
    public void Plates_on_top_of_each_other_stack_upward_then_are_left_out_and_clear_ones_stay_put()
    {
        var declutter = new PlateDeclutter();
        var plate = new RectangleF(100, 300, 120, Step);

        PlateDeclutter.Placement own = declutter.Place(plate, Step);
        PlateDeclutter.Placement second = declutter.Place(plate with { X = 140 }, Step);
        PlateDeclutter.Placement third = declutter.Place(plate with { X = 60 }, Step);
        PlateDeclutter.Placement fourth = declutter.Place(plate, Step);
        PlateDeclutter.Placement apart = declutter.Place(plate with { X = 400 }, Step);

        Assert.Equal(new PlateDeclutter.Placement(0f, 1f), own);
        Assert.Equal(new PlateDeclutter.Placement(Step, 1f), second);
        Assert.Equal(new PlateDeclutter.Placement(2 * Step, 1f), third);
        Assert.Equal(new PlateDeclutter.Placement(0f, PlateDeclutter.HiddenAlpha), fourth);
        Assert.Equal(new PlateDeclutter.Placement(0f, 1f), apart);
    }

    [Fact]
    public void A_left_out_plate_pushes_nobody_and_a_new_frame_starts_clear()
    {
        var declutter = new PlateDeclutter();
        var plate = new RectangleF(0, 100, 80, Step);
        for (int i = 0; i <= PlateDeclutter.MaxRaise; i++)
        {
            declutter.Place(plate, Step);
        }
        Assert.Equal(PlateDeclutter.HiddenAlpha, declutter.Place(plate, Step).Alpha);
        // Touching edges are not an overlap: a plate right above the stack is clear.
        Assert.Equal(1f, declutter.Place(plate with { Y = plate.Y - (PlateDeclutter.MaxRaise + 1) * Step }, Step).Alpha);

        declutter.Reset();

        Assert.Equal(new PlateDeclutter.Placement(0f, 1f), declutter.Place(plate, Step));
    }

    [Fact]
    public void A_notice_keeps_its_area_free_of_plates()
    {
        var declutter = new PlateDeclutter();
        var notice = new RectangleF(500, 200, 280, 34);
        declutter.Block(notice);

        // A plate across the notice's top edge rises clear of it; one across its bottom cannot and is
        // left out; one beside it stays where it is.
        Assert.Equal(new PlateDeclutter.Placement(2 * Step, 1f), declutter.Place(new RectangleF(520, 215, 100, Step), Step));
        Assert.Equal(PlateDeclutter.HiddenAlpha, declutter.Place(new RectangleF(660, 225, 100, Step), Step).Alpha);
        Assert.Equal(new PlateDeclutter.Placement(0f, 1f), declutter.Place(new RectangleF(800, 205, 100, Step), Step));
    }
}
