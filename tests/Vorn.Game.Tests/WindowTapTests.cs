using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// Taps sent through the X server, as the window system would send a touchpad's: pressed and
/// released within a fraction of a frame, they must still click, and what they switch to must be
/// all that shows.
/// </summary>
public sealed class WindowTapTests(ITestOutputHelper output)
{
    /// <summary>Xvfb, when it and the XTEST library are installed; otherwise says why the test is skipped.</summary>
    private string? XServer()
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null || !XTestInput.Available)
        {
            output.WriteLine(xvfb is null ? WindowTests.NoXvfb : "Skipped: libXtst is not installed, so no input can be sent to the window.");
            return null;
        }
        return xvfb;
    }

    [Fact]
    public async Task A_tap_shorter_than_a_frame_on_yes_in_the_quit_question_quits_the_game()
    {
        if (XServer() is not { } xvfb)
        {
            return;
        }
        using GameWindowRun run = await GameWindowRun.StartActingAsync(xvfb, async (display, seen) =>
        {
            await seen("Opened the dialog quit");
            // By the first frame the window has its full size, so the point is where the picture puts it.
            await seen("First frame drawn");
            // The question's YES sits right of the middle, under the text (1280x720, scale 1).
            XTestInput.Tap(display, 735, 448);
        }, "--no-splash", "--open-dialog", "quit", "--quit-after", "40");
        output.WriteLine(run.Log.Length > 3000 ? run.Log[^3000..] : run.Log);
        run.AssertCleanExit();
        Assert.Contains("Opened the dialog quit", run.Log);
        Assert.DoesNotContain("Quit after 40", run.Log);
    }

    [Fact]
    public async Task After_tapping_from_the_skins_to_the_gem_offers_no_skin_is_drawn_under_them()
    {
        if (XServer() is not { } xvfb)
        {
            return;
        }
        using GameWindowRun run = await GameWindowRun.StartActingAsync(xvfb, async (display, seen) =>
        {
            await seen("Opened the dialog shop");
            await seen("First frame drawn");
            // The GET GEMS tab, right of the shop's three (1280x720, scale 1); the skins page was laid out first.
            XTestInput.Tap(display, 976, 190);
        }, "--no-splash", "--open-dialog", "shop", "--screenshot", "{work}/gems.png", "--screenshot-at", "4", "--quit-after-screenshot", "--quit-after", "40");
        output.WriteLine(run.Log.Length > 2000 ? run.Log[^2000..] : run.Log);
        run.AssertCleanExit();
        Picture picture = Picture.Load(Path.Combine(run.Work, "gems.png"));
        // The gem cards end at three quarters of the height; below them the skins' second row lay.
        double below = picture.Brightness(0.12f, 0.77f, 0.88f, 0.86f);
        int vivid = picture.Vivid(0.12f, 0.77f, 0.88f, 0.86f);
        int cards = picture.Count(0.12f, 0.45f, 0.88f, 0.7f, DialogWindowTests.Slate, tolerance: 12);
        output.WriteLine($"below the cards: brightness {below:0.0}, vivid {vivid}; slate in the cards {cards}");
        Assert.True(cards > 5000, "the gem offers show");
        Assert.True(below < 35, "nothing but the dark panel below the gem offers");
        Assert.True(vivid < 50, "no tank of a hidden skin cell shows");
    }
}
