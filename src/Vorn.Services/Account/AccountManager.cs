using System.Globalization;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.Config;
using Vorn.Services.Friends;
using Vorn.Services.Rankings;
using Vorn.Services.Social;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// Decides which user the device plays as and keeps the local user record in step with the web
/// API's copy. The login never waits for the network: the local record is enough to play, and the
/// server's copy is merged in when "UserRank" answers. This class holds the login itself and the
/// account state; each other job has a class of its own: the server copy (<see cref="ServerCopySync"/>,
/// <see cref="ServerCopyMerge"/>), the upload (<see cref="RecordSync"/>), gifts (<see cref="GiftPayout"/>),
/// the ranking window (<see cref="RankingFeed"/>), the social profile (<see cref="SocialProfile"/>)
/// and the menu labels (<see cref="AccountLabels"/>).
/// </summary>
public sealed class AccountManager : IDisposable
{
    public const int BindRewardGold = 100;
    public const int RewardSound = 8;

    /// <summary>How a server copy was merged into the local record.</summary>
    public enum MergeOutcome
    {
        /// <summary>The server did not know the user, or its copy was unusable or on another platform: the local record was uploaded.</summary>
        UploadedLocal,
        /// <summary>The copy has the longer history of changes and was adopted.</summary>
        AdoptedNewer,
        /// <summary>The copy has more rounds played and was adopted.</summary>
        AdoptedMorePlayed,
        /// <summary>The copy has as many rounds and more gold or gems and was adopted.</summary>
        AdoptedRicher,
        /// <summary>Both guests: the richer guest copy replaced the local record.</summary>
        ReplacedGuest,
        KeptLocal,
        /// <summary>The reply was unusable: the local record was uploaded as new.</summary>
        Failed,
        /// <summary>The reply's STATUS was false: nothing merged, nothing uploaded.</summary>
        Refused,
    }

    private readonly UserData userData;
    private readonly APIManager api;
    private readonly OnlineSettings settings;
    private readonly BlockWordObject blockWords;
    private readonly IServicesPresenter presenter;
    private readonly IDataLog log;
    private readonly RandomSource random;
    private readonly AccountLabels labels;
    private readonly RankingFeed feed;
    private readonly SocialProfile social;
    private readonly RecordSync upload;
    private readonly GiftPayout gifts;
    private readonly ServerCopySync serverCopy;

    public AccountManager(UserData userData, APIManager api, OnlineSettings settings, BlockWordObject blockWords,
        FriendCache friends, RankingList rankings, IServicesPresenter presenter, IDataLog log, RecordSync upload, TimeProvider clock,
        MainLoopDispatcher mainLoop, RandomSource? random = null)
    {
        this.userData = userData;
        this.api = api;
        this.settings = settings;
        this.blockWords = blockWords;
        this.presenter = presenter;
        this.log = log;
        this.random = random ?? RandomSource.Shared;
        labels = new AccountLabels(presenter);
        feed = new RankingFeed(userData, friends, rankings, labels, presenter, log);
        social = new SocialProfile(userData, api, friends, feed, labels, log);
        this.upload = upload;
        gifts = new GiftPayout(userData, presenter);
        var merge = new ServerCopyMerge(userData, labels, presenter, log, SaveNewUser, upload);
        serverCopy = new ServerCopySync(this, userData, api, friends, merge, gifts, labels, presenter, log, upload, clock, mainLoop);
        log.Info("AccountManager start");
        userData.LoadLoginData();
        presenter.SetLoginButtonVisible(false);
        presenter.SetProfileVisible(false);
        presenter.SetRankingRootVisible(false);
    }

    /// <summary>-1 login under way, 1 local login done (or failed reply), 0 server copy merged, 2 server unreachable.</summary>
    public int isLoginStatus { get; private set; } = -1;

    /// <summary>Login platform letter sent with "UserRank".</summary>
    public string ostrelPlatform { get; private set; } = "G";

    /// <summary>A guest is being bound to a social account.</summary>
    public bool isBinding { get; set; }

    /// <summary>The user asked to switch accounts.</summary>
    public bool isSwitching { get; set; }

    /// <summary>The last social profile received.</summary>
    public FacebookInfo? lastFacebookInfo => social.LastProfile;

    /// <summary>How the last "UserRank" reply was merged; null before one arrived.</summary>
    public MergeOutcome? LastMergeOutcome { get; private set; }

    private LoginInfo Held => userData.Current;

    /// <summary>The login platform letter: "W" WeChat, "F" Facebook, "G" anything else.</summary>
    public static string GetPlatform(PemmickPlatformType platform) => platform switch
    {
        PemmickPlatformType.PemmickWeChatPlatform => "W",
        PemmickPlatformType.PemmickFacebookPlatform => "F",
        _ => "G",
    };

