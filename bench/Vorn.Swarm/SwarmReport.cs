/*
 * Turns the players' tallies and two optional server readings into report text. Write builds the
 * whole report and ServerLine one line per server; both sort the samples first and pass them to
 * Quantile, while tank counts go through HistogramQuantile. Missing figures do not stop the
 * report: an empty sample set gives NaN, and an absent server figure prints as n/a or as nothing.
 * The tallies must be final, since they are read several times without locking.
 */
using System.Globalization;
using System.Text;

namespace Vorn.Swarm;

/// <summary>The figures of a run, over every player: seats, losses, broadcast rate, echo latency, bandwidth and what each viewer saw.</summary>
public static class SwarmReport
{
    /// <summary>Players seated less than this long are left out of the per-second rates (a few broadcasts say little).</summary>
    public const double ShortestRatedSeat = 5.0;

    /// <summary>
    /// One server's share of a spread run: its players seated, refused, AllPlayers a second per player
    /// (median), the fire echo as its ping (p50), and from its own metrics the tick p99 and its people.
    /// </summary>
    public static string ServerLine(System.Net.IPEndPoint server, IReadOnlyList<PlayerTally> players, ServerMetrics? before, ServerMetrics? after)
    {
        // A player with 1200 AllPlayers in 60 seated seconds rates 20 a second. Sorting is
        // required by Quantile, and the cutoff also keeps zero seconds out of the division.
        double[] rates = players.Where(p => p.SeatedSeconds >= ShortestRatedSeat).Select(p => p.AllPlayers / p.SeatedSeconds).Order().ToArray();
        // Pools the echoes of all shots, so a player who fired more weighs more than one who fired
        // little.
        double[] echoes = players.SelectMany(p => p.EchoMilliseconds).Order().ToArray();
        // Without a first reading an empty one stands in; its buckets count as 0, so the quantile
        // covers all that the server's histogram has recorded.
        string tick = after is null ? "n/a" : Ms(ServerMetrics.TickQuantileBetween(before ?? new ServerMetrics(new Dictionary<string, double>()), after, 0.99));
        string people = after?.Sample("vorn_players")?.ToString(CultureInfo.InvariantCulture) ?? "n/a";
        int seated = players.Count(p => p.Logins > 0);
        int refusals = players.Sum(p => p.Refusals);
        return Line($"server {server}: players {players.Count}, seated {seated}, refusals {refusals}, AllPlayers/s median {Quantile(rates, 0.5):F2}, fire echo p50 {Quantile(echoes, 0.5):F1} ms p95 {Quantile(echoes, 0.95):F1} ms, tick p99 {tick}, people {people}");
    }

    /// <summary>
    /// What reached the players per byte of AllPlayers (the least they can be sent): as datagrams, with
    /// the library's headers, acknowledgements and probes, and as messages; then with PLAYERDEAD left out.
    /// </summary>
    public static string WireLine(IReadOnlyList<PlayerTally> players)
    {
        double floor = players.Sum(p => p.AllPlayersBytes);
        double datagrams = players.Sum(p => p.DatagramBytes);
        double messages = players.Sum(p => p.MessageBytes);
        double dead = players.Sum(p => p.PlayerDeadBytes);
        // With 1000 bytes of AllPlayers and 1300 bytes of messages the ratio is 1.30. PLAYERDEAD
        // is subtracted by its message size in both cases, so the datagram figure still holds the
        // transport overhead of carrying it.
        return floor == 0 ? "bytes per AllPlayers byte: no AllPlayers received"
            : Line($"bytes per AllPlayers byte: datagrams {datagrams / floor:F2}, messages {messages / floor:F2}; PLAYERDEAD left out: datagrams {(datagrams - dead) / floor:F2}, messages {(messages - dead) / floor:F2}");
    }

