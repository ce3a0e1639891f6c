using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Room;

/// <summary>
/// The kill ranking: every tank but the bots' boss, most kills first, the earlier born first on
/// equal kills. Rebuilt every few seconds into reused entries and two lists in turn, so a rebuild
/// allocates nothing; commands read the list between rebuilds, on the room thread.
/// </summary>
public sealed class RoomRanking
{
    private static readonly Comparison<Tank> RankingOrder = CompareForRanking;

    private readonly TopRankData[] rankPool = CreateRankPool();
    private readonly List<TopRankData>[] lists = [new(GameRoom.MAXENTITY), new(GameRoom.MAXENTITY)];
    private int turn;

    /// <summary>The ranked tanks in order, as of the last rebuild.</summary>
    public List<Tank> TopPlayers { get; } = new(GameRoom.MAXENTITY);

    /// <summary>Ranks the tanks in <paramref name="slots"/>, each with its name from <paramref name="names"/>.</summary>
    public List<TopRankData> Rebuild(ReadOnlySpan<Entity?> slots, string[] names)
    {
        TopPlayers.Clear();
        foreach (Entity? entity in slots)
        {
            if (entity is Tank tank && (!tank.isBoss || tank.isPlayerBoss))
            {
                TopPlayers.Add(tank);
            }
        }
        TopPlayers.Sort(RankingOrder);
        List<TopRankData> ranking = lists[turn ^= 1];
        ranking.Clear();
        for (int i = 0; i < TopPlayers.Count; i++)
        {
            Tank tank = TopPlayers[i];
            TopRankData entry = rankPool[i];
            entry.owner = tank;
            entry.uid = tank.uid;
            entry.nickname = names[tank.uid];
            entry.flagidx = tank.flagidx;
            entry.position = tank.Position;
            entry.killCount = tank.killCount;
            entry.muid = tank.muid;
            ranking.Add(entry);
        }
        return ranking;
    }

    private static int CompareForRanking(Tank a, Tank b)
    {
        int byKills = b.killCount.CompareTo(a.killCount);
        return byKills != 0 ? byKills : a.lastSpawnTime.CompareTo(b.lastSpawnTime);
    }

    private static TopRankData[] CreateRankPool()
    {
        var pool = new TopRankData[GameRoom.MAXENTITY];
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i] = new TopRankData();
        }
        return pool;
    }
}
