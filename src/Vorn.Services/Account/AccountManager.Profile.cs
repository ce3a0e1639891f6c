using System.Globalization;
using System.Text.Json;
using Vorn.Data;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.Friends;
using Vorn.Services.Rankings;
using Vorn.Services.Social;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>Nickname, social profile, the ranking-window feed and account resets.</summary>
public sealed partial class AccountManager
{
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

    /// <summary>The social profile and friend list arrived from the login layer.</summary>
    public void OnFaceBookData(string info)
    {
        log.Info("OnFaceBookData " + info);
        FacebookInfo? profile;
        try
        {
            // Read like a web API reply: nulls become empty texts and absent friends, never a crash.
            profile = JsonSerializer.Deserialize<FacebookInfo>(info, ApiJson.ReplyOptions);
        }
        catch (JsonException ex)
        {
            log.Error("OnFaceBookData: the social profile is not readable: " + ex.Message);
            return;
        }
        if (profile is null)
        {
            return;
        }
        lastFacebookInfo = profile;
        LoginInfo held = Held;
        held.usersnsid = profile.id;
        held.username = profile.name;
        held.headimageurl = profile.PictureUrl ?? "";
        ShowProfile(held);
        log.Info("SaveLoginData : " + (userData.SaveLoginData() ? "True" : "False"));

        var fuids = new List<string> { held.usersnsid };
        fuids.AddRange(profile.Friends.Select(f => f.id));
        ShowRankMe();
        RequestFriendData(fuids);
    }

    public void RequestFriendData(IReadOnlyList<string> fuids) =>
        api.Request(APIManager.API_UserFriendsRank, new Dictionary<string, object?> { ["fuids"] = fuids.ToArray() }, OnFriendsRankReply);

    private void OnFriendsRankReply(string? reply)
    {
        log.Info("UserFriendsRank : " + (reply ?? "(no reply)"));
        List<FRIENDSCOREDATA.FRIEND_ITEM>? list = SocialFriendRanking.Build(reply, Held, lastFacebookInfo, friends);
        if (list is not null)
        {
            rankings.UpdateRankingInfo(list);
        }
    }

    /// <summary>Shows the user alone in the ranking window.</summary>
    public void ShowRankMe()
    {
        LoginInfo held = Held;
        rankings.UpdateRankingInfo([MyRow(held)]);
    }

    /// <summary>Updates the user's own row of the ranking window.</summary>
    public void UpdateRankingMe()
    {
        LoginInfo held = Held;
        rankings.UpdateMyScore(held.userid, held.lastNickName, held.BestKill.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Rebuilds the ranking window from the friend cache (after a friend refresh or the friend popup closing).</summary>
    public void OnFriendData()
    {
        ShowProfile(Held);
        log.Info("SaveLoginData : " + (userData.SaveLoginData() ? "True" : "False"));
        RefreshFriendData();
    }

    public void RefreshFriendData()
    {
        List<FRIENDRANKDATA.FRIENDITEM> cached = friends.lastfrienddata;
        if (cached.Count == 0)
        {
            ShowRankMe();
            SetFriendAlarm(false);
            return;
        }
        LoginInfo held = Held;
        var list = new List<FRIENDSCOREDATA.FRIEND_ITEM> { MyRow(held) };
        list.AddRange(friends.InState(FriendCache.StateFriend).Select(f => new FRIENDSCOREDATA.FRIEND_ITEM
        {
            muid = f.friend_uid,
            userkey = f.friend_uid,
            nickname = f.nickname,
            picture_url = f.imgurl,
            bestscore = f.bestscore,
        }));
        RankingOrder.Sort(list);
        rankings.UpdateRankingInfo(list);
        SetFriendAlarm(friends.InState(FriendCache.StateAsked).Any());
    }

    public void SetFriendAlarm(bool isShow) => presenter.SetFriendAlarm(isShow);

    /// <summary>Logout from the profile popup: a fresh default record.</summary>
    public void Logout()
    {
        userData.ResetLoginInfo();
        userData.SaveLoginData();
    }

    /// <summary>
    /// After a platform login, mirrors the platform's achievements into the user inventory:
    /// completed ones stored with "1", others removed.
    /// </summary>
    public void RegisterAchievementMirroring(SocialManager social, GameData gameData, UserInventory inventory, Vorn.Data.Common.MainLoopDispatcher mainLoop)
    {
        social.OnLoginSuccess = () => mainLoop.Post(() => social.LoadAchievements(list =>
        {
            foreach (SocialAchievement achievement in list)
            {
                AchivementData? data = gameData.GetAchievementDataByPlatformKey(achievement.id);
                if (data is null)
                {
                    continue;
                }
                if (achievement.completed)
                {
                    inventory.SetItem(data.id, "1");
                }
                else
                {
                    inventory.RemoveItem(data.id);
                }
            }
        }));
    }

    private static FRIENDSCOREDATA.FRIEND_ITEM MyRow(LoginInfo held) => new()
    {
        muid = held.userid,
        userkey = held.usersnsid,
        nickname = held.lastNickName,
        bestscore = held.BestKill.ToString(CultureInfo.InvariantCulture),
        picture_url = held.platform == PemmickPlatformType.PemmickVisitor ? "" : held.headimageurl,
    };
}
