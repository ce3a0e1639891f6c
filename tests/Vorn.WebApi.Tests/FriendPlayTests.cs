/*
 * Exercises friend presence and invite codes through real client services talking to a started
 * server over its base URL. The presence test first builds the friendships it needs, then
 * alternates Report, which publishes a place for one player, with Seen, which refreshes a viewer
 * and reads what that viewer knows. The invite test collects callback results in lists and
 * compares them in order at the end. Client callbacks arrive only while a client is pumped, so a
 * call is followed by a PumpUntil on the same client. The refusal test skips the clients and posts
 * raw JSON instead. Time limits are crossed by advancing the server's clock, not by waiting.
 */
using System.Net;
using Vorn.Services.Friends;
using Vorn.WebApi.Tests.Support;
using Place = Vorn.Services.Friends.FriendPlay.Place;

namespace Vorn.WebApi.Tests;

/// <summary>Where friends play and invite codes, through the game's own services against the real server.</summary>
public sealed class FriendPlayTests
{
    /// <summary>
    /// A well-formed server address and name. The tests only publish and compare this place and
    /// open no connection to it.
    /// </summary>
    private static readonly Place Alpha = new("127.0.0.1:45010", "alpha");

    /// <summary>Runs the report and waits until it has been answered.</summary>
    private static void Report(GameClient who, Place place)
    {
        who.Services.Play.Report(place);
        who.PumpUntil(() => true);
    }

    /// <summary>
    /// Returns what the viewer knows after a fresh answer. Of only reads the result of the last
    /// refresh, so the method remembers FriendsUpdated, asks again and pumps until that stamp
    /// changes. Without the wait it would return the place from the previous step. Null means the
    /// viewer sees nothing for that player.
    /// </summary>
    private static Place? Seen(GameClient viewer, GameClient friend)
    {
        DateTimeOffset? before = viewer.Services.Play.FriendsUpdated;
        viewer.Services.Play.RefreshFriends();
        viewer.PumpUntil(() => viewer.Services.Play.FriendsUpdated != before);
        return viewer.Services.Play.Of(friend.Id);
    }

    /// <summary>
    /// Runs once per store kind. Four players cover the relations that matter: an accepted friend,
    /// a request still waiting, no relation at all, and ann herself, whose place is being watched.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Only_accepted_friends_see_where_a_player_is_and_a_silent_or_hidden_player_shows_as_offline(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        using var ann = new GameClient(server.BaseUrl);
        using var friend = new GameClient(server.BaseUrl);
        using var asked = new GameClient(server.BaseUrl);
        using var stranger = new GameClient(server.BaseUrl);
        foreach (GameClient c in new[] { ann, friend, asked, stranger })
        {
            c.LogIn();
        }
        bool done = false;
        friend.Services.Friends.FriendInvite(friend.Id, "G", ann.Id, _ => done = true);
        friend.PumpUntil(() => done);
        // The flag is shared by the three friend calls, so it has to go back to false before the
        // next one; otherwise PumpUntil would find it already true and go on before the answer.
        done = false;
        ann.Services.Friends.FriendAgree(ann.Id, "G", [friend.Id], _ => done = true);
        ann.PumpUntil(() => done);
        done = false;
        // A request ann has not answered: not yet a friend.
        asked.Services.Friends.FriendInvite(asked.Id, "G", ann.Id, _ => done = true);
        asked.PumpUntil(() => done);

        Report(ann, Alpha);
        // One report is read by three viewers, each refreshing its own list; only the accepted
        // friend gets Alpha.
        Assert.Equal((Alpha, null, null), (Seen(friend, ann), Seen(asked, ann), Seen(stranger, ann)));
        // Nor does ann see the one whose request waits.
        Report(asked, Alpha);
        // The asker has just reported a place, so null here comes from the unanswered request and
        // not from a lack of presence.
        Assert.Null(Seen(ann, asked));

