/*
 * Drives the account manager from login to upload against a fake web API, a recording presenter
 * and a data folder, all owned by the fixture. A test usually prepares the held record, sets the
 * fake's reply, calls the manager and then pumps the main loop, since replies are handled there;
 * only after that are the results settled. Assertions look at the record in memory, the file on
 * disk, the requests sent and the presenter's calls. Together they show when a server copy
 * replaces the local record and when a failure leaves it alone.
 */
using System.Text.Json;
using Vorn.Services.Account;
using Vorn.Services.Tests.Support;
using Vorn.Services.User;
using static Vorn.Services.Account.AccountManager;

namespace Vorn.Services.Tests;

public sealed class AccountTests : IDisposable
{
    private const PemmickPlatformType Guest = PemmickPlatformType.PemmickVisitor;
    private const PemmickPlatformType Facebook = PemmickPlatformType.PemmickFacebookPlatform;
    private const PemmickPlatformType WeChat = PemmickPlatformType.PemmickWeChatPlatform;

    /// <summary>
    /// The test framework builds a new instance of the class for each test, so no record or request
    /// carries over. The field is not readonly because one test swaps in a fixture with other
    /// settings.
    /// </summary>
    private ServicesFixture fx = new();

    /// <summary>
    /// Read through the field on each use, so it follows a replaced fixture.
    /// </summary>
    private AccountManager Account => fx.Services.Account;

    [Fact]
    public void First_offline_start_makes_a_guest_and_plays_on_the_local_record()
    {
        // The settings are changed through the constructor, so a new fixture is needed. The first
        // one is disposed here because Dispose at the end reaches only the fixture then held.
        fx.Dispose();
        fx = new ServicesFixture(s => s.ApiBaseUrl = "");
        Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        LoginInfo info = fx.Record;
        // The id is nine digits: 900, a digit from 1 to 9, then five more. The default name drops
        // the shared 900, so 900123456 gives Player123456.
        Assert.Matches("^900[1-9][0-9]{5}$", info.userid);
        Assert.Equal("Player" + info.userid[3..], info.username);
        Assert.Equal(info.username, info.lastNickName);
        Assert.Equal(info.username, fx.Presenter.NicknameField);
        Assert.True(info.IsOfflineID);
        Assert.Equal(1, Account.isLoginStatus);
        Assert.Empty(fx.Http.Requests);
        // The newest ranking shown must hold a single entry, the player's own.
        Assert.Equal(info.userid, Assert.Single(fx.Presenter.Rankings[^1]).muid);
        // A fresh LoginDataFile reads the folder again, which proves that the record was saved and
        // not just held in memory.
        Assert.Equal(info.userid, new LoginDataFile(fx.DataDir, new Api.ApiEnvelope(fx.Settings)).TryRead()!.userid);
    }

    /// <summary>
    /// "Player" takes six of the fourteen units, which leaves room for eight digits. The ten-digit
    /// 9001234567 therefore keeps its last eight, 01234567, although it also begins with 900. The
    /// user id itself must stay unchanged in each case.
    /// </summary>
    [Theory]
    [InlineData("900123456", "Player123456")]             // a guest id: the digits every guest shares are left out
    [InlineData("12345678901234567890", "Player23456789")] // cut to its first nine, then to what fits
    [InlineData("12345678", "Player12345678")]             // fits as it is: 14 units
    [InlineData("9001234567", "Player01234567")]           // not a guest id: its last characters
    public void The_guest_name_fits_the_nickname_field_and_the_id_stays_whole(string userid, string name)
    {
        fx.Services.UserData.LoadLoginData().userid = userid;
        Account.LoginProcess(Guest, fx.Record);

        Assert.Equal((userid, name, name), (fx.Record.userid, fx.Record.username, fx.Record.lastNickName));
        Assert.True(Vorn.Data.Common.NicknameWidth.Units(name) <= Vorn.Data.Common.NicknameWidth.MaxUnits);
        Assert.Equal(name, fx.Presenter.NicknameField);
    }

