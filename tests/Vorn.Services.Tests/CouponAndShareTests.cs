/*
 * Checks coupon redemption, the coupon switch and the share reward limits through a services
 * fixture with fake web replies, a clock the test moves and a presenter that records calls. The
 * coupon tests that go through the service set the web reply first, start the request, then pump
 * the main loop until the presenter shows the outcome. The share tests need no pumping: each call
 * returns at once whether it paid, and the clock is advanced to open a new day or week. xUnit
 * builds a new instance for each test case, so gold and stored counters start afresh.
 */
using System.Web;
using Vorn.Services.Account;
using Vorn.Services.Coupons;
using Vorn.Services.Share;
using Vorn.Services.Tests.Support;
using Vorn.Services.User;

namespace Vorn.Services.Tests;

public sealed class CouponAndShareTests : IDisposable
{
    /// <summary>
    /// The channel id is set here because the switch test expects it back in the channelid field of
    /// its request.
    /// </summary>
    private readonly ServicesFixture fx = new(s => s.ChannelId = "cn01");

    [Fact]
    public void Coupon_digests_are_lowercase_md5_of_the_documented_strings()
    {
        // Independent values (Python hashlib) for app key 1029384756, code ABCD-1234, user 900123456.
        Assert.Equal("4a40a874f39623175e28240a809d70d6", CouponDigest.RequestSign("1029384756", "ABCD-1234", "900123456", "VornCouponSign!"));
        // The reply signature is checked from the code and the sign string alone, so this digest
        // also serves the redeem test, which uses the same code.
        Assert.True(CouponDigest.IsReplySigned("ABCD-1234", "f8296cd97d90876c72efa6b2a372577f", "VornCouponSign!"));
        // The same digest in capitals is refused, so the comparison must stay case-sensitive.
        Assert.False(CouponDigest.IsReplySigned("ABCD-1234", "F8296CD97D90876C72EFA6B2A372577F", "VornCouponSign!"));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", CouponDigest.Md5Hex(""));
    }

