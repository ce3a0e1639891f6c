/*
 * Tests how a room gets its bots and how it saves them. A new room reads the snapshot file "ld",
 * which a test writes beforehand through prepareDataDir, and queues its players and the generated
 * bots in newPlayers; Tick then turns the queue into entities. AddBot and a bot's death move names
 * between the used and unused lists of BotNames. SaveBotData goes the other way and writes living
 * bots to the file "bc".
 */
using Vector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vorn.Data;
using Vorn.Server.Roster;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public partial class RosterTests
{
    private static Action<string> SnapshotOf(int players) => dir =>
        RosterFile.Write(Path.Combine(dir, "ld"), new SaveDataBotPlayerList
        {
            total = players,
            botPlayerList = Enumerable.Range(0, players).Select(i => Seen("seen" + i, i, level: 20 + i % 30)).ToList(),
        });

    /// <summary>
    /// The 80 limits only the generated bots: 30 stored players get 50 more, while 100 stored
    /// players are all kept and get none.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 80)]
    [InlineData(30, 30, 50)]
    [InlineData(100, 100, 0)]
    public void NewRoomHoldsTheSnapshotPlayersThenGeneratedBotsUpToEighty(int snapshot, int stored, int generated)
    {
        using var sim = new SimRoom(prepareDataDir: SnapshotOf(snapshot));
        var queued = sim.Room.newPlayers;

        Assert.Equal(stored + generated, queued.Count);
        // Slots are reserved from 0 without gaps, in queue order.
        Assert.Equal(Enumerable.Range(0, queued.Count), queued.Select(p => p.reserved_uid));
        Assert.All(queued, p => Assert.True(p.isBot && p.isLoadBot && p.startHP == -1));
        Assert.Equal(stored, queued.Count(p => p.nickname.StartsWith("seen", StringComparison.Ordinal)));
        var made = queued.Skip(stored).ToList();
        Assert.Equal(made.Count, made.Select(p => p.nickname).Distinct().Count());
        Assert.All(made, p => Assert.StartsWith("Bot", p.nickname));
        Assert.All(made, p => Assert.Equal(0, p.tankid));
        Assert.Contains("totalbot " + stored, sim.Log);
        Assert.Equal(queued.Count, sim.Room.BotNames.usedPlayerData.Count);
        Assert.Empty(sim.Room.BotNames.unusedPlayerData);
        // From the eleventh snapshot player on, the stored level is kept.
        Assert.All(queued.Take(stored).Skip(10), p => Assert.Equal(20 + int.Parse(p.nickname[4..]) % 30, p.startLevel));
        // For the first ten only a range is checked, because their levels need not match the file.
        Assert.All(queued.Take(Math.Min(stored, 10)), p => Assert.InRange(p.startLevel, 1, 40));
    }

    [Fact]
    public void SnapshotValuesOutsideTheTablesAreKeptInRange()
    {
        var odd = new SaveDataBotPlayerList { total = 11 };
        // Ten fillers go first because the first ten players need not keep their stored level; the
        // odd entry at index 10 is the first whose own level counts.
        odd.botPlayerList.AddRange(Enumerable.Range(0, 10).Select(i => Seen("filler" + i, i)));
        var bad = Seen("odd", 99, level: 500);
        bad.tankid = 99;
        bad.aiIdx = 7;
        bad.startKillCount = -4;
        odd.botPlayerList.Add(bad);
        using var sim = new SimRoom(prepareDataDir: dir => RosterFile.Write(Path.Combine(dir, "ld"), odd));

        var entry = sim.Room.newPlayers.Single(p => p.nickname == "odd");

        // Level 500 is cut to 65, and tank id 99 and kill count -4 become 0; profile index 7 falls
        // back to profile 0 below.
        Assert.Equal((0, 65, 0), (entry.tankid, entry.startLevel, entry.startKillCount));
        Assert.Same(sim.Tables.aiData[0], entry.aiData);
        sim.Room.Tick(); // and the room can build it
        Assert.IsType<Tank>(sim.Room.GetEntity(entry.reserved_uid));
    }

    [Fact]
    public void AddedBotTakesAFreeNameAndGivesItBackWhenItDies()
    {
        using var sim = new SimRoom(names: new[] { "only" }).Empty();
        // Both lists are emptied so that "free" is the one spare name and the order of picks is
        // certain.
        sim.Room.BotNames.unusedPlayerData.Clear();
        sim.Room.BotNames.usedPlayerData.Clear();
        sim.Room.BotNames.unusedPlayerData.Add("free");

        sim.Room.AddBot();
        sim.Room.AddBot(); // nothing free: a built-in name, even one in use
        sim.Room.AddBot();

        Assert.Equal(new[] { "free", "only", "only" }, sim.Room.newPlayers.Select(p => p.nickname));
        Assert.All(sim.Room.newPlayers, p => Assert.InRange(p.flagidx, 1, 118));
        Assert.All(sim.Room.newPlayers, p => Assert.False(p.isLoadBot));
        sim.Room.Tick();
        var first = (Tank)sim.Room.GetEntity(Array.IndexOf(sim.Room.PlayerNameArray, "free"))!;

        first.OnDead("Mine", null);

        Assert.Contains("free", sim.Room.BotNames.unusedPlayerData);
        // Two living bots share the name "only", so it stands here twice; the death removes just
        // the dead bot's name.
        Assert.Equal(new[] { "only", "only" }, sim.Room.BotNames.usedPlayerData);
    }

    [Fact]
    public void ADeadBossBotLeavesItsTitleOutOfTheNamePool()
    {
        using var sim = new SimRoom(names: new[] { "only" }).Empty();
        // With no spare names, a title wrongly given back would be the next one AddBot takes, and
        // the check for "only" would fail.
        sim.Room.BotNames.unusedPlayerData.Clear();
        Tank boss = sim.Place(new Vector2(10, 0), tankType: SimRoom.BossTank, name: "BOSS");

        boss.OnDead("Mine", null);
        sim.Room.AddBot();

        Assert.DoesNotContain("BOSS", sim.Room.BotNames.unusedPlayerData);
        Assert.Equal("only", Assert.Single(sim.Room.newPlayers).nickname);
    }

    [Fact]
    public void BotSkinsFollowTheirWeights()
    {
        var random = new Vorn.Data.Common.RandomSource(2);
        var counts = new int[8];
        for (int i = 0; i < 29000; i++)
        {
            counts[BotRoster.PickBotSkin(random)]++;
        }
        // 29000 picks should give about 8000 for skin 0 and 3000 for each of the other seven: 8000
        // + 7 * 3000 = 29000.
        Assert.InRange(counts[0], 7600, 8400);
        Assert.All(counts.Skip(1), c => Assert.InRange(c, 2700, 3300));
    }

    [Fact]
    public void RosterKeepsLivingBotsButNotTheBossOrTheDead()
    {
        using var sim = new SimRoom().Empty();
        Tank keeper = sim.Place(new Vector2(0, 0), name: "keeper", profile: sim.Tables.aiData[1]);
        // Lifts the bot above level 1, so that the saved level is seen to be the current one and
        // not a starting value.
        keeper.GetEXP(30);
        sim.Place(new Vector2(10, 0), name: "dead").OnDead("Mine", null);
        sim.Place(new Vector2(20, 0), name: "boss", tankType: SimRoom.BossTank);
        sim.Place(new Vector2(30, 0), isBot: false, name: "player");
        // This bot is alive, but its profile is not in the tables, so it has no index to save and
        // is left out.
        sim.Place(new Vector2(40, 0), name: "stranger", profile: SimRoom.Profile("not in the tables"));

        sim.Room.SaveBotData();

        var saved = RosterFile.TryRead(Path.Combine(sim.DataDir, "bc"));
        Assert.NotNull(saved);
        var record = Assert.Single(saved.botPlayerList);
        Assert.Equal(1, saved.total);
        Assert.Equal(("keeper", 1, keeper.curLEVEL, keeper.hp), (record.nickname, record.aiIdx, record.startLevel, record.startHP));
        Assert.True(record.startLevel > 1);
        Assert.Contains("Server Saved", sim.Log);
    }

    [Fact]
    public void RoomWithNoLivingBotsLeavesTheOldRosterAlone()
    {
        using var sim = new SimRoom().Empty();
        string path = Path.Combine(sim.DataDir, "bc");
        // These three bytes are only a marker: a save would replace them with a roster.
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        sim.Place(new Vector2(0, 0), name: "boss", tankType: SimRoom.BossTank);
        sim.Place(new Vector2(10, 0), name: "dead").OnDead("Mine", null);

        sim.Room.SaveBotData();

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }
}
