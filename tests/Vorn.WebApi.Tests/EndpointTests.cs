/*
 * Sends single requests to a running server and checks the status, the reply, the stored data and
 * the log. PostRawAsync sends the bytes as given, for bodies that are broken on purpose, while
 * PostJsonAsync takes and returns plain JSON and keeps the envelope out of sight. One table drives
 * the refusals and another the working commands, and the last test breaks the database while the
 * server runs. Each case creates its own store and server, so no case sees another's data.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Vorn.Services.Api;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>The web API over HTTP: the envelope, every command, refusals and internal errors.</summary>
public sealed class EndpointTests
{
    /// <summary>
    /// The arguments are pasted in as raw JSON, so the caller supplies the quotes: todayscore "5"
    /// gives a number, while "\"5\"" gives a string. This lets the table make wrong types as well
    /// as wrong values.
    /// </summary>
    private static string UserSet(string muid = "\"A\"", string todayscore = "5") =>
        "{\"muid\":" + muid + ",\"userkey\":\"sns-A\",\"platform\":\"G\",\"nation\":3,\"nickname\":\"Ann\",\"todayscore\":" + todayscore
        + ",\"userdata\":\"{}\",\"tankskin\":1,\"imgurl\":null,\"market_div\":\"unknown\",\"version\":\"1.0.0\"}";

    /// <summary>
    /// Each row holds the command, how the body is built, the payload, and the status and reason
    /// expected. The reasons follow the layers a body passes through: Base64, decryption, JSON, the
    /// object, its keys, then their values. A new row should break one thing only, or another check
    /// may answer first.
    /// </summary>
    public static TheoryData<string, string, string, int, string> BadRequests => new()
    {
        { "UserSet2", "raw", "not base64!", 400, "body is not Base64" },
        { "UserSet2", "raw", "", 400, "body does not decrypt" },
        { "UserSet2", "wrong-key", UserSet(), 400, "body does not decrypt" },
        { "UserSet2", "envelope", "hello", 400, "body is not JSON" },
        { "UserSet2", "envelope", "[1,2]", 400, "body is not a JSON object" },
        { "UserSet2", "envelope", UserSet().Replace("\"muid\":\"A\",", ""), 400, "missing key \"muid\"" },
        { "UserSet2", "envelope", UserSet(muid: "\"\""), 400, "key \"muid\" must not be empty" },
        { "UserSet2", "envelope", UserSet(todayscore: "\"5\""), 400, "key \"todayscore\" must be a whole number" },
        { "UserSet2", "envelope", UserSet(todayscore: "-1"), 400, "key \"todayscore\" must not be negative" },
        { "UserSet2", "envelope", UserSet(todayscore: "5.5"), 400, "key \"todayscore\" must be a whole number" },
        { "CNFriendSet", "envelope", "{\"muid\":\"A\",\"platform\":\"G\",\"friends\":\"B\"}", 400, "key \"friends\" must be an array of strings" },
        { "UserSet3", "envelope", UserSet(), 404, "unknown command" },
        { "UserSet2", "oversized", "", 413, "body over 64 KiB" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Bad_requests_are_refused_with_a_reason_and_store_nothing(string command, string form, string payload, int status, string reason)
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        // "envelope" uses the server's own key, so the fault lies in the JSON inside, and
        // "wrong-key" makes a proper envelope that this server cannot open. The last arm serves
        // "oversized" and ignores the payload: it swaps the userdata for 70,000 characters,
        // already over 64 KiB (65,536 bytes) before encryption.
        byte[] body = form switch
        {
            "raw" => Encoding.UTF8.GetBytes(payload),
            "envelope" => Encoding.UTF8.GetBytes(server.Envelope.Encrypt(payload)),
            "wrong-key" => Encoding.UTF8.GetBytes(new ApiEnvelope("AnotherKeyOfThirtyTwoCharacters!").Encrypt(payload)),
            _ => Encoding.UTF8.GetBytes(server.Envelope.Encrypt(UserSet().Replace("\"{}\"", "\"" + new string('x', 70_000) + "\""))),
        };

        (HttpStatusCode got, string text) = await server.PostRawAsync(command, body);

        Assert.Equal((status, reason), ((int)got, text));
        // Has to run before the good request below, which stores user A. That request then shows
        // that the refusal left the server working.
        Assert.Null(await test.Store.FindUserAsync("A", server.Clock.Now));
        Assert.Contains("Refused web API request", server.Logs.All);
        (HttpStatusCode after, string reply) = await server.PostJsonAsync("UserSet2", UserSet());
        Assert.Equal((HttpStatusCode.OK, "{\"STATUS\":true}"), (after, reply));
    }

    /// <summary>
    /// The last column is a fragment the reply must contain, and it depends on the users the test
    /// stores first: A with score 5 and B with score 2. The UserFriendsRank fragment starts at the
    /// opening bracket of the list, so it also checks that A comes first. The same friendship reads
    /// "W" for A while the invitation is open and "F" once B agrees.
    /// </summary>
    public static TheoryData<string, string, string> Commands => new()
    {
        { "UserSet2", UserSet(), "" },
        { "UserRank", "{\"muid\":\"A\",\"platform\":\"G\"}", "\"MYINFO\":{\"muid\":\"A\"" },
        { "UserFriendsRank", "{\"fuids\":[\"sns-A\",\"sns-B\"]}", "\"friends\":[{\"muid\":\"A\",\"userkey\":\"sns-A\",\"nickname\":\"Ann\",\"bestscore\":\"5\"" },
        { "CNUserFriendRank", "{\"muid\":\"A\",\"platform\":\"G\"}", "\"friends\":[{\"friend_uid\":\"B\",\"friend_agree_state\":\"W\"" },
        { "CNFriendSearch", "{\"friend_uid\":\"B\",\"platform\":\"G\"}", "\"friend\":[{\"muid\":\"B\"" },
        { "CNFriendSet", "{\"muid\":\"A\",\"platform\":\"G\",\"friends\":[\"B\"]}", "\"friend_agree_state\":\"W\"" },
        { "CNFriendAgree", "{\"muid\":\"B\",\"platform\":\"G\",\"friends\":[\"A\"]}", "\"friend_agree_state\":\"F\"" },
        { "CNFriendDelete", "{\"muid\":\"A\",\"platform\":\"G\",\"friends\":[\"B\"]}", "\"friends\":[]" },
        { "CashProductBuy/payment2", "{\"user_uid\":null,\"buytype\":\"GOLD\",\"market_productid\":\"SHARE_GET_GOLD\",\"price\":\"2\",\"currency\":\"GOLD\",\"OS\":\"Linux\"}", "" },
        { "UserAction", "{\"muid\":\"A\",\"actiontype\":\"menu\",\"actionname\":\"open\",\"actionvalue\":\"1\"}", "" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public async Task Every_command_answers_in_the_envelope(string command, string json, string expected)
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        // B must exist before the friend commands name it, and its score of 2 keeps it below A's
        // 5.
        await test.Store.SaveAsync(server.Clock, "B", 2);
        Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserSet2", UserSet())).Status);
        // These two commands need an open invitation, one to accept and one to list. CNFriendSet
        // makes its own, and CNFriendDelete is sent with no friendship in place and still answers
        // with an empty list.
        if (command == "CNFriendAgree" || command == "CNUserFriendRank")
        {
            await test.Store.InviteAsync("A", ["B"], server.Clock.Now);
        }

        (HttpStatusCode status, string reply) = await server.PostJsonAsync(command, json);

        Assert.Equal(HttpStatusCode.OK, status);
        using JsonDocument document = JsonDocument.Parse(reply);
        // GetBoolean throws unless STATUS is a real JSON true or false, so the text "true" would
        // fail here too.
        Assert.True(document.RootElement.GetProperty("STATUS").GetBoolean());
        Assert.Contains(expected, reply);
    }

    [Fact]
    public async Task A_storage_failure_answers_a_bare_500_and_the_service_goes_on()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        // A second connection drops the table from the server's own database file, so the failure
        // comes in the middle of a query and not at startup. The cast holds because the store was
        // created as SQLite.
        await using (var connection = new SqliteConnection("Data Source=" + ((Storage.SqliteStore)test.Store).Path))
        {
            await connection.OpenAsync();
            await using var drop = new SqliteCommand("DROP TABLE users", connection);
            await drop.ExecuteNonQueryAsync();
        }

        (HttpStatusCode status, string body) = await server.PostJsonAsync("UserRank", "{\"muid\":\"A\",\"platform\":\"G\"}");

        Assert.Equal((HttpStatusCode.InternalServerError, "internal error"), (status, body));
        // The database's own message is looked for in the log, while the client's reply is exactly
        // "internal error".
        Assert.Contains("no such table: users", server.Logs.All);
        (HttpStatusCode next, string reply) = await server.PostJsonAsync("UserAction", "{\"muid\":\"A\",\"actiontype\":\"t\",\"actionname\":\"n\",\"actionvalue\":\"v\"}");
        // UserAction still succeeds although the users table is gone, which shows that one failed
        // command does not stop the others.
        Assert.Equal((HttpStatusCode.OK, "{\"STATUS\":true}"), (next, reply));
    }
}
