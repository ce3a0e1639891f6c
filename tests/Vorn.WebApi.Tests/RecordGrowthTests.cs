/*
 * Checks the limit the server puts on the gold and gems of an uploaded record. Both tests post
 * records built by Upload to "UserSet2" on a ServerFixture over a SQLite store, and move the
 * fixture's clock by hand, because elapsed time is part of what the server weighs. One test plays
 * thirty plausible rounds in a row; the other first brings the stored record to a known state,
 * lets one thing happen, and then sends a single upload whose answer is compared.
 */
using System.Globalization;
using System.Net;
using Vorn.Services.Coupons;
using Vorn.WebApi.Storage;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>
/// An upload's gold and gems against what play and rewards since the stored record can give: an
/// honest player who plays and uploads is always taken, a wallet that grows from nothing is not.
/// </summary>
public sealed class RecordGrowthTests
{
    private const string Muid = "900123456";

    /// <summary>
    /// The user record travels as a JSON string inside the JSON request, which is why its quotes
    /// are escaped twice here. The rounds are cast to long so that the three pairs share one tuple
    /// type.
    /// </summary>
    private static string Upload(long gold, long gems, int rounds) =>
        "{\"muid\":\"" + Muid + "\",\"userkey\":\"\",\"platform\":\"G\",\"nation\":1,\"nickname\":\"Ann\",\"todayscore\":3,"
        + "\"userdata\":\"{\\\"userid\\\":\\\"" + Muid + "\\\",\\\"item\\\":["
        + string.Join(",", new[] { ("gold", gold), ("gem", gems), ("PlayCount", (long)rounds) }
            .Select(i => "{\\\"id\\\":\\\"" + i.Item1 + "\\\",\\\"count\\\":" + i.Item2.ToString(CultureInfo.InvariantCulture) + "}"))
        + "]}\",\"tankskin\":0,\"imgurl\":\"\",\"market_div\":\"unknown\",\"version\":\"1.0.0\"}";

