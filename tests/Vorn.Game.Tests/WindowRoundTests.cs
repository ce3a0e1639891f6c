using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// Autoplay keeps going round after round: a one-second round sends the tank into the edge zone,
/// whose mines destroy it (or, driving on, the rim); the result comes up and the game retries into a
/// new round. A class of its own, so it runs beside the arena test.
/// </summary>
public sealed class WindowRoundTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_lost_round_leads_through_the_result_into_the_next_round()
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return;
        }
        // Two rounds: the first ends in the mines, its result retries into the second, and the game
        // quits as soon as that one ends too. --quit-after only bounds a run that never gets there.
        // Played in the smallest window the layouts support, which also draws the arena at less cost,
        // on a small single-player arena, so the drive out takes seconds wherever the tank starts.
        using GameWindowRun run = await GameWindowRun.StartAsync(xvfb, GameWindowRun.SmallestWindow, "--autoplay", "--autoplay-round", "1", "--map-radius", "50",
            "--quit-after-rounds", "2", "--quit-after", "150");
        output.WriteLine(run.Log.Length > 6000 ? run.Log[^6000..] : run.Log);
        run.AssertCleanExit();
        Assert.Contains("Autoplay: round time is up", run.Log);
        Assert.Contains("GameEnd", run.Log);
        Assert.True(run.Count("Login!!") >= 2, "the retry from the result logs in to a new round");
        Assert.Contains("Autoplay: round 2 over", run.Log);
        Assert.Contains("Quit after 2 rounds", run.Log);
    }
}
