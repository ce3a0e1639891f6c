/*
 * Covers the hall of fame, the friend ranking window, the online leaderboard, the share screen and
 * the way the result popup opens sharing. xUnit makes a new instance of the class for each case,
 * so fx brings a fresh temporary folder and player record that Dispose removes again. Tests that
 * need the web API or a chosen channel build their own fixture, because both are settled when the
 * services are built. With the web API, a reply is set first, the login is started, and Settle has
 * to run before results can be read.
 */
using Vorn.Game.Frontend.Screens.Rankings;
using Vorn.Game.Frontend.Screens.Share;
using Vorn.Services.Api.Records;

namespace Vorn.Game.Tests.Screens;

public sealed class RankingAndShareTests : IDisposable
{
    private readonly ScreenFixture fx = new();

    /// <summary>
    /// Puts the score into the nickname as well, so score 5 gives N5 and a failing assertion shows
    /// which day it came from.
    /// </summary>
    private static string Day(string date, int score) =>
        "{\"gamedate\":\"" + date + "\",\"nickname\":\"N" + score + "\",\"nation\":3,\"todayscore\":" + score + ",\"tankskin\":2}";

    [Fact]
    public void Hall_of_fame_lists_days_oldest_first_with_a_gap_after_the_third()
    {
        // The days are shuffled and each score equals its day of the month, so reading 1 to 5
        // proves a sort by date rather than by input order.
        string cache = string.Join("$#,#$", Day("20260305", 5), Day("20260301", 1), Day("20260304", 4), Day("20260302", 2), Day("20260303", 3));
        var hall = new HallOfFameScreen(cache, skinCount: 12, flagCount: 119);
        Assert.Equal([1, 2, 3, 4, 5], hall.Days.Select(d => d.TodayScore));
        Assert.Equal("2026.03.01", hall.Days[0].DateText);
        // Five days give a spacer and a single day gives none. The exact count at which it appears
        // is not pinned here.
        Assert.True(hall.HasSpacer);
        Assert.False(new HallOfFameScreen(Day("20260301", 1), 12, 119).HasSpacer);
        Assert.Empty(new HallOfFameScreen("", 12, 119).Days);
    }

    [Theory]
    // seconds after opening, count shown of 100, pulsing
    [InlineData(0.4f, 0, false)]
    [InlineData(0.5f + 0.335f, 44, true)]
    [InlineData(2f, 100, false)]
    public void Kill_counts_count_up_after_half_a_second_in_steps(float seconds, int shown, bool pulsing)
    {
        var hall = new HallOfFameScreen(Day("20260301", 100), 12, 119);
        // One large update stands for the whole wait. At 0.4 s the half-second delay still holds
        // the count at 0, at 0.835 s it shows 44 of 100 and pulses, and at 2 s it rests on 100.
        hall.Update(seconds);
        Assert.Equal(shown, hall.ShownCount(hall.Days[0]));
        Assert.Equal(pulsing, hall.CountScale() > 1.2f);
    }

    [Fact]
    public void Ranking_window_strips_six_rows_and_marks_the_own_row()
    {
        fx.Record.userid = "me";
        // Scores run from 10 down to 3 and index 2 carries the player's id. Eight rows are used so
        // that the strip's limit of six differs from the full list.
        var rows = Enumerable.Range(0, 8).Select(i => new FRIENDSCOREDATA.FRIEND_ITEM { muid = i == 2 ? "me" : "u" + i, bestscore = (10 - i).ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToList();
        fx.Services.Rankings.UpdateRankingInfo(rows);
        var window = new RankingWindow(fx.Services.Rankings, () => fx.Record.userid);

        Assert.Equal(6, window.Strip.Count());
        Assert.Equal(8, window.Rows.Count);
        Assert.True(window.IsOwnRow(window.Rows[2]));
        // An entry without an id must not be taken for the player's own row.
        Assert.False(window.IsOwnRow(new FRIENDSCOREDATA.FRIEND_ITEM()));
        window.ToggleExpand();
        Assert.True(window.Expanded);
    }

    [Theory]
    // overall rank in the reply, rank shown
    [InlineData("7", "7")]
    [InlineData("12000", "10000+")]
    public void The_leaderboard_shows_the_web_apis_top_players_and_the_own_overall_rank(string rank, string shown)
    {
        using var online = new ScreenFixture(online: true);
        online.Record.userid = "900123456";
        online.Services.UserData.SaveLoginData();
        // The userdata in the reply is written from the local record by LoginInfoJson, so the
        // login gets back a record in the format it expects.
        string myInfo = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["muid"] = "900123456",
            ["bestscore"] = 33,
            ["userdata"] = Vorn.Services.User.LoginInfoJson.Write(online.Record),
        });
        // Only the rank request gets the ranking. Other posts get a bare success so that the login
        // can run through. The third player has an empty nickname to reach the fallback to the id.
        online.Api.Reply = (path, _) => path == "/api3/UserRank"
            ? "{\"STATUS\":true,\"RESDATA\":{\"USERRANK\":[{\"muid\":\"900000001\",\"nickname\":\"Ace\",\"todayscore\":40},"
                + "{\"muid\":\"900123456\",\"nickname\":\"Me\",\"todayscore\":12},{\"muid\":\"900000002\",\"nickname\":\"\",\"todayscore\":3}],"
                + "\"MYRANK\":{\"percentage\":1,\"mybestscore\":\"33\",\"myrankscore\":\"" + rank + "\"},\"MYINFO\":" + myInfo + "}}"
            : "{\"STATUS\":true}";
        // Built before the login and kept, so the later assertions show that an existing board
        // picks up rows that arrive afterwards.
        var board = new LeaderboardScreen(online.Services);
        Assert.Empty(board.Rows);

        online.Services.Account.StartLogin();
        online.Settle();

        Assert.Equal(["Ace", "Me", "900000002"], board.Rows.Select(LeaderboardScreen.Name));
        Assert.Equal([false, true, false], board.Rows.Select(board.IsOwnRow));
        // The own rank comes from myrankscore and not from the place in the list: the player is
        // second in the rows, yet 12000 is shown as 10000+.
        Assert.Equal(shown, board.OwnRank);
        Assert.True(board.Online);
    }