    public string GetPlatform() => userData.LastLoginInfo is { } info ? GetPlatform(info.platform) : "G";

    /// <summary>"Player" and the id, narrow enough for the nickname field (<see cref="GuestNames.For"/>).</summary>
    public static string GuestName(string userid) => GuestNames.For(userid);

    public static string ShortId(string userid) => userid.Length > 15 ? userid[..9] : userid;

    /// <summary>Logs in with the stored identity as a guest, then asks the web API for its copy when one is configured.</summary>
    public void StartLogin()
    {
        isLoginStatus = -1;
        upload.Hold();
        LoginInfo stored = Held;
        if (string.IsNullOrEmpty(stored.userid))
        {
            log.Info("lastLoginInfo null");
            LoginProcess(PemmickPlatformType.PemmickVisitor, new LoginInfo());
        }
        else
        {
            log.Info("lastLoginInfo " + stored.userid + " " + stored.username + " " + stored.platform + " " + stored.headimageurl);
            presenter.SetNicknameField(stored.lastNickName);
            LoginProcess(PemmickPlatformType.PemmickVisitor, stored);
        }
        if (!string.IsNullOrWhiteSpace(api.APIURI))
        {
            GetBaseRankInfomation();
        }
    }

    public void LoginProcess(PemmickPlatformType platformid, LoginInfo loginInfo)
    {
        presenter.ShowPending(true);
        isLoginStatus = -1;
        bool madeId = false;
        if (platformid == PemmickPlatformType.PemmickVisitor && string.IsNullOrEmpty(loginInfo.userid))
        {
            loginInfo.userid = GuestId.Draw(random);
            madeId = true;
        }
        if (!string.Equals(NullIfEmpty(Held.userid), NullIfEmpty(loginInfo.userid), StringComparison.Ordinal))
        {
            userData.DeleteLoginData();
            userData.LoadLoginData();
        }
        // Set after a possible reload so that a fresh guest record keeps the mark.
        Held.IsOfflineID = madeId;

        LoginInfo held = Held;
        held.userid = loginInfo.userid;
        held.username = loginInfo.username;
        held.user_sgkey = loginInfo.user_sgkey;
        held.headimageurl = loginInfo.headimageurl;
        presenter.SetLoginButtonVisible(false);
        presenter.SetProfileVisible(false);
        presenter.SetRankingRootVisible(false);
        held.platform = platformid;
        userData.SaveLoginData();

        switch (platformid)
        {
            case PemmickPlatformType.PemmickVisitor:
                ostrelPlatform = "G";
                held.username = GuestName(held.userid);
                labels.FillNickName(held, showInField: true);
                presenter.ShowUserPicture(null);
                presenter.SetGuestId(held.lastNickName);
                presenter.SetProfileVisible(false);
                ShowRankMe();
                userData.SaveLoginData();
                break;
            case PemmickPlatformType.PemmickFacebookPlatform:
                ostrelPlatform = "F";
                labels.ShowProfile(held);
                ShowRankMe();
                log.Info("GetFacebookData ");
                break;
            case PemmickPlatformType.PemmickWeChatPlatform:
                ostrelPlatform = "W";
                labels.ShowProfile(held);
                if (string.IsNullOrEmpty(held.username))
                {
                    held.username = GuestName(held.userid);
                }
                labels.FillNickName(held, showInField: true);
                if (isBinding)
                {
                    held.usersnsid = held.userid;
                    log.Info("usersnsid " + held.usersnsid);
                }
                ShowRankMe();
                break;
        }
        // The whole record is for a developer's eyes only: kept out of the ordinary log.
        log.Debug("00" + LoginInfoJson.Write(held, indented: true, forLog: true));
        isLoginStatus = 1;
        presenter.ShowPending(false);
    }

    /// <summary>A guest bound a social account: the login layer's answer.</summary>
    public void BindSuccess(string info)
    {
        isBinding = true;
        log.Info("BindSuccess");
        LoginSuccess(info);
    }

