/*
 * Checks the shipped tables against the rules the game relies on, so a bad edit to the data fails
 * here and not during play. Each test gets its own freshly loaded `asset`, and `Data` is the
 * container inside it. The shared copy from `Load` is used only to check that it is loaded once
 * and that its settings carry the overrides. Many checks tie tables to each other: levels and
 * tanks to projectiles, shop rows and achievements to tanks. Most pass a row id as the message, so
 * a failure names the row.
 */
using Vorn.Data;
using Vorn.Data.Tests.Support;

namespace Vorn.Data.Tests.Tables;

/// <summary>The shipped tables give every game rule something to act on.</summary>
public class BuiltInTablesTests
{
    /// <summary>
    /// The pattern names a projectile may use. A new one also needs its own case in `ShellCount`,
    /// which takes any name it doesn't know for four shells.
    /// </summary>
    private static readonly string[] Patterns = ["single", "double", "triple", "line2", "quad"];
    private readonly GameDataObject asset = BuiltInData.LoadFresh(new RecordingDataLog());
    private VornDatacontainer Data => asset.data;

    [Fact]
    public void Every_table_is_compiled_in_and_the_shared_copy_is_loaded_once()
    {
        // The expected names are in ordinal order and the actual ones are sorted the same way, so
        // the order in which they are listed doesn't matter. Adding or renaming a table means
        // changing this list.
        Assert.Equal(
            ["achievements.json", "ai.json", "blockwords.json", "botnames.json", "gemoffers.json", "language.json",
             "levels.json", "projectiles.json", "settings.json", "shop.json", "skins.json", "tanks.json"],
            BuiltInData.TableNames().Order(StringComparer.Ordinal));
        Assert.Same(BuiltInData.Load(), BuiltInData.Load());
    }

    [Fact]
    public void Tank_types_have_one_boss_and_distinct_normal_roles()
    {
        TankData[] normal = Data.tankData.Where(t => t.t_type == TankTypes.Normal).ToArray();
        TankData boss = Assert.Single(Data.tankData, t => t.t_type == TankTypes.Boss);

        // One boss plus the normal tanks make up the whole table, so a row with a third or
        // misspelt type fails here.
        Assert.Equal(Data.tankData.Length, normal.Length + 1);
        Assert.True(normal.Length >= 6);
        // The boss is found by its position in the table, so moving rows is fine as long as the
        // lookup follows.
        Assert.Equal(Array.IndexOf(Data.tankData, boss), Data.GetBossTankIDX());
        Assert.Equal((0, 0), (boss.bot_create_ratio, boss.change_ratio));
        Assert.All(normal, t => Assert.True(t.bot_create_ratio > 0 && t.change_ratio > 0, t.id));
        // The first row is also the first in display order. The boss is left out of the check for
        // distinct orders below, so it may share one.
        Assert.Equal(0, Data.tankData[0].order);
        Assert.Equal(Data.tankData.Length, Data.tankData.Select(t => t.id).Distinct().Count());
        Assert.Equal(normal.Length, normal.Select(t => t.order).Distinct().Count());
        Assert.All(Data.tankData, t => Assert.True(t.radius > 0 && t.hp > 0 && t.damage > 0 && t.reloadSpeed > 0
            && t.moveSpeed > 0 && t.turretSpeed > 0 && t.turrningSpeed > 0 && t.hpRegenSpeed >= 0, t.id));

        // Roles: the fastest, the toughest and the hardest hitter are three different tanks.
        string fastest = normal.MaxBy(t => t.moveSpeed)!.id;
        string toughest = normal.MaxBy(t => t.hp)!.id;
        string hardest = normal.MaxBy(t => t.damage)!.id;
        // If one tank led in both hp and damage, only two names would remain. On a tie `MaxBy`
        // takes the earlier row, so the order of the table can decide.
        Assert.Equal(3, new[] { fastest, toughest, hardest }.Distinct().Count());
    }

    [Fact]
    public void The_boss_has_its_own_projectile()
    {
        TankData boss = Data.tankData[Data.GetBossTankIDX()];

        Assert.NotNull(Data.GetProjectileByID(boss.projectileID));
        Assert.DoesNotContain(Data.tankData, t => t != boss && t.projectileID == boss.projectileID);
        // No level may name the boss's projectile, or a normal tank could get it by levelling up.
        Assert.DoesNotContain(Data.levelNewData, l => l.projectileID == boss.projectileID);
    }

