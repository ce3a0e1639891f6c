using Vorn.Services;
using Vorn.Services.Api.Records;
using Vorn.Services.Friends;

namespace Vorn.Game.Frontend.Screens.Friends;

/// <summary>
/// The friend popup without drawing: three tabs (find, list, requests), the list modes with check
/// boxes for removing friends and answering requests, the search by user id and the alarm count.
/// Every server exchange goes through the friend cache; the lists are read from it. The friend list
/// also shows where each friend plays.
/// </summary>
public sealed class FriendsScreen
{
    public enum TabType
    {
        Invite = 0,
        List = 1,
        Request = 2,
    }

    public enum ListType
    {
        None = 0,
        RequestModify = 1,
        Friend = 2,
        FriendDelete = 3,
    }

    /// <summary>The search panel: nothing searched yet, a user found, or nobody found.</summary>
    public enum SearchState
    {
        Idle,
        Searching,
        Found,
        NotFound,
    }

    private readonly OnlineServices services;
    // Takes a localisation key.
    private readonly Action<string> notify;
    private readonly Action<bool> showPending;
    private readonly HashSet<string> checkedIds = new(StringComparer.Ordinal);
    private string searchText = "";

    public FriendsScreen(OnlineServices services, Action<string> notify, Action<bool> showPending)
    {
        this.services = services;
        this.notify = notify;
        this.showPending = showPending;
        SelectTab(TabType.Invite);
    }

    public TabType curTabType { get; private set; }

    public ListType currentListType { get; private set; }

    public SearchState Search { get; private set; }

    /// <summary>The user found by the last search.</summary>
    public RESDATA_ITEM? Found { get; private set; }

    /// <summary>The friend whose profile panel is open (a cell tapped without check boxes).</summary>
    public FRIENDRANKDATA.FRIENDITEM? Profile { get; private set; }

    /// <summary>A request, removal or answer is with the server.</summary>
    public bool Busy { get; private set; }

    public string SearchText
    {
        get => searchText;
        set => searchText = (value ?? "").Trim();
    }

    /// <summary>The cancel button is enabled while the search field holds text.</summary>
    public bool CanCancelSearch => searchText.Length > 0;

    public bool ChecksShown => currentListType is ListType.RequestModify or ListType.FriendDelete;

    /// <summary>The rows of the open tab's list, from the cache.</summary>
    public IReadOnlyList<FRIENDRANKDATA.FRIENDITEM> Rows => currentListType switch
    {
        ListType.Friend or ListType.FriendDelete => [.. services.Friends.InState(FriendCache.StateFriend)],
        ListType.RequestModify => [.. services.Friends.InState(FriendCache.StateAsked)],
        _ => [],
    };

    /// <summary>Requests waiting for this user's answer; above 0 the alarm shows.</summary>
    public int AlarmCount => services.Friends.InState(FriendCache.StateAsked).Count();

    public string OwnId => services.UserData.Current.userid;

    /// <summary>Friends live on the web API: offline the popup says so and sends nothing.</summary>
    public bool Online => services.Settings.IsOnline;

    private string Platform => services.Account.GetPlatform();

    public bool IsChecked(FRIENDRANKDATA.FRIENDITEM row) => checkedIds.Contains(row.friend_uid);

    public void SelectTab(TabType tab)
    {
        Profile = null;
        curTabType = tab;
        checkedIds.Clear();
        currentListType = tab switch
        {
            TabType.List => ListType.Friend,
            TabType.Request => ListType.RequestModify,
            _ => ListType.None,
        };
        CheckAlarm();
        if (Online)
        {
            services.Friends.RefreshIfStale(OwnId, Platform, CheckAlarm);
        }
    }

    /// <summary>Tapping a cell ticks its box when boxes show, else opens the friend's profile panel.</summary>
    public void Tap(FRIENDRANKDATA.FRIENDITEM row)
    {
        if (!ChecksShown)
        {
            Profile = row;
            return;
        }
        if (!checkedIds.Remove(row.friend_uid))
        {
            checkedIds.Add(row.friend_uid);
        }
    }

