using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// A tap on a touchpad presses and releases the button within a fraction of a frame; the game must
/// still see it as a click. Sent here through the X server, as the window system would.
/// </summary>
public sealed class WindowTapTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_tap_shorter_than_a_frame_on_yes_in_the_quit_question_quits_the_game()
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null || !XTestInput.Available)
        {
            output.WriteLine(xvfb is null ? WindowTests.NoXvfb : "Skipped: libXtst is not installed, so no input can be sent to the window.");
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
}
