using System.Data.Common;
using System.Text;

namespace Vorn.WebApi.Storage;

/// <summary>Users, their scores, the rankings and gifts.</summary>
public abstract partial class SqlStore
{
    /// <summary>Days listed in the hall of fame, today included.</summary>
    public const int HallOfFameDays = 7;

    /// <summary>The columns of a <see cref="UserRow"/>: "{0}" gives the day's score, "{1}" the user data.</summary>
    private const string UserColumns =
        "u.muid, u.userkey, u.platform, u.nation, u.nickname, {0}, u.bestscore, u.lastscore, u.tankskin, "
        + "u.gamedate, u.updatedate, u.createdate, u.imgurl, {1}";

    /// <summary>Other users' rows never carry their stored records.</summary>
    private static readonly string PublicUserColumns = string.Format(UserColumns, "COALESCE(d.score, 0)", "''");

    private static readonly string UserQuery = "SELECT " + string.Format(UserColumns, "COALESCE(d.score, 0)", "u.userdata")
        + " FROM users u LEFT JOIN daily_scores d ON d.muid = u.muid AND d.gameday = @today WHERE u.muid = @muid";

    private static readonly string CallerRankQuery =
        "SELECT " + string.Format(UserColumns, "COALESCE(d.score, 0)", "u.userdata") + ", k.keyhash, "
        + "(SELECT COUNT(*) FROM gifts g WHERE g.muid = u.muid AND (g.delivered IS NULL OR g.delivered > @recent)), "
        + "(SELECT COALESCE(SUM(c.users), 0) FROM score_counts c), "
        + "(SELECT COALESCE(SUM(c.users), 0) FROM score_counts c WHERE c.bestscore > u.bestscore) "
        + "FROM users u LEFT JOIN daily_scores d ON d.muid = u.muid AND d.gameday = @today "
        + "LEFT JOIN user_keys k ON k.muid = u.muid WHERE u.muid = @muid";

    private const string UnknownCallerQuery =
        "SELECT (SELECT keyhash FROM user_keys WHERE muid = @muid), (SELECT COALESCE(SUM(users), 0) FROM score_counts), "
        + "(SELECT COUNT(*) FROM gifts WHERE muid = @muid AND (delivered IS NULL OR delivered > @recent))";

