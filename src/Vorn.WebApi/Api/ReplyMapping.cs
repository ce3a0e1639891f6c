/*
 * Builds the client's reply objects from stored rows by copying fields, without state or store
 * access, so callers must fetch and filter the rows first. Rank combines DayRank and UserItem with
 * the caller's own standing, and Search reuses UserItem for a single user. Where a reply record
 * holds a number as text, Number formats it.
 */
using System.Globalization;
using Vorn.Services.Api.Records;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Api;

/// <summary>Stored rows in the shapes of the client's reply records.</summary>
public static class ReplyMapping
{
    /// <summary>
    /// Nation is clamped before the cast because a bare cast would wrap: -1 becomes 0 here, not
    /// 4294967295. UserData is copied as it stands, so a caller that must hide it has to blank the
    /// row first, as Search does.
    /// </summary>
    public static RESDATA_ITEM UserItem(UserRow row) => new()
    {
        muid = row.Muid,
        nation = (uint)Math.Clamp(row.Nation, 0, uint.MaxValue),
        platform = row.Platform,
        nickname = row.Nickname,
        todayscore = row.TodayScore,
        bestscore = row.BestScore,
        lastscore = row.LastScore,
        gamedate = row.GameDate,
        updatedate = row.UpdateDate,
        createdate = row.CreateDate,
        userkey = row.UserKey,
        userdata = row.UserData,
        imgurl = row.ImgUrl,
    };

    /// <summary>
    /// Clamps nation as UserItem does, so a negative value is sent as 0.
    /// </summary>
    public static RANKLISTDATA.DAYRANK DayRank(DayBest day) => new()
    {
        gamedate = day.GameDay,
        muid = day.Muid,
        nickname = day.Nickname,
        nation = (uint)Math.Clamp(day.Nation, 0, uint.MaxValue),
        todayscore = day.Score,
        tankskin = day.TankSkin,
    };

    /// <summary>
    /// The "UserRank" reply. The caller's place counts the users with a higher best score; the
    /// percentage is that place as a share of all users (1 = top 1 %), 100 for an unknown caller.
    /// </summary>
    public static RANKLISTDATA Rank(RankSnapshot snapshot)
    {
        UserRow? me = snapshot.Me;
        // An unknown caller is placed one past the last user: with 200 users, place 201.
        int place = me is null ? snapshot.UserCount + 1 : snapshot.MyPlace;
        // Place 3 of 200 users gives 100 * 3 / 200 = 1.5. The float constant keeps the fraction,
        // and the zero test avoids dividing by an empty user count.
        float percentage = me is null || snapshot.UserCount == 0 ? 100f : 100f * place / snapshot.UserCount;
        return new RANKLISTDATA
        {
            STATUS = true,
            RESDATA = new RANKLISTDATA.ResData
            {
                USERDAYRANK = snapshot.DayBests.Select(DayRank).ToList(),
                USERRANK = snapshot.TodayBest.Select(UserItem).ToList(),
                MYRANK = new RANKLISTDATA.MYRANK
                {
                    percentage = percentage,
                    mybestscore = Number(me?.BestScore ?? 0),
                    myrankscore = Number(place),
                },
                MYINFO = me is null ? new RESDATA_ITEM() : UserItem(me),
                gift = snapshot.Gifts.Select(g => new RANKLISTDATA.GIFT { seq = Number(g.Seq), name = g.Name, count = g.Count }).ToList(),
            },
        };
    }

    /// <summary>
    /// Nation and the scores are text in this record, so nation isn't clamped: -1 is sent as "-1".
    /// </summary>
    public static FRIENDRANKDATA FriendList(IReadOnlyList<FriendRow> rows) => new()
    {
        STATUS = true,
        RESDATA = new FRIENDRANKDATA.ResData
        {
            friends = rows.Select(r => new FRIENDRANKDATA.FRIENDITEM
            {
                friend_uid = r.FriendUid,
                friend_agree_state = r.State,
                tag_invite_datetime = r.InviteDate,
                nickname = r.Nickname,
                nation = Number(r.Nation),
                bestscore = Number(r.BestScore),
                lastscore = Number(r.LastScore),
                updatedate = r.UpdateDate,
                imgurl = r.ImgUrl,
            }).ToList(),
        },
    };

    /// <summary>
    /// Keeps the order of the rows. No matches still gives STATUS true, with an empty friends list.
    /// </summary>
    public static FRIENDSCOREDATA SocialRanking(IReadOnlyList<UserRow> rows) => new()
    {
        STATUS = true,
        CODE = "0",
        RESDATA = new FRIENDSCOREDATA.ResData
        {
            friends = rows.Select(r => new FRIENDSCOREDATA.FRIEND_ITEM
            {
                muid = r.Muid,
                userkey = r.UserKey,
                nickname = r.Nickname,
                bestscore = Number(r.BestScore),
                picture_url = r.ImgUrl,
            }).ToList(),
        },
    };

    /// <summary>A search answer: the user without its stored record, or no one.</summary>
    public static FRIENDSEARCHDATA Search(UserRow? found) => new()
    {
        STATUS = true,
        RESDATA = new FRIENDSEARCHDATA.ResData
        {
            friend = found is null ? [] : [UserItem(found with { UserData = "" })],
        },
    };

    /// <summary>
    /// The invariant culture keeps the minus sign the same whatever the server's locale.
    /// </summary>
    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