    [Fact]
    public async Task A_player_who_plays_rounds_and_uploads_after_each_is_always_taken()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        // Thirty uploads follow each other, some two seconds apart, so both rate limits are set to
        // 0 to leave the growth rule as what is tested.
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store, new Vorn.WebApi.Config.WebApiSettings { RateLimit = 0, WriteRateLimit = 0 });
        long gold = 0;
        var refused = new List<int>();
        for (int round = 1; round <= 30; round++)
        {
            // Every third round comes after 2 seconds instead of 90, so short gaps between uploads
            // are covered too.
            server.Clock.Advance(TimeSpan.FromSeconds(round % 3 == 0 ? 2 : 90));
            // Every seventh round earns nothing and the others earn three gold per round number.
            // With 50 spent at rounds 10, 20 and 30, gold stands at 94, 467 and 1035 after them.
            gold += round % 7 == 0 ? 0 : 3 * round;
            if (round % 10 == 0)
            {
                gold -= 50; // a skin bought with gold
            }
            // Refused rounds are collected rather than asserted at once, so a failure lists all of
            // them.
            if ((await server.PostJsonAsync("UserSet2", Upload(gold, 0, round))).Status != HttpStatusCode.OK)
            {
                refused.Add(round);
            }
        }

        Assert.Empty(refused);
        Assert.Contains("\"count\":" + gold, (await test.Store.FindUserAsync(Muid, server.Clock.Now))!.UserData);
    }

    /// <summary>
    /// The first string is also the switch key in the test below: a label changed in one place
    /// alone sets up no gift, coupon or purchase. The numbers sit on the limits: one more round
    /// allows 5000 gold, so 5100 passes and 5101 fails; five gems at 12 gold each allow 160, so 161
    /// fails.
    /// </summary>
    public static TheoryData<string, long, long, int, HttpStatusCode> Uploads => new()
    {
        // what happened since the stored 100 gold, 5 gems, 3 rounds; the upload's gold, gems, rounds; the answer
        { "nothing, yet a coin more", 101, 5, 3, HttpStatusCode.BadRequest },
        { "nothing, yet a gem more", 100, 6, 3, HttpStatusCode.BadRequest },
        { "the wallet of a forged record", 2_147_483_647, 2_147_483_647, 3, HttpStatusCode.BadRequest },
        { "rounds claimed faster than the clock runs", 100 + 5000 * 100, 5, 103, HttpStatusCode.BadRequest },
        { "one round at the most kills", 5100, 5, 4, HttpStatusCode.OK },
        { "one round, more than a round gives", 5101, 5, 4, HttpStatusCode.BadRequest },
        { "spending", 0, 0, 3, HttpStatusCode.OK },
        { "gems traded for gold at the best offer", 100 + 12 * 5, 0, 3, HttpStatusCode.OK },
        { "gems traded beyond the best offer", 100 + 12 * 5 + 1, 0, 3, HttpStatusCode.BadRequest },
        { "a gift of 30 gold", 130, 5, 3, HttpStatusCode.OK },
        { "a gift of 30 gold answered again after a lost reply", 130, 5, 3, HttpStatusCode.OK },
        { "a coupon of 50 gems", 100, 55, 3, HttpStatusCode.OK },
        { "a recorded purchase of 60 gems", 100, 65, 3, HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public async Task An_upload_holds_no_more_than_play_and_rewards_since_the_stored_record_can_give(string since, long gold, long gems, int rounds,
        HttpStatusCode expected)
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserSet2", Upload(100, 0, 3))).Status);
        // The gift explains the five gems of the next upload, which would otherwise be growth from
        // nothing. The "UserRank" request hands it out.
        await test.Store.AddGiftAsync(Muid, "gem", 5, server.Clock.Now);
        await server.PostJsonAsync("UserRank", "{\"muid\":\"" + Muid + "\",\"platform\":\"G\"}");
        // Stored once the gift's replay window is over: it no longer counts as new.
        server.Clock.Advance(TimeSpan.FromMinutes(server.Settings.ReplayMinutes) + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserSet2", Upload(100, 5, 3))).Status);
        // Five seconds leave room for the one extra round of some cases, but not for the hundred
        // claimed by another.
        server.Clock.Advance(TimeSpan.FromSeconds(5));
        switch (since)
        {
            case "a gift of 30 gold":
                await test.Store.AddGiftAsync(Muid, "gold", 30, server.Clock.Now);
                await server.PostJsonAsync("UserRank", "{\"muid\":\"" + Muid + "\",\"platform\":\"G\"}");
                break;
            case "a gift of 30 gold answered again after a lost reply":
                await test.Store.AddGiftAsync(Muid, "gold", 30, server.Clock.Now);
                await server.PostJsonAsync("UserRank", "{\"muid\":\"" + Muid + "\",\"platform\":\"G\"}");
                // The reply was lost: the record went up without the gift, which comes again a minute later.
                server.Clock.Advance(TimeSpan.FromMinutes(1));
                // This makes the stored record newer than the gift's first delivery, so the final
                // 130 gold passes because the repeated gift still counts.
                Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserSet2", Upload(100, 5, 3))).Status);
                await server.PostJsonAsync("UserRank", "{\"muid\":\"" + Muid + "\",\"platform\":\"G\"}");
                break;
            case "a coupon of 50 gems":
                // Gold comes before gems in the definition, so this coupon gives 0 gold and 50
                // gems. It is redeemed directly in the store, and the upload must still be
                // credited with it.
                await test.Store.AddCouponAsync(new CouponDefinition("GEMS", 0, 50, null), server.Clock.Now);
                await test.Store.SetCouponOpenAsync(true);
                Assert.Equal(RedeemStatus.Redeemed, (await test.Store.RedeemCouponAsync("GEMS", Muid, server.Clock.Now)).Status);
                break;
            case "a recorded purchase of 60 gems":
                await server.PostJsonAsync("CashProductBuy/payment2",
                    "{\"user_uid\":\"" + Muid + "\",\"buytype\":\"CURRENCY\",\"market_productid\":\"GEM_60\",\"price\":\"0.99\",\"currency\":\"USD\",\"gem\":\"60\"}");
                break;
        }

        (HttpStatusCode status, string reply) = await server.PostJsonAsync("UserSet2", Upload(gold, gems, rounds));

        // Assert.True is used for its message: a failure shows the case, the status and the
        // server's reply.
        Assert.True(expected == status, since + ": " + status + " " + reply);
    }
}
