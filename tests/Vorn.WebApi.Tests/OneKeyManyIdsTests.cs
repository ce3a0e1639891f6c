/*
 * Checks that inventing user ids brings no gain: new ids are capped per address, while coupons and
 * the daily ranking go by installation key. The address tests work over HTTP, with From and
 * PostFrom supplying a second source address and X-Forwarded-For supplying claimed ones. The
 * coupon and ranking tests call the store directly, after saving users and binding them to key
 * hashes. That binding is what links many ids to one installation.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vorn.Services.Coupons;
using Vorn.Services.Config;
using Vorn.WebApi.Access;
using Vorn.WebApi.Config;
using Vorn.WebApi.Storage;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>
/// What one address or one installation gains by making up user ids: new ids per address per hour
/// are capped, and coupons and today's ranking count per installation key, not per id.
/// </summary>
public sealed class OneKeyManyIdsTests
{
    /// <summary>
    /// A modest record that passes the plausibility rules, so a refusal is about the id. The id
    /// appears twice, as the request's muid and as the record's userid.
    /// </summary>
    private static string UserSet(string muid) =>
        "{\"muid\":\"" + muid + "\",\"userkey\":\"\",\"platform\":\"G\",\"nation\":1,\"nickname\":\"Ann\",\"todayscore\":3,"
        + "\"userdata\":\"{\\\"userid\\\":\\\"" + muid + "\\\",\\\"item\\\":[]}\","
        + "\"tankskin\":0,\"imgurl\":\"\",\"market_div\":\"unknown\",\"version\":\"1.0.0\"}";

    /// <summary>Sends from another loopback address, which stands for another host.</summary>
    private static HttpClient From(string address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, ct) =>
        {
            // Replaces the handler's own connecting, because the source address can only be chosen
            // by binding the socket before it connects. Port 0 leaves the port to the system. Bind
            // throws if the machine does not hold the address.
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
            await socket.ConnectAsync(context.DnsEndPoint, ct);
            // The stream owns the socket, so the connection is closed when the handler disposes
            // the stream.
            return new NetworkStream(socket, ownsSocket: true);
        },
    });

    /// <summary>
    /// Builds by hand what a game client sends: the encrypted body, the content type and the
    /// installation key header. The key is the fixture's usual one, so only the address differs
    /// from the other posts.
    /// </summary>
    private static async Task<HttpStatusCode> PostFrom(HttpClient client, ServerFixture server, string json)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + Vorn.Services.Api.APIManager.APIROOT + "UserSet2")
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(server.Envelope.Encrypt(json))),
        };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", Vorn.Services.Api.APIManager.ContentType);
        request.Headers.TryAddWithoutValidation(Vorn.Services.Account.InstallationKey.HeaderName, ServerFixture.KeyHeader);
        using HttpResponseMessage response = await client.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// With a cap of 3, ids 1 to 3 use up the hour, id 4 is refused, id 1 is known and still
    /// writes, id 5 comes from another address, and id 6 arrives after the hour has passed.
    /// </summary>
    [Fact]
    public async Task New_ids_from_one_address_are_capped_per_hour_while_known_ids_and_other_addresses_write_on()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store, new WebApiSettings { RateLimit = 0, NewIdsPerHour = 3 });

        // The three are sent at once, so the counting must also hold for requests that overlap.
        HttpStatusCode[] firsts = [.. await Task.WhenAll(Enumerable.Range(1, 3).Select(i => server.PostJsonAsync("UserSet2", UserSet("90000000" + i))))
            .ContinueWith(t => t.Result.Select(r => r.Status))];
        using HttpResponseMessage refused = await server.SendAsync("UserSet2", Encoding.UTF8.GetBytes(server.Envelope.Encrypt(UserSet("900000004"))));
        (HttpStatusCode known, _) = await server.PostJsonAsync("UserSet2", UserSet("900000001"));
        using HttpClient elsewhere = From("127.0.0.2");
        HttpStatusCode otherAddress = await PostFrom(elsewhere, server, UserSet("900000005"));
        // Moves the server's clock a full hour, after which the first three ids no longer count.
        server.Clock.Advance(TimeSpan.FromHours(1));
        (HttpStatusCode nextHour, _) = await server.PostJsonAsync("UserSet2", UserSet("900000006"));

        Assert.All(firsts, s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The refusal has to tell the client when to come back, and the body text shows that it
        // came from the id cap and not from another limit.
        Assert.NotNull(refused.Headers.RetryAfter);
        Assert.Equal("too many new user ids from this address", await refused.Content.ReadAsStringAsync());
        // No key is bound to the refused id.
        Assert.Null(await test.Store.GetKeyHashAsync("900000004"));
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK), (known, otherAddress, nextHour));
    }

    /// <summary>
    /// Twenty ids share one key and redeem together; a single other id with its own key redeems
    /// afterwards. Run per store kind, because the outcome rests on how the database settles the
    /// race.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task One_installation_redeems_a_coupon_once_through_any_number_of_its_ids_even_all_at_once(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        await test.Store.AddCouponAsync(new CouponDefinition("WELCOME", 50, 5, null), server.Clock.Now);
        await test.Store.SetCouponOpenAsync(true);
        // The header is Base64, and the hash is taken over the decoded bytes. The same hash must
        // be used for binding and redeeming.
        string mine = CallerKey.Hash(Convert.FromBase64String(ServerFixture.KeyHeader));
        string theirs = CallerKey.Hash(Convert.FromBase64String(ServerFixture.OtherKeyHeader));
        for (int i = 0; i < 20; i++)
        {
            await test.Store.SaveAsync(server.Clock, "mine" + i, 0);
            await test.Store.BindKeyAsync("mine" + i, mine, server.Clock.Now);
        }
        await test.Store.SaveAsync(server.Clock, "theirs", 0);
        await test.Store.BindKeyAsync("theirs", theirs, server.Clock.Now);

        // Task.Run puts the calls on pool threads so that they really overlap, even if a store
        // does its work synchronously. The key hash is the same in all of them, the user id is
        // not.
        RedeemOutcome[] race = await Task.WhenAll(Enumerable.Range(0, 20)
            .Select(i => Task.Run(() => test.Store.RedeemCouponAsync("WELCOME", "mine" + i, server.Clock.Now, keyHash: mine))));
        RedeemOutcome other = await test.Store.RedeemCouponAsync("WELCOME", "theirs", server.Clock.Now, keyHash: theirs);

        Assert.Single(race, r => r.Status == RedeemStatus.Redeemed);
        // The other nineteen must end as AlreadyUsed; an exception from a database conflict would
        // already have failed the WhenAll.
        Assert.All(race.Where(r => r.Status != RedeemStatus.Redeemed), r => Assert.Equal(RedeemStatus.AlreadyUsed, r.Status));
        Assert.Equal(RedeemStatus.Redeemed, other.Status);
    }

    /// <summary>
    /// Counted by id, the ten places would go to fake11 down to fake2 with 111 to 102 points, and
    /// no honest player would show. Counted by key, the twelve fakes shrink to their best one and
    /// the five honest players follow.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Todays_ranking_gives_one_installation_one_place_its_best(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        string cheat = CallerKey.Hash(Enumerable.Repeat((byte)7, 32).ToArray());
        for (int i = 0; i < 12; i++)
        {
            await test.Store.SaveAsync(server.Clock, "fake" + i, 100 + i);
            await test.Store.BindKeyAsync("fake" + i, cheat, server.Clock.Now);
        }
        for (int i = 0; i < 5; i++)
        {
            await test.Store.SaveAsync(server.Clock, "honest" + i, 10 + i);
            // Keys of 32 equal bytes, from 20 to 24, so each honest player is a separate
            // installation and differs from the key of sevens above.
            await test.Store.BindKeyAsync("honest" + i, CallerKey.Hash(Enumerable.Repeat((byte)(20 + i), 32).ToArray()), server.Clock.Now);
        }

        PublicRanks ranks = await test.Store.GetPublicRanksAsync(server.Clock.Now, 10);

        // Six entries though ten were asked for: one per key, highest score first.
        Assert.Equal(["fake11", "honest4", "honest3", "honest2", "honest1", "honest0"], ranks.TodayBest.Select(u => u.Muid));
    }

    [Theory]
    [InlineData("127.0.0.1", false, HttpStatusCode.OK)]
    [InlineData("127.0.0.0/8", true, HttpStatusCode.OK)]
    [InlineData("", false, HttpStatusCode.TooManyRequests)]
    [InlineData("", true, HttpStatusCode.TooManyRequests)]
    [InlineData("10.0.0.0/8", true, HttpStatusCode.TooManyRequests)]
    public async Task A_forwarded_address_is_believed_only_from_a_proxy_named_in_the_settings(string trusted, bool frameworkSwitch, HttpStatusCode second)
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        string[] hostArgs = frameworkSwitch ? ["--FORWARDEDHEADERS_ENABLED=true"] : [];
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store,
            new WebApiSettings { RateLimit = 0, NewIdsPerHour = 1, TrustedProxies = trusted }, hostArgs);

        async Task<HttpStatusCode> NewIdFor(string player, string muid)
        {
            using HttpResponseMessage response = await server.SendAsync("UserSet2", Encoding.UTF8.GetBytes(server.Envelope.Encrypt(UserSet(muid))),
                adjust: request => request.Headers.TryAddWithoutValidation("X-Forwarded-For", player));
            return response.StatusCode;
        }

        // Succeeds in every case and uses up the allowance of its address.
        Assert.Equal(HttpStatusCode.OK, await NewIdFor("198.51.100.1", "900000001"));
        Assert.Equal(second, await NewIdFor("198.51.100.2", "900000002"));
    }
}
