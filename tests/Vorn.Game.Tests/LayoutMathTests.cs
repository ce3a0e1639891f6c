/*
 * Checks the arithmetic that turns window sizes, world points and cursor positions into zoom,
 * scale, rows and stick values, with no window opened. The cases call the camera, HUD, notice
 * board and mouse code directly and compare the numbers, mostly to three decimals. World space has
 * y up and screen space has y down, so several cases pin the sign as well as the size. Each test
 * builds what it needs and shares no state with the others.
 */
using Microsoft.Xna.Framework;
using Vorn.Game.Frontend.Input;
using Vorn.Game.Presentation.Camera;

namespace Vorn.Game.Tests;

public sealed class LayoutMathTests
{
    /// <summary>
    /// The zoom is pixels per world unit, and the longer side holds 40 units: 1280 / 40 = 32,
    /// whichever way the window is turned. A window of size zero gives 0.025, which is 1 / 40, so
    /// the side counts as at least one pixel and the zoom stays above zero for code that divides by
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 32f)]
    [InlineData(720, 1280, 32f)]
    [InlineData(1920, 1080, 48f)]
    [InlineData(0, 0, 0.025f)]
    public void The_view_circle_spans_the_longer_side(int w, int h, float zoom)
    {
        Assert.Equal(zoom, FollowCamera.ZoomFor(w, h), 3);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, held between 0.6 and 2. For 960 x
    /// 600 the ratios are 0.75 and 0.833, so 0.75 wins; 3840 x 1600 would give 2.22 and is cut to
    /// 2; 640 x 360 would give 0.5 and is raised to 0.6.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(960, 600, 0.75f)]     // the tighter side counts
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(3840, 1600, 2f)]      // held within its bounds
    [InlineData(640, 360, 0.6f)]
    public void The_hud_scales_with_the_window_and_its_side_panels_keep_out_of_the_middle(int w, int h, float scale)
    {
        var viewport = new Point(w, h);
        Assert.Equal(scale, Presentation.Hud.Hud.ScaleFor(viewport), 3);
        // The ranking panel (256 HUD pixels and its 16 margin) and the minimap column (192) leave the
        // middle half of the width free at every design-proportioned size.
        float right = (256 + 16) * Presentation.Hud.Hud.ScaleFor(viewport);
        float left = (16 + Presentation.Hud.Hud.MinimapSize + 4) * Presentation.Hud.Hud.ScaleFor(viewport);
        // The free half is measured from the centre: a quarter of the width on each side, with a
        // tenth of slack. At 1280 the ranking leaves 640 - 272 = 368 pixels, above the 288 needed.
        // Windows narrower than 800 are exempt.
        Assert.True(w / 2f - left >= w / 4f * 0.9f || w < 800, "left column reaches into the middle");
        Assert.True(w / 2f - right >= w / 4f * 0.9f || w < 800, "ranking reaches into the middle");
    }

    [Theory]
    [InlineData(false, 0, 0, 0, 1f)]      // plain notices stack
    [InlineData(false, 0, 120, 0, 1f)]    // a raised notice gives way to the one above
    [InlineData(false, 200, 200, 200, 1.4f)]
    [InlineData(true, 300, 0, 0, 1f)]     // the banner's strip keeps them all below it
    public void Notices_never_overlap_each_other_or_the_banner(bool banner, int raiseOld, int raiseMid, int raiseNew, float scale)
    {
        // Three notices are shown oldest first, each with its own raise, and only the middle one
        // takes the scale under test. Equal raises are the hard case, since all three then ask for
        // the same place.
        var board = new Presentation.Hud.NoticeBoard();
        board.Show("level up", Color.White, 3f, 1f, raiseOld);
        board.Show("screenshot saved", Color.White, 3f, scale, raiseMid);
        board.Show("new look", Color.White, 3f, 1f, raiseNew);
        if (banner)
        {
            board.ShowBanner("BOSS", "arrives", Color.Red);
        }
        var viewport = new Point(1280, 720);

        IReadOnlyList<(float Centre, float Height)> rows = board.Rows(viewport);

        Assert.Equal(3, rows.Count);
        // The first row has no upper limit without a banner. With one, the limit is the banner's
        // lower edge: its centre at a fifth of the height, 144 of 720, plus half its height.
        float top = banner ? 720 * 0.2f + Presentation.Hud.NoticeBoard.BannerHalfHeight : float.MinValue;
        // Rows must come from top to bottom, because each row's lower edge becomes the limit for
        // the next. The 0.01 allows for float rounding.
        foreach ((float centre, float height) in rows)
        {
            Assert.True(centre - height / 2f >= top - 0.01f, $"row at {centre} reaches above {top}");
            top = centre + height / 2f;
        }
    }

    [Fact]
    public void World_and_screen_points_convert_both_ways_with_y_up()
    {
        var camera = new FollowCamera();
        camera.Resize(1280, 720);
        // Places the centre at once, so the expected points need no time to pass. At 1280 wide the
        // zoom is 32, and one unit up moves the point from y 360 to 328.
        camera.SnapTo(new Vector2(100, -50));
        Assert.Equal(new Vector2(640, 360), camera.WorldToScreen(new Vector2(100, -50)));
        Vector2 above = camera.WorldToScreen(new Vector2(100, -49));
        Assert.True(above.Y < 360, "world up is screen up");
        Vector2 p = new(123.5f, -61.25f);
        Vector2 back = camera.ScreenToWorld(camera.WorldToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // Half the width is 640 / 32 = 20 units, so with a margin of zero a point 19 units to the
        // right is in view and one 21 units away is not.
        Assert.True(camera.IsVisible(new Vector2(100 + 19, -50), 0f));
        Assert.False(camera.IsVisible(new Vector2(100 + 21, -50), 0f));
    }

    [Fact]
    public void The_camera_closes_on_its_target_whatever_the_frame_rate()
    {
        var fast = new FollowCamera();
        var slow = new FollowCamera();
        // Both cameras get one second in total, as 60 short steps or 20 long ones. Moving a fixed
        // share of the distance per frame would leave them apart; the share has to depend on the
        // step's length.
        for (int i = 0; i < 60; i++)
        {
            fast.Follow(new Vector2(10, 0), 1f / 60f);
        }
        for (int i = 0; i < 20; i++)
        {
            slow.Follow(new Vector2(10, 0), 1f / 20f);
        }
        Assert.Equal(fast.Centre.X, slow.Centre.X, 2);
        Assert.InRange(fast.Centre.X, 9.9f, 10f);
    }

    /// <summary>
    /// Deflection grows with the distance from the tank and stops at 1. Being 90 pixels above gives
    /// 0.4167, which equals 90 / 216, and 260 to the right is past full. The offset (60, 20) is
    /// about 63 pixels long and still steers nothing, so the dead zone is measured by length and
    /// not per axis. A cursor above the tank has a smaller screen y but gives a positive stick y.
    /// </summary>
    [Theory]
    [InlineData(900, 360, 1f, 0f)]      // right of the tank, far: full deflection to the right
    [InlineData(640, 270, 0f, 0.4167f)] // above the tank, near: small deflection upward
    [InlineData(640, 300, 0f, 0f)]      // within the dead zone around the tank: no steering
    [InlineData(700, 380, 0f, 0f)]
    [InlineData(640, 360, 0f, 0f)]      // on the tank: none
    public void The_mouse_steers_from_the_own_tank_towards_the_cursor(float x, float y, float sx, float sy)
    {
        Vector2 stick = InputMapper.MouseStick(new Vector2(x, y), new Vector2(640, 360), new Point(1280, 720));
        Assert.Equal(sx, stick.X, 3);
        Assert.Equal(sy, stick.Y, 3);
    }
}