    /// <summary>
    /// The stored name is replaced when it equals "Player" plus the record's own id, not because of
    /// its width: Player900123456 and Player999999999 are equally wide, but only the first was made
    /// from the id 900123456.
    /// </summary>
    [Theory]
    [InlineData("Player900123456", "Player123456")]   // the too-wide default of earlier versions gives way
    [InlineData("Player123456", "Player123456")]
    [InlineData("Newbie", "Newbie")]
    [InlineData("Player999999999", "Player999999999")] // typed by the player, not made from this id: kept
    public void A_start_keeps_a_chosen_nickname_and_shortens_only_the_old_default(string stored, string shown)
    {
        LoginInfo held = fx.Services.UserData.LoadLoginData();
        held.userid = "900123456";
        held.lastNickName = stored;
        fx.Services.UserData.SaveLoginData();

        Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        Assert.Equal(shown, fx.Record.lastNickName);
        Assert.Equal(shown, fx.Presenter.NicknameField);
    }

    /// <summary>
    /// The login answer is a JSON record, a semicolon and a platform number. A piece that is not a
    /// number, such as x, falls back to guest, and the user id is still taken over.
    /// </summary>
    [Theory]
    [InlineData("x", Guest)]
    [InlineData("", Guest)]
    [InlineData("3", WeChat)]
    [InlineData("1", Facebook)]
    public void LoginSuccess_reads_the_platform_number(string platformPiece, PemmickPlatformType expected)
    {
        Account.LoginSuccess("{\"userid\":\"social-1\",\"username\":\"Ann\"};" + platformPiece);
        Assert.Equal(expected, fx.Record.platform);
        Assert.Equal("social-1", fx.Record.userid);
    }

    /// <summary>
    /// The gold of 50 shows whether the held record survived. It does when the same user logs in
    /// without switching; a switch or another user id starts a record with 0. A readable answer
    /// also ends the switching state, while an unreadable one leaves the record, its gold and the
    /// switching flag as they were.
    /// </summary>
    [Theory]
    [InlineData("{\"userid\":\"old\"}", false, "old", 50, false)]
    [InlineData("{\"userid\":\"old\"}", true, "old", 0, false)]
    [InlineData("{\"userid\":\"new\"}", false, "new", 0, false)]
    [InlineData("not a record", true, "old", 50, true)]
    public void LoginSuccess_keeps_or_replaces_the_record_and_an_unreadable_answer_changes_nothing(
        string record, bool switching, string userAfter, int goldAfter, bool switchingAfter)
    {
        LoginInfo held = fx.Services.UserData.LoadLoginData();
        held.userid = "old";
        held.Gold = 50;
        fx.Services.UserData.SaveLoginData();
        Account.isSwitching = switching;

        Account.LoginSuccess(record + ";4");

        Assert.Equal((userAfter, goldAfter, switchingAfter), (fx.Record.userid, (int)fx.Record.Gold, Account.isSwitching));
        Assert.Equal(userAfter, new LoginDataFile(fx.DataDir, new Api.ApiEnvelope(fx.Settings)).TryRead()!.userid);
    }

