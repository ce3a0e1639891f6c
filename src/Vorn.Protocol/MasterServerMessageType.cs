namespace Vorn.Protocol;

/// <summary>
/// First byte of a datagram of the master-server exchange used by server discovery. 0 to 2 are the
/// game's catalogue; our additions take numbers it leaves free.
/// </summary>
public enum MasterServerMessageType : byte
{
    /// <summary>Game server to master: add or refresh my entry.</summary>
    RegisterHost = 0,

    /// <summary>Client to master: the request; master to client: the list of game servers.</summary>
    RequestHostList = 1,

    /// <summary>In the catalogue for NAT introductions; our master does not serve it.</summary>
    RequestIntroduction = 2,

    /// <summary>Master to game server: the registration was taken.</summary>
    RegisterAck = 3,

    /// <summary>Game server to master: a clean stop, drop my entry.</summary>
    UnregisterHost = 4,

    /// <summary>
    /// Master to the endpoint a new registration advertises: a token the game server there must
    /// send back in its registration before it is listed.
    /// </summary>
    RegistrationChallenge = 5,
}
