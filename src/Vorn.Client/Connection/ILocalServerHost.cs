namespace Vorn.Client.Connection;

/// <summary>
/// The in-process game server for single-player games, as the client needs it. The window (and the
/// tests) implement it over the server's ServerManager, so the client does not depend on the server.
/// </summary>
public interface ILocalServerHost
{
    /// <summary>Whether a server is running now.</summary>
    bool IsRunning { get; }

    /// <summary>The loopback port the running server listens on; 0 or less when none.</summary>
    int Port { get; }

    /// <summary>Starts the server unless one runs. A failure is reported by <see cref="IsRunning"/> staying false.</summary>
    void Start();

    /// <summary>Stops the server (it saves its bots) if one runs.</summary>
    void Stop();
}
