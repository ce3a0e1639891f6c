/*
 * Tests the store directly, without HTTP: rankings, gifts, coupons, friends, social ids, keys and
 * migration. Theories run once for each database kind that TestStore.Kinds lists, and two facts
 * cover how SQLite writers take turns. Each test creates its own TestStore, writes through it at
 * times taken from a FakeClock, and compares what it reads back, often as one compact string.
 * Several tests start many calls at once, and there the expected result has to hold in whatever
 * order the calls finish.
 */
using Vorn.WebApi.Storage;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>The storage rules, on SQLite and on PostgreSQL alike.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so moving this clock in one
    /// test doesn't affect another.
    /// </summary>
    private readonly FakeClock clock = new();

    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Rankings_follow_the_uploads_of_each_day(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        IVornStore store = test.Store;
        DateTimeOffset today = FakeClock.DefaultStart;

        // Eight days back is outside the seven days ranked by day, so X's 99 is missing from
        // DayBests. It still counts as a best score and puts X ahead of A in the overall places.
        clock.Now = today.AddDays(-8);
        await store.SaveAsync(clock, "X", 99);
        clock.Now = today.AddDays(-6);
        await store.SaveAsync(clock, "A", 10);
        await store.SaveAsync(clock, "B", 12);
        clock.Now = today.AddDays(-2);
        await store.SaveAsync(clock, "A", 30);
        // C reaches the same 30 five minutes after A, which sets up the tie for that day.
        clock.Now = today.AddDays(-2).AddMinutes(5);
        await store.SaveAsync(clock, "C", 30);
        clock.Now = today;
        await store.SaveAsync(clock, "B", 5);
        await store.SaveAsync(clock, "C", 7);
        // A lower score after a higher one on the same day: C's last score becomes 3 while the
        // best of today stays 7.
        await store.SaveAsync(clock, "C", 3);
        // A score of 0 with a best kill of 40 raises A's best score from 30 to 40, yet doesn't put
        // A among today's best players.
        await store.SaveAsync(clock, "A", 0, bestKill: 40);

        RankSnapshot a = await store.GetRankAsync("A", today, 10);

        // The best of each of the last seven days, oldest first; a tie goes to the earlier score.
        Assert.Equal(["20260304 B 12", "20260308 A 30", "20260310 C 7"], a.DayBests.Select(d => d.GameDay + " " + d.Muid + " " + d.Score));
        // Today's best players, by today's best score of each.
        Assert.Equal(["C 7", "B 5"], a.TodayBest.Select(u => u.Muid + " " + u.TodayScore));
        Assert.All(a.TodayBest, u => Assert.Equal("", u.UserData));
        // The best score never falls, and counts the best kill of the record itself.
        Assert.NotNull(a.Me);
        Assert.Equal((40, 0, 0), (a.Me.BestScore, a.Me.LastScore, a.Me.TodayScore));
        Assert.Equal(Uploads.RecordWithBestKill("A", 40), a.Me.UserData);
        // By best score the order is X 99, A 40, C 30, B 12, so A is second of four.
        Assert.Equal((2, 4), (a.MyPlace, a.UserCount));

        UserRow? c = await store.FindUserAsync("C", today);
        Assert.Equal((30, 3, 7, "20260310"), (c!.BestScore, c.LastScore, c.TodayScore, c.GameDate));

        // A caller without a record still gets the rankings. The limit of 1 cuts today's list to
        // its first player.
        RankSnapshot stranger = await store.GetRankAsync("nobody", today, 1);
        Assert.Null(stranger.Me);
        Assert.Equal("C", Assert.Single(stranger.TodayBest).Muid);
    }

    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Gifts_are_handed_out_once_even_to_concurrent_queries(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        IVornStore store = test.Store;
        await store.AddGiftAsync("A", "gold", 30, clock.Now);
        await store.AddGiftAsync("A", "gem", 5, clock.Now);
        await store.AddGiftAsync("B", "gold", 7, clock.Now);

        // Task.Run puts the eight queries on pool threads, so they compete for the same two gifts.
        RankSnapshot[] answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => store.GetRankAsync("A", clock.Now, 10))));

        // Which query receives which gift is open, so the gifts of all answers are put together
        // and sorted. A gift handed out twice would show as a third entry.
        Assert.Equal(["gem 5", "gold 30"], answers.SelectMany(a => a.Gifts).Select(g => g.Name + " " + g.Count).Order());
        Assert.Empty((await store.GetRankAsync("A", clock.Now, 10)).Gifts);
        // The queries for A must leave B's gift waiting.
        GiftRow forB = Assert.Single((await store.GetRankAsync("B", clock.Now, 10)).Gifts);
        Assert.Equal(("gold", 7), (forB.Name, forB.Count));
    }

    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Coupons_allow_one_use_per_user_and_their_limit_in_all(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        IVornStore store = test.Store;
        // The numbers are gold, gems and the limit on uses by all users together; null in the last
        // place sets no such limit.
        Assert.True(await store.AddCouponAsync(new CouponDefinition("LIMIT3", 50, 5, 3), clock.Now));
        Assert.True(await store.AddCouponAsync(new CouponDefinition("FREE", 10, 0, null), clock.Now));
        // Adding a code that exists already returns false instead of throwing.
        Assert.False(await store.AddCouponAsync(new CouponDefinition("FREE", 99, 99, null), clock.Now));

        // Being turned away while coupons are closed doesn't use up A's one redemption: A succeeds
        // with the same code further down.
        Assert.Equal(RedeemStatus.Closed, (await store.RedeemCouponAsync("FREE", "A", clock.Now)).Status);
        await store.SetCouponOpenAsync(true);
        Assert.True(await store.IsCouponOpenAsync());

        // Ten different users want three uses, so exactly three succeed and seven find the coupon
        // used up, whoever comes first.
        RedeemOutcome[] crowd = await Task.WhenAll(Enumerable.Range(0, 10)
            .Select(i => Task.Run(() => store.RedeemCouponAsync("LIMIT3", "user" + i, clock.Now))));
        Assert.Equal(3, crowd.Count(o => o.Status == RedeemStatus.Redeemed));
        Assert.Equal(7, crowd.Count(o => o.Status == RedeemStatus.UsedUp));
        Assert.All(crowd.Where(o => o.Status == RedeemStatus.Redeemed), o => Assert.Equal((50, 5), (o.Gold, o.Gems)));

        RedeemOutcome[] twice = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => store.RedeemCouponAsync("FREE", "A", clock.Now))));
        // False sorts before true, so the AlreadyUsed answers come first and the single success
        // last, whichever of the four calls won.
        Assert.Equal([RedeemStatus.AlreadyUsed, RedeemStatus.AlreadyUsed, RedeemStatus.AlreadyUsed, RedeemStatus.Redeemed],
            twice.Select(o => o.Status).OrderBy(s => s != RedeemStatus.AlreadyUsed));
        Assert.Equal(RedeemStatus.Redeemed, (await store.RedeemCouponAsync("FREE", "B", clock.Now)).Status);
        // Codes are matched by case: "free" is not "FREE".
        Assert.Equal(RedeemStatus.Unknown, (await store.RedeemCouponAsync("free", "C", clock.Now)).Status);

        await store.SetCouponOpenAsync(false);
        // C hasn't redeemed this code yet, so the answer can come from the closed switch alone and
        // not from an earlier use.
        Assert.Equal(RedeemStatus.Closed, (await store.RedeemCouponAsync("FREE", "C", clock.Now)).Status);
    }

    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Friend_requests_move_through_waiting_asked_and_friends(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        IVornStore store = test.Store;
        foreach (string user in new[] { "A", "B", "C" })
        {
            // Users must be stored before they can be invited. The character becomes the best
            // kill, 65 for A and 66 for B, which gives each user a different score to recognise in
            // a friend row.
            await store.SaveAsync(clock, user, 0, bestKill: user[0]);
        }

        // Writes each friend row as seen from its owner, such as "A>B:W". W marks a request the
        // owner sent, A one the owner received, and F a friendship. Comparing the whole string
        // also catches rows that should not be there.
        async Task<string> Sides()
        {
            var sides = new List<string>();
            foreach (string user in new[] { "A", "B", "C" })
            {
                sides.AddRange((await store.GetFriendsAsync(user)).Select(f => user + ">" + f.FriendUid + ":" + f.State));
            }
            return string.Join(" ", sides);
        }

        // Oneself and unknown users are skipped; a request shows on both sides.
        await store.InviteAsync("A", ["A", "ghost", "B", "C"], clock.Now);
        Assert.Equal("A>B:W A>C:W B>A:A C>A:A", await Sides());
        FriendRow bSeenByA = (await store.GetFriendsAsync("A")).First(f => f.FriendUid == "B");
        Assert.Equal(("Nick B", (int)'B', "2026-03-10 12:00:00"), (bSeenByA.Nickname, bSeenByA.BestScore, bSeenByA.InviteDate));

        // Asking again changes nothing; only the asked side can accept.
        await store.InviteAsync("A", ["B"], clock.Now);
        // A sent this request, so A's own agreement must not turn it into a friendship.
        await store.AgreeAsync("A", ["B"]);
        Assert.Equal("A>B:W A>C:W B>A:A C>A:A", await Sides());

        await store.AgreeAsync("B", ["A"]);
        // C asks A back, which accepts A's request.
        await store.InviteAsync("C", ["A"], clock.Now);
        Assert.Equal("A>B:F A>C:F B>A:F C>A:F", await Sides());

        // One call by either friend removes the rows of both.
        await store.RemoveFriendsAsync("A", ["B"]);
        Assert.Equal("A>C:F C>A:F", await Sides());

        // Refusing a request clears it on both sides.
        await store.InviteAsync("B", ["C"], clock.Now);
        // Refusing uses the same call as ending a friendship, here made by the side that was
        // asked.
        await store.RemoveFriendsAsync("C", ["B"]);
        Assert.Equal("A>C:F C>A:F", await Sides());
    }

    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Migrating_again_keeps_the_data_and_the_version(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        await test.Store.SaveAsync(clock, "A", 3);
        // The store was usable before this call, so this is a repeated migration and must neither
        // fail nor touch existing rows.
        await test.Store.MigrateAsync();

        Assert.Equal(Schema.CurrentVersion, await test.Store.GetSchemaVersionAsync());
        Assert.Equal(3, (await test.Store.FindUserAsync("A", clock.Now))!.BestScore);
    }

    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Places_stay_right_under_concurrent_saves_and_after_migrating_older_data(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        IVornStore store = test.Store;
        // B and C are fixed points between the scores saved below, so their places show whether
        // the concurrent saves were counted correctly.
        await store.SaveAsync(clock, "B", 0, bestKill: 25);
        await store.SaveAsync(clock, "C", 0, bestKill: 5);
        // One user saved from many requests at once, its best rising; and others arriving meanwhile.
        await Task.WhenAll(Enumerable.Range(1, 30).Select(i => Task.Run(() => i % 3 == 0
            ? store.SaveAsync(clock, "N" + i, 0, bestKill: i)
            : store.SaveAsync(clock, "A", 0, bestKill: i))));

        // Reads the four places side by side; Task.WhenAll returns results in the order of its
        // input, so the joined string is stable. An entry such as "A:2/13" means second of
        // thirteen users.
        async Task<string> Places() => string.Join(" ", await Task.WhenAll(new[] { "A", "B", "C", "N30" }.Select(async muid =>
        {
            RankSnapshot snapshot = await store.GetRankAsync(muid, clock.Now, 1);
            return muid + ":" + snapshot.MyPlace + "/" + snapshot.UserCount;
        })));

        // A's best is 29; ten N users hold 3, 6, ..., 30.
        string expected = "A:2/13 B:4/13 C:12/13 N30:1/13";
        Assert.Equal(expected, await Places());

        // A database from before the score counts: migrating counts its users once.
        await test.ExecuteAsync("DROP TABLE score_counts; DROP TABLE user_keys; DROP TABLE account_moves; DROP TABLE moved_keys; DROP TABLE presence; DROP TABLE invites; "
            + "DELETE FROM schema_version WHERE version >= 2");
        // The user rows were kept, so the same places come back if the counts are rebuilt from
        // them. Users left out or counted twice would change the totals.
        await store.MigrateAsync();
        Assert.Equal(expected, await Places());
    }

    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Reads_run_again_and_side_by_side_follow_every_write_between_them(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        SqlStore store = test.Store;
        DateTimeOffset today = clock.Now;
        string[] ids = ["A", "B", "C", "D"];

        // One line per user: best score, place/number of users, today's score and key hash, with
        // -1 or "-" where nothing is stored. Two different reads of the same user are mixed so
        // that they can be compared.
        async Task<string[]> ReadAllAsync() => await Task.WhenAll(ids.Select(async id =>
        {
            CallerRank caller = await store.GetCallerRankAsync(id, today);
            UserRow? found = await store.FindUserAsync(id, today);
            return $"{id} {caller.Me?.BestScore ?? -1} {caller.Place}/{caller.UserCount} {found?.TodayScore ?? -1} {await store.GetKeyHashAsync(id) ?? "-"}";
        }));

        // Reading before the first write matters: if an empty answer were kept and reused, the
        // comparisons after the writes would fail.
        Assert.Equal(["A -1 0/0 -1 -", "B -1 0/0 -1 -", "C -1 0/0 -1 -", "D -1 0/0 -1 -"], await ReadAllAsync());
        await store.SaveAsync(clock, "A", 5);
        await store.SaveAsync(clock, "C", 9);
        await store.BindKeyAsync("C", "hash-c", today);
        // B and D have no record and so place 0, but they already see the two stored users.
        Assert.Equal(["A 5 2/2 5 -", "B -1 0/2 -1 -", "C 9 1/2 9 hash-c", "D -1 0/2 -1 -"], await ReadAllAsync());
        await store.SaveAsync(clock, "B", 7);
        await store.SaveAsync(clock, "A", 12);
        // A's rise from 5 to 12 moves it from second to first, and C drops to second although its
        // own row wasn't written.
        Assert.Equal(["A 12 1/3 12 -", "B 7 3/3 7 -", "C 9 2/3 9 hash-c", "D -1 0/3 -1 -"], await ReadAllAsync());
    }

    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Social_ids_find_their_users_best_first(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        await test.Store.SaveAsync(clock, "A", 4, userKey: "fb-a");
        await test.Store.SaveAsync(clock, "B", 9, userKey: "fb-b");
        await test.Store.SaveAsync(clock, "C", 1, userKey: "fb-c");

        // The list holds an id twice and one that nobody has: A must appear once, the unknown id
        // adds no row, and C isn't returned because it wasn't asked for.
        IReadOnlyList<UserRow> rows = await test.Store.FindBySocialIdsAsync(["fb-a", "fb-b", "fb-zz", "fb-a", ""]);

        Assert.Equal(["B", "A"], rows.Select(r => r.Muid));
        // An empty list has to give an empty result rather than a failing query.
        Assert.Empty(await test.Store.FindBySocialIdsAsync([]));
    }

    [Fact]
    public async Task Sqlite_writers_take_turns_and_every_acknowledged_write_is_kept()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        IVornStore store = test.Store;

        // Saves, key bindings and gifts from many writers at once.
        const int writers = 48;
        // Within a writer the three writes follow each other, while the 48 writers overlap. The
        // time limit turns writers that wait for each other forever into a failed test instead of
        // a hanging one.
        await Task.WhenAll(Enumerable.Range(0, writers).Select(i => Task.Run(async () =>
        {
            string muid = "W" + i;
            await store.SaveAsync(clock, muid, 10 + i);
            await store.BindKeyAsync(muid, "hash" + i, clock.Now);
            await store.AddGiftAsync(muid, "gold", i, clock.Now);
        }))).WaitAsync(TimeSpan.FromMinutes(2));

        for (int i = 0; i < writers; i++)
        {
            string muid = "W" + i;
            Assert.Equal(10 + i, (await store.FindUserAsync(muid, clock.Now))!.TodayScore);
            Assert.Equal("hash" + i, await store.GetKeyHashAsync(muid));
            // The gift's count is the writer's number, so W0 also checks that a gift with count 0
            // is stored and delivered.
            Assert.Equal(i, Assert.Single(await store.DeliverGiftsAsync(muid, clock.Now)).Count);
        }
        Assert.Equal(writers, (await store.GetRankAsync("W0", clock.Now, 1)).UserCount);
    }

    [Fact]
    public async Task A_failed_or_cancelled_sqlite_write_gives_up_its_turn()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        IVornStore store = test.Store;

        // A NOT NULL column refuses the row inside the write's transaction.
        UserUpload broken = Uploads.User("A", 5) with { Nickname = null! };
        // ThrowsAnyAsync accepts derived types, so the test doesn't depend on which exception the
        // database driver throws.
        await Assert.ThrowsAnyAsync<Exception>(() => store.SaveUserAsync(broken, clock.Now));
        // The token is cancelled before the call starts, so this covers giving up without having
        // written.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => store.AddGiftAsync("A", "gold", 1, clock.Now, new CancellationToken(true)));

        // If either write above had kept its turn, this save would wait for it; the one-minute
        // limit makes that a failure.
        await store.SaveAsync(clock, "A", 7).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(7, (await store.FindUserAsync("A", clock.Now))!.TodayScore);
    }
}