    /// <summary>
    /// Different platforms always upload the local record here, even against more rounds and 99
    /// gold. On the same social platform more rounds win first: 6 against 5 adopts the copy
    /// although gold falls from 10 to 1. Equal rounds go to the richer side, where 5 gold and 1 gem
    /// beat 10 gold and no gem. A full tie, or fewer rounds in the copy, keeps the local record.
    /// </summary>
    [Theory]
    // held platform, copy platform, held/copy play count, held/copy gold, held/copy gems, held created, outcome, gold after
    [InlineData(Facebook, WeChat, 5, 9, 10, 99, 0, 0, false, MergeOutcome.UploadedLocal, 10)]
    [InlineData(Facebook, Facebook, 5, 6, 10, 1, 0, 0, false, MergeOutcome.AdoptedMorePlayed, 1)]
    [InlineData(Facebook, Facebook, 5, 5, 10, 11, 0, 0, false, MergeOutcome.AdoptedRicher, 11)]
    [InlineData(Facebook, Facebook, 5, 5, 10, 5, 0, 1, false, MergeOutcome.AdoptedRicher, 5)]
    [InlineData(Facebook, Facebook, 5, 5, 10, 10, 3, 3, false, MergeOutcome.KeptLocal, 10)]
    [InlineData(Facebook, Facebook, 6, 5, 10, 99, 0, 9, false, MergeOutcome.KeptLocal, 10)]
    [InlineData(Guest, Facebook, 1, 9, 10, 99, 0, 0, false, MergeOutcome.UploadedLocal, 10)]
    [InlineData(Guest, Guest, 1, 1, 10, 10, 0, 5, false, MergeOutcome.ReplacedGuest, 10)]
    [InlineData(Guest, Guest, 1, 1, 10, 9, 0, 5, false, MergeOutcome.KeptLocal, 10)]
    [InlineData(Guest, Guest, 1, 1, 10, 10, 0, 5, true, MergeOutcome.KeptLocal, 10)]
    [InlineData(Guest, Guest, 1, 1, 10, 10, 2, -4, false, MergeOutcome.KeptLocal, 10)]
    public void Server_copy_merges_by_platform_rounds_and_riches(PemmickPlatformType heldPlatform, PemmickPlatformType copyPlatform,
        int heldPlays, int copyPlays, int heldGold, int copyGold, int heldGems, int copyGems, bool heldCreated, MergeOutcome outcome, int goldAfter)
    {
        LoginInfo held = fx.Services.UserData.LoadLoginData();
        held.userid = "u1";
        held.username = "Local";
        held.lastNickName = "LocalNick";
        held.platform = heldPlatform;
        held.PlayCount = heldPlays;
        held.Gold = heldGold;
        held.Gem = heldGems;
        held.isCreated = heldCreated;
        fx.Services.UserData.SaveLoginData();

        // The copy carries its own user id and, below, an item the held record lacks. These two
        // marks show afterwards whose identity and whose contents were kept.
        var copy = new LoginInfo { userid = "server-id", platform = copyPlatform, item = [] };
        copy.PlayCount = copyPlays;
        copy.Gold = copyGold;
        copy.GetItem("gem", true)!.count = copyGems;
        copy.AddItem("server-only", "x", "", 1);
        AnswerRank(MyInfo("u1", copy, bestscore: 33));

        Account.GetBaseRankInfomation();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        // Between two guests the copy replaces the record only if it is richer without having less
        // gold: 10 against 10 gold with five more gems replaces it, 9 against 10 with the same
        // gems does not. A record flagged as created is kept even against the richer copy.
        Assert.Equal(outcome, Account.LastMergeOutcome);
        LoginInfo now = fx.Record;
        Assert.Equal(goldAfter, now.Gold);
        // A richer guest copy replaces the record whole; an adopted copy takes the local identity.
        Assert.Equal(outcome == MergeOutcome.ReplacedGuest ? "server-id" : "u1", now.userid);
        bool adopted = outcome is MergeOutcome.AdoptedMorePlayed or MergeOutcome.AdoptedRicher or MergeOutcome.ReplacedGuest;
        Assert.Equal(adopted, now.HasItem("server-only"));
        // Adopting a copy also marks the record as bound; replacing a guest record does not.
        Assert.Equal(outcome is MergeOutcome.AdoptedMorePlayed or MergeOutcome.AdoptedRicher, now.isBind);
        // Whatever the outcome, the record as kept now differs from the server's copy: the last upload carries it.
        FakeHttpHandler.Seen last = fx.Http.Paths("/api3/UserSet2").Last();
        // The upload holds the record as a JSON text inside its JSON body, hence the two parsing
        // steps. Equal revisions show that no change was made after the last upload.
        Assert.Equal(now.Revision, LoginInfoJson.TryRead(JsonDocument.Parse(last.Json!).RootElement.GetProperty("userdata").GetString())!.Revision);
        // The best score and the rank come from the reply in each row, whichever record won the
        // merge.
        Assert.Equal(33, now.BestKill);
        Assert.Equal("77", now.TotalServerRank);
        Assert.Equal(0, Account.isLoginStatus);
        // The created flag ends up cleared even in the row that starts with it set.
        Assert.False(now.isCreated);
        Assert.Equal(now.userid, new LoginDataFile(fx.DataDir, new Api.ApiEnvelope(fx.Settings)).TryRead()!.userid);
    }

    [Fact]
    public void An_unknown_user_is_uploaded_with_its_nickname_and_the_login_settles_at_zero()
    {
        // Played offline as "Newbie" first; the web API hears of the user only now.
        LoginInfo held = fx.Services.UserData.LoadLoginData();
        held.userid = "900123456";
        held.lastNickName = "Newbie";
        fx.Services.UserData.SaveLoginData();
        // Set before StartLogin, because the reply function must be in place when the ranking
        // request goes out.
        AnswerRank(MyInfo("", new LoginInfo(), bestscore: 0));
        Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        Assert.Equal(0, Account.isLoginStatus);
        Assert.Equal("Newbie", fx.Record.lastNickName);
        Assert.Equal("Newbie", fx.Presenter.NicknameField);
        FakeHttpHandler.Seen upload = fx.Http.Paths("/api3/UserSet2").Last();
        JsonElement body = JsonDocument.Parse(upload.Json!).RootElement;
        Assert.Equal("Newbie", body.GetProperty("nickname").GetString());
        // The user id travels three times, as muid, as userkey and inside the nested record, and
        // the three must agree.
        Assert.Equal(fx.Record.userid, body.GetProperty("muid").GetString());
        Assert.Equal(fx.Record.userid, body.GetProperty("userkey").GetString());
        Assert.Equal("G", body.GetProperty("platform").GetString());
        Assert.Equal(fx.Record.userid, LoginInfoJson.TryRead(body.GetProperty("userdata").GetString())!.userid);
    }