    /// <summary>
    /// Server figures appear only when after is given, and those measured against wall time need
    /// before as well. secondsBetween must be the time between these two readings.
    /// </summary>
    public static string Write(IReadOnlyList<PlayerTally> players, ServerMetrics? before, ServerMetrics? after, double secondsBetween)
    {
        var text = new StringBuilder();
        int everSeated = players.Count(p => p.Logins > 0);
        text.AppendLine(Line($"players {players.Count}, seated at least once {everSeated}, seated at the end {players.Count(p => p.SeatedAtEnd)}, never seated {players.Count - everSeated}"));
        // Divides total messages by total seated seconds: 30,000 over 1,500 gives 20.0. The floor
        // of 1 avoids dividing by zero when nobody was seated.
        text.AppendLine(Line($"logins {players.Sum(p => p.Logins)}, deaths {players.Sum(p => p.Deaths)}, shots {players.Sum(p => p.ShotsSent)}, messages sent {players.Sum(p => p.MessagesSent)} ({players.Sum(p => p.MessagesSent) / Math.Max(1, players.Sum(p => p.SeatedSeconds)):F1} a second per seated player)"));
        text.AppendLine("refusals before a seat: " + Reasons(players.Select(p => p.RefusalReasons)));
        text.AppendLine("disconnects while seated: " + Reasons(players.Select(p => p.Disconnects)));
        string warnings = Reasons(players.Select(p => p.Warnings));
        // Must match the text Reasons returns for empty counts, or the line would be printed with
        // nothing to tell.
        if (warnings != "none")
        {
            text.AppendLine("transport warnings: " + warnings);
        }

        var rated = players.Where(p => p.SeatedSeconds >= ShortestRatedSeat).ToList();
        double[] rates = rated.Select(p => p.AllPlayers / p.SeatedSeconds).Order().ToArray();
        double[] bytes = rated.Select(p => p.BytesWhileSeated / p.SeatedSeconds).Order().ToArray();
        text.AppendLine(Line($"AllPlayers a second per player ({rated.Count} seated >= {ShortestRatedSeat:F0} s): median {Quantile(rates, 0.5):F2}, p5 {Quantile(rates, 0.05):F2}, min {Quantile(rates, 0):F2}, max {Quantile(rates, 1):F2}"));
        text.AppendLine(Line($"message bytes received a second per player: median {Quantile(bytes, 0.5):F0}, p95 {Quantile(bytes, 0.95):F0}, max {Quantile(bytes, 1):F0}"));
        text.AppendLine(WireLine(players));

        // Adds the players' histograms slot by slot; each has MaxVisible + 1 entries, as this one
        // has.
        var visible = new long[PlayerTally.MaxVisible + 1];
        foreach (PlayerTally player in players)
        {
            for (int i = 0; i < visible.Length; i++)
            {
                visible[i] += player.VisibleTanks[i];
            }
        }
        long messages = visible.Sum();
        // The index is the number of tanks and the entry is how many messages listed it. Two
        // messages with 3 tanks and one with 6 give 12 / 3 = 4.
        double mean = messages == 0 ? 0 : visible.Select((n, tanks) => (double)n * tanks).Sum() / messages;
        text.AppendLine(Line($"tanks per AllPlayers ({messages} messages): mean {mean:F1}, median {HistogramQuantile(visible, 0.5)}, p95 {HistogramQuantile(visible, 0.95)}, max {HistogramQuantile(visible, 1)}"));

        double[] echoes = players.SelectMany(p => p.EchoMilliseconds).Order().ToArray();
        text.AppendLine(Line($"fire echo ({echoes.Length} of {players.Sum(p => p.ShotsSent)} shots heard back): p50 {Quantile(echoes, 0.5):F1} ms, p95 {Quantile(echoes, 0.95):F1} ms, p99 {Quantile(echoes, 0.99):F1} ms"));

        if (after is not null)
        {
            // With an empty start the quantiles cover the histogram's whole life, but the means
            // come out null, because MeanBetween does not replace a missing sample by 0.
            ServerMetrics start = before ?? new ServerMetrics(new Dictionary<string, double>());
            string p50 = Ms(ServerMetrics.TickQuantileBetween(start, after, 0.5));
            string p90 = Ms(ServerMetrics.TickQuantileBetween(start, after, 0.9));
            string p99 = Ms(ServerMetrics.TickQuantileBetween(start, after, 0.99));
            text.AppendLine(Line($"server tick over the run (its histogram): p50 {p50}, p90 {p90}, p99 {p99}; mean {Ms(ServerMetrics.MeanTickBetween(start, after))}"));
            double? physics50 = ServerMetrics.QuantileBetween(start, after, ServerMetrics.PhysicsSeconds, 0.5);
            double? physicsMean = ServerMetrics.MeanBetween(start, after, ServerMetrics.PhysicsSeconds);
            // A null on either side makes the ratio null, which prints as empty text instead of
            // failing.
            text.AppendLine(Line($"server physics step over the run: p50 {Ms(physics50)}, mean {Ms(physicsMean)}; tick/physics {ServerMetrics.TickQuantileBetween(start, after, 0.5) / physics50:F2} (p50s), {ServerMetrics.MeanTickBetween(start, after) / physicsMean:F2} (means)"));
            if (before is not null)
            {
                // The histogram's sum is the total seconds spent in ticks, so growing by 30 s over
                // 60 s of wall time is a share of 50 %.
                double? ticking = ServerMetrics.ShareOfWallTime(before, after, ServerMetrics.TickSeconds + "_sum", secondsBetween);
                double? handOff = ServerMetrics.ShareOfWallTime(before, after, ServerMetrics.SendHandOffSeconds, secondsBetween);
                // CPU seconds per wall second is the number of cores in use: 90 s over 60 s is 1.5
                // cores, or 1500 millicores.
                double? cores = ServerMetrics.ShareOfWallTime(before, after, ServerMetrics.ProcessCpuSeconds, secondsBetween);
                double? people = after.Sample("vorn_players");
                // People is the count at the second reading, not an average. Zero or a missing
                // count leaves the per-player figure empty.
                text.AppendLine(Line($"server process CPU over the run: {cores * 1000:F0} millicores, {(people > 0 ? cores * 1000 / people : null):F2} per seated player"));
                // The last figure divides two shares of the same wall time: 12 % handing off
                // within 40 % ticking is 30 % of the ticking time.
                text.AppendLine(Line($"server room thread over the run: ticking {Percent(ticking)} of the time; handing sends to the transport (waiting on it included) {Percent(handOff)} of the time, {Percent(handOff / ticking)} of the ticking time"));
                text.AppendLine(Line($"server garbage collections a minute over the run: {string.Join(", ", ServerMetrics.Generations.Select(g => $"gen{g} {ServerMetrics.PerMinute(before, after, ServerMetrics.Collections(g), secondsBetween):F1}"))}"));
            }
            text.AppendLine(Line($"server room: people {after.Sample("vorn_players")}, bots {after.Sample("vorn_bots")}"));
        }
        return text.ToString();
    }

