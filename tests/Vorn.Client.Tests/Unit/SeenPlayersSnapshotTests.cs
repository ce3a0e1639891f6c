/*
 * Checks how sightings of other players are gathered, saved to the file `ld` and read back. xUnit
 * builds a new instance of the class for each test, so each one has its own folder and clocks, and
 * `Dispose` removes the folder. The snapshot gets its clocks and its job runner from outside, so a
 * test moves time by setting a field and decides when a save runs.
 */
using Vorn.Data;
using Vorn.Client.Aim;
using Vorn.Client.EndOfGame;
using Vorn.Client.Events;
using Vorn.Client.Tanks;
using Vorn.Client.Tests.Fakes;
using Vorn.Server.Roster;

namespace Vorn.Client.Tests.Unit;

public sealed class SeenPlayersSnapshotTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorn-ld-" + Guid.NewGuid().ToString("N"));
    private double frameClock;
    private DateTime wallClock = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);

    public SeenPlayersSnapshotTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Jobs run on the spot, so the file can be read right after the call. The clocks are passed as
    /// lambdas, so later changes to the fields reach the snapshot.
    /// </summary>
    private SeenPlayersSnapshot NewSnapshot() => new(dir, job => job(), () => wallClock, () => frameClock);

    private static TankPlayer2 Seen(string name, int level)
    {
        var context = new TankViewContext(new ClientEventQueue(), new FakeUserData(), TestTables.Skins, new StandardTankModels(), _ => { })
        {
            Tables = TestTables.Build(),
        };
        var tank = new TankPlayer2(context);
        tank.Apply(Wire.Tank(3, level: level), myTank: false);
        tank.NickName = name;
        return tank;
    }

    [Fact]
    public void Online_sightings_are_saved_in_the_shape_the_room_reads()
    {
        SeenPlayersSnapshot snapshot = NewSnapshot();
        snapshot.AddSnapData(Seen("Ann", 12), isSingleGame: false);

        // Reads with the room's own loader and not with `SeenPlayersSnapshot.Load`, so the two
        // sides can't drift apart in format.
        Dictionary<string, SaveDataBotPlayer> read = PlayerSnapshotFile.LoadSnapData(dir);

        SaveDataBotPlayer ann = read["Ann"];
        Assert.Equal((12, 0, 1f, wallClock), (ann.startLevel, ann.tankid, ann.startHP, ann.updatetime));
    }

    [Fact]
    public void Saves_come_at_most_every_three_seconds_and_single_player_records_nothing()
    {
        SeenPlayersSnapshot snapshot = NewSnapshot();
        snapshot.AddSnapData(Seen("Solo", 2), isSingleGame: true);
        Assert.Empty(snapshot.lastestPlayerData);
        Assert.False(File.Exists(Path.Combine(dir, "ld")));

        snapshot.AddSnapData(Seen("Ann", 2), isSingleGame: false);
        // The first sighting saves at once, at time 0. Bob at 2.0 falls inside the three seconds
        // and stays in memory, then goes out with Cid's save at 3.5.
        frameClock = 2.0;
        snapshot.AddSnapData(Seen("Bob", 2), isSingleGame: false);
        Assert.Equal(["Ann"], SeenPlayersSnapshot.Load(Path.Combine(dir, "ld")).Keys);

        frameClock = 3.5;
        snapshot.AddSnapData(Seen("Cid", 2), isSingleGame: false);
        Assert.Equal(["Ann", "Bob", "Cid"], SeenPlayersSnapshot.Load(Path.Combine(dir, "ld")).Keys.Order());
    }

    [Fact]
    public void Closing_saves_the_sightings_since_the_last_save_and_nothing_when_all_are_saved()
    {
        SeenPlayersSnapshot snapshot = NewSnapshot();
        string file = Path.Combine(dir, "ld");
        snapshot.AddSnapData(Seen("Ann", 2), isSingleGame: false);
        frameClock = 1.0;
        snapshot.AddSnapData(Seen("Bob", 2), isSingleGame: false);

        snapshot.SaveNow();
        Assert.Equal(["Ann", "Bob"], SeenPlayersSnapshot.Load(file).Keys.Order());

        // With the file gone, a second `SaveNow` would bring it back if it wrote without anything
        // new to save.
        File.Delete(file);
        snapshot.SaveNow();
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_save_that_runs_late_does_not_overwrite_a_newer_one()
    {
        // The runner only collects the jobs, which lets the test run them in the wrong order. If
        // the older save still wrote its state, Bob would be missing.
        var jobs = new List<Action>();
        var snapshot = new SeenPlayersSnapshot(dir, jobs.Add, () => wallClock, () => frameClock);
        snapshot.AddSnapData(Seen("Ann", 2), isSingleGame: false);
        frameClock = 4.0;
        snapshot.AddSnapData(Seen("Bob", 2), isSingleGame: false);
        Assert.Equal(2, jobs.Count);

        jobs[1]();
        jobs[0]();

        Assert.Equal(["Ann", "Bob"], SeenPlayersSnapshot.Load(Path.Combine(dir, "ld")).Keys.Order());
    }

    [Fact]
    public void A_damaged_file_loads_as_an_empty_snapshot()
    {
        File.WriteAllBytes(Path.Combine(dir, "ld"), [0x93, 0xff, 0x00, 0x12]);
        SeenPlayersSnapshot snapshot = NewSnapshot();
        // Loading must not throw on content it can't read, or one broken file would stop the
        // client from using the snapshot.
        snapshot.LoadSnapData();
        Assert.Empty(snapshot.lastestPlayerData);
    }
}
