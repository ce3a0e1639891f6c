using System.Net;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Server.Room;

namespace Vorn.Server.Host;

/// <summary>How a <see cref="GameServer"/> is built; every field has the in-process server's default.</summary>
public sealed class GameServerOptions
{
    /// <summary>Access key every client's hail must carry; VORN_ACCESS_KEY overrides the default.</summary>
    public const string DefaultAccessKey = "VornArena-2026";

    public const string AccessKeyVariable = "VORN_ACCESS_KEY";

    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>UDP port; 0 lets the operating system choose.</summary>
    public int Port { get; init; }

    public int MaxPlayers { get; init; } = DefaultMaxPlayers;

    public const int DefaultMaxPlayers = 500;

    public float MapRadius { get; init; } = DefaultMapRadius;

    public const float DefaultMapRadius = 200f;

    /// <summary>The arena radii a server can be asked for, on the dedicated server's and the game's command lines.</summary>
    public const float MinMapRadius = 10f, MaxMapRadius = 10000f;

    public string Name { get; init; } = "single";

    /// <summary>Folder of the table snapshot, the player snapshot and the bot roster; null resolves the default.</summary>
    public string? DataDirectory { get; init; }

    public string AccessKey { get; init; } = Environment.GetEnvironmentVariable(AccessKeyVariable) is { Length: > 0 } key
        ? key
        : DefaultAccessKey;

    /// <summary>Silence after which a connection is dropped and its tank dies as "Disconnected".</summary>
    public TimeSpan? DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Answer pings broadcast on the local network too, so LAN games show up without a master server.</summary>
    public bool ReceiveBroadcasts { get; init; }

    /// <summary>No network peer at all: the room runs against registered connections only (tests, simulation).</summary>
    public bool Offline { get; init; }

    /// <summary>Connections one address may hold, connections still logging in, and the time a login may take.</summary>
    public ConnectionBudgetSettings ConnectionBudget { get; init; } = new();

    public IGameClock? Clock { get; init; }

    public RandomSource? Random { get; init; }

    /// <summary>Tables to use instead of the snapshot-or-built-in choice.</summary>
    public VornDatacontainer? Tables { get; init; }

    public IReadOnlyList<string>? DummyNames { get; init; }
}
