/*
 * Sends requests to a test server under different installation keys and checks who may read, write
 * or redeem for a user id. Each test creates a TestStore and then a ServerFixture over it; being
 * declared later, the server is disposed before its store. UserSet builds the upload body and
 * KeyOf turns a caller label into the key header. The first UserSet2 for an id binds it to the key
 * sent, so the setup writes must run before the calls under test. Assertions then look at the
 * reply and at the store itself, through its methods or DumpAsync.
 */
using System.Net;
using Npgsql;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.User;
using Vorn.Services.Coupons;
using Vorn.Services.Config;
using Vorn.WebApi.Access;
using Vorn.WebApi.Storage;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>Who may act for a user id: the installation whose key its first write bound, and no one else.</summary>
public sealed class AccessTests
{
    /// <summary>
    /// Labels rather than real keys, so that a failing row names its caller; KeyOf turns them into
    /// headers.
    /// </summary>
    private const string Own = "own";
    private const string Other = "other";
    private const string None = "none";

    /// <summary>
    /// The userdata field is JSON held as a string inside JSON, hence the double escaping. For "A"
    /// with the default gold it decodes to
    /// {"userid":"A","item":[{"id":"gold","count":10},{"id":"PlayCount","count":1}]}. The id is
    /// pasted in unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static string UserSet(string muid, int gold = 10) =>
        "{\"muid\":\"" + muid + "\",\"userkey\":\"\",\"platform\":\"G\",\"nation\":1,\"nickname\":\"Ann\",\"todayscore\":3,"
        + "\"userdata\":\"{\\\"userid\\\":\\\"" + muid + "\\\",\\\"item\\\":[{\\\"id\\\":\\\"gold\\\",\\\"count\\\":" + gold
        + "},{\\\"id\\\":\\\"PlayCount\\\",\\\"count\\\":1}]}\","
        + "\"tankskin\":0,\"imgurl\":\"\",\"market_div\":\"unknown\",\"version\":\"1.0.0\"}";

    /// <summary>
    /// An unlisted label falls through to an empty header, just as None does. A literal key passed
    /// here would therefore be tested as a missing one.
    /// </summary>
    private static string KeyOf(string who) => who switch
    {
        Own => ServerFixture.KeyHeader,
        Other => ServerFixture.OtherKeyHeader,
        _ => "",
    };

