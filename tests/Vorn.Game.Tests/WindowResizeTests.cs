using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// The window changes size while the menu shows: the next frames fill the whole new window, with no
/// strip of bare background where an old, smaller viewport stopped drawing. A class of its own, so it
/// runs beside the other window tests.
/// </summary>
public sealed class WindowResizeTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Bare = (16, 22, 30);

    [Fact]
    public async Task After_a_resize_every_frame_fills_the_window()
    {
        const int width = 960, height = 600;
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return;
        }
        using GameWindowRun run = await GameWindowRun.StartAsync(xvfb, "--resize-to", width + "x" + height, "--resize-at", "2",
            "--screenshot", "{work}/resized.png", "--screenshot-at", "5", "--quit-after-screenshot", "--quit-after", "30");
        output.WriteLine(run.Log.Length > 3000 ? run.Log[^3000..] : run.Log);
        run.AssertCleanExit();
        Assert.Contains("Resizing the window to " + width + "x" + height, run.Log);
        Assert.Contains("Quit after the screenshot", run.Log);

        Picture picture = Picture.Load(Path.Combine(run.Work, "resized.png"));
        Assert.Equal((width, height), (picture.Width, picture.Height));
        // The right and bottom edges carry the menu's arena like the middle does, not the bare clear colour.
        int rightStrip = (int)(0.06f * width) * height;
        int bottomStrip = width * (int)(0.06f * height);
        int bareRight = picture.Count(0.94f, 0f, 1f, 1f, Bare, tolerance: 6);
        int bareBottom = picture.Count(0f, 0.94f, 1f, 1f, Bare, tolerance: 6);
        output.WriteLine($"bare pixels: right {bareRight} of {rightStrip}, bottom {bareBottom} of {bottomStrip}");
        Assert.True(bareRight < rightStrip / 2, "the right edge is drawn");
        Assert.True(bareBottom < bottomStrip / 2, "the bottom edge is drawn");
        Assert.InRange(picture.Brightness(0.94f, 0.3f, 1f, 0.7f), 0.4 * picture.Brightness(0.3f, 0.3f, 0.7f, 0.7f), 255);
    }
}