    [Fact]
    public void Uploads_never_overlap_and_the_last_one_carries_the_latest_record()
    {
        // Holding replies keeps the first upload in flight while the next two are asked for, which
        // is the overlap under test.
        fx.Http.HoldReplies = true;
        fx.Record.userid = "900111222";
        for (int gold = 1; gold <= 3; gold++)
        {
            fx.Record.Gold = gold;
            Account.SetNewUser();
        }
        fx.MainLoop.PumpUntil(() => fx.Http.HeldCount == 1);
        // One more pump gives a second upload the chance to start wrongly; there must still be a
        // single request.
        fx.MainLoop.Pump();
        Assert.Single(fx.Http.Requests);

        fx.Http.ReleaseOne();
        // Both conditions are needed: the released upload has to be finished and the following one
        // sent and held, otherwise the next release could come too early.
        fx.MainLoop.PumpUntil(() => fx.Http.HeldCount == 1 && fx.Services.Api.InFlight == 1);
        fx.Http.ReleaseOne();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        // The first went out at once; the two asked for meanwhile became one, sent with gold 3.
        Assert.Equal([1L, 3L], fx.Http.Paths("/api3/UserSet2").Select(r =>
            LoginInfoJson.TryRead(JsonDocument.Parse(r.Json!).RootElement.GetProperty("userdata").GetString())!.Gold));
    }

    /// <summary>
    /// Three failures with different results. No reply at all gives status 2, and a refusal gives
    /// status 1; both leave the record alone and upload nothing. In the third row STATUS is true
    /// but muid is a number where a text belongs: the status is 1, the best score falls from 9 to
    /// 0, the rank becomes 10001 and the record is uploaded once.
    /// </summary>
    [Theory]
    [InlineData("transport", 2, 0, false)]
    [InlineData("status false", 1, 0, false)]
    [InlineData("garbage", 1, 1, true)]
    public void Failed_rank_replies(string failure, int status, int uploads, bool reset)
    {
        fx.Record.userid = "u1";
        fx.Record.BestKill = 9;
        // Only the ranking request fails; the other paths get an empty object, so an upload cannot
        // add a failure of its own.
        fx.Http.Respond = (path, _) => path != "/api3/UserRank" ? FakeHttpHandler.Encrypted("{}") : failure switch
        {
            "transport" => null,
            "status false" => FakeHttpHandler.Encrypted("{\"STATUS\":false}"),
            _ => FakeHttpHandler.Encrypted("{\"STATUS\":true,\"RESDATA\":{\"MYINFO\":{\"muid\":5}}}"),
        };
        Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        Assert.Equal(status, Account.isLoginStatus);
        Assert.Equal(uploads, fx.Http.Paths("/api3/UserSet2").Count);
        Assert.Equal(reset ? 0 : 9, fx.Record.BestKill);
        Assert.Equal(reset ? "10001" : "0", fx.Record.TotalServerRank);
        Assert.Null(fx.Services.Api.execptionHandler);
    }

    [Fact]
    public void After_a_transport_failure_a_later_undecryptable_rank_reply_takes_the_failure_branch()
    {
        fx.Record.userid = "u1";
        fx.Http.Respond = (path, _) => path == "/api3/UserRank" ? null : FakeHttpHandler.Encrypted("{}");
        Account.GetBaseRankInfomation();
        fx.MainLoop.PumpIdle(fx.Services.Api);
        Assert.Equal(2, Account.isLoginStatus);

        // This reply arrives, unlike the first, but is plain HTML and cannot be decrypted. It must
        // end at status 1, not keep the 2 left by the attempt before.
        fx.Http.Respond = (path, _) => path == "/api3/UserRank" ? FakeHttpHandler.Plain("<html>502</html>") : FakeHttpHandler.Encrypted("{}");
        Account.GetBaseRankInfomation();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        Assert.Equal(1, Account.isLoginStatus);
        Assert.Equal(MergeOutcome.Failed, Account.LastMergeOutcome);
        // The count spans both attempts, so the transport failure uploaded nothing and the
        // unreadable reply caused the one upload.
        Assert.Single(fx.Http.Paths("/api3/UserSet2"));
        Assert.Null(fx.Services.Api.execptionHandler);
    }

