/*
 * Drives the account screens through their methods and properties, with a ScreenFixture supplying
 * the services, the player record and the recorded presenter and web calls. xUnit builds the class
 * anew for each case, so the shared fixture starts fresh every time; tests that need an online
 * setup make and dispose their own. Where a change must last, the test calls Restart before
 * reading the record again. Web replies are set before the call that needs them, and Settle runs
 * before their effects are checked.
 */
using Vorn.Data;
using Vorn.Game.Frontend.Screens.Account;
using Vorn.Game.Frontend.Screens.Achievements;
using Vorn.Game.Frontend.Screens.Coupons;
using Vorn.Game.Presentation.Art;
using Vorn.Services.Account;
using Vorn.Services.Coupons;
using Vorn.Services.User;

namespace Vorn.Game.Tests.Screens;

/// <summary>Profile, bind, coupon and achievement screens over the services.</summary>
public sealed class AccountScreenTests : IDisposable
{
    private readonly ScreenFixture fx = new();

    [Theory]
    [InlineData("Tanker", true, "Tanker")]
    [InlineData("  Padded  ", true, "Padded")]
    [InlineData("big shit", false, "Old")]
    public void Nickname_changes_go_through_the_blocked_words(string typed, bool accepted, string stored)
    {
        // The old name is saved first so that the refused row has something to keep: after the
        // restart it must still read "Old", while the padded name comes back trimmed.
        fx.Record.lastNickName = "Old";
        fx.Services.UserData.SaveLoginData();
        var profile = new ProfileScreen(fx.Services);
        Assert.Equal(accepted, profile.ChangeNickname(typed));
        fx.Restart();
        Assert.Equal(stored, fx.Record.lastNickName);
    }

    /// <summary>
    /// 10000 is the last rank shown as a number. One more, an empty string, zero and text that is
    /// no number all end up as "10000+".
    /// </summary>
    [Theory]
    [InlineData("1", "1")]
    [InlineData("10000", "10000")]
    [InlineData("10001", "10000+")]
    [InlineData("", "10000+")]
    [InlineData("0", "10000+")]
    [InlineData("n/a", "10000+")]
    public void Overall_rank_reads_10000_plus_from_10001_or_when_unknown(string stored, string shown) =>
        Assert.Equal(shown, ProfileScreen.RankOf(stored));

    [Fact]
    public void Profile_shows_a_long_id_cut_and_logout_leaves_a_fresh_record()
    {
        // Twenty digits go in and the first nine are shown. The id and the gold are both set so
        // that the logout has something to clear.
        fx.Record.userid = "12345678901234567890";
        fx.Record.Gold = 50;
        var profile = new ProfileScreen(fx.Services);
        Assert.Equal("123456789", profile.ShownId);
        profile.Logout();
        fx.Restart();
        Assert.Equal(("", 0L), (fx.Record.userid, fx.Record.Gold));
    }

    /// <summary>
    /// The same flag sets up the fixture and states the expected offer; the guest id is shown
    /// either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bind_popup_offers_the_account_move_only_where_a_web_api_keeps_the_account(bool online)
    {
        using var f = new ScreenFixture(online: online);
        f.Record.userid = "900123456";
        var bind = new BindScreen(f.Services);
        Assert.Equal("900123456", bind.GuestId);
        Assert.Equal(online, bind.OffersMove);
    }

    [Theory]
    [InlineData(SystemLanguage.English, "You received: 1000 Gold, 10 Gems")]
    [InlineData(SystemLanguage.ChineseSimplified, "获得奖励： 1000金币，10钻石")]
    public void A_reward_of_gold_and_gems_reads_as_a_list_in_the_players_language(SystemLanguage language, string shown)
    {
        // The language is set before Build runs, since the lookup passed to it fetches each word
        // by key at that time.
        fx.Services.UserData.LastLanguage = language;
        Assert.Equal(shown, RewardMessage.Build(1000, 10, key => fx.Services.GameData.GetLanguage(key)));
    }

