/*
 * Checks the lookups of VornDatacontainer by id, by level and by tank, run over the fixture's
 * tables. A miss comes back as null or -1 and does not throw. xUnit creates the class anew for
 * each test, so the container is fetched again every time.
 */
using Vorn.Data;
using Vorn.Data.Tests.Support;

namespace Vorn.Data.Tests.Lookups;

public class ContainerLookupTests
{
    private readonly VornDatacontainer container = Fixtures.Container();

    [Fact]
    public void GetProjectileByID_takes_the_first_row_with_the_id()
    {
        // More than one row has the id P1. The first is "single", while
        // GameDataObject.GetProjectileRecord takes the last and gets "triple".
        Assert.Equal("single", container.GetProjectileByID("P1")?.type);
        Assert.Null(container.GetProjectileByID("missing"));
    }

    [Theory]
    [InlineData(1, "single")]
    [InlineData(2, null)] // the row names no projectile
    [InlineData(3, "double")]
    [InlineData(4, null)] // the row names a projectile that does not exist
    [InlineData(0, null)]
    [InlineData(5, null)]
    public void GetProjectileByLevel_reads_the_level_row(int level, string? expectedType)
    {
        // Levels count from 1, so 0 falls before the first row and 5 after the last.
        Assert.Equal(expectedType, container.GetProjectileByLevel(level)?.type);
    }

    [Theory]
    [InlineData(0, "single")]
    [InlineData(1, "double")]
    [InlineData(2, "quad")]
    [InlineData(-1, null)]
    [InlineData(4, null)]
    public void GetProjectileByTank_reads_the_tank_row(int tankID, string? expectedType)
    {
        // Tanks are numbered from 0, unlike levels; -1 and 4 lie outside the table.
        Assert.Equal(expectedType, container.GetProjectileByTank(tankID)?.type);
    }

    [Fact]
    public void GetBossTankIDX_finds_the_first_boss_or_minus_one()
    {
        Assert.Equal(2, container.GetBossTankIDX());

        // Swaps in a table without boss rows, so the search runs to its end and gives -1.
        container.tankData = container.tankData.Where(t => t.t_type != TankTypes.Boss).ToArray();
        Assert.Equal(-1, container.GetBossTankIDX());
    }

    [Fact]
    public void New_records_leave_numbers_at_zero_and_texts_empty()
    {
        var tank = new TankData();
        var level = new LevelData2();
        var container = new VornDatacontainer();

        Assert.Equal("", tank.id + tank.projectileID + tank.t_type + level.projectileID);
        Assert.Equal(0f, tank.hp + tank.damage + level.needEXP);
        Assert.Empty(container.gameSetting.dict);
        Assert.Empty(container.tankData);
        Assert.Empty(container.aiData);
    }
}