    [Fact]
    public void Nulls_in_a_rank_reply_read_as_absent_entries_and_empty_texts()
    {
        // Each list in the reply starts with a null entry that must be skipped without losing the
        // one after it; the gold gift behind such a null is still paid.
        fx.Record.userid = "u1";
        fx.Http.Respond = (path, _) => FakeHttpHandler.Encrypted(path != "/api3/UserRank" ? "{}"
            : "{\"STATUS\":true,\"RESDATA\":{\"USERDAYRANK\":[null,{\"gamedate\":null,\"nickname\":\"Day\"}],"
            + "\"USERRANK\":[null,{\"nickname\":null,\"todayscore\":50}],\"gift\":[null,{\"name\":\"gold\",\"count\":30}],"
            + "\"MYRANK\":{\"myrankscore\":null},\"MYINFO\":{\"muid\":null}}}");
        Account.GetBaseRankInfomation();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        Assert.Equal(0, Account.isLoginStatus);
        // The two spaces before False enclose the null nickname, which is shown as an empty text.
        Assert.Contains("BestPlayer 50  False", fx.Presenter.Calls);
        Assert.Equal(30, fx.Record.Gold);
        Assert.Equal(Rankings.HallOfFame.FallbackDate, Assert.Single(Rankings.HallOfFame.Parse(fx.Services.UserData.UserDayRankJson, 4, 10)).Date);
        // The last presenter call must take the pending state back, or the player would be left
        // waiting after an odd reply.
        Assert.Equal("Pending False", fx.Presenter.Calls[^1]);
    }

    [Fact]
    public void Social_profile_fills_the_record_and_asks_for_the_friends_ranking_own_id_first()
    {
        // The record is first given a platform login, whose user id differs from the social id
        // that the profile brings.
        Account.LoginSuccess("{\"userid\":\"fb-user\"};1");
        fx.Record.lastNickName = "Ann";
        // The reply is deliberately thin: the player's own entry has no nickname and the friend
        // sns-3 is missing from it.
        fx.Http.Respond = (path, _) => FakeHttpHandler.Encrypted(path != "/api3/UserFriendsRank" ? "{}"
            : "{\"STATUS\":true,\"RESDATA\":{\"friends\":[{\"muid\":\"fb-user\",\"userkey\":\"sns-me\",\"bestscore\":\"7\"},"
            + "{\"muid\":\"m2\",\"userkey\":\"sns-2\",\"nickname\":\"Bo\",\"bestscore\":\"9\"}]}}");

        Account.OnFaceBookData("{\"id\":\"sns-me\",\"name\":\"Ann Real\",\"picture\":{\"data\":{\"url\":\"http://p/me\"}},"
            + "\"friends\":{\"data\":[{\"id\":\"sns-2\",\"name\":\"Bo\",\"picture\":{\"data\":{\"url\":\"http://p/2\"}}},null,"
            + "{\"id\":\"sns-3\",\"name\":\"Cy\"}]}}");
        fx.MainLoop.PumpIdle(fx.Services.Api);

        Assert.Equal(("sns-me", "Ann Real", "http://p/me"), (fx.Record.usersnsid, fx.Record.username, fx.Record.headimageurl));
        Assert.Contains("I SaveLoginData : True", fx.Log.Lines);
        JsonElement body = JsonDocument.Parse(Assert.Single(fx.Http.Paths("/api3/UserFriendsRank")).Json!).RootElement;
        // The null friend in the profile is dropped, and the remaining ids keep the profile's
        // order behind the player's own.
        Assert.Equal(["sns-me", "sns-2", "sns-3"], body.GetProperty("fuids").EnumerateArray().Select(e => e.GetString()));
        // The list keeps the order of the request although Bo's 9 beats the player's 7. The player
        // appears under the chosen nickname Ann, not the profile name Ann Real; a friend without a
        // server entry is still listed, and a missing picture becomes an empty address.
        Assert.Equal([("Ann", "http://p/me"), ("Bo", "http://p/2"), ("Cy", "")],
            fx.Presenter.Rankings[^1].Select(r => (r.nickname, r.picture_url)));
    }

