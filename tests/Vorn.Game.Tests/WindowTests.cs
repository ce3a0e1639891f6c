using StbImageSharp;
using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// Starts the built game, lets the autopilot play a round, and checks the log and the screenshot
/// it takes.
/// </summary>
public sealed class WindowTests(ITestOutputHelper output)
{
    public const string NoXvfb = "Skipped: Xvfb is not installed (apt-get install xvfb), so the game window cannot be opened here.";

    [Fact]
    public async Task An_autoplayed_round_logs_in_and_shows_the_arena()
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(NoXvfb);
            return;
        }
        // The picture is taken 3 s into the own tank's life, inside its 5 s of spawn protection: at a
        // fixed time a tank shot early (bots win easily against a pilot at 7 fps on a busy machine)
        // left the result screen in the picture.
        using GameWindowRun run = await GameWindowRun.StartAsync(xvfb, "--autoplay", "--screenshot", "{work}/arena.png", "--screenshot-in-round", "3", "--quit-after-screenshot", "--quit-after", "60");
        output.WriteLine(run.Log.Length > 6000 ? run.Log[^6000..] : run.Log);
        run.AssertCleanExit();
        Assert.Contains("Login!!", run.Log);
        Assert.Contains("Screenshot saved", run.Log);
        Assert.Contains("Quit after the screenshot", run.Log);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "bc")), "closing mid-round stops the server, which saves its bots");

        int maxCalls = MaxWorldDrawCalls(run.Log);
        Assert.InRange(maxCalls, 1, 8);

        CheckArenaPicture(File.ReadAllBytes(Path.Combine(run.Work, "arena.png")));
    }

    /// <summary>The arena floor covers much of the picture, tanks and the HUD add bright colours.</summary>
    private void CheckArenaPicture(byte[] png)
    {
        ImageResult image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        Assert.True(image.Width >= 640 && image.Height >= 360);
        int pixels = image.Width * image.Height, floor = 0, bright = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < pixels; i++)
        {
            int r = image.Data[i * 3], g = image.Data[i * 3 + 1], b = image.Data[i * 3 + 2];
            colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            if (Math.Abs(r - 50) < 14 && Math.Abs(g - 78) < 14 && Math.Abs(b - 75) < 14)
            {
                floor++;
            }
            if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 90)
            {
                bright++;
            }
        }
        output.WriteLine($"floor share {floor / (double)pixels:P1}, vivid pixels {bright}, colours {colours.Count}");
        Assert.True(floor > pixels / 5, "the arena floor fills a good part of the screen");
        Assert.True(bright > 500, "tanks, items and the HUD bring vivid colours");
        Assert.True(colours.Count > 300, "the picture is not blank or flat");
    }

    private static int MaxWorldDrawCalls(string log)
    {
        int max = 0;
        foreach (string line in log.Split('\n'))
        {
            const string marker = "World draw calls: ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }
            string rest = line[(at + marker.Length)..];
            int end = 0;
            while (end < rest.Length && char.IsDigit(rest[end]))
            {
                end++;
            }
            if (end > 0)
            {
                max = Math.Max(max, int.Parse(rest[..end], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return max;
    }
}
