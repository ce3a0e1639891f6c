/*
 * Runs the friends screen against canned web replies and checks its tabs, search, ticking and
 * closing. The constructor installs the replies, and Open builds the screen and settles the
 * fixture so that the list has arrived before a test looks at it. Each later action that sends a
 * request needs its own Settle before its outcome is checked. Messages reach the tests by two
 * ways: the callback that fills notices, and the presenter's own list.
 */
using Vorn.Game.Frontend.Screens.Friends;
using static Vorn.Game.Frontend.Screens.Friends.FriendsScreen;

namespace Vorn.Game.Tests.Screens;

public sealed class FriendsScreenTests : IDisposable
{
    /// <summary>
    /// The agree state decides where a person appears: the two F rows are listed as friends and the
    /// two A rows as requests, while the W row shows up under neither tab.
    /// </summary>
    private const string ListReply = """
        {"STATUS":true,"RESDATA":{"friends":[
          {"friend_uid":"f1","friend_agree_state":"F","nickname":"Ann","bestscore":"12"},
          {"friend_uid":"f2","friend_agree_state":"F","nickname":"Bob","bestscore":"7"},
          {"friend_uid":"a1","friend_agree_state":"A","nickname":"Cid","bestscore":"3"},
          {"friend_uid":"a2","friend_agree_state":"A","nickname":"Dee","bestscore":"1"},
          {"friend_uid":"w1","friend_agree_state":"W","nickname":"Eve","bestscore":"0"}]}}
        """;

    private readonly ScreenFixture fx = new(online: true);
    private readonly List<string> notices = [];

    public FriendsScreenTests()
    {
        fx.Record.userid = "900111222";
        // The arm for "nobody" must stand before the plain search arm, which would otherwise match
        // first. Paths not named here, the delete and agree commands among them, all get the
        // friend list as their reply.
        fx.Api.Reply = (path, body) => path switch
        {
            "/api3/CNFriendSearch" when body.Contains("\"nobody\"", StringComparison.Ordinal) => """{"STATUS":true,"RESDATA":{"friend":[]}}""",
            "/api3/CNFriendSearch" => """{"STATUS":true,"RESDATA":{"friend":[{"muid":"s1","nickname":"Sam","bestscore":9}]}}""",
            _ => ListReply,
        };
    }

    private FriendsScreen Open()
    {
        var screen = new FriendsScreen(fx.Services, notices.Add, _ => { });
        fx.Settle();
        return screen;
    }

    [Fact]
    public void Tabs_list_friends_and_requests_and_the_alarm_counts_the_requests()
    {
        FriendsScreen screen = Open();
        Assert.Equal((TabType.Invite, ListType.None), (screen.curTabType, screen.currentListType));
        // Two, for a1 and a2: the waiting W row is not counted.
        Assert.Equal(2, screen.AlarmCount);
        Assert.True(fx.Presenter.FriendAlarms[^1]);

        screen.SelectTab(TabType.List);
        Assert.Equal(["f1", "f2"], screen.Rows.Select(r => r.friend_uid));
        Assert.False(screen.ChecksShown);
        screen.SelectTab(TabType.Request);
        Assert.Equal(["a1", "a2"], screen.Rows.Select(r => r.friend_uid));
        Assert.True(screen.ChecksShown);
        fx.Settle();
        // Opening the screen and changing tabs twice leads to one rank request, not one per tab.
        Assert.Single(fx.Api.Bodies("/api3/CNUserFriendRank"));
    }

    [Fact]
    public void A_found_user_gets_one_request_and_nobody_found_says_so()
    {
        FriendsScreen screen = Open();
        screen.SearchText = " s1 ";
        Assert.True(screen.CanCancelSearch);
        screen.RunSearch();
        fx.Settle();
        Assert.Equal((SearchState.Found, "Sam"), (screen.Search, screen.Found?.nickname));

        screen.SendRequest();
        // The second call comes before the first has settled, and still just one request body may
        // go out.
        screen.SendRequest();
        fx.Settle();
        Assert.Single(fx.Api.Bodies("/api3/CNFriendSet"));
        // This notice arrives through the presenter, unlike those of the remove, accept and
        // decline commands, which come through the callback.
        Assert.Equal(["[FRIEND_REQUEST_SEND]"], fx.Presenter.Notices);

        screen.SearchText = "nobody";
        screen.RunSearch();
        fx.Settle();
        Assert.Equal(SearchState.NotFound, screen.Search);
        screen.CancelSearch();
        Assert.Equal((SearchState.Idle, ""), (screen.Search, screen.SearchText));
    }

    [Theory]
    [InlineData(TabType.List, "/api3/CNFriendDelete", "FRIEND_REMOVE_FRIEND_SUCCESS")]
    [InlineData(TabType.Request, "/api3/CNFriendAgree", "FRIEND_REQUEST_ACCEPT_MSG")]
    [InlineData(TabType.Request, "/api3/CNFriendDelete", "FRIEND_REQUEST_DECLINE_MSG")]
    public void Ticked_rows_are_removed_accepted_or_declined(TabType tab, string command, string noticeKey)
    {
        FriendsScreen screen = Open();
        screen.SelectTab(tab);
        // On the friends tab a tap opens the person's profile until remove mode is switched on;
        // after that it ticks the row. The request tab ticks at once, so it needs no such step.
        if (tab == TabType.List)
        {
            screen.Tap(screen.Rows[0]);
            Assert.Equal("f1", screen.Profile?.friend_uid);
            screen.ToggleRemoveMode();
            Assert.Equal(ListType.FriendDelete, screen.currentListType);
        }
        screen.Tap(screen.Rows[1]);
        Assert.True(screen.IsChecked(screen.Rows[1]));
        // The id is noted before the command runs, so the check on the request does not depend on
        // what Rows holds afterwards.
        string ticked = screen.Rows[1].friend_uid;

        if (tab == TabType.List)
        {
            screen.ConfirmRemove();
        }
        else if (command.EndsWith("Agree", StringComparison.Ordinal))
        {
            screen.Agree();
        }
        else
        {
            screen.Refuse();
        }
        fx.Settle();

        // The second row was ticked, so the body must name f2 on the friends tab or a2 on the
        // request tab, in quotes to match the whole id.
        Assert.Contains("\"" + ticked + "\"", Assert.Single(fx.Api.Bodies(command)));
        Assert.Equal([noticeKey], notices);
        Assert.Equal(tab, screen.curTabType);
        // The command must also clear the ticks, or the next one could act on the same people
        // again.
        Assert.DoesNotContain(screen.Rows, screen.IsChecked);
    }

    [Fact]
    public void Nothing_ticked_sends_nothing_and_closing_waits_for_the_connection()
    {
        FriendsScreen screen = Open();
        screen.SelectTab(TabType.Request);
        // The request tab has two rows, but none is ticked, so Agree must not reach the web API.
        screen.Agree();
        fx.Settle();
        Assert.Empty(fx.Api.Bodies("/api3/CNFriendAgree"));
        // Close answers whether the screen may go: it refuses while the pending sign is up and
        // agrees once it is gone.
        Assert.False(screen.Close(pendingShown: true));
        Assert.True(screen.Close(pendingShown: false));
        // The presenter's ranking holds the two friends and then the player's own id; people with
        // an open request are left out.
        Assert.Equal(["f1", "f2", "900111222"], fx.Presenter.Ranking.Select(r => r.muid));
    }

    public void Dispose() => fx.Dispose();
}
