/*
 * Takes the profile JSON from the login layer, copies its identity into the user record and saves
 * it, then asks the web API to rank the user among the profile's friends. The user's own row is
 * shown at once, and the full list replaces it when the reply arrives. LastProfile links the two
 * halves: it is set before the request and read by the reply handler.
 */
using System.Text.Json;
using Vorn.Data;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.Friends;
using Vorn.Services.Rankings;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>The social login layer's profile and friend list, and the ranking of those friends ("UserFriendsRank").</summary>
public sealed class SocialProfile
{
    private readonly UserData userData;
    private readonly APIManager api;
    private readonly FriendCache friends;
    private readonly RankingFeed feed;
    private readonly AccountLabels labels;
    private readonly IDataLog log;

    public SocialProfile(UserData userData, APIManager api, FriendCache friends, RankingFeed feed, AccountLabels labels, IDataLog log)
    {
        this.userData = userData;
        this.api = api;
        this.friends = friends;
        this.feed = feed;
        this.labels = labels;
        this.log = log;
    }

    /// <summary>The last social profile received.</summary>
    public FacebookInfo? LastProfile { get; private set; }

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
            // LastProfile and the user record keep their earlier values.
            log.Error("OnFaceBookData: the social profile is not readable: " + ex.Message);
            return;
        }
        // The JSON text "null" is valid and deserialises to null without an exception.
        if (profile is null)
        {
            return;
        }
        LastProfile = profile;
        LoginInfo held = userData.Current;
        held.usersnsid = profile.id;
        held.username = profile.name;
        held.headimageurl = profile.PictureUrl ?? "";
        labels.ShowProfile(held);
        log.Info("SaveLoginData : " + (userData.SaveLoginData() ? "True" : "False"));

        // The user's own id goes first, so the request covers the user as well as the friends.
        var fuids = new List<string> { held.usersnsid };
        fuids.AddRange(profile.Friends.Select(f => f.id));
        feed.ShowRankMe();
        RequestFriendData(fuids);
    }

    public void RequestFriendData(IReadOnlyList<string> fuids) =>
        api.Request(APIManager.API_UserFriendsRank, new Dictionary<string, object?> { ["fuids"] = fuids.ToArray() }, OnFriendsRankReply);

    private void OnFriendsRankReply(string? reply)
    {
        log.Info("UserFriendsRank : " + (reply ?? "(no reply)"));
        // The record and profile are read when the reply arrives, not when the request was sent. A
        // null result leaves the window showing what it had, such as the user's row alone.
        List<FRIENDSCOREDATA.FRIEND_ITEM>? list = SocialFriendRanking.Build(reply, userData.Current, LastProfile, friends);
        if (list is not null)
        {
            feed.Show(list);
        }
    }
}
