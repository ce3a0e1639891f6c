/*
 * Checks what survives when bot records go to disk and come back, and how names are lent to bots.
 * Each snapshot test makes its own temp directory, puts a file named ld there with RosterFile or
 * as raw bytes, and loads the directory through PlayerSnapshotFile into a map keyed by nickname.
 * The pool tests stay in memory and use seeded random sources, so their draws repeat from run to
 * run.
 */
using Vorn.Data;
using MessagePack;
using Vorn.Data.Common;
using Vorn.Server.Roster;

namespace Vorn.Server.Tests;

public partial class RosterTests
{
    private static readonly DateTime Epoch = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Builds a record whose time is Epoch plus the given minutes. The values set here are nonzero
    /// and differ from each other, so a field lost or swapped on the way to disk shows up as a
    /// mismatch.
    /// </summary>
    private static SaveDataBotPlayer Seen(string name, int minutes, int level = 3) => new()
    {
        nickname = name,
        skinid = 2,
        flagidx = 17,
        startLevel = level,
        startKillCount = 4,
        startHP = 0.5f,
        updatetime = Epoch.AddMinutes(minutes),
    };

    [Fact]
    public void SnapshotRoundTripKeepsEveryField()
    {
        using var dir = new TempDir();
        var original = Seen("Ana", 7, level: 12);
        // Seen leaves these two at 0, where a dropped field would look the same as a kept one.
        original.tankid = 3;
        original.aiIdx = 1;

        RosterFile.Write(dir.File("ld"), new SaveDataBotPlayerList { total = 1, botPlayerList = { original } });
        SaveDataBotPlayer back = PlayerSnapshotFile.LoadSnapData(dir.Path)["Ana"];

        // DateTime equality compares ticks and ignores the kind, so the loaded time is turned to
        // UTC before it meets the original.
        Assert.Equal((original.tankid, original.skinid, original.aiIdx, original.flagidx, original.startLevel,
                original.startKillCount, original.startHP, original.updatetime),
            (back.tankid, back.skinid, back.aiIdx, back.flagidx, back.startLevel, back.startKillCount,
                back.startHP, back.updatetime.ToUniversalTime()));
    }

    [Fact]
    public void LaterRecordWithTheSameNicknameWins()
    {
        using var dir = new TempDir();
        // Three records share two nicknames: the second twin, level 9, has to replace the first,
        // level 2, which leaves two entries.
        var list = new SaveDataBotPlayerList
        {
            total = 3,
            botPlayerList = { Seen("twin", 1, level: 2), Seen("solo", 2), Seen("twin", 3, level: 9) },
        };
        RosterFile.Write(dir.File("ld"), list);

        var loaded = PlayerSnapshotFile.LoadSnapData(dir.Path);

        Assert.Equal(2, loaded.Count);
        Assert.Equal(9, loaded["twin"].startLevel);
    }

    [Fact]
    public void OnlyTheFirstTotalRecordsAreRead()
    {
        using var dir = new TempDir();
        // The list holds two records while total says 1, so b must not come back.
        var list = new SaveDataBotPlayerList { total = 1, botPlayerList = { Seen("a", 1), Seen("b", 2) } };
        RosterFile.Write(dir.File("ld"), list);

        Assert.Equal(new[] { "a" }, PlayerSnapshotFile.LoadSnapData(dir.Path).Keys);
    }

    public static TheoryData<string, byte[]?> BadFiles => new()
    {
        { "missing", null },
        { "empty", Array.Empty<byte>() },
        { "garbage", new byte[] { 0xC1, 0xFF, 0x00, 0x13, 0x37 } },
        { "foreign string", MessagePackSerializer.Serialize("not a roster") },
        { "foreign map", MessagePackSerializer.Serialize(new Dictionary<string, int> { ["total"] = 3 }) },
        { "truncated", RosterFile.Serialize(new SaveDataBotPlayerList { total = 1, botPlayerList = { Seen("x", 1) } })[..12] },
        { "huge count", new byte[] { 0x92, 0x01, 0xDD, 0x7F, 0xFF, 0xFF, 0xFF } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnreadableSnapshotLoadsEmpty(string kind, byte[]? content)
    {
        using var dir = new TempDir();
        if (content != null)
        {
            File.WriteAllBytes(dir.File("ld"), content);
        }

        Assert.True(PlayerSnapshotFile.LoadSnapData(dir.Path).Count == 0, kind);
    }

    [Fact]
    public void NamePoolLendsFreeNamesAndTakesThemBack()
    {
        var pool = new BotNamePool(new[] { "dummy" }, new RandomSource(1));
        pool.unusedPlayerData.AddRange(new[] { "a", "b" });

        string first = pool.UseBot();
        string second = pool.UseBot();
        // UseBot may draw in either order, so the names are sorted before the comparison.
        Assert.Equal(new[] { "a", "b" }, new[] { first, second }.Order());
        Assert.Empty(pool.unusedPlayerData);

        // With nothing free, the built-in list lends a name, even twice.
        Assert.Equal("dummy", pool.UseBot());
        Assert.Equal("dummy", pool.UseBot());
        Assert.Equal(4, pool.usedPlayerData.Count);

        // The name was lent twice: one return frees one entry and leaves the other in use.
        pool.UnuseBot("dummy");
        Assert.Equal(new[] { "dummy" }, pool.unusedPlayerData);
        Assert.Equal(1, pool.usedPlayerData.Count(n => n == "dummy"));
    }

    [Fact]
    public void ShuffleIsAPermutation()
    {
        int[] values = Enumerable.Range(0, 100).ToArray();
        BotNamePool.Shuffle(values, new RandomSource(11));

        // A fixed seed keeps this repeatable, as a random permutation could also be the starting
        // order.
        Assert.NotEqual(Enumerable.Range(0, 100), values);
        Assert.Equal(Enumerable.Range(0, 100), values.Order());
    }
}