    public void CloseProfile() => Profile = null;

    public void RunSearch()
    {
        if (!Online || searchText.Length == 0 || Search == SearchState.Searching)
        {
            return;
        }
        Search = SearchState.Searching;
        services.FriendSearch.Search(searchText, Platform, found =>
        {
            Found = found;
            Search = found is null ? SearchState.NotFound : SearchState.Found;
        });
    }

    public void CancelSearch()
    {
        searchText = "";
        Found = null;
        Search = SearchState.Idle;
    }

    /// <summary>Sends a friend request to the user found (at most once per result).</summary>
    public void SendRequest()
    {
        if (Search == SearchState.Found)
        {
            services.FriendSearch.OnInviteSend(OwnId, Platform);
        }
    }

    /// <summary>The friend list's remove button: switches the check boxes on or off.</summary>
    public void ToggleRemoveMode()
    {
        if (currentListType is not (ListType.Friend or ListType.FriendDelete))
        {
            return;
        }
        currentListType = currentListType == ListType.Friend ? ListType.FriendDelete : ListType.Friend;
        checkedIds.Clear();
        Profile = null;
    }

    /// <summary>Removes the ticked friends (only while the boxes show).</summary>
    public void ConfirmRemove()
    {
        if (currentListType != ListType.FriendDelete)
        {
            return;
        }
        Edit((ids, done) => services.Friends.FriendDelete(OwnId, Platform, ids, done), "FRIEND_REMOVE_FRIEND_SUCCESS", TabType.List, notifyAtOnce: false);
    }

    public void Agree() =>
        Edit((ids, done) => services.Friends.FriendAgree(OwnId, Platform, ids, done), "FRIEND_REQUEST_ACCEPT_MSG", TabType.Request, notifyAtOnce: false);

    /// <summary>Refusing tells the player at once; the list reopens when the server agreed.</summary>
    public void Refuse() =>
        Edit((ids, done) => services.Friends.FriendDelete(OwnId, Platform, ids, done), "FRIEND_REQUEST_DECLINE_MSG", TabType.Request, notifyAtOnce: true);

    /// <summary>Closing is refused while the pending overlay waits for a reply; afterwards the ranking window is rebuilt from the cache.</summary>
    public bool Close(bool pendingShown)
    {
        if (pendingShown)
        {
            return false;
        }
        services.Account.OnFriendData();
        return true;
    }

    private void Edit(Action<IReadOnlyList<string>, Action<bool>> send, string successKey, TabType reopen, bool notifyAtOnce)
    {
        if (!Online || Busy || (currentListType == ListType.RequestModify) != (reopen == TabType.Request))
        {
            return;
        }
        List<string> ids = [.. Rows.Where(IsChecked).Select(r => r.friend_uid)];
        if (ids.Count == 0)
        {
            return;
        }
        Busy = true;
        showPending(true);
        if (notifyAtOnce)
        {
            notify(successKey);
        }
        send(ids, ok =>
        {
            Busy = false;
            showPending(false);
            if (ok)
            {
                if (!notifyAtOnce)
                {
                    notify(successKey);
                }
                SelectTab(reopen);
            }
            CheckAlarm();
        });
    }

    /// <summary>How often the friends' places are asked for while the friend list shows.</summary>
    public const double PresenceRefreshSeconds = 5;

    /// <summary>Where the friend plays; null while offline (or hiding it).</summary>
    public FriendPlay.Place? PlaceOf(FRIENDRANKDATA.FRIENDITEM row) => services.Play.Of(row.friend_uid);

    /// <summary>Once a frame while the popup is open: on the friend list, the places are kept fresh.</summary>
    public void RefreshPresence()
    {
        if (!Online || curTabType != TabType.List)
        {
            return;
        }
        DateTimeOffset now = services.UserData.Clock.GetUtcNow();
        if (services.Play.FriendsUpdated is not { } updated || now - updated >= TimeSpan.FromSeconds(PresenceRefreshSeconds))
        {
            services.Play.RefreshFriends();
        }
    }

    private void CheckAlarm() => services.Account.SetFriendAlarm(AlarmCount > 0);
}
