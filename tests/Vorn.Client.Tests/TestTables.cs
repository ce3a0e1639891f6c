/*
 * Builds small game tables with known numbers for the client's tests. Build makes a new container
 * on each call, so a test can change its tables, such as a tank's speed, without touching another
 * test's. Tank and Projectile fill in the values that are the same for all rows.
 */
using Vorn.Data;

namespace Vorn.Client.Tests;

/// <summary>Small tables: three tank types (two normal, one boss), 65 levels, one projectile per pattern.</summary>
internal static class TestTables
{
    /// <summary>
    /// Positions in the tankData array that Build fills, so the three constants must follow its
    /// order.
    /// </summary>
    public const int Light = 0;
    public const int Heavy = 1;
    public const int Boss = 2;

    public static VornDatacontainer Build()
    {
        var tables = new VornDatacontainer
        {
            tankData =
            [
                Tank("light", "normal", moveSpeed: 5f, reload: 1.0f, projectile: "p_single"),
                Tank("heavy", "normal", moveSpeed: 3f, reload: 2.0f, projectile: "p_single"),
                Tank("boss", "boss", moveSpeed: 4f, reload: 0.5f, projectile: "p_quad"),
            ],
            projectileData =
            [
                Projectile("p_single", "single"),
                Projectile("p_double", "double"),
                Projectile("p_triple", "triple"),
                Projectile("p_line2", "line2"),
                Projectile("p_quad", "quad"),
            ],
        };
        var levels = new LevelData2[65];
        for (int i = 0; i < levels.Length; i++)
        {
            // Levels count from 1 and the array from 0: index 0 is lv1 and index 64 is lv65.
            int level = i + 1;
            // Few levels carry a change, and the two columns are independent: level 10 has upgrade
            // set 2 but names no projectile, while level 20 names p_triple but has set 0.
            levels[i] = new LevelData2
            {
                id = "lv" + level,
                iconName = "icon" + level,
                upgradetype = level,
                projectileID = level switch { 1 => "p_single", 5 => "p_double", 20 => "p_triple", _ => "" },
                upgradeset = level switch { 1 => 1, 10 => 2, 30 => 3, _ => 0 },
            };
        }
        tables.levelNewData = levels;
        tables.gameSetting.SetData(GameSettingKeys.UPGRADE_RELOAD, 10);
        return tables;
    }

    public static IReadOnlyList<TankSkinData> Skins { get; } =
    [
        new TankSkinData { id = "s0", texturePath = "green" },
        new TankSkinData { id = "s1", texturePath = "red" },
    ];

    private static TankData Tank(string id, string type, float moveSpeed, float reload, string projectile) => new()
    {
        id = id,
        t_type = type,
        moveSpeed = moveSpeed,
        reloadSpeed = reload,
        turretSpeed = 90f,
        turrningSpeed = 0.5f,
        radius = 1f,
        hp = 100f,
        projectileID = projectile,
    };

    /// <summary>
    /// The id is what tanks and levels refer to, and the type names the firing pattern, so p_quad
    /// and quad are not interchangeable.
    /// </summary>
    private static ProjectileData Projectile(string id, string type) => new()
    {
        id = id,
        type = type,
        distance = 50f,
        radius = 10f,
        delay = 0.5f,
        extraValue = 10f,
    };
}
