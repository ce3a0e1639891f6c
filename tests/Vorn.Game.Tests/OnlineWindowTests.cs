using System.Diagnostics;
using System.Net;
using System.Text;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Data.Common;
using Vorn.Server.Commands;
using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.Server.Master;
using Vorn.Testing;
using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// A master server and two game servers registered with it on loopback, and two game windows that
/// find a server through discovery, join the same one and meet there.
/// </summary>
public sealed class OnlineWindowTests(ITestOutputHelper output) : IDisposable
{
    private const string Key = "window-test-key";
    private readonly TempDir dataDir = new("vorn-online-");
    private readonly List<string> serverLog = new();
    private readonly List<GameServer> servers = new();
    private MasterServer? master;
    private Timer? registrationTimer;

    public void Dispose()
    {
        registrationTimer?.Dispose();
        foreach (GameServer server in servers)
        {
            server.Stop("test over");
        }
        master?.Stop();
        dataDir.Dispose();
    }

    [Fact]
    public async Task Two_windows_find_the_server_with_room_through_the_master_and_see_each_other()
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return;
        }
        master = new MasterServer(new MasterServerOptions { Port = 0, RegistrationKey = Key }, Log);
        master.Start();
        master.RunOnWorker();
        var masterEndPoint = new IPEndPoint(IPAddress.Loopback, master.Port);
        // Alpha: a small arena, so the two players are within sight of each other. Its seeded crowd of 80
        // is cleared once placed, and it tops up to only 4 tanks: with a crowd each window waited its
        // turn behind dozens of bots for the other's name (five a second) and sometimes died first.
        // Beta: one seat, held by a bare client that no bot can shoot, so its pongs say full.
        GameServer alpha = StartServer("alpha", maxPlayers: 10, bots: 4, mapRadius: 12f);
        WaitFor(() => alpha.currentGameRoom!.TickCount > 0, "alpha's first tick, which places its seeded bots");
        alpha.currentGameRoom!.AddDeadCommand(new ClearBots(alpha.currentGameRoom));
        GameServer beta = StartServer("beta", maxPlayers: 1, bots: 0, mapRadius: 200f);
        var registrations = servers.Select(s => new MasterRegistration(s, masterEndPoint, Key, new IPEndPoint(IPAddress.Any, 0), Log)).ToList();
        var clock = Stopwatch.StartNew();
        registrationTimer = new Timer(_ => registrations.ForEach(r => r.Tick(clock.Elapsed.TotalSeconds)), null, TimeSpan.Zero, TimeSpan.FromMilliseconds(200));
        using var occupant = new UdpOccupant(new IPEndPoint(IPAddress.Loopback, beta.Port));
        WaitFor(() => master.RegisteredCount == 2 && beta.currentGameRoom!.GetCurrentPlayerCount() == 1, "both registrations and beta taken");

        var settings = new Dictionary<string, string>(GameWindowRun.SmallestWindow) { ["online.json"] = "{ \"MasterServer\": \"127.0.0.1:" + master.Port + "\" }" };
        GameWindowRun[] windows = await GameWindowRun.StartTogetherAsync(xvfb, settings,
            ["--autoplay", "--nickname", "RedBaron", "--quit-after", "20"], ["--autoplay", "--nickname", "BlueMax", "--quit-after", "20"]);
        using GameWindowRun red = windows[0];
        using GameWindowRun blue = windows[1];
        output.WriteLine(red.Log.Length > 4000 ? red.Log[^4000..] : red.Log);
        output.WriteLine(blue.Log.Length > 4000 ? blue.Log[^4000..] : blue.Log);

        string alphaAddress = "Connect 127.0.0.1:" + alpha.Port;
        Assert.Contains(alphaAddress, red.Log);
        Assert.Contains(alphaAddress, blue.Log);
        Assert.DoesNotContain("NO SERVER", red.Log + blue.Log);
        lock (serverLog)
        {
            output.WriteLine(string.Join(Environment.NewLine, serverLog.Where(l => l.Contains("Connected", StringComparison.Ordinal))));
            Assert.Contains(serverLog, line => line.StartsWith("Connected RedBaron ", StringComparison.Ordinal));
            Assert.Contains(serverLog, line => line.StartsWith("Connected BlueMax ", StringComparison.Ordinal));
        }
        Assert.Contains("BlueMax", SeenPlayers(red));
        Assert.Contains("RedBaron", SeenPlayers(blue));
    }

    private GameServer StartServer(string name, int maxPlayers, int bots, float mapRadius)
    {
        GameServer server = LoopbackGameServer.Start(name, dataDir.File(name), maxPlayers, bots, mapRadius, Log);
        servers.Add(server);
        return server;
    }

    /// <summary>The names in a window's seen-players file: the tanks it met in online games.</summary>
    private static string SeenPlayers(GameWindowRun run)
    {
        string path = Path.Combine(run.DataDir, "ld");
        Assert.True(File.Exists(path), "the window saved the players it met");
        return Encoding.UTF8.GetString(File.ReadAllBytes(path));
    }

    private void Log(string line)
    {
        lock (serverLog)
        {
            serverLog.Add(line);
        }
    }

    private static void WaitFor(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "Gave up waiting for " + what);
            Thread.Yield();
        }
    }

    /// <summary>Kills every bot of the room on its own thread (the bot manager then tops the arena up to its few).</summary>
    private sealed class ClearBots(GameRoom room) : ICommand
    {
        public void Init(ManagerLogger managerLogger, IRoomHost server, BitBuffer inc, INetConnection? senderConnection, GameRoom gameRoom)
        {
        }

        public void Run()
        {
            for (int i = 0; i < GameRoom.MAXENTITY; i++)
            {
                if (room.GetTank(i) is { isBot: true, isDead: false } bot)
                {
                    bot.OnDead("test", null);
                }
            }
        }
    }
}
