namespace Vorn.Client.World;

/// <summary>One row of the on-screen top list (or the own-rank row).</summary>
public struct RankRow
{
    public bool Visible;

    /// <summary>0-based rank; negative when unknown.</summary>
    public int Rank;

    public uint KillCount;

    /// <summary>Flag sprite index; 0 shows none.</summary>
    public int FlagIcon;

    public string Name;

    /// <summary>Drawn in the own-player colour, else the top-player colour.</summary>
    public bool IsOwn;

    /// <summary>A shown row.</summary>
    public static RankRow Shown(int rank, uint killCount, int flagIcon, string name, bool isOwn) => new()
    {
        Visible = true,
        Rank = rank,
        KillCount = killCount,
        FlagIcon = flagIcon,
        Name = name,
        IsOwn = isOwn,
    };

    /// <summary>The rank as shown: rank + 1, or "-" for a negative rank.</summary>
    public readonly string RankText => Rank < 0 ? "-" : (Rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
