/*
 * Posts the coupon service's forms to a test server and checks status, error number, reward and
 * signature of the replies. Redeem builds a correctly signed form, and the tests vary one thing in
 * it at a time. Users are saved and coupons opened in the store beforehand, because unknown users
 * and closed coupons are refused for reasons of their own. Moving the server's fake clock past
 * ReplayMinutes separates a repeat that is answered again from one that is refused.
 */
using System.Net;
using Vorn.Services.Api;
using Vorn.Services.Coupons;
using Vorn.Services.Config;
using Vorn.WebApi.Storage;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>The coupon service's two forms: the switch and signed redemption.</summary>
public sealed class CouponEndpointTests
{
    private const string AppKey = OnlineSettings.DefaultCouponAppKey;
    private const string SignString = OnlineSettings.DefaultCouponSignString;

    /// <summary>
    /// Without an explicit sign, the form is signed with the valid AppKey even when another appKey
    /// is sent, so that case differs from a good form in its key field only.
    /// </summary>
    private static Dictionary<string, string> Redeem(string code, string user, string? sign = null, string appKey = AppKey) => new()
    {
        ["pemmick_key"] = appKey,
        ["cdkey"] = code,
        ["pemmick_uid"] = user,
        ["sign"] = sign ?? CouponDigest.RequestSign(AppKey, code, user, SignString),
    };

