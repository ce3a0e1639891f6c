namespace Vorn.Swarm;

/// <summary>What one swarm player saw. Written only by the thread that drives the player; read after the run.</summary>
public sealed class PlayerTally
{
    /// <summary>Largest number of tanks one AllPlayers can list (the room's slots).</summary>
    public const int MaxVisible = 512;

    public int Logins { get; set; }
    public int Refusals { get; set; }
    public int Deaths { get; set; }
    public int ShotsSent { get; set; }
    public int MessagesSent { get; set; }
    public long AllPlayers { get; set; }
    public long BytesWhileSeated { get; set; }

    /// <summary>Over whole connections: the datagrams as received, every message, and the AllPlayers and PLAYERDEAD among them.</summary>
    public long DatagramBytes { get; set; }
    public long MessageBytes { get; set; }
    public long AllPlayersBytes { get; set; }
    public long PlayerDeadBytes { get; set; }
    public double SeatedSeconds { get; set; }
    public bool SeatedAtEnd { get; set; }

    /// <summary>How many AllPlayers listed each number of tanks.</summary>
    public long[] VisibleTanks { get; } = new long[MaxVisible + 1];

    /// <summary>Milliseconds from a shot to the server's Fire notice about it.</summary>
    public List<double> EchoMilliseconds { get; } = new();

    /// <summary>Why connections closed that this player did not close itself (after death or at the end).</summary>
    public Dictionary<string, int> Disconnects { get; } = new(StringComparer.Ordinal);

    /// <summary>Why connections closed before this player got a seat.</summary>
    public Dictionary<string, int> RefusalReasons { get; } = new(StringComparer.Ordinal);

    /// <summary>Socket problems the transport reported while it kept running.</summary>
    public Dictionary<string, int> Warnings { get; } = new(StringComparer.Ordinal);

    public static void Count(Dictionary<string, int> counts, string reason) =>
        counts[reason] = counts.GetValueOrDefault(reason) + 1;
}
