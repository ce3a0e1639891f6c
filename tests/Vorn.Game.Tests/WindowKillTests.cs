using Vorn.Data;
using Vorn.Server.Host;
using Vorn.Testing;
using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// The autopilot plays a round in the window, as a competent player would, until it destroys a tank,
/// and the game closes on that kill: the window, the autopilot, the kill reaching the client and
/// --quit-on-kill working together. It plays on a dedicated server with a small arena, where it
/// meets bots at once and every hit is deadly. How soon kills come in the normal
/// arena is stepped tick by tick, without a window, in the server app's viewer tests. A class of
/// its own, so it runs beside the other window tests.
/// </summary>
public sealed class WindowKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir dataDir = new("vorn-kill-");
    private readonly List<string> serverLog = new();
    private GameServer? server;

    public void Dispose()
    {
        server?.Stop("test over");
        dataDir.Dispose();
    }

    [Theory]
    [InlineData("skilled")]
    [InlineData("human")]   // as a person at a 1280x720 window: late, on screen only, a little off target
    public async Task The_autopilot_destroys_a_tank_in_a_round(string skill)
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return;
        }
        // Every hit a critical one of 21 times the damage: the first shell that lands is a kill, not
        // the start of a duel a bot may finish first. Stepped without a window, 240 such rounds saw
        // half their first kills within 8 s of joining and the slowest after 60 s; with the usual
        // damage half took 18 s and the slowest three minutes, even in so small an arena.
        server = LoopbackGameServer.Start("arena", dataDir.Path, maxPlayers: 10, bots: 20, mapRadius: 40f, Log,
            (GameSettingKeys.CRITICAL_CHANCE, 100), (GameSettingKeys.CRITICAL_DAMAGE, 2000));
        string address = "127.0.0.1:" + server.Port;
        // Three times the slowest stepped kill: room for the start-up and the poor frame rate of a busy machine.
        using GameWindowRun run = await GameWindowRun.StartAsync(xvfb, GameWindowRun.SmallestWindow, "--autoplay", "--autoplay-skill", skill, "--connect", address,
            "--autoplay-round", "400", "--quit-on-kill", "--quit-after", "180");
        output.WriteLine(run.Log.Length > 4000 ? run.Log[^4000..] : run.Log);
        lock (serverLog)
        {
            output.WriteLine(string.Join(Environment.NewLine, serverLog.TakeLast(40)));
        }
        run.AssertCleanExit();
        Assert.Contains("Connect " + address, run.Log);
        Assert.Contains("Login!!", run.Log);
        Assert.Contains("Quit on the first kill: ", run.Log);
    }

    private void Log(string line)
    {
        lock (serverLog)
        {
            serverLog.Add(line);
        }
    }
}
