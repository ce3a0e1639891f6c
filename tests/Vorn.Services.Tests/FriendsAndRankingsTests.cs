/*
 * Checks the friend cache, friend requests, friend search with invites, and the ranking lists
 * built from them. Server replies are JSON strings, many made by FriendList; they are either
 * passed straight to UpdateLastFriend or SocialFriendRanking.Build, or returned by the HTTP
 * handler and delivered by pumping the main loop. The results are read from the cache, from the
 * presenter's recorded rankings, alarms and notices, and from the requests that were sent. The
 * cache is shared state: the ranking and invite tests fill it first because their outcome depends
 * on it. The hall of fame test instead passes stored day ranks through text and back.
 */
using System.Text.Json;
using Vorn.Services.Api.Records;
using Vorn.Services.Friends;
using Vorn.Services.Rankings;
using Vorn.Services.Tests.Support;
using Vorn.Services.User;

namespace Vorn.Services.Tests;

public sealed class FriendsAndRankingsTests : IDisposable
{
    private readonly ServicesFixture fx = new();

    private FriendCache Friends => fx.Services.Friends;

    private static string FriendList(params (string Uid, string State, string Best)[] friends) =>
        "{\"STATUS\":true,\"RESDATA\":{\"friends\":["
        + string.Join(",", friends.Select(f => $"{{\"friend_uid\":\"{f.Uid}\",\"friend_agree_state\":\"{f.State}\",\"nickname\":\"n{f.Uid}\",\"bestscore\":\"{f.Best}\",\"imgurl\":\"http://p/{f.Uid}\"}}"))
        + "]}}";

    [Fact]
    public void Friend_list_replies_replace_the_cache_only_when_STATUS_is_true()
    {
        Friends.UpdateLastFriend(FriendList(("a", "F", "3"), ("b", "A", "1")));
        Assert.Equal(["a", "b"], Friends.lastfrienddata.Select(f => f.friend_uid));
        // A false STATUS leaves the earlier two friends in place, although this reply carries an
        // empty list.
        Friends.UpdateLastFriend("{\"STATUS\":false,\"RESDATA\":{\"friends\":[]}}");
        Assert.Equal(2, Friends.lastfrienddata.Count);
        // A true STATUS without RESDATA is taken as an empty list, so it clears the cache.
        Friends.UpdateLastFriend("{\"STATUS\":true}");
        Assert.Empty(Friends.lastfrienddata);
        Assert.Throws<InvalidDataException>(() => Friends.UpdateLastFriend(null));
        // A number where friend_uid should be text makes the whole reply invalid, and it is
        // reported with the same exception type as a null reply.
        Assert.Throws<InvalidDataException>(() => Friends.UpdateLastFriend("{\"STATUS\":true,\"RESDATA\":{\"friends\":[{\"friend_uid\":7}]}}"));
        // A null entry in the list is dropped, and a null nickname becomes an empty string, so
        // readers of the cache need not check for either.
        Friends.UpdateLastFriend("{\"STATUS\":true,\"RESDATA\":{\"friends\":[null,{\"friend_uid\":\"c\",\"nickname\":null}]}}");
        Assert.Equal(("c", ""), (Friends.lastfrienddata.Single().friend_uid, Friends.lastfrienddata.Single().nickname));
    }

    [Fact]
    public void Friend_list_is_stale_after_one_second()
    {
        // Before any reply has arrived the cache counts as stale, so the first request is let
        // through.
        Assert.True(Friends.IsStale);
        Friends.UpdateLastFriend(FriendList());
        Assert.False(Friends.IsStale);
        fx.Clock.Advance(TimeSpan.FromSeconds(1.5));
        Assert.True(Friends.IsStale);
    }