    [Fact]
    public void A_coupon_code_is_cleaned_and_an_empty_one_is_not_sent()
    {
        using var online = new ScreenFixture(online: true, configure: s => s.ChannelId = "cn001");
        online.Record.userid = "900555000";
        // The digest covers the cleaned code followed by the settings' sign string, so the reply
        // is signed for "CODE1" and not for the padded text typed below.
        string sign = CouponDigest.Md5Hex("CODE1" + online.Services.Settings.CouponSignString);
        online.Api.Reply = (_, _) => "{\"errno\":\"0\",\"code\":\"CODE1\",\"sign\":\"" + sign + "\",\"data\":[{\"name\":\"gold\",\"count\":50},{\"name\":\"diamonds\",\"count\":5}]}";
        var coupon = new CouponScreen(online.Services) { Code = "   " };
        Assert.False(coupon.Send());

        coupon.Code = " CODE1\n";
        Assert.True(coupon.Send());
        online.Settle();

        // Single also covers the blank attempt: Send was called twice, yet just one request went
        // out, carrying the code without its space and line break.
        Assert.Contains("cdkey=CODE1", Assert.Single(online.Api.Bodies("/newCdkey/exchange.php")));
        // The expected text has language keys in brackets where the words would go, so it checks
        // the order of amounts, units and joiner and not a translation.
        Assert.Equal("[COUPONPOP_NOTI_DESC] 50[SHOP_GOLD_UNIT][REWARD_LIST_JOIN]5[SHOP_GEM_UNIT]", Assert.Single(online.Presenter.CouponResults));
        Assert.Equal((50L, 5L), (online.Record.Gold, online.Record.Gem));
        Assert.False(CouponScreen.CanClose(pendingShown: true));
    }

    [Theory]
    [InlineData(120, 0, new[] { "coin" })]
    [InlineData(0, 7, new[] { "gem" })]
    [InlineData(50, 5, new[] { "coin", "gem" })]
    public void The_reward_popup_shows_an_icon_for_each_kind_paid(long gold, long gems, string[] kinds)
    {
        // The rows use short words that are turned into sprite names here. The comparison is
        // ordered, so a mixed reward must show the coin before the gem.
        string[] expected = kinds.Select(k => k == "coin" ? SpriteNames.Coin : SpriteNames.Gem).ToArray();
        Assert.Equal(expected, CouponResultDialog.IconsFor(new Reward(gold, gems)));
    }

    [Fact]
    public void Achievements_show_progress_from_their_counters_and_completion_from_the_inventory()
    {
        LoginInfo record = fx.Record;
        record.TotalKill = 40;
        record.BestKill = 6;
        record.TotalRepairItem = 25;
        // Completion is read from this inventory entry and not from the counters, which is why it
        // is set apart from them.
        fx.Services.Inventory.SetItem("ACH_01", "1");
        var rows = new AchievementsScreen(fx.Services).Rows();

        Assert.Equal(fx.Services.GameData.achievementData.dataArray.Length, rows.Count);
        AchievementRow first = rows.Single(r => r.Data.id == "ACH_01");
        Assert.Equal((true, 10, 1f), (first.Completed, first.Progress, first.Share));
        AchievementRow hunter = rows.Single(r => r.Data.id == "ACH_02");
        // 40 kills at a share of 0.4 mean a target of 100, so this row is still open.
        Assert.Equal((false, 40, 0.4f), (hunter.Completed, hunter.Progress, hunter.Share));
        Assert.NotNull(hunter.RewardTankName);
        // No counter was set to 5 or 20: the record holds 40, 6 and 25. Progress stops at a row's
        // target instead of showing the raw count.
        Assert.Equal(5, rows.Single(r => r.Data.id == "ACH_04").Progress);
        Assert.Equal(20, rows.Single(r => r.Data.id == "ACH_07").Progress);
        Assert.Null(rows.Single(r => r.Data.id == "ACH_03").RewardTankName);
    }

    public void Dispose() => fx.Dispose();
}
