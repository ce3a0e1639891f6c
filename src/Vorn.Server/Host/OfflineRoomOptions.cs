using Vorn.Data;

namespace Vorn.Server.Host;

/// <summary>What an <see cref="OfflineRoom"/> is built from; everything but the seed has the stepped room's default.</summary>
public sealed record OfflineRoomOptions
{
    /// <summary>Seeds the room's random source: the same seed and the same steps play the same game.</summary>
    public required int Seed { get; init; }

    /// <summary>Tables to use instead of the snapshot-or-built-in choice.</summary>
    public VornDatacontainer? Tables { get; init; }

    /// <summary>Folder of the table snapshot, the player snapshot and the bot roster; null resolves the default.</summary>
    public string? DataDirectory { get; init; }

    public int MaxPlayers { get; init; } = GameServerOptions.DefaultMaxPlayers;

    /// <summary>Where the simulated clock starts, in seconds.</summary>
    public double ClockStart { get; init; }

    /// <summary>The server log; null gives a quiet one.</summary>
    public ManagerLogger? Logger { get; init; }

    /// <summary>What one address may hold of the door, for connections that come through a hail.</summary>
    public ConnectionBudgetSettings ConnectionBudget { get; init; } = new();
}
