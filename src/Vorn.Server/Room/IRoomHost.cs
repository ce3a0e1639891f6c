using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;

namespace Vorn.Server.Room;

/// <summary>
/// What a room, its simulation and its commands need from whoever hosts them: the connections
/// to broadcast to, the tables and settings, the clock, the random source and the files. The
/// network server is one host; tests use a small recording one.
/// </summary>
public interface IRoomHost
{
    /// <summary>Connected clients, with or without a tank.</summary>
    int ConnectionCount { get; }

    /// <summary>People the room seats at most; bots give up their slots until this many are playing.</summary>
    int MaxPlayers { get; }

    /// <summary>Sends one message to every connection.</summary>
    void SendToAll(BitBuffer message, DeliveryClass delivery, int channel);

    /// <summary>Puts what the room sent during a tick on the wire now; called once at the end of every tick.</summary>
    void Flush();

    VornDatacontainer GameDataContainer { get; }

    IReadOnlyList<string> DummyNames { get; }

    /// <summary>Radius of the circular arena in world units.</summary>
    float MapRadius { get; }

    /// <summary>The tables block every login reply carries, built once by the host.</summary>
    BitBuffer BakedGameData { get; }

    IGameClock Clock { get; }

    RandomSource Random { get; }

    /// <summary>Folder of the bot roster and the player snapshot.</summary>
    string DataDirectory { get; }
}
