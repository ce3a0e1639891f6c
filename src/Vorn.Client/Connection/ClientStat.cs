namespace Vorn.Client.Connection;

/// <summary>The client's connection state; every change is logged.</summary>
public enum ClientStat
{
    /// <summary>No live connection; also the state after any shutdown.</summary>
    WAITING = 0,

    /// <summary>Connect issued, waiting for the transport to report the connection.</summary>
    CONNECTING = 1,

    /// <summary>Transport connected, login request sent.</summary>
    CONNECTED = 2,

    /// <summary>Declared, never entered.</summary>
    LOGIN_REQUEST = 3,

    /// <summary>Login reply received; the game is running.</summary>
    LOGIN_SUCCESS = 4,

    /// <summary>The server reported the own tank's death; the client will disconnect.</summary>
    DISCONNECT_READY = 5,

    /// <summary>Declared, never entered.</summary>
    DISCONNECTED = 6,
}
