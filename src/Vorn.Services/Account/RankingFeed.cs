/*
 * Builds the rows of the ranking window and hands them to RankingList. The friend path sends no
 * request of its own: it maps the friends already in FriendCache to rows beside the user's, sorts
 * them and sets the friend alarm. OnFriendData first shows and saves the profile, then takes that
 * same path. A list finished elsewhere goes through Show unchanged.
 */
using System.Globalization;
using Vorn.Data;
using Vorn.Services.Api.Records;
using Vorn.Services.Friends;
using Vorn.Services.Rankings;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>What the main menu's ranking window lists: the user alone, or the user among the server friends.</summary>
public sealed class RankingFeed
{
    private readonly UserData userData;
    private readonly FriendCache friends;
    private readonly RankingList rankings;
    private readonly AccountLabels labels;
    private readonly IServicesPresenter presenter;
    private readonly IDataLog log;

    public RankingFeed(UserData userData, FriendCache friends, RankingList rankings, AccountLabels labels, IServicesPresenter presenter, IDataLog log)
    {
        this.userData = userData;
        this.friends = friends;
        this.rankings = rankings;
        this.labels = labels;
        this.presenter = presenter;
        this.log = log;
    }

    public void ShowRankMe() => rankings.UpdateRankingInfo([MyRow(userData.Current)]);

    public void UpdateRankingMe()
    {
        LoginInfo held = userData.Current;
        rankings.UpdateMyScore(held.userid, held.lastNickName, held.BestKill.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>After a friend refresh or the friend popup closing: profile, save, then the list from the cache.</summary>
    public void OnFriendData()
    {
        labels.ShowProfile(userData.Current);
        // The result of the save is only logged; the list is refreshed even when it is false.
        log.Info("SaveLoginData : " + (userData.SaveLoginData() ? "True" : "False"));
        RefreshFriendData();
    }

    public void RefreshFriendData()
    {
        List<FRIENDRANKDATA.FRIENDITEM> cached = friends.lastfrienddata;
        // This counts cached entries in whatever state. A cache holding only open requests passes
        // on, and the list then has just the user's row while the alarm is still set.
        if (cached.Count == 0)
        {
            ShowRankMe();
            SetFriendAlarm(false);
            return;
        }
        var list = new List<FRIENDSCOREDATA.FRIEND_ITEM> { MyRow(userData.Current) };
        list.AddRange(friends.InState(FriendCache.StateFriend).Select(f => new FRIENDSCOREDATA.FRIEND_ITEM
        {
            muid = f.friend_uid,
            userkey = f.friend_uid,
            nickname = f.nickname,
            picture_url = f.imgurl,
            bestscore = f.bestscore,
        }));
        // The user's row was added first, so it reaches its place among the friends only through
        // this sort.
        RankingOrder.Sort(list);
        rankings.UpdateRankingInfo(list);
        // The alarm is on while at least one cached entry is in StateAsked; such entries are not
        // listed as rows.
        SetFriendAlarm(friends.InState(FriendCache.StateAsked).Any());
    }

    public void SetFriendAlarm(bool isShow) => presenter.SetFriendAlarm(isShow);

    /// <summary>Shows a social-friend ranking built elsewhere.</summary>
    public void Show(List<FRIENDSCOREDATA.FRIEND_ITEM> list) => rankings.UpdateRankingInfo(list);

    /// <summary>
    /// The score is written as culture-independent text because bestscore is a string. A visitor
    /// gets an empty picture address, even if the record holds one.
    /// </summary>
    private static FRIENDSCOREDATA.FRIEND_ITEM MyRow(LoginInfo held) => new()
    {
        muid = held.userid,
        userkey = held.usersnsid,
        nickname = held.lastNickName,
        bestscore = held.BestKill.ToString(CultureInfo.InvariantCulture),
        picture_url = held.platform == PemmickPlatformType.PemmickVisitor ? "" : held.headimageurl,
    };
}
