/*
 * Plays one timeline of place reports against a fake clock and checks which of them cause a
 * presence request. Each step moves the clock, sets visibility and server failure, reports the
 * place and pumps until the web API is idle. The steps share one fixture and so build on each
 * other: changing or removing one can alter what later steps should send.
 */
using System.Text.Json;
using Vorn.Services.Friends;
using Vorn.Services.Tests.Support;

namespace Vorn.Services.Tests;

/// <summary>The window reports its place every frame; the web API hears of changes, a heartbeat, and a retry after a pause.</summary>
public sealed class FriendPlayReportTests : IDisposable
{
    private static readonly FriendPlay.Place Alpha = new("127.0.0.1:45010", "alpha");

    private readonly ServicesFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Changes_go_at_once_an_unchanged_place_every_thirty_seconds_and_a_failed_report_after_five()
    {
        fx.Record.userid = "777";
        bool failing = false;
        fx.Http.Respond = (path, _) => failing && path == "/api3/PresenceSet" ? null : FakeHttpHandler.Encrypted("{\"STATUS\":true}");
        double at = 0;
        // At counts seconds from the start, and a null Sent means no request. The failure at 32
        // keeps 36 silent, four seconds later, and is retried at 37. Hiding sends one blank server
        // at 38; after that even 82 seconds bring no heartbeat.
        var steps = new (double At, FriendPlay.Place Place, bool Hidden, bool Fail, string? Sent)[]
        {
            (0, Alpha, false, false, "127.0.0.1:45010 visible"),
            (0, Alpha, false, false, null),
            (29, Alpha, false, false, null),
            (30, Alpha, false, false, "127.0.0.1:45010 visible"),
            (31, FriendPlay.Place.Menu, false, false, " visible"),
            (32, Alpha, false, true, "127.0.0.1:45010 visible"),
            (36, Alpha, false, false, null),
            (37, Alpha, false, false, "127.0.0.1:45010 visible"),
            (38, Alpha, true, false, " hidden"),
            (120, Alpha, true, false, null),
            (121, Alpha, false, false, "127.0.0.1:45010 visible"),
        };
        foreach ((double stepAt, FriendPlay.Place place, bool hidden, bool fail, string? expected) in steps)
        {
            fx.Clock.Advance(TimeSpan.FromSeconds(stepAt - at));
            at = stepAt;
            failing = fail;
            fx.Services.UserData.ShowPresence = !hidden;
            // A failed request is counted too, which is why the step at 32 expects a sent report
            // although it gets no reply.
            int before = fx.Http.Paths("/api3/PresenceSet").Count;
            fx.Services.Play.Report(place);
            fx.MainLoop.PumpIdle(fx.Services.Api);
            List<FakeHttpHandler.Seen> sent = fx.Http.Paths("/api3/PresenceSet");
            string? got = sent.Count == before ? null : Describe(sent[^1].Json!);
            // The message names the second, since a bare failure inside the loop would not tell
            // which step broke.
            Assert.True(expected == got, "at " + stepAt + " s: expected " + (expected ?? "nothing") + ", sent " + (got ?? "nothing"));
        }
    }

    private static string Describe(string json)
    {
        using JsonDocument sent = JsonDocument.Parse(json);
        Assert.Equal("777", sent.RootElement.GetProperty("muid").GetString());
        return sent.RootElement.GetProperty("server").GetString() + " " + (sent.RootElement.GetProperty("visible").GetBoolean() ? "visible" : "hidden");
    }
}
