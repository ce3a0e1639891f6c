using System.Diagnostics;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Api.Commands;

/// <summary>
/// The hall of fame and today's best players, which every "UserRank" answers with, kept for up to a
/// second instead of read for each caller. An upload whose score could enter today's list drops the
/// copy at once, so this process never serves a list its own writes have changed; other processes
/// on the same database see a new list within the second.
/// </summary>
public sealed class PublicRankCache
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    private sealed record Entry(string Day, long Taken, long Generation, PublicRanks Ranks, int Lowest, bool Full);

    private readonly IVornStore store;
    private readonly int listSize;
    private Entry? entry;
    private long generation;

    public PublicRankCache(IVornStore store, int listSize)
    {
        this.store = store;
        this.listSize = listSize;
    }

    public async Task<PublicRanks> GetAsync(DateTimeOffset now, CancellationToken ct)
    {
        string day = SqlStore.Day(now);
        Entry? held = Volatile.Read(ref entry);
        if (held is not null && held.Day == day && held.Generation == Interlocked.Read(ref generation)
            && Stopwatch.GetElapsedTime(held.Taken) < Lifetime)
        {
            return held.Ranks;
        }
        long taken = Stopwatch.GetTimestamp();
        long seen = Interlocked.Read(ref generation);
        PublicRanks ranks = await store.GetPublicRanksAsync(now, listSize, ct);
        Volatile.Write(ref entry, new Entry(day, taken, seen, ranks, ranks.TodayBest.Count == 0 ? 0 : ranks.TodayBest.Min(u => u.TodayScore),
            ranks.TodayBest.Count >= listSize));
        return ranks;
    }

    /// <summary>A score was stored: drops the copy when the score could be on today's list.</summary>
    public void OnScore(int todayScore)
    {
        Entry? held = Volatile.Read(ref entry);
        if (todayScore > 0 && (held is null || !held.Full || todayScore >= held.Lowest))
        {
            Interlocked.Increment(ref generation);
        }
    }
}
