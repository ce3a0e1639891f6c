using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>The server copy of the user: the "UserRank" query, the merge and the upload.</summary>
public sealed partial class AccountManager
{
    /// <summary>How a server copy was merged into the local record.</summary>
    public enum MergeOutcome
    {
        /// <summary>The server did not know the user, or its copy was unusable or on another platform: the local record was uploaded.</summary>
        UploadedLocal,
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

    /// <summary>How the last "UserRank" reply was merged; null before one arrived.</summary>
    public MergeOutcome? LastMergeOutcome { get; private set; }

    private Action? rankFailureHook;
    private bool rankTransportFailed;

    /// <summary>Queries the server's copy of the user; a transport failure leaves login status 2.</summary>
    public void GetBaseRankInfomation()
    {
        // Each query notes its own transport failure, so an earlier status 2 cannot make an
        // undecryptable reply pass for one.
        rankTransportFailed = false;
        rankFailureHook = () =>
        {
            rankTransportFailed = true;
            LoginError();
        };
        api.execptionHandler = rankFailureHook;
        RequestRankData(OnRankReply);
    }

    public void RequestRankData(Action<string?> onComplete) =>
        api.Request(APIManager.API_UserRank, new Dictionary<string, object?> { ["muid"] = Held.userid, ["platform"] = ostrelPlatform }, onComplete);

    public void LoginError()
    {
        isLoginStatus = 2;
        api.execptionHandler = null;
    }

