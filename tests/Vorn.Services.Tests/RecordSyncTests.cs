/*
 * Plays logins, saves and merges of the player record against scripted web API answers, then
 * checks what was uploaded and which record won. A test starts a fixture, scripts the answers with
 * AnswerRank, changes the record or the account, and pumps the main loop until the exchanges are
 * done. Only then does it assert, since the work is completed by that pumping. Uploads are judged
 * from the requests the fake handler recorded, decoded by Uploaded and TodayScore.
 */
using System.Net;
using System.Text.Json;
using Vorn.Services.Tests.Support;
using Vorn.Services.User;

namespace Vorn.Services.Tests;

/// <summary>What the player earns and pays reaches the web API's copy of the record, and an old copy never undoes it.</summary>
public sealed class RecordSyncTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this holds the fixtures of
    /// one case, which may be two when a restart is played.
    /// </summary>
    private readonly List<ServicesFixture> fixtures = [];

    /// <summary>
    /// Passing the folder of an earlier fixture makes the new one start from its saved files, as a
    /// restarted game would.
    /// </summary>
    private ServicesFixture Start(string? dataDir = null)
    {
        var fx = new ServicesFixture(dataDir: dataDir);
        fixtures.Add(fx);
        return fx;
    }

    [Fact]
    public void Saved_changes_go_up_after_the_merge_and_one_frame_of_changes_in_one_upload()
    {
        ServicesFixture fx = Start();
        AnswerRank(fx, copy: null);
        // This save comes before any login, so it must stay local: an upload now could overwrite a
        // server copy that has not been merged yet.
        fx.Record.Gold = 5;
        fx.Services.UserData.SaveLoginData();
        fx.MainLoop.Pump();
        Assert.Empty(fx.Http.Paths("/api3/UserSet2"));

        fx.Services.Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);
        Assert.False(fx.Services.Sync.IsPending);
        // Counted after the login, which may itself have sent the 5 gold; from here on only the
        // difference matters.
        int before = fx.Http.Paths("/api3/UserSet2").Count;
        // No pump runs between these saves, so 10, 11 and 12 fall in one frame, and the single
        // upload must carry the last value, 12.
        for (int gold = 10; gold <= 12; gold++)
        {
            fx.Record.Gold = gold;
            fx.Services.UserData.SaveLoginData();
        }
        // A save that changes nothing sends nothing.
        fx.Services.UserData.SaveLoginData();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        List<FakeHttpHandler.Seen> uploads = fx.Http.Paths("/api3/UserSet2");
        Assert.Equal(before + 1, uploads.Count);
        Assert.Equal(12, Uploaded(uploads[^1]).Gold);
        Assert.False(fx.Services.Sync.IsPending);
    }

    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable)]
    [InlineData(null)]
    public void A_change_whose_upload_failed_goes_up_at_the_next_start(HttpStatusCode? failure)
    {
        ServicesFixture first = Start();
        AnswerRank(first, copy: null);
        first.Services.Account.StartLogin();
        first.MainLoop.PumpIdle(first.Services.Api);
        // Only the upload path fails, with the given status or with a null response; the other
        // paths still succeed, so the change is left pending for this reason alone.
        first.Http.Respond = (path, _) => path == "/api3/UserSet2"
            ? failure is { } status ? new HttpResponseMessage(status) : null
            : FakeHttpHandler.Encrypted("{\"STATUS\":true}");
        first.Record.Gold = 70;
        first.Services.UserData.SaveLoginData();
        first.MainLoop.PumpIdle(first.Services.Api);
        Assert.True(first.Services.Sync.IsPending);
        // The restart works on a copy of the folder because the first fixture stays open until
        // Dispose.
        string dataDir = CopyOf(first.DataDir);

        // The web API still holds the copy from before the 70 gold, and knows it by its revision.
        ServicesFixture second = Start(dataDir);
        LoginInfo stale = second.Record;
        // Writing and reading back gives a separate object, so setting its gold to 0 and its
        // revision one lower leaves the local record, still with 70 gold, untouched.
        var copy = LoginInfoJson.TryRead(LoginInfoJson.Write(stale))!;
        copy.Gold = 0;
        copy.Revision = stale.Revision - 1;
        AnswerRank(second, copy, bestscore: 0);
        second.Services.Account.StartLogin();
        second.MainLoop.PumpIdle(second.Services.Api);

        Assert.Equal(70, second.Record.Gold);
        Assert.Equal(70, Uploaded(second.Http.Paths("/api3/UserSet2")[^1]).Gold);
        Assert.False(second.Services.Sync.IsPending);
    }

    [Fact]
    public void An_older_server_copy_brings_no_spent_gems_back_and_never_lowers_the_best_score()
    {
        ServicesFixture fx = Start();
        AnswerRank(fx, copy: null);
        fx.Services.Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);
        fx.Record.Gem = 20;
        fx.Record.BestKill = 30;
        fx.Services.UserData.SaveLoginData();
        // Taken between the two saves, so it keeps 20 gems and the revision of that moment while
        // the record goes on to 10.
        var before = LoginInfoJson.TryRead(LoginInfoJson.Write(fx.Record))!;
        fx.Record.Gem = 10;
        fx.Services.UserData.SaveLoginData();

        // The copy the web API answers with is the one from before the spend: richer, and with a
        // best score from before the last rounds.
        AnswerRank(fx, before, bestscore: 4);
        fx.Services.Account.GetBaseRankInfomation();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        Assert.Equal(Account.AccountManager.MergeOutcome.KeptLocal, fx.Services.Account.LastMergeOutcome);
        Assert.Equal((10L, 30), (fx.Record.Gem, fx.Record.BestKill));

        // A copy with the longer history is the newer one, and is taken.
        var newer = LoginInfoJson.TryRead(LoginInfoJson.Write(fx.Record))!;
        // Fewer gems than the local 10, yet it must win: the revision decides, not the richer
        // balance. The best score stays 30 although the answer says 4.
        newer.Gem = 3;
        newer.Revision = fx.Record.Revision + 5;
        AnswerRank(fx, newer, bestscore: 4);
        fx.Services.Account.GetBaseRankInfomation();
        fx.MainLoop.PumpIdle(fx.Services.Api);
        Assert.Equal(Account.AccountManager.MergeOutcome.AdoptedNewer, fx.Services.Account.LastMergeOutcome);
        Assert.Equal((3L, 30), (fx.Record.Gem, fx.Record.BestKill));
    }

    [Fact]
    public void Kills_of_a_round_count_for_today_only_on_the_day_it_was_played()
    {
        ServicesFixture fx = Start();
        AnswerRank(fx, copy: null);
        fx.Services.Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);
        fx.Services.UserData.SetLastScore(7, 9, "", 0);
        fx.Services.UserData.SaveLoginData();
        fx.MainLoop.PumpIdle(fx.Services.Api);
        Assert.Equal(9, TodayScore(fx.Http.Paths("/api3/UserSet2")[^1]));

        fx.Clock.Advance(TimeSpan.FromDays(1));
        // A save without a change sends nothing, so without this extra gold the last upload would
        // still be yesterday's, with its score of 9.
        fx.Record.Gold += 1;
        fx.Services.UserData.SaveLoginData();
        fx.MainLoop.PumpIdle(fx.Services.Api);
        Assert.Equal(0, TodayScore(fx.Http.Paths("/api3/UserSet2")[^1]));
    }

    /// <summary>
    /// Replaces the whole response script, so a later call overrides an earlier one. A null copy
    /// answers with an empty muid and no userdata; otherwise the record travels as JSON text inside
    /// the JSON answer, which is why the serializer has to escape it.
    /// </summary>
    private static void AnswerRank(ServicesFixture fx, LoginInfo? copy, int bestscore = 0)
    {
        string myInfo = copy is null
            ? "{\"muid\":\"\"}"
            : JsonSerializer.Serialize(new Dictionary<string, object> { ["muid"] = copy.userid, ["bestscore"] = bestscore, ["userdata"] = LoginInfoJson.Write(copy) });
        fx.Http.Respond = (path, _) => FakeHttpHandler.Encrypted(path == "/api3/UserRank"
            ? "{\"STATUS\":true,\"RESDATA\":{\"MYRANK\":{\"percentage\":0,\"mybestscore\":\"0\",\"myrankscore\":\"5\"},\"MYINFO\":" + myInfo + "}}"
            : "{\"STATUS\":true}");
    }

    /// <summary>
    /// The record is a JSON string within the JSON body, so it is parsed twice.
    /// </summary>
    private static LoginInfo Uploaded(FakeHttpHandler.Seen upload) =>
        LoginInfoJson.TryRead(JsonDocument.Parse(upload.Json!).RootElement.GetProperty("userdata").GetString())!;

    private static int TodayScore(FakeHttpHandler.Seen upload) => JsonDocument.Parse(upload.Json!).RootElement.GetProperty("todayscore").GetInt32();

    private static string CopyOf(string dataDir)
    {
        string copy = Directory.CreateTempSubdirectory("vorn-services-restart-").FullName;
        foreach (string file in Directory.GetFiles(dataDir))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }
        return copy;
    }

    public void Dispose()
    {
        foreach (ServicesFixture fx in fixtures)
        {
            fx.Dispose();
        }
    }
}
