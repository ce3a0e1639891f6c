/*
 * Checks the lookups of GameDataObject together with the log lines they leave. The constructor
 * joins the fixture's tables with a RecordingDataLog, whose lines start with the severity, so a
 * test can compare both the row and the exact text. The match rules differ: tanks and projectiles
 * by id take the last row, shop entries the first. A missing tank id falls back to the first tank,
 * while the other lookups return null.
 */
using Vorn.Data;
using Vorn.Data.Tests.Support;

namespace Vorn.Data.Tests.Lookups;

public class GameDataObjectLookupTests
{
    private readonly RecordingDataLog log = new();
    private readonly GameDataObject asset;

    public GameDataObjectLookupTests()
    {
        asset = new GameDataObject { data = Fixtures.Container(), Log = log };
    }

    [Fact]
    public void GetTankRecord_takes_the_last_row_with_the_id()
    {
        // Rows 1 and 3 both have the id "beta", and the later one wins.
        Assert.Same(asset.data.tankData[3], asset.GetTankRecord("beta"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void GetTankRecord_falls_back_to_the_first_row_and_logs_the_miss()
    {
        // The caller still gets a tank to work with, so the error line is the only sign of the
        // miss.
        Assert.Same(asset.data.tankData[0], asset.GetTankRecord("gamma"));
        Assert.Equal(["ERROR GameDataObejct::GetTankRecord() [ NotFound Data gamma ]"], log.Lines);
    }

    [Theory]
    [InlineData(1, 1)]  // the boss shares the position and comes later, but is skipped
    [InlineData(2, 3)]
    [InlineData(0, 0)]
    public void GetTankRecordByOrderID_finds_normal_tanks_only(int order, int expectedIndex)
    {
        Assert.Same(asset.data.tankData[expectedIndex], asset.GetTankRecordByOrderID(order));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void GetTankRecordByOrderID_warns_when_no_normal_tank_matches()
    {
        // Row 2 is the boss. It is now the one found at position 9, and as a boss it does not
        // count as a match.
        asset.data.tankData[2].order = 9;

        Assert.Null(asset.GetTankRecordByOrderID(9));
        Assert.Equal(["WARNING GameDataObejct::GetTankRecordByOrderID() [ NotFound Data 9 ]"], log.Lines);
    }

    [Fact]
    public void GetProjectileRecord_takes_the_last_row_and_logs_a_miss()
    {
        Assert.Equal("triple", asset.GetProjectileRecord("P1")?.type);
        Assert.Null(asset.GetProjectileRecord("P9"));
        Assert.Equal(["ERROR GameDataObejct::GetProjectileRecord() [ NotFound Data P9 ]"], log.Lines);
    }

    [Fact]
    public void Lookups_on_empty_tables_log_and_return_none()
    {
        asset.data.tankData = [];
        asset.data.projectileData = [];

        // With no rows there is nothing to fall back on, so even the tank lookup gives null.
        Assert.Null(asset.GetTankRecord("alpha"));
        Assert.Null(asset.GetTankRecordByOrderID(0));
        Assert.Null(asset.GetProjectileRecord("P1"));
        Assert.Null(asset.GetPackageShopData(0));
        // An empty array is logged with the NULL wording. There are three lines for four lookups,
        // because GetPackageShopData returns null without logging.
        Assert.Equal(
        [
            "ERROR GameDataObejct::GetTankRecord() [ data.tankData == NULL ]",
            "ERROR GameDataObejct::GetTankRecordByOrderID() [ data.tankData == NULL ]",
            "ERROR GameDataObejct::GetProjectileRecord() [ data.projectileData == NULL ]",
        ], log.Lines);
    }

    [Theory]
    [InlineData("beta", "S1")]
    [InlineData("7", "S2")]
    [InlineData("alpha", null)]
    public void GetShopDataByTankID_takes_the_first_entry(string tankID, string? expected)
    {
        Assert.Equal(expected, asset.GetShopDataByTankID(tankID)?.id);
    }

    [Theory]
    [InlineData(1, "S2")]   // package 7
    [InlineData(0, null)]   // package 0: no entry sells "0"
    [InlineData(-1, null)]
    [InlineData(9, null)]
    public void GetPackageShopData_looks_up_the_package_number_as_text(int tankIdx, string? expected)
    {
        // The lookup goes from the tank's row to its package number, then to the shop entry for
        // that number as text: row 1 has package 7, and "7" finds S2. An index outside the table
        // gives null.
        Assert.Equal(expected, asset.GetPackageShopData(tankIdx)?.id);
    }

    [Fact]
    public void Table_accessors_expose_the_container_arrays()
    {
        // The accessors hand out the arrays themselves, so a change to an element is seen on both
        // sides.
        Assert.Same(asset.data.tankData, asset.getTankData);
        Assert.Same(asset.data.projectileData, asset.getRangeData);
    }
}
