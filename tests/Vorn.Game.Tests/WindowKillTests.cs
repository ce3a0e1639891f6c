using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// The autopilot plays a round in the window, as a competent player would, until it destroys a tank:
/// kills are within reach. A class of its own, so it runs beside the other window tests.
/// </summary>
public sealed class WindowKillTests(ITestOutputHelper output)
{
    [Fact]
    public async Task The_autopilot_destroys_a_tank_in_a_round()
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return;
        }
        // About a kill a minute alive; the deadline leaves room for several minutes on a slow machine.
        using GameWindowRun run = await GameWindowRun.StartAsync(xvfb, "--autoplay", "--autoplay-round", "400", "--quit-on-kill", "--quit-after", "420");
        output.WriteLine(run.Log.Length > 4000 ? run.Log[^4000..] : run.Log);
        run.AssertCleanExit();
        Assert.Contains("Login!!", run.Log);
        Assert.Contains("Quit on the first kill: ", run.Log);
    }
}