    [Fact]
    public void Levels_run_to_65_with_a_smooth_experience_curve()
    {
        LevelData2[] levels = Data.levelNewData;

        Assert.Equal(65, levels.Length);
        Assert.Equal(65, levels.Select(l => l.id).Distinct().Count());
        Assert.All(levels, l => Assert.True(l.needEXP > 0, l.id));
        // Starts at 2 because each step is compared with the one before it. Needs of 100, 150 and
        // 210 give steps of 50 and 60, which pass; 100, 150 and 230 give 50 and 80, a jump of 30,
        // which fails.
        for (int i = 2; i < levels.Length; i++)
        {
            int step = levels[i].needEXP - levels[i - 1].needEXP;
            int previousStep = levels[i - 1].needEXP - levels[i - 2].needEXP;
            Assert.True(step > 0, levels[i].id);
            Assert.True(Math.Abs(step - previousStep) <= 20, levels[i].id); // no jumps in the curve
        }
        Assert.Equal(65, Data.levelData.Length);
        // The two level tables must hold the same needs in the same order, so an edit to one has
        // to be made in the other.
        Assert.Equal(levels.Select(l => l.needEXP), Data.levelData.Select(l => l.needEXP));
    }

    [Fact]
    public void Every_projectile_named_anywhere_exists_and_has_a_known_pattern()
    {
        IEnumerable<string> named = Data.levelNewData.Select(l => l.projectileID)
            .Concat(Data.tankData.Select(t => t.projectileID))
            .Where(id => id != "");

        Assert.All(named, id => Assert.NotNull(Data.GetProjectileByID(id)));
        // Level 1 must already resolve to a projectile, since there is no earlier level to keep a
        // weapon from.
        Assert.NotNull(Data.GetProjectileByLevel(1));
        Assert.All(Data.projectileData, p =>
        {
            Assert.Contains(p.type, Patterns);
            Assert.True(p.radius > 0 && p.distance >= 10 && p.delay > 0, p.id);
            Assert.True(p.type == "single" ? p.extraValue == 0 : p.extraValue > 0, p.id);
        });
        Assert.Equal(Data.projectileData.Length, Data.projectileData.Select(p => p.id).Distinct().Count());
    }

    [Fact]
    public void Levels_walk_through_every_pattern_in_rising_tiers()
    {
        // Keeps the order of the levels, so neighbours in this array are the weapons a tank moves
        // between.
        ProjectileData[] tiers = Data.levelNewData.Where(l => l.projectileID != "")
            .Select(l => Data.GetProjectileByID(l.projectileID)!).ToArray();

        // `Distinct` and sorting turn this into a comparison of sets: each known pattern is
        // reached by some level, and no unknown one is.
        Assert.Equal(Patterns.Order(StringComparer.Ordinal), tiers.Select(p => p.type).Distinct().Order(StringComparer.Ordinal));
        Assert.Contains(Data.levelNewData, l => l.projectileID == ""); // most levels keep the previous weapon
        for (int i = 1; i < tiers.Length; i++)
        {
            Assert.True(tiers[i].distance >= tiers[i - 1].distance, tiers[i].id);
            // A new tier must win on radius summed over its shells or on the radius of one shell.
            // From a double of radius 10 (sum 20), a single of 12 passes on its radius, while a
            // double of 8 (sum 16) fails on both.
            Assert.True(tiers[i].radius * ShellCount(tiers[i]) > tiers[i - 1].radius * ShellCount(tiers[i - 1])
                || tiers[i].radius > tiers[i - 1].radius, tiers[i].id);
        }
    }

    [Fact]
    public void Level_upgrades_rise_and_every_mask_bit_is_granted()
    {
        LevelData2[] levels = Data.levelNewData;
        for (int i = 1; i < levels.Length; i++)
        {
            // Equal neighbours are allowed, so a level may leave an upgrade as it was but not take
            // any of it back.
            Assert.True(levels[i].upgrade_hp >= levels[i - 1].upgrade_hp, levels[i].id);
            Assert.True(levels[i].upgrade_dmg >= levels[i - 1].upgrade_dmg, levels[i].id);
            Assert.True(levels[i].upgrade_reload >= levels[i - 1].upgrade_reload, levels[i].id);
        }
        Assert.Equal((0, 0, 0), (levels[0].upgrade_hp, levels[0].upgrade_dmg, levels[0].upgrade_reload));
        // Index 64 is level 65. By then each upgrade must have grown, and the reload one must stay
        // below 100.
        Assert.True(levels[64].upgrade_hp > 0 && levels[64].upgrade_dmg > 0 && levels[64].upgrade_reload is > 0 and < 100);
        Assert.All(levels, l => Assert.InRange(l.upgrade_mask, 0, 7));
        // The mask adds up the bits 1, 2 and 4, so 5 grants the first and the last. Each bit must
        // turn up in some level, and the next check wants a level that grants none.
        Assert.All(new[] { 1, 2, 4 }, bit => Assert.Contains(levels, l => (l.upgrade_mask & bit) != 0));
        Assert.Contains(levels, l => l.upgrade_mask == 0);
        Assert.All(levels, l => Assert.True(l.upgradetype > 0, l.id));
    }