    /// <summary>
    /// Stores the record and keeps <c>score_counts</c> in step: a new user adds one at its best score,
    /// a better best moves the user from the old score to the new. The user's row is locked before its
    /// old best is read, so concurrent saves of one user never count it twice.
    /// </summary>
    public async Task SaveUserAsync(UserUpload upload, DateTimeOffset now, CancellationToken ct = default)
    {
        int best = Math.Max(upload.TodayScore, UserDataBestKill.Read(upload.UserData));
        string day = Day(now);
        string time = Time(now);
        (string, object?)[] values =
        [
            ("muid", upload.Muid), ("userkey", upload.UserKey), ("platform", upload.Platform), ("nation", upload.Nation),
            ("nickname", upload.Nickname), ("best", best), ("score", upload.TodayScore), ("tankskin", upload.TankSkin),
            ("imgurl", upload.ImgUrl), ("userdata", upload.UserData), ("market", upload.MarketDiv), ("version", upload.Version),
            ("gamedate", upload.TodayScore > 0 ? day : ""), ("now", time),
        ];
        await using DbConnection connection = await OpenWriterAsync(ct);
        await using DbTransaction tx = await connection.BeginTransactionAsync(ct);
        int inserted = await ExecuteAsync(connection, tx,
            """
            INSERT INTO users (muid, userkey, platform, nation, nickname, bestscore, lastscore, tankskin, imgurl, userdata,
                market_div, version, gamedate, createdate, updatedate)
            VALUES (@muid, @userkey, @platform, @nation, @nickname, @best, @score, @tankskin, @imgurl, @userdata,
                @market, @version, @gamedate, @now, @now)
            ON CONFLICT (muid) DO NOTHING
            """, ct, values);
        if (inserted == 1)
        {
            await CountBestScoreAsync(connection, tx, best, 1, ct);
        }
        else
        {
            int oldBest = (int)await ScalarAsync(connection, tx, "SELECT bestscore FROM users WHERE muid = @muid" + LockRowPhrase, ct,
                ("muid", upload.Muid));
            await ExecuteAsync(connection, tx,
                """
                UPDATE users SET
                    userkey = @userkey, platform = @platform, nation = @nation, nickname = @nickname,
                    bestscore = CASE WHEN @best > bestscore THEN @best ELSE bestscore END,
                    lastscore = @score, tankskin = @tankskin, imgurl = @imgurl, userdata = @userdata,
                    market_div = @market, version = @version,
                    gamedate = CASE WHEN @gamedate <> '' THEN @gamedate ELSE gamedate END,
                    updatedate = @now
                WHERE muid = @muid
                """, ct, values);
            if (best > oldBest)
            {
                // Lower score first, in every transaction, so two saves never wait on each other's counts.
                await CountBestScoreAsync(connection, tx, oldBest, -1, ct);
                await CountBestScoreAsync(connection, tx, best, 1, ct);
            }
        }
        if (upload.TodayScore > 0)
        {
            await ExecuteAsync(connection, tx,
                """
                INSERT INTO daily_scores (gameday, muid, score, updated) VALUES (@day, @muid, @score, @now)
                ON CONFLICT (gameday, muid) DO UPDATE SET score = excluded.score, updated = excluded.updated
                WHERE excluded.score > daily_scores.score
                """, ct,
                ("day", day), ("muid", upload.Muid), ("score", upload.TodayScore), ("now", time));
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Builds the whole ranking answer. With withPrivate false the caller's user data is blanked
    /// and pending gifts are left undelivered, so they still wait for a later query.
    /// </summary>
    public async Task<RankSnapshot> GetRankAsync(string muid, DateTimeOffset now, int listSize, bool withPrivate = true, CancellationToken ct = default)
    {
        CallerRank caller = await GetCallerRankAsync(muid, now, ct);
        UserRow? me = withPrivate || caller.Me is null ? caller.Me : caller.Me with { UserData = "" };
        // The pending count spares the UPDATE when there is nothing to hand out. Delivery depends
        // on that count and not on a known row, so gifts stored for a muid without a user are
        // delivered too.
        IReadOnlyList<GiftRow> gifts = withPrivate && caller.PendingGifts > 0 ? await DeliverGiftsAsync(muid, now, ct) : [];
        PublicRanks lists = await GetPublicRanksAsync(now, listSize, ct);
        return new RankSnapshot(lists.DayBests, lists.TodayBest, me, caller.Place, caller.UserCount, gifts);
    }

    /// <summary>
    /// One statement for a known caller: the row, its key binding, its pending gifts and its place,
    /// counted from <c>score_counts</c> (one row per distinct best score, so the cost does not grow
    /// with the users). An unknown caller takes a second, as cheap, for the binding and the count.
    /// </summary>
    public async Task<CallerRank> GetCallerRankAsync(string muid, DateTimeOffset now, CancellationToken ct = default,
        TimeSpan giftReplayWindow = default)
    {
        string recent = Time(now - giftReplayWindow);
        await using ReadLease lease = await RentReaderAsync(ct);
        await using (DbDataReader reader = await lease.Command(CallerRankQuery, ("today", Day(now)), ("muid", muid), ("recent", recent))
            .ExecuteReaderAsync(ct))
        {
            if (await reader.ReadAsync(ct))
            {
                return new CallerRank(ReadUser(reader), reader.IsDBNull(14) ? null : Text(reader, 14), 1 + Int(reader, 17),
                    Int(reader, 16), Int(reader, 15));
            }
        }
        await using DbDataReader row = await lease.Command(UnknownCallerQuery, ("muid", muid), ("recent", recent)).ExecuteReaderAsync(ct);
        await row.ReadAsync(ct);
        return new CallerRank(null, row.IsDBNull(0) ? null : Text(row, 0), 0, Int(row, 1), Int(row, 2));
    }

    /// <summary>
    /// Today's best players and the best of each recent day: the same for every caller. Today's list
    /// holds one place per installation key, its best id's, so one installation cannot fill the
    /// list with ids it made up; a score that ranks higher for the same key is found through the
    /// day's score index, from the top, so the look costs a few rows per place.
    /// </summary>
    public async Task<PublicRanks> GetPublicRanksAsync(DateTimeOffset now, int listSize, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenAsync(ct);
        var todayBest = new List<UserRow>();
        await using (DbCommand command = Command(connection, null,
            "SELECT " + PublicUserColumns + " FROM daily_scores d JOIN users u ON u.muid = d.muid "
            + "LEFT JOIN user_keys k ON k.muid = d.muid "
            + "WHERE d.gameday = @today AND NOT EXISTS (SELECT 1 FROM daily_scores b JOIN user_keys bk ON bk.muid = b.muid "
            + "WHERE b.gameday = d.gameday AND bk.keyhash = k.keyhash AND (b.score > d.score OR (b.score = d.score "
            + "AND (b.updated < d.updated OR (b.updated = d.updated AND b.muid < d.muid))))) "
            + "ORDER BY d.score DESC, d.updated, d.muid LIMIT @size",
            ("today", Day(now)), ("size", listSize)))
        await using (DbDataReader reader = await command.ExecuteReaderAsync(ct))
        {
            while (await reader.ReadAsync(ct))
            {
                todayBest.Add(ReadUser(reader));
            }
        }
        return new PublicRanks(await ReadDayBestsAsync(connection, now, ct), todayBest);
    }

    /// <summary>
    /// Marks the user's pending gifts delivered and gives them; one statement, so each gift goes out
    /// once even to concurrent queries.
    /// </summary>
    public async Task<IReadOnlyList<GiftRow>> DeliverGiftsAsync(string muid, DateTimeOffset now, CancellationToken ct = default,
        TimeSpan replayWindow = default)
    {
        var gifts = new List<GiftRow>();
        await using DbConnection connection = await OpenWriterAsync(ct);
        if (replayWindow > TimeSpan.Zero)
        {
            // Gifts handed out a moment ago go out again with their numbers; the game pays each number once.
            await using DbCommand again = Command(connection, null,
                "SELECT seq, name, amount FROM gifts WHERE muid = @muid AND delivered IS NOT NULL AND delivered > @recent",
                ("muid", muid), ("recent", Time(now - replayWindow)));
            await using DbDataReader recent = await again.ExecuteReaderAsync(ct);
            while (await recent.ReadAsync(ct))
            {
                gifts.Add(new GiftRow(Long(recent, 0), Text(recent, 1), Int(recent, 2)));
            }
        }
        await using DbCommand command = Command(connection, null,
            "UPDATE gifts SET delivered = @now WHERE muid = @muid AND delivered IS NULL RETURNING seq, name, amount",
            ("now", Time(now)), ("muid", muid));
        await using DbDataReader reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            gifts.Add(new GiftRow(Long(reader, 0), Text(reader, 1), Int(reader, 2)));
        }
        gifts.Sort((a, b) => a.Seq.CompareTo(b.Seq));
        return gifts;
    }

    public async Task<UserRow?> FindUserAsync(string muid, DateTimeOffset now, CancellationToken ct = default)
    {
        await using ReadLease lease = await RentReaderAsync(ct);
        await using DbDataReader reader = await lease.Command(UserQuery, ("today", Day(now)), ("muid", muid)).ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? ReadUser(reader) : null;
    }

    /// <summary>
    /// Finds users by their userkey, best score first. The day's score is the constant 0 and the
    /// user data is empty, because no day is asked about and these are other users' rows.
    /// </summary>
    public async Task<IReadOnlyList<UserRow>> FindBySocialIdsAsync(IReadOnlyList<string> userKeys, CancellationToken ct = default)
    {
        // Empty keys are dropped so they cannot match users stored without one, and repeats are
        // removed to keep the parameter list short.
        string[] keys = userKeys.Where(k => k.Length > 0).Distinct(StringComparer.Ordinal).ToArray();
        var rows = new List<UserRow>();
        // Without keys the statement would end in an empty IN list, which PostgreSQL rejects, so
        // the method returns before opening a connection.
        if (keys.Length == 0)
        {
            return rows;
        }
        var sql = new StringBuilder("SELECT " + string.Format(UserColumns, "0", "''") + " FROM users u WHERE u.userkey IN (");
        var args = new (string, object?)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            sql.Append(i == 0 ? "@k" : ", @k").Append(i);
            args[i] = ("k" + i, keys[i]);
        }
        sql.Append(") ORDER BY u.bestscore DESC, u.muid");
        await using DbConnection connection = await OpenAsync(ct);
        await using DbCommand command = Command(connection, null, sql.ToString(), args);
        await using DbDataReader reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            rows.Add(ReadUser(reader));
        }
        return rows;
    }

    public async Task<long> AddGiftAsync(string muid, string name, int count, DateTimeOffset now, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        return await ScalarAsync(connection, null,
            "INSERT INTO gifts (muid, name, amount, created) VALUES (@muid, @name, @amount, @now) RETURNING seq", ct,
            ("muid", muid), ("name", name), ("amount", count), ("now", Time(now)));
    }

    private static async Task<UserRow?> FindUserAsync(DbConnection connection, string muid, string today, CancellationToken ct)
    {
        await using DbCommand command = Command(connection, null, UserQuery, ("today", today), ("muid", muid));
        await using DbDataReader reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? ReadUser(reader) : null;
    }

    /// <summary>The best player of each of the last days that had scores, oldest first: one indexed look-up per day.</summary>
    private static async Task<List<DayBest>> ReadDayBestsAsync(DbConnection connection, DateTimeOffset now, CancellationToken ct)
    {
        // Builds one SELECT per day and joins them with UNION ALL. Each sits in its own subquery
        // because SQLite does not accept ORDER BY and LIMIT directly on a member of a union.
        var sql = new StringBuilder();
        var args = new (string, object?)[HallOfFameDays];
        for (int i = 0; i < HallOfFameDays; i++)
        {
            if (i > 0)
            {
                sql.Append(" UNION ALL ");
            }
            sql.Append("SELECT * FROM (SELECT d.gameday, d.muid, u.nickname, u.nation, d.score, u.tankskin FROM daily_scores d ")
                .Append("JOIN users u ON u.muid = d.muid WHERE d.gameday = @day").Append(i)
                .Append(" ORDER BY d.score DESC, d.updated, d.muid LIMIT 1) AS day").Append(i);
            // With seven days, i = 0 gives an offset of -6 and i = 6 gives 0, which is today.
            args[i] = ("day" + i, Day(now.AddDays(i - (HallOfFameDays - 1))));
        }
        var days = new List<DayBest>();
        await using DbCommand command = Command(connection, null, sql.ToString(), args);
        await using DbDataReader reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            days.Add(new DayBest(Text(reader, 0), Text(reader, 1), Text(reader, 2), Long(reader, 3), Int(reader, 4), Int(reader, 5)));
        }
        // A union promises no order either; "yyyyMMdd" compared ordinally sorts by date. Days
        // without scores give no row, so the list can be shorter than HallOfFameDays.
        days.Sort((a, b) => string.CompareOrdinal(a.GameDay, b.GameDay));
        return days;
    }

    /// <summary>
    /// Adds the change to the row of that score, creating it when missing. A count that falls to
    /// zero keeps its row, which adds nothing to the sums.
    /// </summary>
    private static Task<int> CountBestScoreAsync(DbConnection connection, DbTransaction tx, int score, int change, CancellationToken ct) =>
        ExecuteAsync(connection, tx,
            """
            INSERT INTO score_counts (bestscore, users) VALUES (@score, @change)
            ON CONFLICT (bestscore) DO UPDATE SET users = score_counts.users + excluded.users
            """, ct, ("score", score), ("change", change));

    /// <summary>
    /// Reads by position in the order of UserColumns, so a column added or moved there shifts every
    /// index after it, including those GetCallerRankAsync reads from 14 on.
    /// </summary>
    private static UserRow ReadUser(DbDataReader r) => new(
        Text(r, 0), Text(r, 1), Text(r, 2), Long(r, 3), Text(r, 4), Int(r, 5), Int(r, 6), Int(r, 7), Int(r, 8),
        Text(r, 9), Text(r, 10), Text(r, 11), Text(r, 12), Text(r, 13));
}
