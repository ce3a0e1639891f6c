/*
 * Sends requests that break the web API's rules on text and plausibility, and checks the refusal,
 * the log and the store. UserSet and Item build JSON by plain concatenation, so a case can place
 * raw escapes exactly where it wants them. The theory properties pair such a request with the
 * reason the server must answer. Two further tests look at the log alone: one through a forged
 * command name, the other by calling LogText.Escape directly.
 */
using System.Net;
using Vorn.WebApi.Guard;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>Texts and records no game would send: refused with 400 and one clean log line, nothing stored.</summary>
public sealed class HostileInputTests
{
    private static string UserSet(string muid = "A", string nickname = "Ann", string todayscore = "3", string items = "") =>
        "{\"muid\":\"" + muid + "\",\"userkey\":\"\",\"platform\":\"G\",\"nation\":1,\"nickname\":\"" + nickname + "\",\"todayscore\":" + todayscore
        + ",\"userdata\":\"{\\\"userid\\\":\\\"A\\\",\\\"item\\\":[" + items + "]}\",\"tankskin\":0,\"imgurl\":\"\",\"market_div\":\"unknown\",\"version\":\"1.0.0\"}";

    /// <summary>
    /// One entry for the record's item list, with its quotes already escaped for the string around
    /// it. It fits only inside userdata.
    /// </summary>
    private static string Item(string id, string count) => "{\\\"id\\\":\\\"" + id + "\\\",\\\"count\\\":" + count + "}";

    /// <summary>
    /// Bad text in a plain key, in the nested record and in an array, repeated for each store kind.
    /// </summary>
    public static TheoryData<string, string, string, string> BadStrings
    {
        get
        {
            var cases = new TheoryData<string, string, string, string>();
            // PostgreSQL cases are left out only when the variable is exactly "1".
            string[] kinds = Environment.GetEnvironmentVariable(TestStore.SkipPostgresVariable) == "1" ? [TestStore.Sqlite] : [TestStore.Sqlite, TestStore.Postgres];
            foreach (string kind in kinds)
            {
                // A high surrogate with nothing after it; the next case has a low one with nothing
                // before it.
                cases.Add(kind, "UserSet2", UserSet(nickname: "\\ud800"), "key \"nickname\" holds a lone UTF-16 surrogate");
                cases.Add(kind, "UserSet2", UserSet(nickname: "Ann\\udc00x"), "key \"nickname\" holds a lone UTF-16 surrogate");
                cases.Add(kind, "UserSet2", UserSet(muid: "A\\u0000"), "key \"muid\" holds a NUL character");
                cases.Add(kind, "UserSet2", UserSet(nickname: "\\u001b[31mred"), "key \"nickname\" holds a control character");
                cases.Add(kind, "UserSet2", UserSet(items: Item("gold\\\\u0000", "1")), "key \"userdata\" holds a NUL character");
                cases.Add(kind, "CNFriendSet", "{\"muid\":\"A\",\"platform\":\"G\",\"friends\":[\"\\ud83d\"]}", "key \"friends\" holds a lone UTF-16 surrogate");
                // Decoded, the newline would start a second log line that looks like a genuine
                // failure entry.
                cases.Add(kind, "UserRank", "{\"muid\":\"A\\nfail: forged\",\"platform\":\"G\"}", "key \"muid\" holds a control character");
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(BadStrings))]
    public async Task Bad_strings_are_400_on_either_database_without_a_stack_trace(string kind, string command, string json, string reason)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);

        (HttpStatusCode status, string text) = await server.PostJsonAsync(command, json);

