namespace Vorn.Protocol;

/// <summary>First byte of a datagram of the master-server exchange used by server discovery.</summary>
public enum MasterServerMessageType : byte
{
    /// <summary>Game server to master: add or refresh my entry.</summary>
    RegisterHost = 0,

    /// <summary>Client to master: the request; master to client: the list of game servers.</summary>
    RequestHostList = 1,

    /// <summary>Game server to master: a clean stop, drop my entry.</summary>
    UnregisterHost = 2,

    /// <summary>Master to game server: the registration was taken.</summary>
    RegisterAck = 3,
}
