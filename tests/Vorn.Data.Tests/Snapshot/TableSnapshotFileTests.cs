/*
 * Checks how table snapshots are saved, loaded and refused, and how the in-process server picks
 * its tables from them. Each test works in its own temporary folder, because xUnit creates a new
 * instance of the class per test and disposes it afterwards. Most tests start from Received(), a
 * container that passes the load checks, then either send it through Save and TryLoad or write
 * altered bytes straight to SnapshotPath and expect null. The last two tests cover
 * ChooseServerTables with and without a stored snapshot.
 */
using System.Text.Json;
using MessagePack;
using MessagePack.Resolvers;
using Vorn.Data;
using Vorn.Data.Tests.Support;

namespace Vorn.Data.Tests.Snapshot;

public class TableSnapshotFileTests : IDisposable
{
    /// <summary>
    /// System.Text.Json skips public fields by default, so without this option a value held in a
    /// field would be missing from both strings and the comparison would pass without checking it.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Must stay the name that Save writes and TryLoad reads, since several tests place their own
    /// bytes here without going through Save.
    /// </summary>
    private string SnapshotPath => Path.Combine(dir.Path, "lgd");

    /// <summary>
    /// Starts from the small fixture but replaces its four levels with 65, the fewest rows TryLoad
    /// accepts. The odd values (123.5, 0.75, mask 5, 14) make a lost or defaulted member show up in
    /// the round trip, and the "old" row gives levelData something to lose.
    /// </summary>
    private static VornDatacontainer Received()
    {
        VornDatacontainer container = Fixtures.Container();
        container.levelNewData = Enumerable.Range(1, 65).Select(n => Fixtures.Level(n, n == 1 ? "P1" : "")).ToArray();
        container.tankData[0].hp = 123.5f;
        container.tankData[0].turrningSpeed = 0.75f;
        container.levelNewData[1].upgrade_mask = 5;
        container.projectileData[1].extraValue = 14f;
        container.levelData = [new LevelData { id = "old" }];
        return container;
    }

    [Fact]
    public void Round_trip_keeps_what_a_server_sends_and_stores_the_rest_empty()
    {
        VornDatacontainer sent = Received();

        Assert.True(TableSnapshotFile.Save(dir.Path, sent));
        VornDatacontainer? loaded = TableSnapshotFile.TryLoad(dir.Path);

        Assert.NotNull(loaded);
        // The fixture sets DATA_VER to 3, so reading 0 shows that the number is not carried
        // through the file.
        Assert.Equal(0, loaded.DATA_VER);
        Assert.Equal(JsonSerializer.Serialize(sent.gameSetting.dict, Json), JsonSerializer.Serialize(loaded.gameSetting.dict, Json));
        Assert.Equal(JsonSerializer.Serialize(sent.levelNewData, Json), JsonSerializer.Serialize(loaded.levelNewData, Json));
        Assert.Equal(JsonSerializer.Serialize(sent.projectileData, Json), JsonSerializer.Serialize(loaded.projectileData, Json));
        Assert.Equal(JsonSerializer.Serialize(sent.tankData, Json), JsonSerializer.Serialize(loaded.tankData, Json));
        // Received() holds one levelData row, three shop rows and two bot profiles, so these empty
        // arrays prove that the rows were left out. They are also empty rather than null, so
        // callers can enumerate them.
        Assert.Empty(loaded.levelData);
        Assert.Empty(loaded.levelDataOld);
        Assert.Empty(loaded.shopData);
        Assert.Empty(loaded.aiData);
    }