    /// <summary>
    /// A reply with a wrong signature pays nothing and shows nothing, not even a notice. A refusal
    /// shows the server's errmsg, an unparseable body shows "error", and both transport failures
    /// show [MAIN_12].
    /// </summary>
    [Theory]
    [InlineData("good", "[COUPONPOP_NOTI_DESC] 50[SHOP_GOLD_UNIT][REWARD_LIST_JOIN]5[SHOP_GEM_UNIT]", null, 50, 5)]
    [InlineData("bad sign", null, null, 0, 0)]
    [InlineData("refused", null, "code used", 0, 0)]
    [InlineData("garbage", null, "error", 0, 0)]
    [InlineData("unreachable", null, "[MAIN_12]", 0, 0)]
    [InlineData("stream reset", null, "[MAIN_12]", 0, 0)]
    public void Coupon_replies_pay_only_when_accepted_and_signed(string reply, string? result, string? notice, int gold, int gems)
    {
        fx.Record.userid = "900123456";
        string sign = reply == "bad sign" ? "0123456789abcdef0123456789abcdef" : "f8296cd97d90876c72efa6b2a372577f";
        fx.Http.Respond = (_, _) => reply == "stream reset" ? throw new IOException("connection reset by peer")
            : reply == "unreachable" ? null : FakeHttpHandler.Plain(reply switch
            {
                "refused" => "{\"errno\":\"3\",\"errmsg\":\"code used\"}",
                "garbage" => "<html>",
                _ => "{\"errno\":\"0\",\"code\":\"ABCD-1234\",\"sign\":\"" + sign + "\",\"data\":[{\"name\":\"gold\",\"count\":50},{\"name\":\"diamonds\",\"count\":5}]}",
            });

        fx.Services.Coupons.ClickSendCoupon("ABCD-1234");
        // "Pending False" is recorded in every case, failures included, so it is the one signal
        // all rows can wait on before asserting.
        fx.MainLoop.PumpUntil(() => fx.Presenter.Calls.Contains("Pending False"));

        FakeHttpHandler.Seen post = Assert.Single(fx.Http.Paths("/newCdkey/exchange.php"));
        var form = HttpUtility.ParseQueryString(post.Body);
        // The expected sign is the digest from the first test, because app key, code and user are
        // the same. Changing any of them here needs a new constant.
        Assert.Equal(("1029384756", "ABCD-1234", "900123456", "4a40a874f39623175e28240a809d70d6"),
            (form["pemmick_key"], form["cdkey"], form["pemmick_uid"], form["sign"]));
        Assert.Equal(result is null ? [] : [result], fx.Presenter.CouponResults);
        Assert.Equal(result is null ? [] : [new Reward(50, 5)], fx.Presenter.CouponRewards);
        Assert.Equal(notice is null ? [] : [notice], fx.Presenter.Notices);
        Assert.Equal((gold, gems), (fx.Record.Gold, fx.Record.Gem));
        Assert.Equal(result is not null, fx.Presenter.Calls.Contains("Refresh"));
        Assert.DoesNotContain("VornCouponSign!", fx.Log.All, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both fields count: the last row has isOpen 1 but stays closed because its errno is not 0.
    /// </summary>
    [Theory]
    [InlineData("{\"errno\":\"0\",\"isOpen\":\"1\"}", true)]
    [InlineData("{\"errno\":\"0\",\"isOpen\":\"0\"}", false)]
    [InlineData("{\"errno\":\"1\",\"isOpen\":\"1\"}", false)]
    public void Coupon_switch_shows_the_button_only_when_open(string reply, bool open)
    {
        fx.Http.Respond = (_, _) => FakeHttpHandler.Plain(reply);
        fx.Services.Coupons.CheckCouponOpen();
        // Waiting for either CouponButton call lets a wrong value fail in the assertions below,
        // not in the wait.
        fx.MainLoop.PumpUntil(() => fx.Presenter.Calls.Any(c => c.StartsWith("CouponButton", StringComparison.Ordinal)));
        Assert.Equal(open, fx.Services.Coupons.IS_COUPON_OPEN);
        Assert.Contains("CouponButton " + open, fx.Presenter.Calls);
        Assert.Equal("cn01", HttpUtility.ParseQueryString(Assert.Single(fx.Http.Paths("/newCdkey/is_open_cdkey.php")).Body)["channelid"]);
    }

    [Fact]
    public void Share_reward_stops_at_the_daily_cap_and_pays_again_the_next_day()
    {
        fx.Record.userid = "u7";
        ShareReward share = fx.Services.Share;
        int paid = 0;
        // Each paid share adds 2 gold, so 49 shares make 98. The next one, which would reach 100,
        // is refused with a notice and adds nothing.
        for (int i = 0; i < 49; i++)
        {
            paid += share.onShareSuccess() ? 1 : 0;
        }
        Assert.Equal(49, paid);
        Assert.Equal(98, fx.Services.Store.GetInt("SGu7", 0));
        Assert.False(share.onShareSuccess());
        Assert.Equal(ShareReward.CappedNotice, fx.Presenter.Notices[^1]);
        Assert.Equal(98, fx.Record.Gold);

        fx.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(share.onShareSuccess());
        // The day counter restarts with this share's 2 gold, while the week counter runs on from
        // 98 to 100.
        Assert.Equal(2, fx.Services.Store.GetInt("SGu7", 0));
        Assert.Equal(100, fx.Services.Store.GetInt("SGWu7", 0));
        Assert.Equal(100, fx.Record.Gold);
    }

    [Fact]
    public void Share_reward_week_window_caps_at_500_and_restarts_after_seven_days()
    {
        fx.Record.userid = "u8";
        ShareReward share = fx.Services.Share;
        int paid = 0;
        // Five days at 49 shares make 245 shares and 490 gold. The sixth day pays only four more,
        // up to 498, since another 2 would reach 500.
        for (int day = 0; day < 6; day++)
        {
            for (int i = 0; i < 50; i++)
            {
                paid += share.onShareSuccess() ? 1 : 0;
            }
            fx.Clock.Advance(TimeSpan.FromDays(1));
        }
        // 49 a day would be 294 shares; the week window stops at 498 gold (249 shares).
        Assert.Equal(249, paid);
        Assert.Equal(498, fx.Services.Store.GetInt("SGWu8", 0));

        // The loop already moved the clock six days, so this step makes seven since the week
        // window began.
        fx.Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(share.onShareSuccess());
        Assert.Equal(2, fx.Services.Store.GetInt("SGWu8", 0));
    }

    [Fact]
    public void Share_windows_with_unreadable_dates_restart_today_and_roll_over_later()
    {
        fx.Record.userid = "u9";
        SettingsStore store = fx.Services.Store;
        // SDW and SD plus the user id hold the dates of the week and day windows, SGW and SG their
        // gold. Neither date here can be parsed, as February has no 31st.
        store.SetString("SDWu9", "garbage");
        store.SetString("SDu9", "31/02/2026");
        store.SetInt("SGWu9", 498);
        store.SetInt("SGu9", 40);

        Assert.False(fx.Services.Share.onShareSuccess()); // an unreadable date counts as today: the week is full
        // The day had room at 40, but the full week blocks the share and leaves the day counter
        // untouched. Both dates are still rewritten to the fixture's current day, from which the
        // seven days below are counted.
        Assert.Equal(40, store.GetInt("SGu9", -1));
        Assert.Equal(("2026-03-10", "2026-03-10"), (store.GetString("SDWu9"), store.GetString("SDu9")));

        fx.Clock.Advance(TimeSpan.FromDays(7));
        Assert.True(fx.Services.Share.onShareSuccess());
        Assert.Equal(2, store.GetInt("SGWu9", 0));
    }

    [Fact]
    public void Failed_share_only_notifies()
    {
        fx.Services.Share.onShareFailed();
        Assert.Equal([ShareReward.FailedNotice], fx.Presenter.Notices);
        Assert.Equal(0, fx.Record.Gold);
    }

    public void Dispose() => fx.Dispose();
}
