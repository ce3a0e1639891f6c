/*
 * Steps a room with its viewers for a number of ticks worked out from the game time asked for,
 * then writes one text report. Run keeps the whole-tick and physics times of each step, and Report
 * joins them with the counters that the room, the viewers and their life tally gathered on the
 * way. Report only reads that state, so it belongs after the last step and before the viewer room
 * is disposed. All numbers are formatted with the invariant culture, so reports compare across
 * machines.
 */
using System.Globalization;
using System.Text;
using Vorn.Client.Autoplay;
using Vorn.Protocol;
using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;
using Vorn.ServerApp.Viewers;

namespace Vorn.ServerApp;

/// <summary>
/// Runs a room with no network for a stretch of game time, its ticks back to back on a simulated
/// clock, with human stand-ins (the game's client played by its autopilot, on in-memory links),
/// and reports how the game went, how often viewers and bots score, and what the ticks cost.
/// </summary>
public static class HeadlessSimulation
{
    public static int Run(ServerAppOptions options, double seconds, TextWriter output)
    {
        using var headless = new ViewerRoom(options.Viewers, new OfflineRoomOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDir,
            Tables = TableChoice.WithOverrides(options),
            Logger = options.DebugLog ? ManagerLogger.Writing(output.WriteLine) : null,
        }, options.ViewerSkill);
        // Rounded to whole ticks, so the time played can differ from the time asked for by up to
        // half a tick; the report prints the time asked for.
        int ticks = (int)Math.Round(seconds / GameRoom.TickSeconds);
        var tickMs = new double[ticks];
        var physicsMs = new double[ticks];
        for (int i = 0; i < ticks; i++)
        {
            headless.Step();
            // The room holds the timings of its latest tick only, so they are copied out before
            // the next step.
            tickMs[i] = headless.Room.LastTickTimings.TickMilliseconds;
            physicsMs[i] = headless.Room.LastTickTimings.PhysicsMilliseconds;
        }
        output.Write(Report(headless, seconds, ticks, tickMs, physicsMs));
        return 0;
    }

    /// <summary>
    /// Both arrays hold one sample per tick, in milliseconds. They are left in tick order, and with
    /// no ticks the timing lines show 0.
    /// </summary>
    public static string Report(ViewerRoom headless, double seconds, int ticks, double[] tickMs, double[] physicsMs)
    {
        GameRoom room = headless.Room;
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        room.GetEntityCountAll(out int players, out int bots, out _);
        int alive = 0;
        // Seven buckets of ten levels each; the last one takes level 60 and up.
        var levels = new int[7];
        foreach (Entity? entity in room.EntityArray)
        {
            if (entity is Tank { isDead: false } tank)
            {
                alive++;
                // Level 34 goes to bucket 3. Level 75 would give 7, past the end, and is held at
                // 6.
                levels[Math.Min(tank.curLEVEL / 10, levels.Length - 1)]++;
            }
        }

        text.AppendLine(inv, $"simulated {seconds:0.##} s ({ticks} ticks), {headless.Viewers.Count} viewers");
        text.AppendLine(inv, $"tanks alive: {alive} (slots held by players {players}, bots {bots})");
        text.AppendLine(inv, $"bots added: {room._botManager.BotsAdded}");
        text.Append("deaths:");
        if (room.Stats.DeathsByCause.Count == 0)
        {
            text.Append(" none");
        }
        // Most frequent cause first.
        foreach (var (cause, count) in room.Stats.DeathsByCause.OrderByDescending(p => p.Value))
        {
            text.Append(inv, $" \"{cause}\" {count};");
        }
        text.AppendLine();
        text.AppendLine(inv, $"kills: {room.Stats.Kills}");
        // The statistic is raised by levelling up, so a run without any shows 1, the level a tank
        // starts at by default.
        text.AppendLine(inv, $"highest level reached by levelling up: {Math.Max(room.Stats.HighestLevel, 1)}");
        text.Append("level distribution of living tanks:");
        for (int b = 0; b < levels.Length; b++)
        {
            // The first label starts at 1 instead of 0: bucket 0 prints as 1-9, bucket 3 as 30-39.
            text.Append(inv, $" {(b == 0 ? 1 : b * 10)}-{b * 10 + 9}: {levels[b]};");
        }
        text.AppendLine();
        text.AppendLine(inv, $"boss appearances: {room._bossManager.BossAppearances}, hand-overs: {room._bossManager.BossHandOvers}, " +
            $"boss present at the end: {(room._bossManager.currentBoss is { isDead: false } ? "yes" : "no")}");
        text.AppendLine(inv, $"items alive: {room._itemManager.ItemCount}");
        text.AppendLine(inv, $"messages sent to viewers: {headless.MessagesSent} ({headless.BytesSent} bytes)");
        // AllPlayers is the least the viewers can be sent; the rest is what every other message adds.
        long allPlayers = headless.BytesSentOfType(PacketType3.AllPlayers);
        long dead = headless.BytesSentOfType(PacketType3.PLAYERDEAD);
        // With 3000 bytes sent, 1000 of them AllPlayers and 500 PLAYERDEAD, this prints 3.00 and
        // 2.50.
        text.AppendLine(inv, $"message bytes per AllPlayers byte: {Ratio(headless.BytesSent, allPlayers):0.00}, "
            + $"PLAYERDEAD left out {Ratio(headless.BytesSent - dead, allPlayers):0.00}");
        LifeTally tally = headless.Tally;
        text.AppendLine(inv, $"viewer kills: {tally.ViewerKills}, viewer deaths: {tally.ViewerDeaths}");
        // The standard human skill gets a readable word; other skills are shown by their own name.
        string who = headless.Skill == PilotSkill.Human ? "human-like" : headless.Skill.Name;
        text.AppendLine(inv, $"{who} viewer kills per minute alive: {tally.ViewerKillsPerMinute():0.00}");
        text.AppendLine(inv, $"{who} viewer kills per death: {tally.ViewerKillsPerDeath():0.00}");
        text.AppendLine(inv, $"median bot kills per minute alive: {tally.MedianBotKillsPerMinute():0.00}");
        text.AppendLine(inv, $"median viewer kills per minute alive: {tally.MedianViewerKillsPerMinute():0.00}");
        text.AppendLine(inv, $"pooled bot kills per minute alive: {tally.PooledKillsPerMinute(bots: true):0.00}");
        text.AppendLine(inv, $"pooled viewer kills per minute alive: {tally.PooledKillsPerMinute(bots: false):0.00}");
        text.AppendLine(inv, $"median viewer life: {tally.MedianViewerLifeSeconds():0} s");
        (int reached40, int viewerLives) = tally.ViewerLivesReaching(40);
        // The share is given as two counts, so a run with few lives is not mistaken for a firm
        // percentage.
        text.AppendLine(inv, $"viewer lives that reached level 40: {reached40} of {viewerLives}; highest viewer level: {tally.HighestViewerLevel()}");
        text.AppendLine(inv, $"kills that raised the killer a level: {tally.LevellingKillPercent():0} %");
        text.AppendLine(inv, $"viewer time with no other tank on screen: {tally.EmptyScreenPercent():0.0} %");
        text.AppendLine(inv, $"viewer time with the boss on screen: {tally.BossOnScreenPercent():0.0} %");
        text.AppendLine(inv, $"run time with a boss in the arena: {tally.BossAlivePercent():0} %");

        double tickMedian = Percentile(tickMs, 0.5);
        double physicsMedian = Percentile(physicsMs, 0.5);
        // An average over the whole run, unlike the medians below; the guard avoids dividing by
        // zero ticks.
        text.AppendLine(inv, $"room allocations: {(ticks > 0 ? (double)headless.RoomBytesAllocated / ticks : 0):0} bytes per tick");
        text.AppendLine(inv, $"tick: median {tickMedian:0.000} ms, p99 {Percentile(tickMs, 0.99):0.000} ms");
        text.AppendLine(inv, $"physics step: median {physicsMedian:0.000} ms, p99 {Percentile(physicsMs, 0.99):0.000} ms");
        // A ratio of the two medians, not the median of per-tick ratios. 0 stands for a physics
        // median of 0, where no ratio exists.
        text.AppendLine(inv, $"tick/physics ratio: {(physicsMedian > 0 ? tickMedian / physicsMedian : 0):0.00}");
        return text.ToString();
    }

    /// <summary>
    /// The cast comes before the division, so 3 over 2 gives 1.5 and not 1. An empty whole gives 0,
    /// which keeps NaN and infinity out of the report.
    /// </summary>
    private static double Ratio(long part, long whole) => whole > 0 ? (double)part / whole : 0;

    /// <summary>
    /// Picks a value that was measured, without interpolating: the one at index floor(fraction *
    /// count) in sorted order. Four values at 0.5 give index 2, the upper of the middle two; ten
    /// values at 0.99 give index 9, the largest. No values give 0.
    /// </summary>
    public static double Percentile(double[] values, double fraction)
    {
        if (values.Length == 0)
        {
            return 0;
        }
        // Sorts a copy, because the caller's array is in tick order and is read again for the next
        // percentile.
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // A fraction of 1 would give an index equal to the count, so it is held at the last
        // element.
        int index = (int)Math.Min(sorted.Length - 1, Math.Floor(fraction * sorted.Length));
        return sorted[index];
    }
}