    /// <summary>
    /// Gold and gems are paid together or not at all: in the row 5 and -1 the negative gem count
    /// also cancels the gold. The 50 hats are in each row and must never change the outcome.
    /// </summary>
    [Theory]
    [InlineData(30, 0, "[COUPONPOP_NOTI_DESC] 30[SHOP_GOLD_UNIT]")]
    [InlineData(0, 4, "[COUPONPOP_NOTI_DESC] 4[SHOP_GEM_UNIT]")]
    [InlineData(20, 5, "[COUPONPOP_NOTI_DESC] 20[SHOP_GOLD_UNIT][REWARD_LIST_JOIN]5[SHOP_GEM_UNIT]")]
    [InlineData(5, -1, null)]
    [InlineData(0, 0, null)]
    public void Gifts_are_paid_with_a_notice(int gold, int gems, string? message)
    {
        // Starting at 1 shows that a gift is added and does not overwrite: 20 gold gives 21.
        fx.Record.Gold = 1;
        Account.OnGiftData([new() { name = "gold", count = gold }, new() { name = "gem", count = gems }, new() { name = "hat", count = 50 }]);
        Assert.Equal(message is null ? [] : [message], fx.Presenter.CouponResults);
        Assert.Equal(message is null ? [] : [new Reward(gold, gems)], fx.Presenter.CouponRewards);
        Assert.Equal(message is null ? 1 : 1 + gold, fx.Record.Gold);
        Assert.Equal(message is null ? 0 : gems, fx.Record.Gem);
        Assert.Equal(message is not null, fx.Presenter.Calls.Contains("Refresh"));
    }

    /// <summary>
    /// The same binding answer arrives twice for one record. The first pays 100 gold and marks the
    /// record as bound; the second finds the mark, so the gold is not 200 and the sound plays once.
    /// </summary>
    [Fact]
    public void Binding_pays_the_reward_once_per_record()
    {
        Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);
        for (int i = 0; i < 2; i++)
        {
            // The answer names the record's current user id, so both rounds concern the same user.
            Account.BindSuccess("{\"userid\":\"" + fx.Record.userid + "\"};2");
            Account.SaveNewUser();
        }
        Assert.Equal(100, fx.Record.Gold);
        Assert.True(fx.Record.isBind);
        Assert.False(Account.isBinding);
        Assert.Single(fx.Presenter.Calls, c => c == "Sound 8");
    }

    /// <summary>
    /// Evil alone is refused, yet "evil is fine" passes, so a refused nickname may still occur as
    /// part of a longer one. An accepted name is stored unchanged.
    /// </summary>
    [Theory]
    [InlineData("Tanky", true)]
    [InlineData("", true)]
    [InlineData("mybadword1", false)]
    [InlineData("evil is fine", true)]
    [InlineData("Evil", false)]
    public void Nicknames_with_blocked_words_are_refused(string nickname, bool accepted)
    {
        fx.Record.lastNickName = "Before";
        Account.ChangeNickName(nickname);
        Assert.Equal(accepted ? nickname : "Before", fx.Record.lastNickName);
        if (!accepted)
        {
            // After a refusal the input field must show the stored name again, so that screen and
            // record agree.
            Assert.Equal("Before", fx.Presenter.NicknameField);
        }
    }

    /// <summary>
    /// Installs the reply for rank requests and a plain success for other paths, so uploads go
    /// through. The argument is pasted in as raw JSON and must be a complete value.
    /// </summary>
    private void AnswerRank(string myInfoJson) =>
        fx.Http.Respond = (path, _) => FakeHttpHandler.Encrypted(path == "/api3/UserRank"
            ? "{\"STATUS\":true,\"RESDATA\":{\"USERRANK\":[{\"nickname\":\"Top\",\"todayscore\":50}],\"MYRANK\":{\"percentage\":0.5,\"mybestscore\":\"33\",\"myrankscore\":\"77\"},\"MYINFO\":" + myInfoJson + "}}"
            : "{\"STATUS\":true}");

    /// <summary>
    /// The record goes in as JSON text, not as a nested object, the same form in which uploads
    /// carry it.
    /// </summary>
    private static string MyInfo(string muid, LoginInfo copy, int bestscore) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["muid"] = muid, ["bestscore"] = bestscore, ["userdata"] = LoginInfoJson.Write(copy) });

    public void Dispose() => fx.Dispose();
}
