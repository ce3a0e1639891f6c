using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.Friends;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// The "UserRank" query and its reply: the day ranks and today's best, the merge of the server's
/// copy, the login status it settles, the WeChat friend refresh and the gifts. Any error in the
/// reply takes the failure branch, which uploads the local record as new. While the web API cannot
/// be reached the query is tried again now and then, and the record's own uploads wait for its merge.
/// </summary>
public sealed class ServerCopySync : IDisposable
{
    private readonly AccountManager account;
    private readonly UserData userData;
    private readonly APIManager api;
    private readonly FriendCache friends;
    private readonly ServerCopyMerge merge;
    private readonly GiftPayout gifts;
    private readonly AccountLabels labels;
    private readonly IServicesPresenter presenter;
    private readonly IDataLog log;
    private readonly RecordSync upload;
    private Action? failureHook;
    private bool transportFailed;
    private readonly RetryBackoff retry;

    public ServerCopySync(AccountManager account, UserData userData, APIManager api, FriendCache friends, ServerCopyMerge merge,
        GiftPayout gifts, AccountLabels labels, IServicesPresenter presenter, IDataLog log, RecordSync upload, TimeProvider clock,
        MainLoopDispatcher mainLoop)
    {
        this.upload = upload;
        retry = new RetryBackoff(clock, mainLoop);
        this.account = account;
        this.userData = userData;
        this.api = api;
        this.friends = friends;
        this.merge = merge;
        this.gifts = gifts;
        this.labels = labels;
        this.presenter = presenter;
        this.log = log;
    }

    /// <summary>The reply's list of today's best players, for the leaderboard.</summary>
    public event Action<IReadOnlyList<RESDATA_ITEM>>? TopPlayersArrived;

    /// <summary>Queries the server's copy of the user; a transport failure leaves login status 2.</summary>
    public void Query()
    {
        // Each query notes its own transport failure, so an earlier status 2 cannot make an
        // undecryptable reply pass for one.
        transportFailed = false;
        failureHook = () =>
        {
            transportFailed = true;
            account.LoginError();
        };
        api.execptionHandler = failureHook;
        RequestRankData(OnRankReply);
    }

    public void RequestRankData(Action<string?> onComplete) =>
        api.Request(APIManager.API_UserRank,
            new Dictionary<string, object?> { ["muid"] = userData.Current.userid, ["platform"] = account.ostrelPlatform }, onComplete);

    private void OnRankReply(string? reply)
    {
        if (failureHook is not null && api.execptionHandler == failureHook)
        {
            api.execptionHandler = null;
        }
        if (reply is null && transportFailed)
        {
            // Transport failure: the local record stays in use and its changes wait for the next try.
            presenter.ShowPending(false);
            RetryLater();
            return;
        }
        retry.Succeeded();
        List<RANKLISTDATA.GIFT>? arrived = null;
        bool release = true;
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
                    TopPlayersArrived?.Invoke(top);
                }
                if (body.gift is { Count: > 0 })
                {
                    arrived = body.gift;
                }
                account.Settle(merge.Merge(body), loginStatus: 0);
                userData.Current.isCreated = false;
                userData.SaveLoginData();
            }
            else
            {
                // Nothing known of the server's copy: the record's changes wait for a later query.
                account.Settle(AccountManager.MergeOutcome.Refused, account.isLoginStatus);
                release = false;
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or FormatException or OverflowException)
        {
            log.Error("UserRank reply failed: " + ex.Message);
            account.Settle(AccountManager.MergeOutcome.Failed, loginStatus: 1);
            presenter.RefreshMainMenu();
            LoginInfo held = userData.Current;
            held.BestKill = 0;
            held.TotalServerRank = "10001";
            labels.ShowNames(held);
            account.SaveNewUser();
        }

        LoginInfo now = userData.Current;
        if (now.platform == PemmickPlatformType.PemmickWeChatPlatform)
        {
            friends.FriendRankList(now.userid, "W", account.OnFriendData);
        }
        if (arrived is not null)
        {
            gifts.OnGiftData(arrived);
        }
        presenter.ShowPending(false);
        if (release)
        {
            upload.Release();
        }
    }

    public void Dispose()
    {
        retry.Dispose();
    }

    private void RetryLater() => retry.After(Query);
}