    [Theory]
    // channel, pictures saved from one screen, gold paid
    [InlineData("pq001", 1, 0)]
    [InlineData("pq002", 1, 2)]
    [InlineData("pq002", 3, 2)]
    public void Sharing_writes_the_picture_and_pays_once_per_screen_on_a_regional_channel_only(string channel, int saves, int gold)
    {
        using var on = new ScreenFixture(configure: s => s.ChannelId = channel);
        on.Record.userid = "900777000";
        on.Record.BestKill = 42;
        ShareScreen share = ShareScreen.ForMenu(on.Services, on.DataDir);
        // Kills are padded to five digits, so 42 becomes 00042.
        Assert.Equal("00042", share.KillText);
        Assert.Equal("900777000", share.InviteCode);
        var errors = new List<string>();

        for (int i = 0; i < saves; i++)
        {
            // The last byte differs for each save, so the file content tells which save was kept:
            // after three saves it must be 1, 2, 2.
            Assert.True(share.Share(() => [1, 2, (byte)i], errors.Add));
        }

        Assert.Equal(Path.Combine(on.DataDir, "share", "PemmickPhotoShare.png"), share.WrittenTo);
        Assert.Equal([1, 2, (byte)(saves - 1)], File.ReadAllBytes(share.WrittenTo!));
        // On pq002 three saves still pay 2 gold in total, and on pq001 nothing is paid.
        Assert.Equal(gold, on.Record.Gold);
        Assert.Empty(errors);
        // A new screen is a new share.
        Assert.True(ShareScreen.ForRoundResult(on.Services, on.DataDir, 7, 2).Share(() => [1], errors.Add));
        Assert.Equal(gold * 2, on.Record.Gold);
        // The room rank passed in counts from zero: 2 is shown as 3.
        Assert.Equal("Rank 3", "Rank " + ShareScreen.ForRoundResult(on.Services, on.DataDir, 7, 2).RoomRank);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_pays_nothing_and_says_so()
    {
        // A plain file with the folder's name makes the write fail on every platform without
        // touching permissions.
        File.WriteAllText(Path.Combine(fx.DataDir, "share"), "a file where the folder should be");
        ShareScreen share = ShareScreen.ForRoundResult(fx.Services, fx.DataDir, 7, null);
        var errors = new List<string>();

        Assert.False(share.Share(() => [1], errors.Add));

        Assert.Null(share.WrittenTo);
        Assert.Null(share.RoomRank);
        Assert.Equal(0, fx.Record.Gold);
        // A failure is reported twice over: once to the error callback and once to the player as a
        // notice.
        Assert.Single(errors);
        Assert.Equal(["分享失败"], fx.Presenter.Notices);
    }

    [Fact]
    public void The_result_opens_its_share_screen_and_back_closes_that_before_the_result()
    {
        var answers = new List<Vorn.Client.Presentation.ResultAnswer>();
        var opened = new List<Frontend.Popups.UIPopupDlg>();
        var result = new Frontend.Popups.UIResultPopup
        {
            ShareScreen = () =>
            {
                var screen = new Frontend.Popups.UICommonPopup();
                screen.Open();
                opened.Add(screen);
                return screen;
            },
        };
        result.Open(7, "Tanks destroyed: 7", answers.Add);

        result.OpenShare();
        // The second call must find the share screen already open. Assert.Single below fails if
        // the factory runs again.
        result.OpenShare();
        Frontend.Popups.UIPopupDlg share = Assert.Single(opened);
        Assert.Same(share, result.OpenShareScreen);

        // False means the back press was used up by the share screen. The result stays open and
        // unanswered until the next Close, which answers Home.
        Assert.False(result.Close(), "back closes the share screen first");
        Assert.True(share.IsDestroyed);
        Assert.Empty(answers);
        Assert.True(result.Close());
        Assert.Equal([Vorn.Client.Presentation.ResultAnswer.Home], answers);
    }

    public void Dispose() => fx.Dispose();
}