    /// <summary>
    /// The first column is not sent; it selects the setup and the form in the test below. The
    /// others are the HTTP status, errno and errmsg of the reply.
    /// </summary>
    public static TheoryData<string, int, string, string> Refusals => new()
    {
        { "wrong sign", 403, "3", "bad signature" },
        { "wrong app key", 403, "2", "unknown app key" },
        { "no code", 400, "1", "missing field cdkey" },
        { "unknown code", 404, "5", "This coupon code does not exist" },
        { "used twice", 409, "6", "You have already used this coupon" },
        { "used up", 409, "7", "This coupon has been used up" },
        { "closed", 403, "4", "Coupons are not available right now" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_redemptions_say_why_and_pay_nothing(string situation, int status, string errno, string errmsg)
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        // Pays 50 gold and 5 gems and can be used once in all, so a use wrongly taken by a refusal
        // shows up at the end.
        await test.Store.AddCouponAsync(new CouponDefinition("ONCE", 50, 5, 1), server.Clock.Now);
        await test.Store.SetCouponOpenAsync(situation != "closed");
        await test.Store.SaveAsync(server.Clock, "A", 0);
        await test.Store.SaveAsync(server.Clock, "B", 0);
        if (situation is "used twice" or "used up")
        {
            Assert.Equal(HttpStatusCode.OK, (await server.PostFormAsync(CouponService.ExchangePath, Redeem("ONCE", "A"))).Status);
            // Within the replay window a repeat by the same user is answered with the reward
            // again; only after it does "used twice" become a refusal.
            server.Clock.Advance(TimeSpan.FromMinutes(server.Settings.ReplayMinutes) + TimeSpan.FromSeconds(1));
        }
        // "wrong sign" carries a signature that is valid for user "B" on a form for "A". "used
        // twice" and "closed" take the last arm: their form is good, and the state set up above
        // causes the refusal.
        Dictionary<string, string> form = situation switch
        {
            "wrong sign" => Redeem("ONCE", "A", sign: CouponDigest.RequestSign(AppKey, "ONCE", "B", SignString)),
            "wrong app key" => Redeem("ONCE", "A", appKey: "1111111111"),
            "no code" => new Dictionary<string, string>(Redeem("ONCE", "A").Where(f => f.Key != "cdkey")),
            "unknown code" => Redeem("NOPE", "A"),
            "used up" => Redeem("ONCE", "B"),
            _ => Redeem("ONCE", "A"),
        };

        // One installation redeems a coupon once whichever of its ids asks: the other user is on another.
        (HttpStatusCode got, string body) = await server.PostFormAsync(CouponService.ExchangePath, form,
            situation == "used up" ? ServerFixture.OtherKeyHeader : null);

        Assert.Equal(status, (int)got);
        CouponResult reply = ApiJson.TryRead<CouponResult>(body)!;
        Assert.Equal((errno, errmsg), (reply.errno, reply.errmsg));
        Assert.Null(reply.data);
        // The refusal took no use: the one use is still there unless the earlier redemption took it.
        await test.Store.SetCouponOpenAsync(true);
        // "Z" has redeemed nothing, so the answer depends on the coupon's remaining use alone.
        // Coupons are opened first, since the "closed" case would otherwise report that.
        RedeemStatus expected = situation is "used twice" or "used up" ? RedeemStatus.UsedUp : RedeemStatus.Redeemed;
        Assert.Equal(expected, (await test.Store.RedeemCouponAsync("ONCE", "Z", server.Clock.Now)).Status);
    }

    [Fact]
    public async Task A_redemption_pays_once_with_a_signed_reply_and_the_switch_answers_the_app()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        await test.Store.AddCouponAsync(new CouponDefinition("WELCOME", 50, 5, null), server.Clock.Now);
        await test.Store.SaveAsync(server.Clock, "900123456", 0);
        // Asking for the switch needs no sign field, only a known app key.
        var ask = new Dictionary<string, string> { ["pemmick_key"] = AppKey, ["channelid"] = "cn001", ["ver"] = "1.0.0" };

        // Compared as whole text, so field order and the values being strings matter too. The
        // first answer also shows that coupons start closed.
        Assert.Equal((HttpStatusCode.OK, "{\"errno\":\"0\",\"errmsg\":\"\",\"isOpen\":\"0\"}"), await server.PostFormAsync(CouponService.OpenPath, ask));
        await test.Store.SetCouponOpenAsync(true);
        Assert.Equal((HttpStatusCode.OK, "{\"errno\":\"0\",\"errmsg\":\"\",\"isOpen\":\"1\"}"), await server.PostFormAsync(CouponService.OpenPath, ask));
        ask["pemmick_key"] = "0000000000";
        Assert.Equal(HttpStatusCode.Forbidden, (await server.PostFormAsync(CouponService.OpenPath, ask)).Status);

        (HttpStatusCode status, string body) = await server.PostFormAsync(CouponService.ExchangePath, Redeem("WELCOME", "900123456"));

        Assert.Equal(HttpStatusCode.OK, status);
        CouponResult reply = ApiJson.TryRead<CouponResult>(body)!;
        Assert.Equal(("0", "WELCOME"), (reply.errno, reply.code));
        // The reply is signed as well: the client can check that its code and sign belong together
        // under the shared sign string.
        Assert.True(CouponDigest.IsReplySigned(reply.code, reply.sign, SignString));
        Assert.Equal(["gold 50", "diamonds 5"], reply.data!.Select(r => r.name + " " + r.count));
        // Sent again soon (its answer may have been lost), the same reward is answered again; later it is refused.
        (HttpStatusCode againStatus, string againBody) = await server.PostFormAsync(CouponService.ExchangePath, Redeem("WELCOME", "900123456"));
        // The clock has not moved since the first redemption, so this repeat falls inside the
        // replay window.
        Assert.Equal(HttpStatusCode.OK, againStatus);
        Assert.Equal(["gold 50", "diamonds 5"], ApiJson.TryRead<CouponResult>(againBody)!.data!.Select(r => r.name + " " + r.count));
        // One second past the window; from here the same form is a second use and gets 409.
        server.Clock.Advance(TimeSpan.FromMinutes(server.Settings.ReplayMinutes) + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Conflict, (await server.PostFormAsync(CouponService.ExchangePath, Redeem("WELCOME", "900123456"))).Status);
        // Both secrets were used in the requests above, so this would catch a log line that wrote
        // out a form or a signing input.
        Assert.DoesNotContain(SignString, server.Logs.All);
        Assert.DoesNotContain(AppKey, server.Logs.All);
    }

    [Fact]
    public async Task A_form_is_required()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        // Posted through the plain HTTP client because PostFormAsync would encode the body as a
        // form.
        using var json = new StringContent("{\"cdkey\":\"X\"}", System.Text.Encoding.UTF8, "application/json");

        using HttpResponseMessage response = await server.Http.PostAsync(server.BaseUrl + CouponService.ExchangePath, json);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Even this refusal has the shape of a CouponResult, so a client can read its errmsg like
        // that of the others.
        Assert.Equal("expected a URL-encoded form", ApiJson.TryRead<CouponResult>(await response.Content.ReadAsStringAsync())!.errmsg);
    }
}