    private void OnRankReply(string? reply)
    {
        if (rankFailureHook is not null && api.execptionHandler == rankFailureHook)
        {
            api.execptionHandler = null;
        }
        if (reply is null && rankTransportFailed)
        {
            // Transport failure: the local record stays in use, nothing else changes.
            presenter.ShowPending(false);
            return;
        }
        List<RANKLISTDATA.GIFT>? gifts = null;
        try
        {
            // The reply holds the stored record with its login key, so only its size is logged.
            log.Info("UserRank reply : " + (reply is null ? "none" : reply.Length + " characters"));
            RANKLISTDATA data = ApiJson.TryRead<RANKLISTDATA>(reply) ?? throw new InvalidDataException("the reply is not a rank list");
            if (data.STATUS)
            {
                RANKLISTDATA.ResData body = data.RESDATA ?? throw new InvalidDataException("the reply has no RESDATA");
                if (body.USERDAYRANK is { Count: > 0 } days)
                {
                    userData.SetUserDayRanks(days);
                }
                if (body.USERRANK is { Count: > 0 } top)
                {
                    presenter.SetBestPlayer(top[0].todayscore, top[0].nickname, false);
                }
                if (body.gift is { Count: > 0 })
                {
                    gifts = body.gift;
                }
                LastMergeOutcome = Merge(body);
                isLoginStatus = 0;
                Held.isCreated = false;
                userData.SaveLoginData();
            }
            else
            {
                LastMergeOutcome = MergeOutcome.Refused;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or FormatException or OverflowException)
        {
            log.Error("UserRank reply failed: " + ex.Message);
            LastMergeOutcome = MergeOutcome.Failed;
            isLoginStatus = 1;
            presenter.RefreshMainMenu();
            Held.BestKill = 0;
            Held.TotalServerRank = "10001";
            ShowNames(Held);
            SaveNewUser();
        }

        if (Held.platform == PemmickPlatformType.PemmickWeChatPlatform)
        {
            friends.FriendRankList(Held.userid, "W", OnFriendData);
        }
        if (gifts is not null)
        {
            OnGiftData(gifts);
        }
        presenter.ShowPending(false);
    }

    private MergeOutcome Merge(RANKLISTDATA.ResData body)
    {
        RESDATA_ITEM? mine = body.MYINFO;
        MergeOutcome outcome;
        if (mine is null || string.IsNullOrEmpty(mine.muid))
        {
            Held.lastNickName = Held.username;
            ShowNames(Held);
            SaveNewUser();
            return MergeOutcome.UploadedLocal;
        }

        log.Info("##### Account Found");
        LoginInfo? copy = LoginInfoJson.TryRead(mine.userdata);
        if (copy is null)
        {
            SaveNewUser();
            return MergeOutcome.UploadedLocal;
        }
        if (string.IsNullOrEmpty(copy.username))
        {
            copy.username = GuestName(copy.userid);
        }
        if (string.IsNullOrEmpty(copy.lastNickName))
        {
            copy.lastNickName = copy.username;
        }
        // The copy is repaired before it is compared or adopted.
        copy.Gem = Math.Max(0, copy.Gem);

        LoginInfo held = Held;
        bool bothGuests = copy.platform == PemmickPlatformType.PemmickVisitor && held.platform == PemmickPlatformType.PemmickVisitor;
        if (!bothGuests)
        {
            if (copy.platform != held.platform)
            {
                SaveNewUser();
                outcome = MergeOutcome.UploadedLocal;
            }
            else if (copy.PlayCount > held.PlayCount)
            {
                log.Info("##### Account Update2");
                Adopt(copy, held);
                outcome = MergeOutcome.AdoptedMorePlayed;
            }
            else if (copy.PlayCount == held.PlayCount && (copy.Gem > held.Gem || copy.Gold > held.Gold))
            {
                log.Info("##### Account Update3");
                Adopt(copy, held);
                outcome = MergeOutcome.AdoptedRicher;
            }
            else
            {
                outcome = MergeOutcome.KeptLocal;
            }
        }
        else if (!held.isCreated && copy.Gem > held.Gem && copy.Gold >= held.Gold)
        {
            userData.SetLoginInfo(copy);
            userData.SaveLoginData();
            outcome = MergeOutcome.ReplacedGuest;
        }
        else
        {
            outcome = MergeOutcome.KeptLocal;
        }

        presenter.RefreshMainMenu();
        RANKLISTDATA.MYRANK rank = body.MYRANK ?? throw new InvalidDataException("the reply has no MYRANK");
        LoginInfo now = Held;
        now.BestKill = mine.bestscore;
        now.BestKillRatio = rank.percentage;
        now.TotalServerRank = rank.myrankscore;
        ShowNames(now);
        return outcome;
    }

    private void Adopt(LoginInfo copy, LoginInfo held)
    {
        copy.userid = held.userid;
        copy.username = held.username;
        copy.usersnsid = held.usersnsid;
        copy.user_sgkey = held.user_sgkey;
        copy.headimageurl = held.headimageurl;
        copy.isBind = true;
        userData.SetLoginInfo(copy);
        userData.SaveLoginData();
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

    private bool uploadInFlight;
    private bool uploadAgain;

    /// <summary>
    /// Sends the user record to the web API ("UserSet2"); its answer is not awaited. Uploads never
    /// overlap: one asked for while another is on its way goes out when that one is answered, with
    /// the record as it is then, so the server cannot store an older copy after a newer one.
    /// </summary>
    public void SetNewUser()
    {
        LoginInfo held = Held;
        presenter.SetNicknameField(held.lastNickName);
        if (string.IsNullOrEmpty(held.usersnsid))
        {
            held.usersnsid = held.userid;
        }
        if (uploadInFlight)
        {
            uploadAgain = true;
            return;
        }
        uploadInFlight = true;
        api.Request(APIManager.API_UserSet, UploadTable(held), _ =>
        {
            uploadInFlight = false;
            if (uploadAgain)
            {
                uploadAgain = false;
                SetNewUser();
            }
        });
    }

    private Dictionary<string, object?> UploadTable(LoginInfo held)
    {
        var table = new Dictionary<string, object?>
        {
            ["muid"] = held.userid,
            ["userkey"] = held.usersnsid,
            ["platform"] = GetPlatform(held.platform),
            ["nation"] = held.LastFlag,
            ["nickname"] = held.lastNickName,
            ["todayscore"] = held.LastKill,
            ["userdata"] = LoginInfoJson.Write(held),
            ["tankskin"] = held.SelectedSkin,
            ["imgurl"] = held.headimageurl,
            ["market_div"] = api.GetMarketDiv(),
            ["version"] = settings.AppVersion,
        };
        return table;
    }

    /// <summary>Pays out gifts waiting on the server and shows what arrived.</summary>
    public void OnGiftData(IEnumerable<RANKLISTDATA.GIFT> gift)
    {
        long gold = 0;
        long gems = 0;
        foreach (RANKLISTDATA.GIFT entry in gift)
        {
            if (entry.name == "gold")
            {
                gold += entry.count;
            }
            else if (entry.name == "gem")
            {
                gems += entry.count;
            }
        }
        string? message = RewardMessage.Build(gold, gems, presenter.Localize);
        if (message is null)
        {
            return;
        }
        LoginInfo held = Held;
        held.Gem += gems;
        held.Gold += gold;
        userData.SaveLoginData();
        presenter.OpenCouponResult(message);
    }
}
