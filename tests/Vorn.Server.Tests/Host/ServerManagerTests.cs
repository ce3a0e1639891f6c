/*
 * Tests starting and stopping a real server, first through the static ServerManager and then on a
 * GameServer directly. Because ServerManager keeps its current server in static state, the first
 * test stops it before and after its own work. Log lines reach the console in two ways, directly
 * or when the main loop is pumped.
 */
using Vorn.Data.Common;
using Vorn.Server.Host;

namespace Vorn.Server.Tests.Host;

public class ServerManagerTests
{
    [Fact]
    public void StartsOnceForwardsOnlyErrorsToTheMainLoopAndStopsCleanly()
    {
        using var dir = new TempDir();
        var mainLoop = new MainLoopDispatcher();
        var console = new List<string>();
        // Clears a server that an earlier test may have left in the static field.
        ServerManager.ServerStop();
        Assert.Null(ServerManager.currentServer);
        try
        {
            ServerManager.ServerStart(mainLoop, console.Add, dir.Path);
            GameServer first = Assert.IsType<GameServer>(ServerManager.currentServer);
            ServerManager.ServerStart(mainLoop, console.Add, dir.Path);
            Assert.Same(first, ServerManager.currentServer);
            Assert.True(first.Port > 0);
            // The room thread must not share the main loop's unlocked generator.
            Assert.NotSame(RandomSource.Shared, first.Random);

            // Before Pump, the start line is the sole entry, so other lines wait in the
            // dispatcher.
            Assert.Equal(["server start!!"], console);
            mainLoop.Pump();
            Assert.Contains("[SERVER]totalbot 0", console);
            Assert.DoesNotContain(console, line => line.Contains("Server started...", StringComparison.Ordinal));
            // Still one such line, so the second ServerStart announced nothing.
            Assert.Single(console, line => line == "server start!!");
            LiveServer.WaitFor(() => first.currentGameRoom!.GetEntityBotCount() >= 80, "the seeded bots to be placed");
        }
        finally
        {
            ServerManager.ServerStop();
        }
        Assert.Null(ServerManager.currentServer);
        Assert.True(File.Exists(dir.File("bc")));
    }

    [Fact]
    public void PortIsPublishedOnlyOnceThePeerListens()
    {
        using var dir = new TempDir();
        var server = new GameServer(new ManagerLogger(), new GameServerOptions { DataDirectory = dir.Path });
        // Until Init has run, Port reads -1.
        Assert.Equal(-1, server.Port);
        server.Init();
        try
        {
            Assert.InRange(server.Port, 1, 65535);
            Assert.NotEqual(0, server.UniqueId);
        }
        finally
        {
            server.Stop("test over");
        }
    }
}