        Assert.Equal((HttpStatusCode.BadRequest, reason), (status, text));
        Assert.Null(await test.Store.FindUserAsync("A", server.Clock.Now));
        // Single demands exactly one refusal line. The checks after it make sure that the line
        // holds no line break and that no log entry contains "   at ", which opens a .NET stack
        // frame.
        string line = Assert.Single(server.Logs.Lines, l => l.Contains("Refused web API request", StringComparison.Ordinal));
        Assert.DoesNotContain("\n", line);
        Assert.DoesNotContain("   at ", server.Logs.All);
    }

    /// <summary>
    /// Limits are tested one past the edge: 5001 over 5000, 66 over 65. 4611686018427387904 is
    /// 2^62, which fits a 64-bit integer, so it fails on range and not on parsing. 2147483647 gold
    /// passes the range and falls to the rule on earnings. The 1025 empty items take about 3,000
    /// characters, so the count is at fault; the 1000 long ones stay under 1024 items but take
    /// about 30,000 characters. In the last case, the text to replace must match what UserSet
    /// writes, or a valid record is sent.
    /// </summary>
    public static TheoryData<string, string> Implausible => new()
    {
        { UserSet(items: Item("gold", "-5")), "key \"userdata\" has a negative gold" },
        { UserSet(items: Item("gem", "4611686018427387904")), "key \"userdata\" has gem above 2147483647" },
        { UserSet(items: Item("gold", "4611686018427387904")), "key \"userdata\" has gold above 2147483647" },
        { UserSet(items: Item("PlayCount", "-1")), "key \"userdata\" has a negative PlayCount" },
        { UserSet(items: Item("BestKill", "5001")), "key \"userdata\" has BestKill above 5000" },
        { UserSet(items: Item("LastLevel", "66")), "key \"userdata\" has LastLevel above 65" },
        { UserSet(todayscore: "5001"), "key \"todayscore\" is above what a round can give" },
        { UserSet(items: Item("gold", "2147483647")), "key \"userdata\" has gold above what play and rewards since the last upload can give" },
        { UserSet(items: Item("gem", "1")), "key \"userdata\" has gem above what play and rewards since the last upload can give" },
        { UserSet(items: string.Join(",", Enumerable.Repeat("{}", 1025))), "key \"userdata\" holds more than 1024 items" },
        { UserSet(items: string.Join(",", Enumerable.Repeat(Item("x", "1"), 1000)).Replace("x", new string('x', 10))), "key \"userdata\" is longer than 16384 characters" },
        { UserSet().Replace("{\\\"userid\\\":\\\"A\\\",\\\"item\\\":[]}", "[1]"), "key \"userdata\" is not a user record" },
    };

    [Theory]
    [MemberData(nameof(Implausible))]
    public async Task Records_no_round_could_make_are_refused(string json, string reason)
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);

        Assert.Equal((HttpStatusCode.BadRequest, reason), await server.PostJsonAsync("UserSet2", json));

        Assert.Null(await test.Store.FindUserAsync("A", server.Clock.Now));
        // The same id then succeeds with values at the limits and one play to account for the
        // gold, so the refusal left nothing behind that blocks the player.
        Assert.Equal(HttpStatusCode.OK, (await server.PostJsonAsync("UserSet2",
            UserSet(items: Item("gold", "5000") + "," + Item("PlayCount", "1") + "," + Item("BestKill", "5000")))).Status);
    }

    /// <summary>
    /// The path is percent-decoded by the server, so %0A and %1B become a real newline and a real
    /// escape character before the name is logged.
    /// </summary>
    [Fact]
    public async Task A_command_name_reaches_the_log_escaped()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);

        (HttpStatusCode status, _) = await server.PostRawAsync("x%0Afail: forged%1B[31m", [65]);

        Assert.Equal(HttpStatusCode.NotFound, status);
        string line = Assert.Single(server.Logs.Lines, l => l.Contains("Refused web API request", StringComparison.Ordinal));
        Assert.Contains(@"x\u000afail: forged\u001b[31m", line);
        Assert.DoesNotContain('\u001b', line);
    }

    public static TheoryData<string, string> Escapes => new()
    {
        { "plain text", "plain text" },
        { "line\nbreak\r", @"line\u000abreak\u000d" },
        { "\u001b[31mred\0", @"\u001b[31mred\u0000" },
        { "back\\slash", @"back\\slash" },
        // xunit cannot carry a lone surrogate in a case, so "{lone}" stands for one.
        { "lone {lone} and pair \ud83d\ude00", @"lone \ud800 and pair " + "\ud83d\ude00" },
        { new string('a', 100), new string('a', 80) + "...(100 characters)" },
    };

    /// <summary>
    /// Puts the real lone surrogate in place of its marker just before the call; the expected text
    /// holds the visible escape.
    /// </summary>
    [Theory]
    [MemberData(nameof(Escapes))]
    public void Log_values_cannot_forge_lines_or_colour_the_terminal(string value, string logged) =>
        Assert.Equal(logged, LogText.Escape(value.Replace("{lone}", "\ud800")));
}
