namespace Vorn.Server.Room;

/// <summary>Running totals of one room's life, for the operator's reports.</summary>
public sealed class RoomStats
{
    /// <summary>The cause a tank's death is filed under when another tank killed it.</summary>
    public const string KilledByTank = "killed by a tank";

    private readonly Dictionary<string, int> deathsByCause = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> DeathsByCause => deathsByCause;

    public long Kills { get; private set; }

    public int HighestLevel { get; private set; }

    public void OnDeath(string killerName, bool byTank)
    {
        string cause = byTank ? KilledByTank : killerName;
        deathsByCause[cause] = deathsByCause.GetValueOrDefault(cause) + 1;
    }

    public void OnKills(uint count) => Kills += count;

    public void OnLevel(int level)
    {
        if (level > HighestLevel)
        {
            HighestLevel = level;
        }
    }
}
