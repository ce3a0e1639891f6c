using Vorn.Client.Connection;
using Vorn.Data.Common;
using Vorn.Server.Host;

namespace Vorn.Game.Frontend;

/// <summary>The in-process single-player server, over the server's ServerManager, with the usual arena unless a radius is given.</summary>
public sealed class LocalServerHost(MainLoopDispatcher mainLoop, string dataDir, float? mapRadius = null) : ILocalServerHost
{
    public bool IsRunning => ServerManager.currentServer is not null;

    public int Port => IsRunning ? GameServer.singleServerPort : -1;

    /// <summary>Holds the running round still (true) or lets it go on; nothing when no server runs.</summary>
    public bool Paused
    {
        get => ServerManager.currentServer?.currentGameRoom?.Paused ?? false;
        set
        {
            if (ServerManager.currentServer?.currentGameRoom is { } room)
            {
                room.Paused = value;
            }
        }
    }

    public void Start() => ServerManager.ServerStart(mainLoop, GameLog.Info, dataDir, mapRadius);

    public void Stop() => ServerManager.ServerStop();
}