    [Fact]
    public void The_model_grows_through_at_least_five_stages()
    {
        // Levels with 0 here name no new stage and are skipped; the first level must name one.
        int[] stages = Data.levelNewData.Select(l => l.upgradeset).Where(s => s > 0).ToArray();

        Assert.True(Data.levelNewData[0].upgradeset > 0);
        Assert.True(stages.Length >= 5);
        Assert.Equal(stages.Order(), stages);
        // Sorted and without repeats together mean strictly rising: 1, 2, 2, 3 passes the sorting
        // check but fails this one.
        Assert.Equal(stages.Length, stages.Distinct().Count());
    }

    [Fact]
    public void Bot_profiles_range_from_timid_to_aggressive()
    {
        AIData[] profiles = Data.aiData;

        Assert.True(profiles.Length >= 4);
        Assert.All(profiles, p =>
        {
            Assert.True(p.AI_check > 0 && p.create >= 0, p.id);
            foreach (float chance in new[] { p.t_ignore, p.d_check, p.d_run, p.d_attack, p.m_ignore, p.f_ignore, p.f_run,
                         p.c_ignore, p.c_attack, p.e_ignore, p.d_booster, p.f_booster, p.c_booster })
            {
                Assert.InRange(chance, 0f, 100f);
            }
        });
        // The cast drops the fraction, so a profile with a `create` of 0.5 counts as not picked.
        AIData[] picked = profiles.Where(p => (int)p.create > 0).ToArray();
        Assert.True(picked.Length >= 3);
        Assert.True(picked.Max(p => p.c_attack) >= 2 * picked.Min(p => p.c_attack)); // the keenest shoots twice as often as the most timid
        Assert.True(picked.Max(p => p.d_run) - picked.Min(p => p.d_run) >= 40);
        // The boss's profile is taken by position, so reordering the profiles would put another
        // one under this check.
        Assert.True(profiles[1].c_attack >= picked.Max(p => p.c_attack)); // the boss's profile
    }

    [Fact]
    public void Every_settings_key_is_present_and_the_overrides_are_well_formed()
    {
        Assert.All(GameSettingKeys.All, key => Assert.NotEqual(GameSetting.Missing, Data.gameSetting.GetData(key)));
        // With each known key present, an equal count also rules out keys in the table that the
        // code doesn't know.
        Assert.Equal(GameSettingKeys.All.Count, Data.gameSetting.dict.Count);
        // Keys and values are two lists matched by position, so a missing value would shift the
        // ones after it.
        Assert.Equal(asset.gameSettingKey.Count, asset.gameSettingValue.Count);
        Assert.All(asset.gameSettingKey, key => Assert.Contains(key, GameSettingKeys.All));
        Assert.True(Data.gameSetting.GetData(GameSettingKeys.EXP_RANDOM_MAX) > Data.gameSetting.GetData(GameSettingKeys.EXP_RANDOM_MIN));
        Assert.InRange(Data.gameSetting.GetData(GameSettingKeys.ITEM_POSITION), 1, 90);
    }

    [Fact]
    public void The_shared_asset_plays_with_the_overrides_applied()
    {
        GameSetting shared = BuiltInData.Load().data.gameSetting;

        // Without this the loop below would pass on an empty list and prove nothing.
        Assert.NotEmpty(asset.gameSettingKey);
        for (int i = 0; i < asset.gameSettingKey.Count; i++)
        {
            Assert.Equal(asset.gameSettingValue[i], shared.GetData(asset.gameSettingKey[i]));
        }
        // Overrides may change values only: the keys and their order stay as in the fresh copy.
        Assert.Equal(Data.gameSetting.dict.Select(e => e.key), shared.dict.Select(e => e.key));
    }

    [Fact]
    public void The_experience_an_item_carries_fits_its_wire_field()
    {
        VornDatacontainer data = Data;
        int drop = data.gameSetting.GetData(GameSettingKeys.EXP_DROP);
        // A negative setting counts as 0, so the share never rises with the level. It is lowest at
        // level 65, where it must still not be below 0.
        int down = Math.Max(0, data.gameSetting.GetData(GameSettingKeys.EXP_DOWN));
        for (int level = 1; level <= 65; level++)
        {
            int percent = drop - down * level;
            Assert.True(percent >= 0, "level " + level);
            // Levels count from 1 and rows from 0, hence the -1. The cast cuts off the fraction:
            // 50 percent of 1001 is 500.
            int value = (int)(percent / 100f * data.levelNewData[level - 1].needEXP);
            // The largest value that passes is 6143, as 6143 / 3 gives 2047, the most 11 bits can
            // hold.
            Assert.True(value / 3 < 2048, "level " + level); // item values travel in 11 bits
        }
    }