    /// <summary>
    /// Picks the nearest sample without interpolating, and needs ascending order and q from 0 to 1.
    /// For 10 samples q = 0.95 gives 8.55, so index 9; q = 0.5 gives 4.5, which Math.Round takes to
    /// the even 4.
    /// </summary>
    public static double Quantile(double[] sorted, double q) =>
        sorted.Length == 0 ? double.NaN : sorted[(int)Math.Round(q * (sorted.Length - 1))];

    /// <summary>
    /// Finds the value at a rank without expanding the counts. With two entries at 3 and one at 6,
    /// q = 0.5 gives target 1, and the running count passes it at 3; q = 1 gives target 2 and
    /// returns 6. No entries give 0.
    /// </summary>
    public static int HistogramQuantile(long[] counts, double q)
    {
        long total = counts.Sum();
        if (total == 0)
        {
            return 0;
        }
        long target = (long)Math.Round(q * (total - 1));
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            // Strictly greater because target is zero-based: rank 0 needs one entry seen.
            if (seen > target)
            {
                return i;
            }
        }
        return counts.Length - 1;
    }

    /// <summary>
    /// Merges the players' counts by exact text and lists the most frequent first, as in "DEAD x3".
    /// </summary>
    private static string Reasons(IEnumerable<Dictionary<string, int>> each)
    {
        var total = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var counts in each)
        {
            foreach (var (reason, count) in counts)
            {
                total[reason] = total.GetValueOrDefault(reason) + count;
            }
        }
        return total.Count == 0 ? "none" : string.Join(", ", total.OrderByDescending(p => p.Value).Select(p => $"{p.Key} x{p.Value}"));
    }

    private static string Ms(double? seconds) => seconds is { } s ? (s * 1000).ToString("F2", CultureInfo.InvariantCulture) + " ms" : "n/a";

    private static string Percent(double? share) => share is { } s ? (s * 100).ToString("F1", CultureInfo.InvariantCulture) + " %" : "n/a";

    /// <summary>
    /// Taking a FormattableString delays formatting until here, so numbers placed directly in the
    /// text get a decimal point whatever the machine's culture. A string parameter would arrive
    /// already formatted.
    /// </summary>
    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
