using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Server.Tests;

/// <summary>
/// A room host without a network: broadcasts go to the connections added here (recording ones
/// in the tests), so a test gets a room from its tables, clock and random source alone.
/// </summary>
public sealed class TestRoomHost : IRoomHost
{
    public TestRoomHost(VornDatacontainer tables, IReadOnlyList<string> dummyNames, string dataDirectory, IGameClock clock,
        RandomSource random, float mapRadius = 200f)
    {
        GameDataContainer = tables;
        DummyNames = dummyNames;
        DataDirectory = dataDirectory;
        Clock = clock;
        Random = random;
        MapRadius = mapRadius;
        BakedGameData = GameDataAllBlock.Build(tables);
    }

    public ConnectionRegistry Connections { get; } = new();

    public int ConnectionCount => Connections.Count;

    public int MaxPlayers { get; set; } = 500;

    public VornDatacontainer GameDataContainer { get; }

    public IReadOnlyList<string> DummyNames { get; }

    public float MapRadius { get; }

    public BitBuffer BakedGameData { get; }

    public IGameClock Clock { get; }

    public RandomSource Random { get; }

    public string DataDirectory { get; }

    /// <summary>Times the room handed its sends to the network (once a tick).</summary>
    public int Flushes { get; private set; }

    public void SendToAll(BitBuffer message, DeliveryClass delivery, int channel)
    {
        Connections.SendToAll(message, delivery, channel);
    }

    public void Flush() => Flushes++;
}