    [Fact]
    public void Skins_mix_free_gold_and_gem_prices()
    {
        TankSkinDataObject skins = asset.tankSkinData;

        Assert.Equal(12, skins.dataArray.Length);
        Assert.All(skins.dataArray.Select((s, i) => (s, i)), p => Assert.Equal(p.i, p.s.index));
        Assert.Equal(Enumerable.Range(0, 12), skins.dataIDByViewID.Order());
        // `dataIDByViewID` is the inverse of `viewIndex`: if skin 4 is shown at place 7, entry 7
        // must be 4. The check before makes sure that no skin is missing or listed twice.
        Assert.All(skins.dataArray, s => Assert.Equal(s.index, skins.dataIDByViewID[s.viewIndex]));
        // Works both ways: a free skin costs 0, and a skin that costs 0 must be marked free.
        Assert.All(skins.dataArray, s => Assert.Equal(s.type == PayType.FREE, s.price == 0));
        Assert.Equal(3, skins.dataArray.Select(s => s.type).Distinct().Count());
        Assert.Equal(12, skins.dataArray.Select(s => s.id).Distinct().Count());
    }

    [Fact]
    public void Gem_offers_cover_all_three_kinds()
    {
        PemmickShopData[] offers = asset.pemmickShopData.dataArray;

        Assert.Equal(3, offers.Select(o => o.type).Distinct().Count());
        Assert.All(offers.Select((o, i) => (o, i)), p => Assert.Equal(p.i, p.o.index));
        Assert.Equal(offers.Length, offers.Select(o => o.id).Distinct().Count());
        Assert.All(offers, o => Assert.True(o.rwdQuantity > 0, o.id));
        Assert.All(offers.Where(o => o.type == PemmickShopData.Type.EXCHANGE), o =>
        {
            Assert.Equal(PemmickShopData.RewardType.GOLD, o.rwdType);
            // For an exchange the price is text holding a whole number of gems, so a currency sign
            // or a decimal price would fail.
            Assert.True(int.TryParse(o.defprice, out int gems) && gems > 0, o.id);
        });
        Assert.All(offers.Where(o => o.type != PemmickShopData.Type.EXCHANGE),
            o => Assert.Equal(PemmickShopData.RewardType.GEM, o.rwdType));
    }

    [Fact]
    public void Shop_rows_and_achievements_refer_to_real_tanks()
    {
        HashSet<string> tankIds = Data.tankData.Select(t => t.id).ToHashSet();
        // A shop row names either one tank by id or a package by its number written as text, so
        // package 2 is matched by "2".
        HashSet<string> packages = Data.tankData.Where(t => t.package > 0).Select(t => t.package.ToString()).ToHashSet();

        Assert.NotEmpty(Data.shopData);
        Assert.All(Data.shopData, s => Assert.True(tankIds.Contains(s.data_id) || packages.Contains(s.data_id), s.id));
        for (int i = 0; i < Data.tankData.Length; i++)
        {
            if (Data.tankData[i].package > 0)
            {
                // A tank in a package must be found both by its id and by its position in the
                // table, as the two lookups take different keys.
                Assert.NotNull(asset.GetShopDataByTankID(Data.tankData[i].id));
                Assert.NotNull(asset.GetPackageShopData(i));
            }
        }

        AchivementData[] achievements = asset.achievementData.dataArray;
        Assert.Equal(["change", "destroy", "destroy_run", "mine", "repair"],
            achievements.Select(a => a.achivement_type).Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(achievements.Length, achievements.Select(a => a.id).Distinct().Count());
        // An achievement may come without a tank, but a tank it names has to exist.
        Assert.All(achievements, a => Assert.True(a.reward_tank == "" || tankIds.Contains(a.reward_tank), a.id));
        Assert.Contains(achievements, a => a.reward_tank != "");
        Assert.DoesNotContain(achievements, a => a.reward_tank == Data.tankData[0].id); // the starting tank is never locked
    }

    /// <summary>
    /// Gives the same counts as the markers shown for each pattern when aiming; quad is the one
    /// that falls to the last case.
    /// </summary>
    private static int ShellCount(ProjectileData p) => p.type switch
    {
        "single" => 1,
        "double" or "line2" => 2,
        "triple" => 3,
        _ => 4,
    };
}
