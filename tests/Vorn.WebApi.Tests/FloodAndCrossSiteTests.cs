/*
 * Checks three guards in front of the commands: a request rate per address, a write rate per user
 * id, and the origin and content type of a post. The tests use SendAsync where they need the whole
 * response, with its headers, and compare the body with the exact reason. The rate tests start the
 * server with limits of 1, so a short loop is enough to use them up. Because the allowance refills
 * with time, they pin only the first answers and the presence of a refusal, not the exact number.
 */
using System.Net;
using System.Text;
using Vorn.Services.Api;
using Vorn.WebApi.Config;
using Vorn.WebApi.Guard;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>Floods meet 429 with Retry-After; browsers on other sites cannot post.</summary>
public sealed class FloodAndCrossSiteTests
{
    /// <summary>
    /// A query that writes nothing for the user, used where a request must not count against the
    /// write limit.
    /// </summary>
    private const string Rank = "{\"muid\":\"A\",\"platform\":\"G\"}";

    private static string UserSet(string muid) =>
        "{\"muid\":\"" + muid + "\",\"userkey\":\"\",\"platform\":\"G\",\"nation\":1,\"nickname\":\"N\",\"todayscore\":0,"
        + "\"userdata\":\"{}\",\"tankskin\":0,\"imgurl\":\"\",\"market_div\":\"unknown\",\"version\":\"1.0.0\"}";

    [Fact]
    public async Task One_address_gets_its_rate_and_burst_then_429_with_retry_after()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        // A rate of 1 allows a burst of 2, so ten quick requests leave several to be refused even
        // if a refill lets one or two more through.
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store, new WebApiSettings { RateLimit = 1 });
        byte[] body = Encoding.UTF8.GetBytes(server.Envelope.Encrypt(Rank));

        var answers = new List<HttpResponseMessage>();
        for (int i = 0; i < 10; i++)
        {
            answers.Add(await server.SendAsync("UserRank", body));
        }

        // A burst of twice the rate passes; a refill during the loop may let one or two more through.
        Assert.All(answers.Take(2), a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        // FirstOrDefault gives null when nothing was refused, and IsType turns that into a clear
        // test failure before the headers are read.
        HttpResponseMessage refused = Assert.IsType<HttpResponseMessage>(answers.FirstOrDefault(a => a.StatusCode == HttpStatusCode.TooManyRequests));
        // The header must hold whole seconds, and at least 1, since 0 would tell the client to
        // retry at once.
        Assert.True(int.Parse(refused.Headers.GetValues("Retry-After").Single()) >= 1);
        Assert.Equal("too many requests from this address", await refused.Content.ReadAsStringAsync());
        // Several of the ten requests are normally refused, yet only one line may be logged, so a
        // flood does not fill the log as well.
        Assert.Single(server.Logs.Lines, l => l.Contains("Rate limit: refused", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Writes_for_one_user_id_are_limited_while_other_ids_go_on()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        // A RateLimit of 0 keeps the address limit out of play; otherwise it could refuse these
        // requests, which share one address, before the write limit does.
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store, new WebApiSettings { RateLimit = 0, WriteRateLimit = 1 });

        var statuses = new List<HttpStatusCode>();
        HttpResponseMessage? refused = null;
        for (int i = 0; i < 8; i++)
        {
            HttpResponseMessage answer = await server.SendAsync("UserSet2", Encoding.UTF8.GetBytes(server.Envelope.Encrypt(UserSet("A"))));
            statuses.Add(answer.StatusCode);
            // Keeps the first refusal, since the right side is evaluated only while refused is
            // still null.
            refused ??= answer.StatusCode == HttpStatusCode.TooManyRequests ? answer : null;
        }

        // Only the first two answers are certain; a later one may pass after a refill.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK], statuses.Take(2));
        Assert.NotNull(refused);
        Assert.True(refused.Headers.RetryAfter is not null);
        Assert.Equal("too many writes for this user id", await refused.Content.ReadAsStringAsync());
        // B has an allowance of its own although A's is spent, and the rank query after it passes
        // for A itself.
        Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserSet2", UserSet("B"))).Status);
        // Reads are not writes.
        Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserRank", Rank)).Status);
    }

    /// <summary>
    /// A null means that the header is not sent, while "null" is the literal text browsers send for
    /// an origin they will not name. "{self}" becomes the server's own address during the test.
    /// Rows expecting 403 carry the right content type and rows expecting 415 carry no origin, so
    /// just one guard can be the cause.
    /// </summary>
    public static TheoryData<string?, string?, int, string> CrossSite => new()
    {
        { APIManager.ContentType, "https://evil.example", 403, CrossSiteGuard.ForeignOrigin },
        { APIManager.ContentType, "null", 403, CrossSiteGuard.ForeignOrigin },
        { "text/plain", null, 415, CrossSiteGuard.WrongContentType },
        { "application/x-www-form-urlencoded", null, 415, CrossSiteGuard.WrongContentType },
        { null, null, 415, CrossSiteGuard.WrongContentType },
        { APIManager.ContentType, "{self}", 200, "" },
        { APIManager.ContentType + "; charset=utf-8", null, 200, "" },
    };

    [Theory]
    [MemberData(nameof(CrossSite))]
    public async Task Only_the_games_content_type_from_no_foreign_origin_is_served(string? contentType, string? origin, int status, string reason)
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);

        using HttpResponseMessage answer = await server.SendAsync("UserSet2", Encoding.UTF8.GetBytes(server.Envelope.Encrypt(UserSet("A"))), adjust: request =>
        {
            // Takes off any type already set, so the row with a null content type really goes out
            // without one. Adding without validation sends the values as written.
            request.Content!.Headers.Remove("Content-Type");
            if (contentType is not null)
            {
                request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
            if (origin is not null)
            {
                request.Headers.TryAddWithoutValidation("Origin", origin == "{self}" ? server.BaseUrl : origin);
            }
        });

        Assert.Equal(status, (int)answer.StatusCode);
        if (status != 200)
        {
            Assert.Equal(reason, await answer.Content.ReadAsStringAsync());
            // A refused post must also leave no trace, so the guard has to act before the command
            // writes.
            Assert.Null(await test.Store.FindUserAsync("A", server.Clock.Now));
        }
    }
}
