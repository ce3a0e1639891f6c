/*
 * Merges the ranking rows of a server reply with the friends known from the user's login platform.
 * Build gives null unless the reply reads, has a true STATUS and holds at least one row. It then
 * fills in pictures from the Facebook profile or the WeChat friend cache, and appends friends the
 * reply did not list with a score of "0". For other logins the rows come back as received. Nothing
 * is sorted here, so appended rows stay at the end.
 */
using System.Globalization;
using Vorn.Services.Account;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.Friends;
using Vorn.Services.User;

namespace Vorn.Services.Rankings;

/// <summary>Builds the social-friend ranking from a "UserFriendsRank" reply.</summary>
public static class SocialFriendRanking
{
    /// <summary>
    /// Limits only the appending of friends: a reply with more rows than this is kept whole, and
    /// the user's own added row is not counted.
    /// </summary>
    public const int MaxRows = 200;

    /// <summary>The list to show, or null when the reply holds nothing to show.</summary>
    public static List<FRIENDSCOREDATA.FRIEND_ITEM>? Build(string? reply, LoginInfo me, FacebookInfo? profile, FriendCache friends)
    {
        FRIENDSCOREDATA? data = ApiJson.TryRead<FRIENDSCOREDATA>(reply);
        List<FRIENDSCOREDATA.FRIEND_ITEM>? rows = data?.RESDATA?.friends;
        if (data is null || !data.STATUS || rows is null || rows.Count == 0)
        {
            return null;
        }
        // A shallow copy: picture and name edits made through rows show up in list too, while
        // appended rows leave the reply's own list alone.
        var list = new List<FRIENDSCOREDATA.FRIEND_ITEM>(rows);
        int received = rows.Count;
        var listedKeys = new HashSet<string>(rows.Select(r => r.userkey), StringComparer.Ordinal);

        // A Facebook login without a profile matches neither branch, so its rows are returned
        // untouched.
        if (me.platform == PemmickPlatformType.PemmickFacebookPlatform && profile is not null)
        {
            foreach (FRIENDSCOREDATA.FRIEND_ITEM row in rows)
            {
                // The user's own row is found by muid, whereas friends are looked up by userkey.
                if (row.muid == me.userid)
                {
                    row.picture_url = me.headimageurl;
                    row.nickname = me.lastNickName;
                }
                else
                {
                    row.picture_url = FacebookInfo.FindPicture(row.userkey, profile.Friends) ?? "";
                }
            }
            int appended = 0;
            foreach (FacebookInfo.Player friend in profile.Friends)
            {
                // With 198 rows received, two unlisted friends are added before the loop stops.
                if (received + appended >= MaxRows)
                {
                    break;
                }
                if (!listedKeys.Contains(friend.id))
                {
                    list.Add(new FRIENDSCOREDATA.FRIEND_ITEM { nickname = friend.name, picture_url = friend.picture?.data?.url ?? "", bestscore = "0", userkey = friend.id });
                    appended++;
                }
            }
        }
        else if (me.platform == PemmickPlatformType.PemmickWeChatPlatform)
        {
            bool meListed = false;
            foreach (FRIENDSCOREDATA.FRIEND_ITEM row in rows)
            {
                if (row.muid == me.userid)
                {
                    row.picture_url = me.headimageurl;
                    row.nickname = me.lastNickName;
                    meListed = true;
                }
                else
                {
                    row.picture_url = friends.Find(row.userkey)?.imgurl ?? "";
                }
            }
            // The reply gave no score for the user, so the row takes BestKill from the login
            // record. It is added ahead of the friends, so the row cap cannot push it out.
            if (!meListed)
            {
                list.Add(new FRIENDSCOREDATA.FRIEND_ITEM
                {
                    muid = me.userid,
                    nickname = me.lastNickName,
                    picture_url = me.headimageurl,
                    bestscore = me.BestKill.ToString(CultureInfo.InvariantCulture),
                });
            }
            int appended = 0;
            foreach (FRIENDRANKDATA.FRIENDITEM friend in friends.lastfrienddata)
            {
                if (received + appended >= MaxRows)
                {
                    break;
                }
                if (!listedKeys.Contains(friend.friend_uid))
                {
                    list.Add(new FRIENDSCOREDATA.FRIEND_ITEM { nickname = friend.nickname, picture_url = friend.imgurl, bestscore = "0", userkey = friend.friend_uid });
                    appended++;
                }
            }
        }
        return list;
    }
}