    /// <summary>The login layer's answer: a record in JSON form, ";", the platform number.</summary>
    public void LoginSuccess(string info)
    {
        string[] pieces = info.Split(';');
        LoginInfo? record = LoginInfoJson.TryRead(pieces[0]);
        if (record is null)
        {
            // Read before a switch drops anything, so a bad answer never costs the current user its record.
            log.Error("LoginSuccess: the login layer sent no readable user record; staying with the current user");
            return;
        }
        if (isSwitching)
        {
            userData.DeleteLoginData();
            userData.LoadLoginData();
            isSwitching = false;
        }
        // The record carries the login layer's key, so the log gets it with the key hidden.
        log.Info("LoginSuccess " + LoginInfoJson.Write(record, forLog: true) + (pieces.Length > 1 ? ";" + pieces[1] : ""));
        PemmickPlatformType platform = PemmickPlatformType.PemmickVisitor;
        if (pieces.Length > 1 && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            platform = number == (int)PemmickPlatformType.PemmickQQPlatform ? PemmickPlatformType.PemmickWeChatPlatform : (PemmickPlatformType)number;
        }
        log.Info("platformid  " + (int)platform);
        LoginProcess(platform, record);
    }

    /// <summary>The binding failed or was cancelled.</summary>
    public void BindFail() => isBinding = false;

    /// <summary>Stores a new nickname unless it holds a blocked word (then the field reverts).</summary>
    public void ChangeNickName(string value)
    {
        LoginInfo held = Held;
        if (blockWords.Find(value, log))
        {
            presenter.SetNicknameField(held.lastNickName);
            return;
        }
        log.Info("Nickname Saved : " + value);
        held.lastNickName = value;
        userData.SaveLoginData();
        presenter.SetUserName(value);
        presenter.SetGuestId(value);
        if (held.platform == PemmickPlatformType.PemmickVisitor)
        {
            ShowRankMe();
        }
        else
        {
            UpdateRankingMe();
        }
    }

    /// <summary>Queries the server's copy of the user; a transport failure leaves login status 2.</summary>
    public void GetBaseRankInfomation() => serverCopy.Query();

    /// <summary>Today's best players, each time a "UserRank" reply lists them.</summary>
    public event Action<IReadOnlyList<RESDATA_ITEM>>? TopPlayersArrived
    {
        add => serverCopy.TopPlayersArrived += value;
        remove => serverCopy.TopPlayersArrived -= value;
    }

    public void RequestRankData(Action<string?> onComplete) => serverCopy.RequestRankData(onComplete);

    public void LoginError()
    {
        isLoginStatus = 2;
        api.execptionHandler = null;
    }

    /// <summary>Uploads the local record as the user's; pays the bind reward once per record.</summary>
    public void SaveNewUser()
    {
        log.Info("##### Set New User");
        LoginInfo held = Held;
        if (isBinding && held.platform != PemmickPlatformType.PemmickVisitor)
        {
            isBinding = false;
            if (!held.isBind)
            {
                held.Gold += BindRewardGold;
                userData.SaveLoginData();
                presenter.PlaySound(RewardSound);
                held.isBind = true;
            }
        }
        userData.SaveLoginData();
        SetNewUser();
        presenter.RefreshMainMenu();
    }

    /// <summary>Sends the user record to the web API ("UserSet2"); uploads never overlap.</summary>
    public void SetNewUser()
    {
        presenter.SetNicknameField(Held.lastNickName);
        upload.Send();
    }

    /// <summary>Pays out gifts waiting on the server and shows what arrived.</summary>
    public void OnGiftData(IEnumerable<RANKLISTDATA.GIFT> gift) => gifts.OnGiftData(gift);

    /// <summary>The social profile and friend list arrived from the login layer.</summary>
    public void OnFaceBookData(string info) => social.OnFaceBookData(info);

    public void RequestFriendData(IReadOnlyList<string> fuids) => social.RequestFriendData(fuids);

    /// <summary>Shows the user alone in the ranking window.</summary>
    public void ShowRankMe() => feed.ShowRankMe();

    /// <summary>Updates the user's own row of the ranking window.</summary>
    public void UpdateRankingMe() => feed.UpdateRankingMe();

    /// <summary>Rebuilds the ranking window from the friend cache (after a friend refresh or the friend popup closing).</summary>
    public void OnFriendData() => feed.OnFriendData();

    public void RefreshFriendData() => feed.RefreshFriendData();

    public void SetFriendAlarm(bool isShow) => feed.SetFriendAlarm(isShow);

    /// <summary>Logout from the profile popup: a fresh default record.</summary>
    public void Logout()
    {
        userData.ResetLoginInfo();
        userData.SaveLoginData();
    }

    public void RegisterAchievementMirroring(SocialManager social, GameData gameData, UserInventory inventory, MainLoopDispatcher mainLoop) =>
        AchievementMirror.Register(social, gameData, inventory, mainLoop);

    /// <summary>The server copy's query settled: how it merged and the login status it leaves.</summary>
    internal void Settle(MergeOutcome outcome, int loginStatus)
    {
        LastMergeOutcome = outcome;
        isLoginStatus = loginStatus;
    }

    public void Dispose() => serverCopy.Dispose();

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