    [Fact]
    public void Tab_changes_ask_for_the_friend_list_at_most_once_a_second()
    {
        fx.Http.Respond = (_, _) => FakeHttpHandler.Encrypted(FriendList(("a", "A", "1")));
        // The second call is refused while the first request is still unanswered; being stale is
        // not enough to send again.
        var asked = new List<bool> { Friends.RefreshIfStale("me", "G", null), Friends.RefreshIfStale("me", "G", null) };
        fx.MainLoop.PumpIdle(fx.Services.Api);
        // Refused for the other reason: the reply has now arrived and the cache is less than a
        // second old.
        asked.Add(Friends.RefreshIfStale("me", "G", null));
        fx.Clock.Advance(TimeSpan.FromSeconds(1.5));
        asked.Add(Friends.RefreshIfStale("me", "G", null));
        fx.MainLoop.PumpIdle(fx.Services.Api);

        Assert.Equal([true, false, false, true], asked);
        Assert.Equal(2, fx.Http.Paths("/api3/CNUserFriendRank").Count);
        // The same friend came in two replies and is listed once, because a reply replaces the
        // list and does not add to it.
        Assert.Single(Friends.InState(FriendCache.StateAsked));
    }

    [Theory]
    [InlineData("{\"STATUS\":false}", true, 0)]
    [InlineData("not json", false, 1)]
    public void Friend_edits_succeed_unless_the_reply_fails(string reply, bool ok, int notices)
    {
        fx.Http.Respond = (_, _) => reply == "not json" ? FakeHttpHandler.Plain(reply) : FakeHttpHandler.Encrypted(reply);
        // Starts as null so that a callback that did not run is told apart from one that reported
        // false.
        bool? result = null;
        Friends.FriendAgree("me", "G", ["x", "y"], r => result = r);
        fx.MainLoop.PumpIdle(fx.Services.Api);
        Assert.Equal(ok, result);
        Assert.Equal(notices, fx.Presenter.Notices.Count(n => n == "[MAIN_12]"));
        JsonElement body = JsonDocument.Parse(Assert.Single(fx.Http.Paths("/api3/CNFriendAgree")).Json!).RootElement;
        Assert.Equal(["x", "y"], body.GetProperty("friends").EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>
    /// The columns are the uid found, its state in the cache beforehand, the first notice shown and
    /// the number of invites sent. For state "W" the user sees the same notice as for a new invite,
    /// but nothing is posted.
    /// </summary>
    [Theory]
    [InlineData("friend-1", "", "[FRIEND_REQUEST_SEND]", 1)]
    [InlineData("me", "", "[FRIEND_REQUEST_SEND_MYSELF]", 0)]
    [InlineData("friend-1", "W", "[FRIEND_REQUEST_SEND]", 0)]
    [InlineData("friend-1", "F", "[FRIEND_REQUEST_SEND_ALREADY]", 0)]
    public void Invites_from_a_search_result_are_sent_once_and_never_to_oneself_or_a_friend(string found, string cachedState, string notice, int invites)
    {
        if (cachedState.Length > 0)
        {
            Friends.UpdateLastFriend(FriendList((found, cachedState, "1")));
        }
        // The search reply has bestscore as a number, and the check below expects it as the string
        // "4". Other paths answer with a list holding the found user in state "W".
        fx.Http.Respond = (path, _) => FakeHttpHandler.Encrypted(path == "/api3/CNFriendSearch"
            ? "{\"STATUS\":true,\"RESDATA\":{\"friend\":[{\"muid\":\"" + found + "\",\"nickname\":\"N\",\"bestscore\":4}]}}"
            : FriendList((found, "W", "4")));
        FriendSearchSession search = fx.Services.FriendSearch;
        RESDATA_ITEM? result = null;
        search.Search(found, "G", r => result = r);
        fx.MainLoop.PumpIdle(fx.Services.Api);
        Assert.Equal(found, result!.muid);
        Assert.Contains("I Find Friend " + found, fx.Log.Lines);
        // The callback throws if it is run, and the next line shows that an empty search leaves
        // the previous result in place.
        search.Search("", "G", _ => throw new InvalidOperationException("an empty search must not be sent"));
        Assert.Equal("4", search.lastSearchFriendData!.bestscore);

        search.OnInviteSend("me", "G");
        // Repeated before the first invite has been answered, so the duplicate has to be stopped
        // without help from the server's reply.
        search.OnInviteSend("me", "G");
        fx.MainLoop.PumpIdle(fx.Services.Api);

        Assert.Equal(invites, fx.Http.Paths("/api3/CNFriendSet").Count);
        Assert.Equal(notice, fx.Presenter.Notices[0]);
    }

    [Fact]
    public void Ranking_window_sorts_by_best_score_with_non_numbers_as_zero()
    {
        var list = new List<FRIENDSCOREDATA.FRIEND_ITEM>
        {
            new() { muid = "a", bestscore = "abc" }, new() { muid = "b", bestscore = "12" }, new() { muid = "c", bestscore = "-1" }, new() { muid = "d", bestscore = "30" },
        };
        fx.Services.Rankings.UpdateRankingInfo(list);
        fx.Services.Rankings.UpdateMyScore("nobody", "x", "99");
        // "abc" counts as 0 and so stands above "c", whose -1 is a real number. The user "nobody"
        // is not in the list, and updating that score adds no row.
        Assert.Equal(["d", "b", "a", "c"], fx.Presenter.Rankings[^1].Select(r => r.muid));
        Assert.DoesNotContain(fx.Presenter.Rankings[^1], r => r.nickname == "x");

        fx.Services.Rankings.UpdateMyScore("c", "Me", "50");
        Assert.Equal(["c", "d", "b", "a"], fx.Presenter.Rankings[^1].Select(r => r.muid));
    }

    [Fact]
    public void Friend_data_lists_the_user_with_friends_and_raises_the_alarm_for_requests()
    {
        fx.Record.userid = "me";
        fx.Record.BestKill = 5;
        Friends.UpdateLastFriend(FriendList(("a", "F", "9"), ("b", "A", "1"), ("c", "A", "2"), ("d", "W", "7")));
        fx.Services.Account.OnFriendData();
        // Of the four cached friends only "a", in state "F", is ranked. The user follows with 5
        // kills against 9, and the two friends in state "A" raise the alarm instead.
        Assert.Equal(["a", "me"], fx.Presenter.Rankings[^1].Select(r => r.muid));
        Assert.True(fx.Presenter.FriendAlarms[^1]);
        Assert.Equal(2, Friends.InState(FriendCache.StateAsked).Count());
    }

    [Fact]
    public void WeChat_ranking_adds_the_user_and_unlisted_cached_friends_with_a_zero_score()
    {
        LoginInfo me = fx.Record;
        me.userid = "me";
        me.platform = PemmickPlatformType.PemmickWeChatPlatform;
        me.lastNickName = "Myself";
        me.BestKill = 8;
        // The reply will list k1 but not k2, so k2 is the friend that must be appended.
        Friends.UpdateLastFriend(FriendList(("k1", "F", "9"), ("k2", "A", "3")));
        string reply = "{\"STATUS\":true,\"RESDATA\":{\"friends\":[{\"muid\":\"m1\",\"userkey\":\"k1\",\"nickname\":\"One\",\"bestscore\":\"4\"}]}}";

        List<FRIENDSCOREDATA.FRIEND_ITEM> list = SocialFriendRanking.Build(reply, me, null, Friends)!;

        // The row for k1 takes its picture from the cache, matched by userkey. The user comes next
        // with BestKill as the score, then k2 with "0", although its cached state is "A" and not
        // "F".
        Assert.Equal([("One", "4", "http://p/k1"), ("Myself", "8", ""), ("nk2", "0", "http://p/k2")],
            list.Select(r => (r.nickname, r.bestscore, r.picture_url)));
        // A reply without friends gives null, not a list holding just the user.
        Assert.Null(SocialFriendRanking.Build("{\"STATUS\":true,\"RESDATA\":{\"friends\":[]}}", me, null, Friends));
    }

    /// <summary>
    /// The profile has six friends and fb0 is already in the reply, which leaves five to append. 3
    /// rows grow to 8, 198 have room for two more, and 200 are full.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(198, 2)]
    [InlineData(200, 0)]
    public void Facebook_ranking_appends_unlisted_friends_up_to_200_rows(int received, int appended)
    {
        LoginInfo me = fx.Record;
        me.userid = "me";
        me.platform = PemmickPlatformType.PemmickFacebookPlatform;
        me.lastNickName = "Myself";
        me.headimageurl = "http://p/me";
        var profile = new Account.FacebookInfo
        {
            id = "fb-me",
            friends = new() { data = Enumerable.Range(0, 6).Select(i => new Account.FacebookInfo.Player { id = "fb" + i, name = "F" + i, picture = new() { data = new() { url = "http://p/fb" + i } } }).ToList() },
        };
        // Row 0 is the user under an outdated name and row 1 is the profile friend fb0; the
        // remaining rows match nobody in the profile.
        var rows = Enumerable.Range(0, received).Select(i => i == 0
            ? new { muid = "me", userkey = "fb-me", nickname = "old", bestscore = "1" }
            : new { muid = "m" + i, userkey = i == 1 ? "fb0" : "x" + i, nickname = "R" + i, bestscore = "2" });
        string reply = JsonSerializer.Serialize(new { STATUS = true, RESDATA = new { friends = rows } });

        List<FRIENDSCOREDATA.FRIEND_ITEM> list = SocialFriendRanking.Build(reply, me, profile, Friends)!;

        Assert.Equal(received + appended, list.Count);
        // The user's own row gets the local nickname and picture in place of those the server
        // sent.
        Assert.Equal(("Myself", "http://p/me"), (list[0].nickname, list[0].picture_url));
        Assert.Equal("http://p/fb0", list[1].picture_url);
        Assert.All(list.Skip(received), r => Assert.Equal("0", r.bestscore));
        Assert.DoesNotContain(list.Skip(received), r => r.nickname == "F0");
    }

    [Fact]
    public void Hall_of_fame_shows_the_cached_days_oldest_first_with_safe_indices()
    {
        // Index i ties each date to a name: p0 is the 5th, p1 the 1st, p2 unreadable, p3 the 3rd
        // and p4 the 2nd. p1 has nation 0 and p3 has skin 99, which is outside the four skins.
        var days = new[] { "20260305", "20260301", "bad", "20260303", "20260302" }
            .Select((d, i) => new RANKLISTDATA.DAYRANK { gamedate = d + "1200", nickname = "p" + i, nation = (uint)(i == 1 ? 0 : 3), tankskin = i == 3 ? 99 : 2, todayscore = i })
            .ToList();
        fx.Services.UserData.SetUserDayRanks(days);
        // Five entries are joined by four separators.
        Assert.Equal(4, fx.Services.UserData.UserDayRankJson.Split("$#,#$").Length - 1);

        List<HallOfFameEntry> shown = HallOfFame.Parse(fx.Services.UserData.UserDayRankJson, skinCount: 4, flagCount: 10);

        // The unreadable date is shown as 2017.05.01, which also sorts it to the front.
        Assert.Equal(["2017.05.01", "2026.03.01", "2026.03.02", "2026.03.03", "2026.03.05"], shown.Select(e => e.DateText));
        Assert.Equal(["p2", "p1", "p4", "p3", "p0"], shown.Select(e => e.Nickname));
        Assert.Equal(0, shown.Single(e => e.Nickname == "p1").FlagIndex);
        // A skin index out of range falls back to 0, while p0's skin 2 is kept.
        Assert.Equal(0, shown.Single(e => e.Nickname == "p3").SkinIndex);
        Assert.Equal(2, shown.Single(e => e.Nickname == "p0").SkinIndex);
        Assert.Empty(HallOfFame.Parse("", 4, 10));
    }

    public void Dispose() => fx.Dispose();
}
