/*
 * Starts one game per drawing slot at the same time while spinning threads load every processor,
 * then checks each game's screenshot for areas left undrawn. The load runs only during the
 * launches and is stopped before any picture is examined. Each picture is tested by counting
 * background pixels at the right and bottom, and by comparing the brightness of the bottom right
 * corner with the middle.
 */
using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// Fresh games started together while every core is kept busy: the window system sizes their windows
/// late, and each one must still draw its frame over the whole window, not into a corner of it.
/// </summary>
public sealed class WindowLoadTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Bare = (16, 22, 30);

    [Fact]
    public async Task Windows_started_together_on_a_busy_machine_each_fill_the_whole_window()
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return;
        }
        string at = WindowShot.SettledSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[][] games = Enumerable.Range(0, GameWindowRun.Slots)
            .Select(_ => new[] { "--no-splash", "--screenshot", "{work}/menu.png", "--screenshot-at", at, "--quit-after-screenshot", "--quit-after", "40" })
            .ToArray();
        using var busy = new CancellationTokenSource();
        // LongRunning asks for a dedicated thread per loop, so the spinning does not use up the
        // pool threads that the awaited launches continue on.
        Task[] load = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => Task.Factory.StartNew(() =>
        {
            while (!busy.IsCancellationRequested)
            {
                Thread.SpinWait(10_000);
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        GameWindowRun[] runs;
        try
        {
            runs = await GameWindowRun.StartTogetherAsync(xvfb, new Dictionary<string, string>(), games);
        }
        finally
        {
            // In the finally block, so the loops end even when a launch throws; otherwise they
            // would spin on under the other tests.
            busy.Cancel();
            await Task.WhenAll(load);
        }
        try
        {
            foreach (GameWindowRun run in runs)
            {
                output.WriteLine(run.Log.Length > 1500 ? run.Log[^1500..] : run.Log);
                run.AssertCleanExit();
                Picture picture = Picture.Load(Path.Combine(run.Work, "menu.png"));
                Assert.Equal((1280, 720), (picture.Width, picture.Height));
                // A frame drawn into an 800x480 corner leaves the rest of the window bare.
                int bareRight = picture.Count(0.7f, 0f, 1f, 1f, Bare, tolerance: 6);
                int bareBottom = picture.Count(0f, 0.75f, 1f, 1f, Bare, tolerance: 6);
                output.WriteLine($"bare pixels: right {bareRight}, bottom {bareBottom}");
                // The strip from 0.7 of the width is 384 by 720 pixels, so 138,240 bare ones fail;
                // an 800 pixel wide frame would leave all of it bare.
                Assert.True(bareRight < 384 * 720 / 2, "the right of the window is drawn");
                Assert.True(bareBottom < 1280 * 180 / 2, "the bottom of the window is drawn");
                // Catches a corner that is dark without matching the bare colour: with a middle
                // brightness of 100 it needs at least 30.
                Assert.InRange(picture.Brightness(0.85f, 0.75f, 1f, 1f), 0.3 * picture.Brightness(0.2f, 0.2f, 0.5f, 0.5f), 255);
            }
        }
        finally
        {
            // Disposed only after the checks, which read the pictures from each run's work folder,
            // and also when one of them fails.
            foreach (GameWindowRun run in runs)
            {
                run.Dispose();
            }
        }
    }
}
