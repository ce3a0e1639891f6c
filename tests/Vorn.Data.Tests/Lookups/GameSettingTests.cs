/*
 * Checks GameSetting as an ordered key-value list: SetData stores, GetData reads back.
 */
using Vorn.Data;

namespace Vorn.Data.Tests.Lookups;

public class GameSettingTests
{
    [Theory]
    [InlineData("MAX_BOT", 80)]
    [InlineData("BOSS_TIME", 3)]
    [InlineData("max_bot", int.MinValue)]
    [InlineData("NOPE", int.MinValue)]
    [InlineData("", int.MinValue)]
    public void GetData_matches_keys_exactly_and_reads_missing_as_smallest_int(string key, int expected)
    {
        var setting = new GameSetting();
        setting.SetData("MAX_BOT", 80);
        setting.SetData("BOSS_TIME", 3);

        // A missing key gives int.MinValue, so callers can tell it from a stored 0.
        Assert.Equal(expected, setting.GetData(key));
    }

    [Fact]
    public void SetData_updates_in_place_and_appends_new_keys_at_the_end()
    {
        var setting = new GameSetting();
        setting.SetData("A", 1);
        setting.SetData("B", 2);
        setting.SetData("A", 10);
        setting.SetData("C", 3);

        // A keeps its first place although it is set again after B, and only its value changes to
        // 10.
        Assert.Equal(["A=10", "B=2", "C=3"], setting.GetDictionary().Select(e => e.key + "=" + e.value));
        Assert.Same(setting.dict, setting.GetDictionary());
    }
}
