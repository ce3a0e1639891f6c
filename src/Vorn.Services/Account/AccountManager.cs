using System.Globalization;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Api;
using Vorn.Services.Config;
using Vorn.Services.Friends;
using Vorn.Services.Rankings;
using Vorn.Services.Social;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// Decides which user the device plays as and keeps the local user record in step with the web
/// API's copy. The login never waits for the network: the local record is enough to play, and the
/// server's copy is merged in when "UserRank" answers.
/// </summary>
public sealed partial class AccountManager
{
    public const int BindRewardGold = 100;
    public const int RewardSound = 8;

    private readonly UserData userData;
    private readonly APIManager api;
    private readonly OnlineSettings settings;
    private readonly BlockWordObject blockWords;
    private readonly FriendCache friends;
    private readonly RankingList rankings;
    private readonly IServicesPresenter presenter;
    private readonly IDataLog log;
    private readonly RandomSource random;

    public AccountManager(UserData userData, APIManager api, OnlineSettings settings, BlockWordObject blockWords,
        FriendCache friends, RankingList rankings, IServicesPresenter presenter, IDataLog log, RandomSource? random = null)
    {
        this.userData = userData;
        this.api = api;
        this.settings = settings;
        this.blockWords = blockWords;
        this.friends = friends;
        this.rankings = rankings;
        this.presenter = presenter;
        this.log = log;
        this.random = random ?? RandomSource.Shared;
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
    public FacebookInfo? lastFacebookInfo { get; private set; }

    private LoginInfo Held => userData.Current;

    /// <summary>The login platform letter: "W" WeChat, "F" Facebook, "G" anything else.</summary>
    public static string GetPlatform(PemmickPlatformType platform) => platform switch
    {
        PemmickPlatformType.PemmickWeChatPlatform => "W",
        PemmickPlatformType.PemmickFacebookPlatform => "F",
        _ => "G",
    };

    public string GetPlatform() => userData.LastLoginInfo is { } info ? GetPlatform(info.platform) : "G";

    /// <summary>"Player" and the id, an id longer than 15 characters cut to its first 9.</summary>
    public static string GuestName(string userid) => "Player" + ShortId(userid);

    public static string ShortId(string userid) => userid.Length > 15 ? userid[..9] : userid;

    /// <summary>Logs in with the stored identity as a guest, then asks the web API for its copy when one is configured.</summary>
    public void StartLogin()
    {
        isLoginStatus = -1;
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
            loginInfo.userid = "900" + random.GetRandomInt(100000, 1000000).ToString(CultureInfo.InvariantCulture);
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
                FillNickName(held, showInField: true);
                presenter.ShowUserPicture(null);
                presenter.SetGuestId(held.lastNickName);
                presenter.SetProfileVisible(false);
                ShowRankMe();
                userData.SaveLoginData();
                break;
            case PemmickPlatformType.PemmickFacebookPlatform:
                ostrelPlatform = "F";
                ShowProfile(held);
                ShowRankMe();
                log.Info("GetFacebookData ");
                break;
            case PemmickPlatformType.PemmickWeChatPlatform:
                ostrelPlatform = "W";
                ShowProfile(held);
                if (string.IsNullOrEmpty(held.username))
                {
                    held.username = GuestName(held.userid);
                }
                FillNickName(held, showInField: true);
                if (isBinding)
                {
                    held.usersnsid = held.userid;
                    log.Info("usersnsid " + held.usersnsid);
                }
                ShowRankMe();
                break;
        }
        log.Info("00" + LoginInfoJson.Write(held, indented: true, forLog: true));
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

    /// <summary>The bind popup's kind for the channel's login support option.</summary>
    public PemmickPlatformType BindPopupType(int iLOGIN_SUPPORT_PLATFORM) => iLOGIN_SUPPORT_PLATFORM switch
    {
        1 => PemmickPlatformType.PemmickWeChatQQPlatform,
        2 => settings.IsInternationalChannel ? PemmickPlatformType.PemmickFacebookPlatform : PemmickPlatformType.PemmickChennelPlatform,
        _ => PemmickPlatformType.PemmickWeChatPlatform,
    };

    /// <summary>The binding failed or was cancelled.</summary>
    public void BindFail() => isBinding = false;

    private void FillNickName(LoginInfo held, bool showInField)
    {
        if (string.IsNullOrEmpty(held.lastNickName))
        {
            held.lastNickName = held.username;
            if (showInField)
            {
                presenter.SetNicknameField(held.lastNickName);
            }
        }
    }

    private void ShowProfile(LoginInfo held)
    {
        presenter.SetProfileVisible(true);
        presenter.SetUserName(held.lastNickName);
        presenter.ShowUserPicture(held.headimageurl);
    }

    private void ShowNames(LoginInfo held)
    {
        presenter.SetNicknameField(held.lastNickName);
        presenter.SetUserName(held.lastNickName);
        presenter.SetGuestId(held.lastNickName);
    }

    private static string? NullIfEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
