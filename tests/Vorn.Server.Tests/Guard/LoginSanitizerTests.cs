/*
 * Tests the cleaning of login requests against the built-in game tables, both for the request as a
 * whole and for the revival record a client sends after a death. Expected upgrade counts are
 * worked out from the level table by Granted, so they follow the data when it changes. Record
 * builds a valid revival from the same counts, and the tests either pass it through or replace
 * parts of it with values off the tables.
 */
using Vorn.Data;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Server.Guard;

namespace Vorn.Server.Tests.Guard;

public class LoginSanitizerTests
{
    private static readonly GameDataObject BuiltIn = BuiltInData.Load();
    /// <summary>
    /// Uses BuiltIn, so it must stay below it: static fields are initialised in the order they are
    /// written.
    /// </summary>
    private static readonly LoginSanitizer Sanitizer = new(BuiltIn.data, BuiltIn.tankSkinData.dataArray.Length);

    private static int BossType => BuiltIn.data.GetBossTankIDX();

    /// <summary>Upgrades of one kind (bit 0 HP, 1 damage, 2 reload) a tank holds at a level, counted from the table.</summary>
    private static int Granted(int bit, int level) =>
        BuiltIn.data.levelNewData.Skip(1).Take(level - 1).Count(row => ((row.upgrade_mask >> bit) & 1) != 0);

    /// <summary>What our client sends after a death: the counters the tank had at that level.</summary>
    private static TankResurrectionData Record(int type = 1, int level = 10) => new()
    {
        tankDataIdx = type,
        skinIdx = 2,
        curLEVEL = level,
        curUpgradLevel_HP = Granted(0, level),
        curUpgradLevel_DMG = Granted(1, level),
        curUpgradLevel_RELOAD = Granted(2, level),
    };

    [Fact]
    public void A_record_our_client_sends_passes_unchanged()
    {
        var request = new LoginRequest("Ace", 1, false, 141, 11, Record(), 8);

        LoginRequest kept = Sanitizer.Apply(request, out bool changed);

        // The flag reports whether anything was altered, so a valid record must leave it false; a
        // false alarm would mark honest players.
        Assert.False(changed);
        Assert.Equal(("Ace", 1, 141, 11), (kept.Nickname, (int)kept.TankType, (int)kept.FlagIndex, (int)kept.SkinIndex));
        // The record's skin 2 differs from the request's skin 11, so a mix-up of the two would
        // show.
        Assert.Equal((1, 2, 10), (kept.Revival!.tankDataIdx, kept.Revival.skinIdx, kept.Revival.curLEVEL));
    }

    [Theory]
    [InlineData(-1, -7, 0)]
    [InlineData(200, 12, 99)]
    [InlineData(int.MinValue, int.MaxValue, int.MinValue)]
    public void Type_skin_and_level_off_the_tables_fall_back(int type, int skin, int level)
    {
        TankResurrectionData kept = Sanitizer.Revival(new TankResurrectionData { tankDataIdx = type, skinIdx = skin, curLEVEL = level });

        Assert.Equal(0, kept.tankDataIdx);
        Assert.Equal(0, kept.skinIdx);
        // A level that is too high is cut to the top level, while zero or less becomes 1. Type and
        // skin have no nearest value and fall back to 0.
        Assert.Equal(level > 0 ? Sanitizer.MaxLevel : 1, kept.curLEVEL);
    }

    [Fact]
    public void The_boss_type_cannot_be_asked_for()
    {
        // Without a boss type in the tables the index would be negative and fall back to 0 anyway,
        // and the checks below would prove nothing.
        Assert.True(BossType >= 0);
        Assert.Equal(0, Sanitizer.TankType(BossType));
        Assert.Equal(0, Sanitizer.Revival(Record(type: BossType)).tankDataIdx);
    }

    [Theory]
    [InlineData(10, 1000, 1000, 1000)]
    [InlineData(65, 1000, 1000, 1000)]
    [InlineData(1, 5, 5, 5)]
    [InlineData(30, -3, int.MinValue, -1000)]
    public void Upgrades_are_cut_to_what_the_levels_grant(int level, int hp, int dmg, int reload)
    {
        var forged = new TankResurrectionData
        {
            tankDataIdx = 1,
            curLEVEL = level,
            curUpgradLevel_HP = hp,
            curUpgradLevel_DMG = dmg,
            curUpgradLevel_RELOAD = reload,
        };

        TankResurrectionData kept = Sanitizer.Revival(forged);

        // Negative counts become 0 and counts that are too high become what the level grants.
        // Granted skips the table's first row and takes level - 1 rows, so level 1 grants nothing
        // and a claim of 5 ends as 0.
        Assert.Equal(hp < 0 ? 0 : Granted(0, level), kept.curUpgradLevel_HP);
        Assert.Equal(dmg < 0 ? 0 : Granted(1, level), kept.curUpgradLevel_DMG);
        Assert.Equal(reload < 0 ? 0 : Granted(2, level), kept.curUpgradLevel_RELOAD);
    }

    [Theory]
    [InlineData(255, 0)]
    [InlineData(142, 0)]
    [InlineData(141, 141)]
    [InlineData(0, 0)]
    public void Flags_stay_within_the_flags_the_game_has(byte flag, int expected)
    {
        // Everything but the flag is valid here, so "changed" depends on the flag alone. 141 is
        // the last flag kept, and 142 already falls back to 0.
        LoginRequest kept = Sanitizer.Apply(new LoginRequest("Ace", 0, false, flag, 0, null, 8), out bool changed);

        Assert.Equal(expected, kept.FlagIndex);
        Assert.Equal(flag != expected, changed);
    }
}
