/*
 * Checks how the client's world follows the server's messages: tanks, names, items, ranking,
 * minimap, best score and events. A test sends a message with Receive, or queues it with RaiseData
 * and steps by hand when the frame it is handled in matters. Within a frame messages are handled
 * before pending items are shown, and several tests rely on that order. Views are read from the
 * client's World, one-time effects from DrainEvents, and requests to the server from the peer's
 * sent packets. Tests that look at events drain the queue first, so that those of the login do not
 * count.
 */
using System.Numerics;
using Vorn.Client.Events;
using Vorn.Client.User;
using Vorn.Client.World;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Client.Tests.Flow;

public class WorldMirrorTests
{
    /// <summary>
    /// T can also be a bare PacketType, as with BossDead below, where the message has a static
    /// writer that takes the type.
    /// </summary>
    private static BitBuffer Msg<T>(T m, Action<T, BitBuffer> write) => Wire.Of(m, write);

    [Fact]
    public void A_tank_list_that_omits_a_tank_removes_it_in_the_same_message()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2, x: 3f), Wire.Tank(3, x: -3f)));
        Assert.Equal(3, h.Client.World.GameStatePlayer.Count);

        // A tank list is the complete view, so tank 2 is removed by its absence and needs no
        // message of its own.
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(3, x: -3f)));

        Assert.Equal([1u, 3u], h.Client.World.GameStatePlayer.Keys.Order());
        Assert.NotNull(h.Client.World.myTank);
    }

    [Fact]
    public void Unknown_names_show_a_question_mark_and_are_asked_for_at_once_nearest_first()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1);
        (uint Uid, float X)[] others = [(10, 30f), (11, 25f), (12, 2f), (13, -4f), (14, 20f), (15, 6f), (16, -8f)];
        h.Receive(Wire.AllPlayers([Wire.Tank(1), .. others.Select(o => Wire.Tank(o.Uid, x: o.X))]));
        Assert.Equal("?", h.Client.World.GameStatePlayer[10].NickName);
        h.Receive(Wire.AllPlayers([Wire.Tank(1), .. others.Select(o => Wire.Tank(o.Uid, x: o.X))]));  // not queued twice
        Assert.Equal(7, h.Client.World.RequestPlayerNameQueue.Count);

        // Within a second every name has been asked for, the five nearest the own tank first.
        h.StepFor(0.3f);
        Assert.Equal([[12u, 13u, 15u, 16u, 14u]], h.Peer.SentOf(PacketType.PLAYERNAME).Select(NamesAsked));
        // The ranking request waits while names are still outstanding; it is found once both name
        // requests are out.
        Assert.Empty(h.Peer.SentOf(PacketType.TOPRANK));
        h.StepFor(0.3f);
        Assert.Equal([11u, 10u], NamesAsked(h.Peer.SentOf(PacketType.PLAYERNAME)[1]));
        Assert.Empty(h.Client.World.RequestPlayerNameQueue);
        h.StepFor(0.6f);
        // The names are still unanswered, yet the further 0.6 s bring no repeated request.
        Assert.Equal(2, h.Peer.SentOf(PacketType.PLAYERNAME).Count);
        BitBuffer rank = Assert.Single(h.Peer.SentOf(PacketType.TOPRANK));
        // The ranking request carries the own slot in 9 bits, the same width as the slots in a
        // name request.
        Assert.Equal(1u, rank.ReadUInt(9));

        h.Receive(Msg(new PlayerNameReply([new PlayerNameEntry(10, "Ann")]), (m, b) => m.Write(b)));
        // Another tank list follows the reply before the name is read from the tank.
        h.Receive(Wire.AllPlayers([Wire.Tank(1), .. others.Select(o => Wire.Tank(o.Uid, x: o.X))]));
        Assert.Equal("Ann", h.Client.World.GameStatePlayer[10].NickName);

        // The name is forgotten with the tank, because the slot can be given to another player,
        // who would otherwise inherit it.
        h.Receive(Msg(new PlayerDeadMessage([10]), (m, b) => m.Write(b)));
        Assert.False(h.Client.World.PlayerNickName.ContainsKey(10));
    }

    /// <summary>
    /// Reads a 32-bit count and then that many 9-bit slots. Reading moves the buffer forward, so
    /// ToArray runs the reads at once and in order, where a lazy sequence would read on again each
    /// time it was enumerated.
    /// </summary>
    private static uint[] NamesAsked(BitBuffer request)
    {
        uint count = request.ReadUInt32();
        return Enumerable.Range(0, (int)count).Select(_ => request.ReadUInt(9)).ToArray();
    }

    [Fact]
    public void A_name_request_skips_tanks_that_left_the_view_and_asks_again_when_they_return()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1);
        uint[] crowd = [10, 11, 12, 13, 14, 15, 16];
        h.Receive(Wire.AllPlayers([Wire.Tank(1), .. crowd.Select(u => Wire.Tank(u))]));
        // Five of the seven queued tanks leave before any request is sent.
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(14), Wire.Tank(16)));

        h.StepFor(1.1f);

        // Seven names would have taken two requests of at most five. One request with two names
        // shows that the absent tanks take up no places in it.
        BitBuffer request = Assert.Single(h.Peer.SentOf(PacketType.PLAYERNAME));
        Assert.Equal(2u, request.ReadUInt32());
        Assert.Equal([14u, 16u], [request.ReadUInt(9), request.ReadUInt(9)]);
        Assert.Empty(h.Client.World.RequestPlayerNameQueue);

        // Tank 10 was dropped from the queue without being asked for, so its return has to queue
        // it again.
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(14), Wire.Tank(16), Wire.Tank(10)));
        Assert.Equal([10u], NamesAsked(h.Peer.SentOf(PacketType.PLAYERNAME)[^1]));
    }

    [Theory]
    [InlineData(true, false)]    // seen destroyed, then alive again: the slot's next tank
    [InlineData(false, true)]    // back in view still protected: just seated, maybe by another
    public void A_tank_in_a_reused_slot_is_asked_for_its_own_name(bool seenDead, bool protectedOnReturn)
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(10)));
        h.StepFor(1.1f);   // the first name request goes out
        h.Receive(Msg(new PlayerNameReply([new PlayerNameEntry(10, "Ann")]), (m, b) => m.Write(b)));
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(10)));
        Assert.Equal("Ann", h.Client.World.GameStatePlayer[10].NickName);
        Assert.Empty(h.Client.World.RequestPlayerNameQueue);

        // Earlier requests stay in the peer's record, so the test counts from here.
        int asked = h.Peer.SentOf(PacketType.PLAYERNAME).Count;
        // The two rows differ in how the old tank goes: shown as dead, or simply missing from the
        // list.
        h.Receive(seenDead ? Wire.AllPlayers(Wire.Tank(1), Wire.Tank(10, dead: true)) : Wire.AllPlayers(Wire.Tank(1)));
        Vorn.Protocol.Records.TankStateRecord next = Wire.Tank(10, level: 1);
        next.IsInvincible = protectedOnReturn;
        // The client still knows "Ann" for slot 10. Being alive after a seen death, or protected
        // on return, is the sign that this name may belong to someone else.
        h.Receive(Wire.AllPlayers(Wire.Tank(1), next));

        Assert.Equal(asked + 1, h.Peer.SentOf(PacketType.PLAYERNAME).Count);
        Assert.Equal([10u], NamesAsked(h.Peer.SentOf(PacketType.PLAYERNAME)[^1]));
        Assert.False(h.Client.World.GameStatePlayer[10].isDead);
        h.Receive(Msg(new PlayerNameReply([new PlayerNameEntry(10, "Bob")]), (m, b) => m.Write(b)));
        h.Receive(Wire.AllPlayers(Wire.Tank(1), next));
        Assert.Equal("Bob", h.Client.World.GameStatePlayer[10].NickName);
    }

    [Fact]
    public void Pending_items_appear_ten_per_frame()
    {
        using var h = new ClientHarness();
        h.Login();
        // RaiseData leaves the stepping to the loop below, so the first batch can be counted by
        // itself.
        h.Peer.RaiseData(Wire.ItemDropped(Enumerable.Range(1, 25).Select(i => Wire.Item((uint)i)).ToArray()));

        var shown = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            h.Step();
            shown.Add(h.Client.World.ItemArray.Count);
        }

        // 25 items at ten per frame: 10, 20, then the remaining 5. The fourth frame shows that
        // nothing is added twice.
        Assert.Equal([10, 20, 25, 25], shown);
        Assert.Empty(h.Client.World.addItemBuffer);
    }

    [Fact]
    public void Removing_a_pending_item_drops_it_so_it_never_appears()
    {
        using var h = new ClientHarness();
        h.Login();
        h.Peer.RaiseData(Wire.ItemAll([Wire.Item(1), Wire.Item(2)], []));
        // Both messages are queued before the first frame, so item 1 is removed while it is still
        // pending. Were the removal applied to shown items alone, item 1 would appear afterwards
        // and stay.
        h.Peer.RaiseData(Wire.ItemAll([], [1]));
        h.StepFor(0.1f);

        Assert.Equal([2u], h.Client.World.ItemArray.Keys);

        // The same message also has to remove an item that is already shown.
        h.Receive(Wire.ItemAll([], [2]));
        Assert.Empty(h.Client.World.ItemArray);
    }

    [Fact]
    public void Leaving_a_grid_cell_removes_its_shown_items_only()
    {
        using var h = new ClientHarness();
        h.Login();
        // Items 1 and 3 share cell 40 but differ in kind, so the removal must go by cell and not
        // by kind.
        h.Receive(Wire.ItemDropped(Wire.Item(1, cell: 40), Wire.Item(2, cell: 41), Wire.Item(3, cell: 40, kind: ItemType.REPAIR)));
        h.Peer.RaiseData(Wire.ItemDropped(Wire.Item(4, cell: 40)));
        h.Peer.RaiseData(Wire.ItemGridChange(40));
        h.Step();   // the change is handled before the new item is shown
        h.Step();

        // Item 2 lies in another cell. Item 4 lies in cell 40 but was still pending when the
        // change was handled, so it survives.
        Assert.Equal([2u, 4u], h.Client.World.ItemArray.Keys.Order());
    }

    /// <summary>
    /// The scale grows more slowly than the value: 11 times the value gives 2.5 times the size.
    /// </summary>
    [Theory]
    [InlineData(10u, 1f)]
    [InlineData(110u, 2.5f)]
    [InlineData(500u, 4f)]
    public void Experience_items_grow_with_their_value(uint value, float scale)
    {
        var item = new TankItem();
        item.DataSet(new AddItemData(1, 0, ItemType.EXP, 2f, 3f, value));
        Assert.Equal(scale, item.Scale);
        Assert.Equal(new Vector2(2f, 3f), item.Position);
    }

    [Fact]
    public void A_ranking_of_three_fills_three_rows_markers_and_the_own_row()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1);
        // Of the three ranked players only tank 2 is in sight, so it is the one that can receive a
        // medal.
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2)));
        var reply = new TopRankReply(
        [
            new TopRankEntry(2, "Top", 9, 4, 0.25f, -0.25f),
            new TopRankEntry(30, "Second", 7, 0, 0f, 0f),
            new TopRankEntry(31, "Third", 5, 0, -0.5f, 0.5f),
        ], OwnRank: 13);

        h.Receive(Msg(reply, (m, b) => m.Write(b)));

        WorldState w = h.Client.World;
        Assert.Equal([true, true, true, false, false, false, false, false, false, false], w.TotalPlayerRankList.ToArray().Select(r => r.Visible));
        Assert.Equal("Top", w.TotalPlayerRankList[0].Name);
        Assert.Equal("1", w.TotalPlayerRankList[0].RankText);
        Assert.Equal(0, w.GameStatePlayer[2].RankMedal);
        Assert.True(w.MinimapTopPlayers[2].Visible);
        // The anchor is the offset from the map centre plus 0.5: 0.25 + 0.5 = 0.75.
        Assert.Equal(0.75f, w.MinimapTopPlayers[0].Anchor.X, 1);
        Assert.True(w.MyRankRow.Visible);
        // Ranks are zero-based on the wire and in MyLastRank, and one-based in the text: 13 is
        // shown as 14.
        Assert.Equal("14", w.MyRankRow.RankText);
        Assert.Equal(13, w.MyLastRank);
        Assert.Equal("Top", w.BestPlayerName);   // 9 kills beat the stored best of 0
    }

    [Fact]
    public void The_minimap_shows_every_ranked_player_the_boss_in_sight_and_where_the_fights_are()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2, x: 6f)));
        WorldState w = h.Client.World;
        // Offsets are half the world position over the radius (200): 0.25 is x = 100.
        var reply = new TopRankReply(
        [
            new TopRankEntry(20, "A", 9, 0, 0.25f, 0.25f),
            new TopRankEntry(21, "B", 7, 0, 0.27f, 0.25f),     // 8 units from A: a fight
            new TopRankEntry(22, "C", 5, 0, -0.4f, 0f),        // alone
            new TopRankEntry(23, "D", 4, 0, 0.255f, 0.26f),    // in the same fight
        ], OwnRank: 9);
        h.Receive(Msg(reply, (m, b) => m.Write(b)));
        h.Step();

        Assert.Equal([true, true, true, true, false], w.MinimapRanked[..5].ToArray().Select(d => d.Visible));
        Vector2 fight = Assert.Single(w.MinimapFights);
        // The marker lies between A, B and D: the mean of 0.25, 0.27 and 0.255 is about 0.26, plus
        // 0.5 for the anchor.
        Assert.Equal(0.76f, fight.X, 1);

        // The boss comes into sight near A and B: its marker follows it, and it joins their fight.
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2, x: 6f), Wire.Tank(40, x: 104f, y: 104f, tankType: TestTables.Boss)));
        h.Step();
        Assert.True(w.MinimapBoss.Visible);
        // World position to anchor: 104 / 200 * 0.5 + 0.5 = 0.76. The boss therefore lands beside
        // A and B, and the fight count stays at one.
        Assert.Equal(104f / 200f * 0.5f + 0.5f, w.MinimapBoss.Anchor.X, 3);
        Assert.Single(w.MinimapFights);

        // Fire seen on the screen marks its place for a while.
        h.Receive(Msg(new FireNotice(2), (m, b) => m.Write(b)));
        h.Step();
        Assert.Equal(2, w.MinimapFights.Count);
        // Tank 2 stands at x = 6, so its anchor is 6 / 200 * 0.5 + 0.5 = 0.515, far enough from
        // the first fight to count as a second.
        Assert.Contains(w.MinimapFights, f => MathF.Abs(f.X - (6f / 200f * 0.5f + 0.5f)) < 0.001f);
        // The extra 0.2 s carry the clock past the time a seen shot stays marked. The fight that
        // comes from the ranking remains.
        h.StepFor(WorldState.SeenFireSeconds + 0.2f);
        Assert.Single(w.MinimapFights);
    }

    [Theory]
    [InlineData(-1L, 50, 30, false, 30, "New")]    // stored yesterday: replaced even by a lower score
    [InlineData(0L, 50, 30, false, 50, "Old")]     // stored today with more: kept
    [InlineData(0L, 20, 30, false, 30, "New")]     // stored today with less: replaced
    [InlineData(1L, 20, 30, false, 20, "Old")]     // stored on a later day: left alone
    [InlineData(1L, 50, 30, true, 30, "New")]      // forced
    public void The_best_player_of_the_day(long dayOffset, int storedScore, int newScore, bool force, int expectedScore, string expectedName)
    {
        using var h = new ClientHarness();
        long today = h.User.TodayTick;
        // The stored day is given relative to the user's own today, so the rows hold on whatever
        // day the test runs.
        h.User.BESTSCORE = new BestPlayerOfDay(today + dayOffset, storedScore, "Old");

        h.Client.World.SetBestPlayer(newScore, "New", force);

        Assert.Equal(expectedScore, h.User.BESTSCORE.score);
        Assert.Equal(expectedName, h.User.BESTSCORE.nickname);
        // Name and score on display must match what is stored, also in the rows where the new
        // score was refused.
        Assert.Equal(expectedName, h.Client.World.BestPlayerName);
        Assert.Equal(expectedScore, h.Client.World.lastTodayBestScore);
    }

    [Theory]
    [InlineData(2u, false, ClientEventKind.MultiKill)]
    [InlineData(1u, true, ClientEventKind.BecameBoss)]   // the boss's killer takes its role
    [InlineData(1u, false, null)]
    public void Kills_hand_the_score_over_and_a_multi_kill_or_the_boss_shows_its_banner(uint added, bool boss, ClientEventKind? banner)
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1, level: 4);
        h.DrainEvents();

        // 6 is the new total and added is how many kills this message brings. The banner depends
        // on added and on the boss flag, the score on the total.
        h.Receive(Msg(new KillMessage(6, added, boss), (m, b) => m.Write(b)));

        // Other kinds of event may be queued as well, so the comparison is limited to the two
        // banners.
        ClientEventKind[] banners = h.DrainEvents().Select(e => e.Kind)
            .Where(k => k is ClientEventKind.MultiKill or ClientEventKind.BecameBoss).ToArray();
        Assert.Equal(banner is { } kind ? [kind] : [], banners);
        Assert.Equal((4, 6, "", 3), Assert.Single(h.User.Scores));
        Assert.Equal(6u, h.Client.World.KillCountShown);
        Assert.Equal(1, h.User.Saves);               // the best rose from 0: saved at once
        Assert.Contains(("destroy_run", 6), h.User.Achievements);
    }

    [Fact]
    public void Fire_damage_boss_and_upgrade_messages_reach_the_views_and_the_event_queue()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1, level: 2);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2)));
        h.DrainEvents();

        h.Receive(Msg(new FireNotice(1), (m, b) => m.Write(b)));
        h.Receive(Msg(new FireNotice(99), (m, b) => m.Write(b)));          // unknown tank: ignored
        h.Receive(Msg(new DamageMessage(true, 42, 3f, 4f), (m, b) => m.Write(b)));
        h.Receive(Msg(new BossPositionMessage(100f, -200f), (m, b) => m.Write(b)));
        h.Receive(Msg(new UpgradeInfoMessage(new UpgradeInfoEntry(2, 12, 4, 3, 4)), (m, b) => m.Write(b)));

        List<ClientEvent> events = h.DrainEvents();
        Assert.Single(events, e => e.Kind == ClientEventKind.TankFired && e.Uid == 1);
        ClientEvent damage = Assert.Single(events, e => e.Kind == ClientEventKind.DamageText);
        // A damage of 42 with the flag set is drawn at scale 1.5, at the position given in the
        // message.
        Assert.Equal((42, true, 1.5f, new Vector2(3f, 4f)), (damage.Value, damage.Flag, damage.Scale, damage.Position));
        Assert.Contains(events, e => e.Kind == ClientEventKind.LevelUp && e.Uid == 2 && e.Value == 12);
        // The own tank's fire notice starts the reload check.
        Assert.True(h.Client.World.Reload.Checking);
        Assert.True(h.Client.World.isBossTime);
        // x: 100 / 200 * 0.5 + 0.5 = 0.75; y: -200 / 200 * 0.5 + 0.5 = 0, the edge of the map. The
        // marker follows the message although no boss tank is in sight.
        Assert.Equal(new Vector2(0.75f, 0f), h.Client.World.MinimapBoss.Anchor);
        // The entry lists DMG, RELOAD and HP in that order after the level, hence 4, 3, 4.
        Assert.Equal((12, 4, 3, 4), (h.Client.World.GameStatePlayer[2].curLEVEL, h.Client.World.GameStatePlayer[2].curUpgradLevel_DMG,
            h.Client.World.GameStatePlayer[2].curUpgradLevel_RELOAD, h.Client.World.GameStatePlayer[2].curUpgradLevel_HP));

        h.Receive(Msg(PacketType.BossDead, (t, b) => BossEventMessage.Write(b, t)));
        Assert.False(h.Client.World.MinimapBoss.Visible);
        Assert.Single(h.DrainEvents(), e => e.Kind == ClientEventKind.BossDefeated);
    }

    [Fact]
    public void A_malformed_message_is_logged_and_skipped_and_the_round_goes_on()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1);
        // The first message ends after two ints, with no tank records behind them. The second ends
        // after its flag, before the amount and the position.
        var bad = new BitBuffer();
        bad.WriteByte((byte)PacketType.AllPlayers);
        bad.WriteInt32(1000);
        bad.WriteInt32(5);
        var truncated = new BitBuffer();
        truncated.WriteByte((byte)PacketType.Damage);
        truncated.WriteBool(true);

        h.Receive(bad);
        h.Receive(truncated);
        // A valid list straight afterwards shows that the failed reads left nothing behind that
        // upsets the next message.
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2)));

        Assert.Contains(h.Log, l => l.StartsWith("Bad AllPlayers message skipped", StringComparison.Ordinal));
        Assert.Contains(h.Log, l => l.StartsWith("Bad Damage message skipped", StringComparison.Ordinal));
        Assert.Equal(2, h.Client.World.GameStatePlayer.Count);
        Assert.Equal(Vorn.Client.Connection.ClientStat.LOGIN_SUCCESS, h.Client.clientStat);
    }

    [Theory]
    [InlineData(true, 50, "Old")]    // single-player: only a higher score of today replaces the best
    [InlineData(false, 30, "Far")]   // a remote server's best is taken as it is
    public void A_best_score_message_is_forced_only_online(bool single, int expectedScore, string expectedName)
    {
        using var h = new ClientHarness();
        h.User.BESTSCORE = new BestPlayerOfDay(h.User.TodayTick, 50, "Old");
        h.Login();
        // Set directly after the login, so both rows run the same login and differ in this flag
        // alone.
        h.Client.World.IsSingleGame = single;

        // 30 is below today's stored 50. It can replace it only when forced, the same rule as in
        // the test of SetBestPlayer above.
        h.Receive(Msg(new BestScoreMessage("Far", 30, 0), (m, b) => m.Write(b)));

        Assert.Equal((expectedScore, expectedName), (h.User.BESTSCORE.score, h.User.BESTSCORE.nickname));
    }

    [Fact]
    public void The_upgrade_list_sets_levels_and_counters_of_known_tanks()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2)));
        h.DrainEvents();

        // Slot 77 has no tank here. Its entry must be passed over without an error and without a
        // level-up event.
        h.Receive(Msg(new AllUpgradeInfoMessage([new UpgradeInfoEntry(1, 10, 1, 2, 3), new UpgradeInfoEntry(2, 30, 0, 0, 0), new UpgradeInfoEntry(77, 5, 0, 0, 0)]),
            (m, b) => m.Write(b)));

        Assert.Equal(10, h.Client.World.myTank!.curLEVEL);
        // The last value of the entry 1, 2, 3 is HP.
        Assert.Equal(3, h.Client.World.myTank.curUpgradLevel_HP);
        Assert.Equal(2, h.Client.World.GameStatePlayer[2].Model!.prevIdx);   // upgradeset 3 from level 30
        Assert.Equal([1u, 2u], h.DrainEvents().Where(e => e.Kind == ClientEventKind.LevelUp).Select(e => e.Uid).Order());
    }
}
