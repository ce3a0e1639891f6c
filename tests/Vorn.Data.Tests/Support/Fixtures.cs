/*
 * Builds table rows with short ids and a complete container from them. Every call creates new
 * objects, so a test may change what it gets without affecting another.
 */
using Vorn.Data;

namespace Vorn.Data.Tests.Support;

/// <summary>Small hand-made tables for lookup tests.</summary>
public static class Fixtures
{
    public static TankData Tank(string id, int order, string type = TankTypes.Normal, string projectile = "", int package = 0) =>
        new() { id = id, order = order, t_type = type, projectileID = projectile, package = package };

    /// <summary>
    /// Id and experience both follow from the number: level 3 becomes "L3" with needEXP 30.
    /// </summary>
    public static LevelData2 Level(int n, string projectile = "") =>
        new() { id = "L" + n, needEXP = 10 * n, projectileID = projectile };

    public static ProjectileData Projectile(string id, string type = "single", float radius = 10) =>
        new() { id = id, type = type, radius = radius };

    /// <summary>
    /// The irregular rows are there to exercise lookups: "beta" and "P1" each occur twice with
    /// different values, boss and the first beta share order 1, level 2 names no projectile and
    /// level 4 names one that does not exist. Shop row S2 refers to package 7 by number, while S1
    /// and S3 both refer to beta by id.
    /// </summary>
    public static VornDatacontainer Container()
    {
        var container = new VornDatacontainer
        {
            DATA_VER = 3,
            tankData =
            [
                Tank("alpha", 0, projectile: "P1"),
                Tank("beta", 1, projectile: "P2", package: 7),
                Tank("boss", 1, TankTypes.Boss, "PB"),
                Tank("beta", 2, projectile: "P1"),
            ],
            levelNewData = [Level(1, "P1"), Level(2), Level(3, "P2"), Level(4, "NOPE")],
            projectileData = [Projectile("P1"), Projectile("P2", "double"), Projectile("PB", "quad"), Projectile("P1", "triple")],
            shopData =
            [
                new ShopData { id = "S1", data_id = "beta" },
                new ShopData { id = "S2", data_id = "7" },
                new ShopData { id = "S3", data_id = "beta" },
            ],
            aiData = [new AIData { id = "calm" }, new AIData { id = "boss" }],
        };
        container.gameSetting.SetData("MAX_BOT", 80);
        container.gameSetting.SetData("BOSS_TIME", 3);
        return container;
    }
}
