using System.Collections.Concurrent;
using Vorn.Client.Connection;
using Vorn.Server.Host;

namespace Vorn.Client.Tests.Integration;

/// <summary>The in-process server for the client, over ServerManager, with its data in a given folder.</summary>
internal sealed class ServerManagerHost : ILocalServerHost
{
    private readonly string dataDir;

    public ServerManagerHost(string dataDir)
    {
        this.dataDir = dataDir;
    }

    public ConcurrentQueue<string> Console { get; } = new();

    public bool IsRunning => ServerManager.currentServer is not null;

    public int Port => ServerManager.currentServer?.Port ?? -1;

    public void Start() => ServerManager.ServerStart(null, Console.Enqueue, dataDir);

    public void Stop() => ServerManager.ServerStop();
}
