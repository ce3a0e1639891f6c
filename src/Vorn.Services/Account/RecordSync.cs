using System.Globalization;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.Config;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// Keeps the web API's copy of the user record ("UserSet2") up with what the player earns and pays.
/// Every saved change is sent, changes of one frame together, never more than one upload on its way:
/// one asked for meanwhile goes out when that one is answered, with the record as it is then. The
/// revision the web API last confirmed is kept in the settings store, so a change made offline, or
/// whose answer was lost, goes up at the next start or the next retry. Until this session's server
/// copy was merged nothing is sent on its own, so an older record can never overwrite a newer copy.
/// </summary>
public sealed class RecordSync : IDisposable
{
    /// <summary>Settings-store key of the last confirmed upload: "user id:revision".</summary>
    public const string UploadedKey = "RecordUploaded";

    private readonly UserData userData;
    private readonly APIManager api;
    private readonly OnlineSettings settings;
    private readonly MainLoopDispatcher mainLoop;
    private readonly TimeProvider clock;
    private readonly IDataLog log;
    private readonly List<Action<bool>> flushWaiters = [];
    private bool held = true;
    private bool inFlight;
    private bool again;
    private bool scheduled;
    private readonly RetryBackoff retry;
    private string? refusedUser;

    public RecordSync(UserData userData, APIManager api, OnlineSettings settings, MainLoopDispatcher mainLoop, TimeProvider clock, IDataLog log)
    {
        this.userData = userData;
        this.api = api;
        this.settings = settings;
        this.mainLoop = mainLoop;
        this.clock = clock;
        this.log = log;
        retry = new RetryBackoff(clock, mainLoop);
        userData.RecordChanged += OnRecordChanged;
        api.Refused += OnRefused;
    }

    /// <summary>The record holds changes the web API has not confirmed.</summary>
    public bool IsPending => userData.LastLoginInfo is { } record && record.Revision > UploadedRevision(record.userid);

    /// <summary>An upload is on its way.</summary>
    public bool InFlight => inFlight;

    /// <summary>A login began: changes wait until its server copy was merged.</summary>
    public void Hold() => held = true;

    /// <summary>The server copy was merged (or found unusable): from now on changes go up as they are saved.</summary>
    public void Release()
    {
        held = false;
        // An upload on its way sends again from its answer if the record moved on meanwhile.
        if (IsPending && !inFlight)
        {
            Schedule();
        }
    }

    /// <summary>The web API's copy of the user, as its reply showed, holds this revision.</summary>
    public void NoteServerRevision(string userid, long revision)
    {
        userData.Store.SetString(UploadedKey, userid + ":" + revision.ToString(CultureInfo.InvariantCulture));
        userData.Store.Save();
    }

    /// <summary>Sends the record at the next pump unless the server copy is still to be merged (then it goes up after the merge).</summary>
    public void SendSoon()
    {
        if (!held)
        {
            Schedule();
        }
    }

    /// <summary>Sends the record now (the login merge and the bind reward ask for it).</summary>
    public void Send()
    {
        if (inFlight)
        {
            again = true;
            return;
        }
        LoginInfo record = userData.Current;
        if (!settings.IsOnline || string.IsNullOrEmpty(record.userid) || record.userid == refusedUser)
        {
            Finish(false);
            return;
        }
        if (string.IsNullOrEmpty(record.usersnsid))
        {
            record.usersnsid = record.userid;
        }
        inFlight = true;
        string user = record.userid;
        long revision = record.Revision;
        api.Request(APIManager.API_UserSet, Table(record), reply => OnReply(user, revision, reply));
    }

    /// <summary>
    /// Calls <paramref name="done"/> on the main loop once the web API holds the record as it is now
    /// (true), or once an upload of it failed (false).
    /// </summary>
    public void Flush(Action<bool> done)
    {
        if (!IsPending && !inFlight)
        {
            mainLoop.Post(() => done(true));
            return;
        }
        flushWaiters.Add(done);
        if (!inFlight)
        {
            Send();
        }
    }

    public void Dispose()
    {
        retry.Dispose();
    }

    private void OnRecordChanged()
    {
        if (!held && settings.IsOnline)
        {
            Schedule();
        }
    }

    /// <summary>Sends at the next pump, so the changes saved in one frame go up in one upload.</summary>
    private void Schedule()
    {
        if (scheduled)
        {
            return;
        }
        scheduled = true;
        mainLoop.Post(() =>
        {
            scheduled = false;
            Send();
        });
    }

    private void OnReply(string user, long revision, string? reply)
    {
        inFlight = false;
        bool stored = ApiJson.TryRead<STATUSDATA>(reply) is { STATUS: true };
        if (stored)
        {
            retry.Succeeded();
            MarkUploaded(user, revision);
        }
        bool stillMine = userData.LastLoginInfo?.userid == user;
        if (stored && stillMine && (again || IsPending))
        {
            again = false;
            Send();
            return;
        }
        again = false;
        if (!stored && stillMine && user != refusedUser)
        {
            ScheduleRetry();
        }
        Finish(stored && !IsPending);
    }

    private void Finish(bool stored)
    {
        if (flushWaiters.Count == 0)
        {
            return;
        }
        Action<bool>[] waiting = [.. flushWaiters];
        flushWaiters.Clear();
        foreach (Action<bool> done in waiting)
        {
            done(stored);
        }
    }

    private void ScheduleRetry()
    {
        TimeSpan wait = retry.After(() =>
        {
            if (IsPending && !inFlight)
            {
                Send();
            }
        });
        log.Warning("The user record did not reach the web API; next try in " + RetryBackoff.Seconds(wait));
    }

    /// <summary>The web API will not take this user's record from this installation: no more tries for it.</summary>
    private void OnRefused(string command, int status, string reason)
    {
        if (command == APIManager.API_UserSet && userData.LastLoginInfo is { } record)
        {
            refusedUser = record.userid;
        }
    }

    private long UploadedRevision(string userid)
    {
        string? stored = userData.Store.GetString(UploadedKey);
        int split = stored?.LastIndexOf(':') ?? -1;
        return split > 0 && stored![..split] == userid
            && long.TryParse(stored.AsSpan(split + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out long revision)
            ? revision
            : 0;
    }

    private void MarkUploaded(string userid, long revision)
    {
        if (revision <= UploadedRevision(userid))
        {
            return;
        }
        userData.Store.SetString(UploadedKey, userid + ":" + revision.ToString(CultureInfo.InvariantCulture));
        if (!userData.Store.Save())
        {
            log.Error("The confirmed upload could not be noted in the settings; the record goes up again at the next start");
        }
    }

    /// <summary>The kills of the last round count for today only when that round was played today.</summary>
    private Dictionary<string, object?> Table(LoginInfo record) => new()
    {
        ["muid"] = record.userid,
        ["userkey"] = record.usersnsid,
        ["platform"] = AccountManager.GetPlatform(record.platform),
        ["nation"] = record.LastFlag,
        ["nickname"] = record.lastNickName,
        ["todayscore"] = record.LastRoundDay == UserData.UtcDay(clock.GetUtcNow()) ? record.LastKill : 0,
        ["userdata"] = LoginInfoJson.Write(record),
        ["tankskin"] = record.SelectedSkin,
        ["imgurl"] = record.headimageurl,
        ["market_div"] = api.GetMarketDiv(),
        ["version"] = settings.AppVersion,
    };
}
