using Vorn.Data.Common;
using Vorn.Protocol.Transport;

namespace Vorn.Server.Host;

/// <summary>
/// The in-process single-player server. <see cref="ServerStart"/> builds a server for 500
/// connections on the loopback address with an arena of radius 200, publishes its port in
/// <see cref="GameServer.singleServerPort"/> and runs it on worker threads; <see cref="ServerStop"/>
/// saves its bots and stops it. Only error entries of its log reach the console, as "[SERVER]" + text,
/// written on the main loop when a dispatcher is given.
/// </summary>
public static class ServerManager
{
    private static readonly object Gate = new();

    public static GameServer? currentServer { get; private set; }

    /// <summary>Starts the server unless one runs; log lines go straight to the console.</summary>
    public static void ServerStart() => ServerStart(null, Console.WriteLine);

    /// <param name="mainLoop">Where console writes are posted; null writes at once from the logging thread.</param>
    /// <param name="console">The application console.</param>
    /// <param name="dataDirectory">The data folder (snapshots, roster); null resolves the default.</param>
    /// <param name="mapRadius">The arena's radius; null keeps the usual 200.</param>
    public static void ServerStart(MainLoopDispatcher? mainLoop, Action<string> console, string? dataDirectory = null, float? mapRadius = null)
    {
        ArgumentNullException.ThrowIfNull(console);
        lock (Gate)
        {
            if (currentServer != null)
            {
                return;
            }
            console("server start!!");
            ManagerLogger logger = ManagerLogger.getInstance();
            logger.NewLogMessageEvent = args =>
            {
                string line = "[SERVER]" + args.LogMessage.Message;
                if (mainLoop is null)
                {
                    console(line);
                }
                else
                {
                    mainLoop.Post(() => console(line));
                }
            };
            logger.IsDebugEnabled = false;

            GameServer server;
            try
            {
                server = new GameServer(logger, new GameServerOptions { DataDirectory = dataDirectory, MapRadius = mapRadius ?? GameServerOptions.DefaultMapRadius });
                server.Init();
            }
            catch (Exception ex)
            {
                console("[SERVER]" + ex.Message);
                return;
            }
            currentServer = server;
            server.RunOnWorker();
        }
    }

    /// <summary>Saves the living bots, cancels the room and closes the peer with "dead"; always clears the server.</summary>
    public static void ServerStop()
    {
        lock (Gate)
        {
            GameServer? server = currentServer;
            currentServer = null;
            if (server is null)
            {
                return;
            }
            try
            {
                server.SaveBotData();
            }
            catch (Exception ex)
            {
                server._managerLogger.AddLogError("Bot roster not saved: " + ex.Message);
            }
            server.Stop(DisconnectReasons.ServerStopped);
        }
    }
}
