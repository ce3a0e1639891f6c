using Vorn.Data;
using Vorn.Services.Account;
using Vorn.Services.Api.Records;

namespace Vorn.Services.Friends;

/// <summary>The friend popup's search result and the request sent from it.</summary>
public sealed class FriendSearchSession
{
    private readonly FriendCache cache;
    private readonly IServicesPresenter presenter;
    private readonly IDataLog log;

    public FriendSearchSession(FriendCache cache, IServicesPresenter presenter, IDataLog log)
    {
        this.cache = cache;
        this.presenter = presenter;
        this.log = log;
    }

    public string lastSearchID { get; private set; } = "";

    /// <summary>The id a request was already sent to from this result.</summary>
    public string lastSearchCompleteID { get; private set; } = "";

    public FRIENDRANKDATA.FRIENDITEM? lastSearchFriendData { get; private set; }

    /// <summary>Searches for a user by id; the answer is the match (null = not found). An empty text searches nothing.</summary>
    public void Search(string text, string platform, Action<RESDATA_ITEM?> onResult)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        lastSearchCompleteID = "";
        log.Info("Find Friend " + text);
        presenter.ShowPending(true);
        cache.FriendSearch(text, platform, found =>
        {
            if (found is not null)
            {
                lastSearchID = text;
                lastSearchFriendData = new FRIENDRANKDATA.FRIENDITEM
                {
                    friend_uid = found.muid,
                    friend_agree_state = FriendCache.StateWaiting,
                    bestscore = found.bestscore.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    imgurl = found.imgurl,
                };
            }
            presenter.ShowPending(false);
            onResult(found);
        });
    }

    /// <summary>Sends a friend request to the user found, unless it is pointless.</summary>
    public void OnInviteSend(string userId, string platform)
    {
        if (lastSearchCompleteID == lastSearchID)
        {
            return;
        }
        if (lastSearchID == userId)
        {
            presenter.ShowNotice(presenter.Localize("FRIEND_REQUEST_SEND_MYSELF"));
            return;
        }
        switch (cache.Find(lastSearchID)?.friend_agree_state)
        {
            case FriendCache.StateWaiting:
                presenter.ShowNotice(presenter.Localize("FRIEND_REQUEST_SEND"));
                return;
            case FriendCache.StateFriend:
                presenter.ShowNotice(presenter.Localize("FRIEND_REQUEST_SEND_ALREADY"));
                return;
        }
        string target = lastSearchID;
        // Marked before the reply so that a second tap on the same result sends nothing.
        lastSearchCompleteID = target;
        cache.FriendInvite(userId, platform, target, ok =>
        {
            if (ok)
            {
                presenter.ShowNotice(presenter.Localize("FRIEND_REQUEST_SEND"));
            }
            else if (lastSearchCompleteID == target)
            {
                lastSearchCompleteID = "";
            }
        });
    }
}