    /// <summary>
    /// No key gives 401, another installation's key 403, and a key of the wrong form 400. "AAAA" is
    /// valid Base64 but only three bytes long, so the 400 row shows that decoding alone is not
    /// enough. The InviteJoin body names no user id, and still a key is required. The uploads carry
    /// 999,999 gold so that a write which got through would differ from the stored 10.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Actions => new()
    {
        // command, request for the victim "A", caller, status, reason
        { "UserSet2", UserSet("A", 999_999), None, 401, KeyCheck.MissingKey },
        { "UserSet2", UserSet("A", 999_999), Other, 403, KeyCheck.OtherKey },
        { "UserRank", "{\"muid\":\"A\",\"platform\":\"G\"}", None, 401, KeyCheck.MissingKey },
        { "UserRank", "{\"muid\":\"A\",\"platform\":\"G\"}", Other, 403, KeyCheck.OtherKey },
        { "CNFriendSet", "{\"muid\":\"A\",\"platform\":\"G\",\"friends\":[\"B\"]}", Other, 403, KeyCheck.OtherKey },
        { "CNUserFriendRank", "{\"muid\":\"A\",\"platform\":\"G\"}", Other, 403, KeyCheck.OtherKey },
        { "CNUserFriendRank", "{\"muid\":\"A\",\"platform\":\"G\"}", None, 401, KeyCheck.MissingKey },
        { "CNFriendDelete", "{\"muid\":\"A\",\"platform\":\"G\",\"friends\":[\"B\"]}", None, 401, KeyCheck.MissingKey },
        { "CashProductBuy/payment2", "{\"user_uid\":\"A\",\"buytype\":\"GOLD\",\"market_productid\":\"X\",\"price\":\"1\",\"currency\":\"GOLD\"}", Other, 403, KeyCheck.OtherKey },
        { "UserAction", "{\"muid\":\"A\",\"actiontype\":\"t\",\"actionname\":\"n\",\"actionvalue\":\"v\"}", Other, 403, KeyCheck.OtherKey },
        { "UserRank", "{\"muid\":\"A\",\"platform\":\"G\"}", "AAAA", 400, KeyCheck.MalformedKey },
        { "PresenceSet", "{\"muid\":\"A\",\"server\":\"10.0.0.9:45010\",\"name\":\"x\",\"visible\":true}", Other, 403, KeyCheck.OtherKey },
        { "FriendPresence", "{\"muid\":\"A\"}", Other, 403, KeyCheck.OtherKey },
        { "InviteMake", "{\"muid\":\"A\",\"server\":\"10.0.0.9:45010\",\"name\":\"x\"}", None, 401, KeyCheck.MissingKey },
        { "InviteJoin", "{\"code\":\"ABCD-EFGH\"}", None, 401, KeyCheck.MissingKey },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public async Task Only_the_bound_installation_acts_for_a_user(string command, string json, string caller, int status, string reason)
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        // Binds "A" to the first key. "B" is then bound to the second, so the other caller is an
        // installation with a user of its own and is refused for "A" in particular.
        Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserSet2", UserSet("A"), KeyOf(Own))).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserSet2", UserSet("B"), KeyOf(Other))).Status);
        await test.Store.AddGiftAsync("A", "gold", 30, server.Clock.Now);

        (HttpStatusCode got, string text) = await server.PostJsonAsync(command, json, caller == "AAAA" ? caller : KeyOf(caller));

        // The body of a refusal is the bare reason text, not JSON. Comparing status and reason as
        // a pair shows both when a row fails.
        Assert.Equal((status, reason), ((int)got, text));
        // Nothing of A's changed or leaked: the owner still reads its record and its gift.
        (HttpStatusCode ownStatus, string own) = await server.PostJsonAsync("UserRank", "{\"muid\":\"A\",\"platform\":\"G\"}", KeyOf(Own));
        Assert.Equal(HttpStatusCode.OK, ownStatus);
        RANKLISTDATA mine = ApiJson.TryRead<RANKLISTDATA>(own)!;
        // The record is parsed twice, because userdata is itself a JSON string. 10 is UserSet's
        // default gold; an upload that got through would show 999999.
        Assert.Equal(10, LoginInfoJson.TryRead(mine.RESDATA!.MYINFO!.userdata)!.Gold);
        Assert.Equal(["gold 30"], mine.RESDATA.gift!.Select(g => g.name + " " + g.count));
        // Catches the CNFriendSet row: had it been accepted, "B" would be listed here.
        Assert.Empty(await test.Store.GetFriendsAsync("A"));
    }

    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task A_user_id_unbound_so_far_shows_no_private_data_until_its_first_write_binds_it(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        // The record is then saved straight into the store, past the server, which leaves "L"
        // without a bound key.
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        // A record stored before keys existed, with a gift waiting.
        await test.Store.SaveAsync(server.Clock, "L", 4, bestKill: 9);
        await test.Store.AddGiftAsync("L", "gem", 5, server.Clock.Now);

        (_, string before) = await server.PostJsonAsync("UserRank", "{\"muid\":\"L\",\"platform\":\"G\"}", KeyOf(Other));
        // The record is found and its id is shown, while userdata comes back empty and the gift
        // list has no entries.
        Assert.Contains("\"muid\":\"L\"", before);
        Assert.Equal(("", 0), (ApiJson.TryRead<RANKLISTDATA>(before)!.RESDATA!.MYINFO!.userdata, ApiJson.TryRead<RANKLISTDATA>(before)!.RESDATA!.gift!.Count));

        // This write succeeds only because the earlier query with the other key did not bind "L":
        // reading leaves an id unbound.
        Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserSet2", UserSet("L"), KeyOf(Own))).Status);
        // The same caller and the same query as before the binding, now refused.
        Assert.Equal(HttpStatusCode.Forbidden, (await server.PostJsonAsync("UserRank", "{\"muid\":\"L\",\"platform\":\"G\"}", KeyOf(Other))).Status);
        (_, string after) = await server.PostJsonAsync("UserRank", "{\"muid\":\"L\",\"platform\":\"G\"}", KeyOf(Own));
        // The gift was held back from the first caller, not lost: the owner still receives it.
        Assert.Equal(["gem 5"], ApiJson.TryRead<RANKLISTDATA>(after)!.RESDATA!.gift!.Select(g => g.name + " " + g.count));

        // Only a hash of the key is stored.
        string? hash = await test.Store.GetKeyHashAsync("L");
        // The hash is taken over the decoded key bytes, not over the Base64 text of the header.
        Assert.Equal(CallerKey.Hash(Convert.FromBase64String(ServerFixture.KeyHeader)), hash);
        Assert.DoesNotContain(ServerFixture.KeyHeader, await DumpAsync(test));
    }

    [Fact]
    public async Task A_coupon_is_redeemed_only_with_the_key_of_its_user()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        // The last argument is the limit on total uses. With null there is none, so no refusal
        // below can come from the coupon being used up.
        await test.Store.AddCouponAsync(new CouponDefinition("ALL", 50, 0, null), server.Clock.Now);
        // Coupons start closed; without this the replies would report that instead of the key.
        await test.Store.SetCouponOpenAsync(true);
        Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserSet2", UserSet("A"), KeyOf(Own))).Status);
        // The signature is valid for this code and user, so the key is the only thing that differs
        // between the three posts.
        Dictionary<string, string> form = new()
        {
            ["pemmick_key"] = OnlineSettings.DefaultCouponAppKey,
            ["cdkey"] = "ALL",
            ["pemmick_uid"] = "A",
            ["sign"] = CouponDigest.RequestSign(OnlineSettings.DefaultCouponAppKey, "ALL", "A", OnlineSettings.DefaultCouponSignString),
        };

        (HttpStatusCode other, string otherBody) = await server.PostFormAsync(CouponService.ExchangePath, form, KeyOf(Other));
        (HttpStatusCode none, string noneBody) = await server.PostFormAsync(CouponService.ExchangePath, form, KeyOf(None));
        (HttpStatusCode own, _) = await server.PostFormAsync(CouponService.ExchangePath, form, KeyOf(Own));

        Assert.Equal((HttpStatusCode.Forbidden, "9"), (other, ApiJson.TryRead<CouponResult>(otherBody)!.errno));
        Assert.Equal((HttpStatusCode.Unauthorized, "8"), (none, ApiJson.TryRead<CouponResult>(noneBody)!.errno));
        Assert.Equal(HttpStatusCode.OK, own);
        // Ids invented on the spot cannot spend a coupon again and again: only known users redeem.
        form["pemmick_uid"] = "invented";
        // The signature covers the user id, so it has to be made again for the new one; otherwise
        // the refusal would be for a bad signature.
        form["sign"] = CouponDigest.RequestSign(OnlineSettings.DefaultCouponAppKey, "ALL", "invented", OnlineSettings.DefaultCouponSignString);
        (HttpStatusCode invented, string inventedBody) = await server.PostFormAsync(CouponService.ExchangePath, form, KeyOf(Other));
        Assert.Equal((HttpStatusCode.Forbidden, "11"), (invented, ApiJson.TryRead<CouponResult>(inventedBody)!.errno));
        // A refused redemption must not bind the id to its caller either.
        Assert.Null(await test.Store.GetKeyHashAsync("invented"));
    }

    /// <summary>Every text the database holds about keys, users and coupon uses.</summary>
    private static async Task<string> DumpAsync(TestStore test)
    {
        // Reads the table over a connection of its own, so the check sees the raw columns and not
        // what the store chooses to return.
        if (test.Store is not PostgresStore && test.Store is SqliteStore sqlite)
        {
            await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + sqlite.Path);
            await connection.OpenAsync();
            await using var command = new Microsoft.Data.Sqlite.SqliteCommand("SELECT muid || keyhash || bound FROM user_keys", connection);
            return string.Join("\n", await ReadAllAsync(await command.ExecuteReaderAsync()));
        }
        // DbOption is the prefix followed by the connection string; the slice drops the prefix,
        // which Npgsql would not understand.
        await using var pg = new NpgsqlConnection(test.DbOption[DatabaseOption.PostgresPrefix.Length..]);
        await pg.OpenAsync();
        await using var query = new NpgsqlCommand("SELECT muid || keyhash || bound FROM user_keys", pg);
        return string.Join("\n", await ReadAllAsync(await query.ExecuteReaderAsync()));
    }

    /// <summary>
    /// Takes over the reader and disposes it before the caller's command and connection go. Without
    /// rows the list is empty. Joining a NULL column with || yields NULL, on which GetString
    /// throws.
    /// </summary>
    private static async Task<List<string>> ReadAllAsync(System.Data.Common.DbDataReader reader)
    {
        var rows = new List<string>();
        await using (reader)
        {
            while (await reader.ReadAsync())
            {
                rows.Add(reader.GetString(0));
            }
        }
        return rows;
    }
}
