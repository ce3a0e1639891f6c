using Vorn.Data;
using Vorn.Services.Account;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;

namespace Vorn.Services.Friends;

/// <summary>
/// The server-side friend list as the client caches it, and the "CN" friend commands that edit it.
/// Every successful friend-list reply replaces the cache whole.
/// </summary>
public sealed class FriendCache
{
    public const string StateFriend = "F";
    public const string StateAsked = "A";
    public const string StateWaiting = "W";

    private readonly APIManager api;
    private readonly IServicesPresenter presenter;
    private readonly IDataLog log;
    private readonly TimeProvider clock;
    private readonly DateTimeOffset started;
    private int listRequests;

    public FriendCache(APIManager api, IServicesPresenter presenter, IDataLog log, TimeProvider? clock = null)
    {
        this.api = api;
        this.presenter = presenter;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        started = this.clock.GetUtcNow();
        lastFriendUpdateTime = double.NegativeInfinity;
    }

    public List<FRIENDRANKDATA.FRIENDITEM> lastfrienddata { get; private set; } = [];

    /// <summary>Seconds since start at the last successful friend-list reply.</summary>
    public double lastFriendUpdateTime { get; private set; }

    public double SecondsSinceStart => (clock.GetUtcNow() - started).TotalSeconds;

    /// <summary>True when more than a second has passed since the last friend-list reply.</summary>
    public bool IsStale => SecondsSinceStart - lastFriendUpdateTime > 1.0;

    public IEnumerable<FRIENDRANKDATA.FRIENDITEM> InState(string state) =>
        lastfrienddata.Where(f => f.friend_agree_state == state);

    public FRIENDRANKDATA.FRIENDITEM? Find(string friendUid) => lastfrienddata.FirstOrDefault(f => f.friend_uid == friendUid);

    /// <summary>
    /// A friend popup tab became selected: asks for the friend list unless one arrived within the
    /// last second or is still on its way. True when it asked.
    /// </summary>
    public bool RefreshIfStale(string muid, string platform, Action? onComplete)
    {
        if (listRequests > 0 || !IsStale)
        {
            return false;
        }
        FriendRankList(muid, platform, onComplete);
        return true;
    }

    /// <summary>Asks for the friend list; <paramref name="onComplete"/> runs afterwards in every case.</summary>
    public void FriendRankList(string muid, string platform, Action? onComplete)
    {
        listRequests++;
        api.Request(APIManager.API_CNUserFriendRank, new Dictionary<string, object?> { ["muid"] = muid, ["platform"] = platform }, reply =>
        {
            listRequests--;
            try
            {
                UpdateLastFriend(reply);
            }
            catch (InvalidDataException ex)
            {
                log.Error("Friend list reply not understood: " + ex.Message);
            }
            onComplete?.Invoke();
        });
    }

    public void FriendInvite(string muid, string platform, string inviteFriend, Action<bool>? onComplete) =>
        Edit(APIManager.API_CNFriendSet, muid, platform, [inviteFriend], onComplete);

    public void FriendAgree(string muid, string platform, IReadOnlyList<string> agreeFriends, Action<bool>? onComplete) =>
        Edit(APIManager.API_CNFriendAgree, muid, platform, agreeFriends, onComplete);

    /// <summary>Removes friends, or refuses requests.</summary>
    public void FriendDelete(string muid, string platform, IReadOnlyList<string> deleteFriends, Action<bool>? onComplete) =>
        Edit(APIManager.API_CNFriendDelete, muid, platform, deleteFriends, onComplete);

    /// <summary>Looks a user up by id; the answer is the match, or null when none was found or the reply failed.</summary>
    public void FriendSearch(string friendUid, string platform, Action<RESDATA_ITEM?> onResult)
    {
        api.Request(APIManager.API_CNFriendSearch, new Dictionary<string, object?> { ["friend_uid"] = friendUid, ["platform"] = platform }, reply =>
        {
            FRIENDSEARCHDATA? data = ApiJson.TryRead<FRIENDSEARCHDATA>(reply);
            if (data is null)
            {
                log.Error("Friend search reply not understood");
                presenter.ShowNotice(presenter.Localize("MAIN_12"));
                onResult(null);
                return;
            }
            List<RESDATA_ITEM>? found = data.RESDATA?.friend;
            onResult(data.STATUS && found is { Count: > 0 } ? found[0] : null);
        });
    }

    /// <summary>Replaces the cache from a friend-list reply when its STATUS is true; throws when it does not parse.</summary>
    public void UpdateLastFriend(string? json)
    {
        FRIENDRANKDATA data = ApiJson.TryRead<FRIENDRANKDATA>(json)
            ?? throw new InvalidDataException("no friend list in the reply");
        if (!data.STATUS)
        {
            return;
        }
        lastFriendUpdateTime = SecondsSinceStart;
        lastfrienddata = data.RESDATA?.friends ?? [];
        if (lastfrienddata.Count > 0)
        {
            log.Info("friend list count : " + lastfrienddata.Count);
        }
    }

    private void Edit(string command, string muid, string platform, IReadOnlyList<string> friends, Action<bool>? onComplete)
    {
        var table = new Dictionary<string, object?> { ["muid"] = muid, ["platform"] = platform, ["friends"] = friends.ToArray() };
        api.Request(command, table, reply =>
        {
            bool ok;
            try
            {
                UpdateLastFriend(reply);
                ok = true;
            }
            catch (InvalidDataException ex)
            {
                log.Error(command + " reply not understood: " + ex.Message);
                presenter.ShowNotice(presenter.Localize("MAIN_12"));
                ok = false;
            }
            onComplete?.Invoke(ok);
        });
    }
}