        // The steps build on each other and must stay in this order. The privacy setting is
        // followed by a new Report, which carries the change to the server. Place.Menu and null
        // are different answers: online without a round, and offline. The silent step comes last
        // because it moves the clock one second past PresenceSeconds without a report, and nothing
        // renews the presence afterwards.
        var steps = new (string What, Action Change, Place? Expected)[]
        {
            ("back in the menu", () => Report(ann, Place.Menu), Place.Menu),
            ("in a round again", () => Report(ann, Alpha), Alpha),
            ("hidden by the privacy setting", () => { ann.Services.UserData.ShowPresence = false; Report(ann, Alpha); }, null),
            ("shown again", () => { ann.Services.UserData.ShowPresence = true; Report(ann, Alpha); }, Alpha),
            ("silent past the limit", () => server.Clock.Advance(TimeSpan.FromSeconds(server.Settings.PresenceSeconds + 1)), null),
        };
        foreach ((string what, Action change, Place? expected) in steps)
        {
            change();
            // The step's text is the failure message, so a broken step is named.
            Assert.True(expected == Seen(friend, ann), what);
        }
    }

    [Fact]
    public async Task An_invite_code_leads_anyone_to_the_server_until_it_expires()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        using var host = new GameClient(server.BaseUrl);
        using var guest = new GameClient(server.BaseUrl);
        host.LogIn();
        guest.LogIn();

        var made = new List<FriendPlay.Invite?>();
        host.Services.Play.MakeInvite(Place.Menu, made.Add);
        host.Services.Play.MakeInvite(Alpha, made.Add);
        // Both requests are sent before pumping, and the asserts below take the answers in the
        // order of the calls: made[0] for the menu, made[1] for Alpha. A place outside a round
        // yields null instead of a code.
        host.PumpUntil(() => made.Count == 2);
        Assert.Null(made[0]);
        string code = made[1]!.Code;
        Assert.NotNull(InviteCode.Normalize(code));

        var outcomes = new List<(FriendPlay.JoinOutcome, Place?)>();
        // Waits for exactly one more outcome before returning, so outcomes stays in the order the
        // codes were typed and can be compared as one list.
        void Join(string typed)
        {
            int before = outcomes.Count;
            guest.Services.Play.JoinInvite(typed, (o, p) => outcomes.Add((o, p)));
            guest.PumpUntil(() => outcomes.Count == before + 1);
        }
        Join("not a code");
        // Has the shape of a code but was not handed out, so it gives UnknownCode, while the text
        // before it fails as BadCode.
        Join("AAAA-BBBB");
        // Typed carelessly: a code shaped like AAAA-BBBB would be sent as "aaaa bbbb" and must
        // still lead to the same place.
        Join(code.ToLowerInvariant().Replace("-", " ", StringComparison.Ordinal));
        Join(code);
        // One second past the lifetime. The code worked just before, so only its age explains
        // ExpiredCode.
        server.Clock.Advance(TimeSpan.FromMinutes(server.Settings.InviteCodeMinutes) + TimeSpan.FromSeconds(1));
        Join(code);

        Assert.Equal([(FriendPlay.JoinOutcome.BadCode, null), (FriendPlay.JoinOutcome.UnknownCode, null), (FriendPlay.JoinOutcome.Found, Alpha),
            (FriendPlay.JoinOutcome.Found, Alpha), (FriendPlay.JoinOutcome.ExpiredCode, null)], outcomes);
    }

    /// <summary>
    /// Each case breaks one rule: a space in the host, a "visible" that is text, no server for an
    /// invite, and a port above 65535. An empty server passes for PresenceSet, where the complaint
    /// is about "visible", but not for InviteMake, which needs a place to lead to.
    /// </summary>
    [Theory]
    [InlineData("PresenceSet", "{\"muid\":\"A\",\"server\":\"evil host:1\",\"name\":\"x\",\"visible\":true}", "key \"server\" must be a game server as HOST:PORT")]
    [InlineData("PresenceSet", "{\"muid\":\"A\",\"server\":\"\",\"name\":\"x\",\"visible\":\"yes\"}", "key \"visible\" must be true or false")]
    [InlineData("InviteMake", "{\"muid\":\"A\",\"server\":\"\",\"name\":\"x\"}", "key \"server\" must be a game server as HOST:PORT")]
    [InlineData("InviteMake", "{\"muid\":\"A\",\"server\":\"10.0.0.1:70000\",\"name\":\"x\"}", "key \"server\" must be a game server as HOST:PORT")]
    public async Task A_place_that_is_no_game_server_is_refused(string command, string json, string reason)
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);

        (HttpStatusCode status, string text) = await server.PostJsonAsync(command, json);

        Assert.Equal((HttpStatusCode.BadRequest, reason), (status, text));
        Assert.Empty(await test.Store.GetFriendPresenceAsync("A", DateTimeOffset.MinValue));
    }
}