    [Fact]
    public void Saving_again_replaces_the_file_and_leaves_no_temporary_files()
    {
        Assert.True(TableSnapshotFile.Save(dir.Path, Received()));
        VornDatacontainer second = Received();
        second.tankData = [Fixtures.Tank("only", 0)];

        Assert.True(TableSnapshotFile.Save(dir.Path, second));

        // The listing must hold exactly one name, so a leftover temporary file would fail here
        // even though the snapshot itself loads.
        Assert.Equal(["lgd"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.Equal("only", Assert.Single(TableSnapshotFile.TryLoad(dir.Path)!.tankData).id);
    }

    [Fact]
    public void A_failed_save_reports_false_and_does_not_throw()
    {
        // The folder occupies the target name, so the file cannot be put in place. The folder must
        // also survive the failed save.
        Directory.CreateDirectory(SnapshotPath); // a folder where the file should be

        Assert.False(TableSnapshotFile.Save(dir.Path, Received()));
        Assert.True(Directory.Exists(SnapshotPath));
    }

    [Fact]
    public void A_missing_file_reads_as_no_snapshot()
    {
        Assert.Null(TableSnapshotFile.TryLoad(dir.Path));
        Assert.Null(TableSnapshotFile.TryLoad(Path.Combine(dir.Path, "no-such-folder")));
    }

    /// <summary>
    /// Each name needs its own arm in the switch of the test below; a name without one ends in
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Damages() => ["empty", "truncated", "flipped body byte", "flipped hash byte", "header only", "wrong version"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_reads_as_no_snapshot(string damage)
    {
        // Every case derives from bytes that would load, so the one change made is the cause of
        // the refusal. The offsets follow the layout Encode writes, with byte 4 hit for the
        // version and byte 10 for the hash, so a change of layout means choosing them again.
        byte[] good = TableSnapshotFile.Encode(Received());
        byte[] bad = damage switch
        {
            "empty" => [],
            "truncated" => good[..(good.Length - 7)],
            "flipped body byte" => Flip(good, good.Length - 20),
            "flipped hash byte" => Flip(good, 10),
            "header only" => good[..5],
            "wrong version" => Flip(good, 4),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(SnapshotPath, bad);

        Assert.Null(TableSnapshotFile.TryLoad(dir.Path));
    }

    [Fact]
    public void A_foreign_file_reads_as_no_snapshot()
    {
        // Another object graph, and the bare container without the snapshot header.
        var foreign = new Dictionary<string, object> { ["userid"] = "9001", ["item"] = new[] { 1, 2, 3 } };
        // The three contents are written in turn to the same path, each replacing the one before.
        // The first two are valid MessagePack, so being readable in that format is not enough to
        // be accepted.
        File.WriteAllBytes(SnapshotPath, MessagePackSerializer.Serialize(foreign, ContractlessStandardResolver.Options));
        Assert.Null(TableSnapshotFile.TryLoad(dir.Path));

        File.WriteAllBytes(SnapshotPath, MessagePackSerializer.Serialize(Received(), ContractlessStandardResolver.Options));
        Assert.Null(TableSnapshotFile.TryLoad(dir.Path));

        File.WriteAllText(SnapshotPath, "{\"tankData\":[]}");
        Assert.Null(TableSnapshotFile.TryLoad(dir.Path));
    }

    [Theory]
    [InlineData(0, 65, false)]
    [InlineData(4, 0, false)]
    [InlineData(4, 64, false)] // a tank reaching level 65 would index past the table
    [InlineData(4, 65, true)]
    [InlineData(1, 70, true)]
    public void A_snapshot_is_used_only_with_tanks_and_a_row_for_every_level(int tanks, int levels, bool used)
    {
        VornDatacontainer tables = Received();
        // The fixture has four tanks, so 4 keeps them all, 1 is the smallest accepted count and 0
        // leaves an empty table. The 70-level case shows that rows beyond 65 do no harm.
        tables.tankData = tables.tankData.Take(tanks).ToArray();
        tables.levelNewData = Enumerable.Range(1, levels).Select(n => Fixtures.Level(n)).ToArray();
        File.WriteAllBytes(SnapshotPath, TableSnapshotFile.Encode(tables));

        Assert.Equal(used, TableSnapshotFile.TryLoad(dir.Path) != null);
    }

    [Fact]
    public void The_in_process_server_uses_the_built_in_tables_without_a_snapshot()
    {
        var builtIn = new GameDataObject { data = Fixtures.Container() };

        // Compares references: the built-in container itself is handed back, not a copy.
        Assert.Same(builtIn.data, TableSnapshotFile.ChooseServerTables(dir.Path, builtIn));
    }

    [Fact]
    public void The_in_process_server_uses_the_snapshot_with_the_built_in_bot_profiles()
    {
        var builtIn = new GameDataObject { data = Fixtures.Container() };
        VornDatacontainer remote = Received();
        remote.tankData = [Fixtures.Tank("remote", 0)];
        Assert.True(TableSnapshotFile.Save(dir.Path, remote));

        VornDatacontainer chosen = TableSnapshotFile.ChooseServerTables(dir.Path, builtIn);

        Assert.Equal("remote", Assert.Single(chosen.tankData).id);
        // Save stores no bot profiles, so the chosen container has to take them from the built-in
        // tables, and it shares that very array.
        Assert.Same(builtIn.data.aiData, chosen.aiData);
    }

    private static byte[] Flip(byte[] source, int index)
    {
        // Works on a clone so the caller's array stays intact. XOR with a non-zero value alters
        // any byte: 0x00 becomes 0x5A and 0x5A becomes 0x00.
        byte[] copy = (byte[])source.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }
}
