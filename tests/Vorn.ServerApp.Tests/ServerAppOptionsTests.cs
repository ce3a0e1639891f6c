/*
 * Pins down the command line of the server through ServerAppOptions.Parse, without starting
 * anything. Parse either returns options and a null error, or returns null and the text an
 * operator will read. The tests cover the defaults, the reading of each value, the choice between
 * game server, master server and simulation, and the exact wording of refusals.
 */
using System.Net;
using Vorn.ServerApp;

namespace Vorn.ServerApp.Tests;

public class ServerAppOptionsTests
{
    [Fact]
    public void DefaultsServeTheLoopbackAddress()
    {
        // The exclamation mark only quiets the compiler; the null check on the error right below
        // is what shows that parsing succeeded.
        ServerAppOptions options = ServerAppOptions.Parse([], out string? error)!;
        Assert.Null(error);
        Assert.Equal((0, 500, 200f, false), (options.Port, options.MaxPlayers, options.MapRadius, options.DebugLog));
        Assert.Equal(IPAddress.Loopback, options.Bind);
        Assert.Null(options.SimulateSeconds);
        Assert.Equal(8, options.ConnectionsPerAddress);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The values differ from the defaults checked above, so an option that was parsed but not
        // stored would show. The master is given without a port and must come out as
        // m.example:45001, whatever --port says.
        ServerAppOptions options = ServerAppOptions.Parse(
            ["--port", "45000", "--bind", "0.0.0.0", "--data-dir", "/tmp/x", "--max-players", "64", "--map-radius", "150",
             "--name", "arena", "--debug-log", "--set", "BOSS_TIME=1", "--set", "MAX_BOT=-4", "--metrics-port", "9100",
             "--master", "m.example", "--advertise", "a.example:45000", "--connections-per-address", "600"], out _)!;
        Assert.Equal((45000, "0.0.0.0", "/tmp/x", 64, 150f, "arena", true, 9100, "m.example:45001", "a.example:45000", 600),
            (options.Port, options.Bind.ToString(), options.DataDir, options.MaxPlayers, options.MapRadius, options.Name,
             options.DebugLog, options.MetricsPort, options.MasterServer?.ToString(), options.Advertise?.ToString(), options.ConnectionsPerAddress));
        // A repeated --set adds to the list in command-line order, and a negative value is read as
        // a value, not as another option.
        Assert.Equal([("BOSS_TIME", 1), ("MAX_BOT", -4)], options.SettingOverrides);

        // Simulation needs a parse of its own, since --port together with --simulate is refused.
        ServerAppOptions simulation = ServerAppOptions.Parse(
            ["--simulate", "30", "--viewers", "12", "--seed", "7", "--data-dir", "/tmp/y", "--debug-log", "--set", "BOSS_TIME=0"], out _)!;
        Assert.Equal((30.0, 12, 7, "/tmp/y", true), (simulation.SimulateSeconds, simulation.Viewers, simulation.Seed, simulation.DataDir, simulation.DebugLog));
        Assert.Equal([("BOSS_TIME", 0)], simulation.SettingOverrides);
    }

    [Theory]
    [InlineData(new[] { "master" }, true, null, 45001)]
    [InlineData(new[] { "master", "--port", "46000" }, true, null, 46000)]
    [InlineData(new[] { "--master", "master.example:46001" }, false, "master.example:46001", 0)]
    [InlineData(new[] { "--master", "10.0.0.5", "--port", "45000" }, false, "10.0.0.5:45001", 45000)]
    public void The_master_command_runs_the_master_server_and_the_master_option_registers_with_one(string[] args, bool isMaster, string? registersWith, int port)
    {
        ServerAppOptions options = ServerAppOptions.Parse(args, out string? error)!;
        Assert.Null(error);
        Assert.Equal((isMaster, registersWith, port), (options.IsMasterServer, options.MasterServer?.ToString(), options.Port));
    }

    /// <summary>
    /// The expected text comes first because the arguments are a params array and must come last.
    /// Several complaints are joined by a line break in a fixed order. In the row "--master --port
    /// 46000" the word --port is not taken as the master's address, so 46000 is left over and both
    /// facts are reported.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--turbo'.\nUnrecognized command or argument '1'.", "--turbo", "1")]
    [InlineData("bad value \"host:99999\" for --master", "--master", "host:99999")]
    [InlineData("Unrecognized command or argument '46000'.\n--master needs a value before --port", "--master", "--port", "46000")]
    [InlineData("bad value \"a-name-far-too-long-for-the-server-list\" for --name", "--name", "a-name-far-too-long-for-the-server-list")]
    [InlineData("bad value \"70000\" for --port", "--port", "70000")]
    [InlineData("bad value \"abc\" for --max-players", "--max-players", "abc")]
    [InlineData("bad value \"::1\" for --bind", "--bind", "::1")]
    [InlineData("Required argument missing for option: '--port'.", "--port")]
    [InlineData("bad value \"BOSS_TIME\" for --set", "--set", "BOSS_TIME")]
    [InlineData("bad value \"=3\" for --set", "--set", "=3")]
    [InlineData("bad value \"expert\" for --viewer-skill", "--simulate", "3", "--viewer-skill", "expert")]
    // Options the chosen mode would ignore are refused rather than silently dropped.
    [InlineData("Unrecognized command or argument '--data-dir'.\nUnrecognized command or argument '/tmp'.", "master", "--data-dir", "/tmp")]
    [InlineData("Unrecognized command or argument '--debug-log'.", "master", "--debug-log")]
    [InlineData("--port does not apply with --simulate: the simulation runs a room with no network", "--simulate", "3", "--port", "45000")]
    [InlineData("--viewers applies only with --simulate", "--viewers", "5")]
    [InlineData("--advertise applies only with --master HOST:PORT", "--advertise", "a.example:45000")]
    public void BadOptionsAreExplained(string expected, params string[] args)
    {
        // A refusal must yield no options object at all, so a caller cannot go on with a half-read
        // command line.
        Assert.Null(ServerAppOptions.Parse(args, out string? error));
        Assert.Equal(expected, error);
    }
}
