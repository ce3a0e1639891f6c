/*
 * Answers the ranking request, takes uploads of the user record and ranks a list of social ids.
 * UserRank joins the caller's own row, place and gifts with the shared lists held in publicRanks.
 * UserSet2 puts an upload through plausibility, writer and growth checks, saves it, then reports
 * the score to publicRanks. The two must share one cache object, or an upload would not drop the
 * lists that UserRank serves.
 */
using Vorn.WebApi.Access;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Api.Commands;

/// <summary>"UserRank", "UserSet2" and "UserFriendsRank": the user record, the rankings and gifts.</summary>
public sealed class UserCommands
{
    /// <summary>Most social ids one "UserFriendsRank" may ask about.</summary>
    public const int MaxSocialIds = 500;

    private const int MaxNicknameLength = 64;
    private const int MaxShortText = 64;

    private readonly ApiContext context;
    private readonly PublicRankCache publicRanks;

    public UserCommands(ApiContext context)
    {
        this.context = context;
        publicRanks = new PublicRankCache(context.Store, context.Settings.RankListSize);
    }

    public void Register(IDictionary<string, ApiHandler> commands)
    {
        commands["UserRank"] = UserRank;
        commands["UserSet2"] = UserSet2;
        commands["UserFriendsRank"] = UserFriendsRank;
    }

    private async Task<object> UserRank(ApiRequest request, CancellationToken ct)
    {
        string muid = request.Id("muid");
        request.Text("platform", MaxShortText);
        DateTimeOffset now = context.Now;
        TimeSpan replay = TimeSpan.FromMinutes(context.Settings.ReplayMinutes);
        // The same replay window goes to this call and to DeliverGiftsAsync, so the pending count
        // and the delivery cover the same gifts.
        CallerRank caller = await context.Store.GetCallerRankAsync(muid, now, ct, replay);
        bool mine = await context.Keys.MayReadPrivateAsync(muid, caller.KeyHash, request.KeyHash, ct);
        // A caller without the right key still gets the row, but with UserData blanked; "with"
        // makes a copy and leaves caller.Me as it was.
        UserRow? me = mine || caller.Me is null ? caller.Me : caller.Me with { UserData = "" };
        // Only the owner triggers delivery, so a stranger's request cannot use up gifts; a count
        // of zero saves the store call.
        IReadOnlyList<GiftRow> gifts = mine && caller.PendingGifts > 0 ? await context.Store.DeliverGiftsAsync(muid, now, ct, replay) : [];
        PublicRanks lists = await publicRanks.GetAsync(now, ct);
        return ReplyMapping.Rank(new RankSnapshot(lists.DayBests, lists.TodayBest, me, caller.Place, caller.UserCount, gifts));
    }

    private async Task<object> UserSet2(ApiRequest request, CancellationToken ct)
    {
        var upload = new UserUpload(
            Muid: request.Id("muid"),
            UserKey: request.Text("userkey", ApiRequest.MaxIdLength),
            Platform: request.Text("platform", MaxShortText),
            Nation: request.Count("nation"),
            Nickname: request.Text("nickname", MaxNicknameLength),
            TodayScore: request.Count("todayscore"),
            UserData: request.Text("userdata", context.Settings.MaxUserDataLength, isJson: true),
            TankSkin: request.Count("tankskin"),
            ImgUrl: request.Text("imgurl"),
            MarketDiv: request.Text("market_div", MaxShortText),
            Version: request.Text("version", MaxShortText));
        // The limit itself passes: at the default of 5000, a score of 5000 is accepted and 5001
        // refused.
        if (upload.TodayScore > context.Settings.MaxRoundScore)
        {
            throw ApiRejection.BadRequest("key \"todayscore\" is above what a round can give");
        }
        // This needs no store, so it comes before the writer check and an implausible record costs
        // no write rate.
        RecordCheck.Require(upload.UserData, context.Settings.MaxRoundScore);
        await context.RequireWriterAsync(upload.Muid, request.KeyHash, request.Caller, ct);
        DateTimeOffset now = context.Now;
        // Read before the save, as growth is measured against the old record. With no row, or an
        // UpdateDate that does not parse, the start time passed below is null.
        UserRow? stored = await context.Store.FindUserAsync(upload.Muid, now, ct);
        // Gifts and coupons answered again after a lost reply keep the time of their first handing out:
        // those of the replay window before the stored record count too.
        EarnedSince earned = await context.Store.GetEarnedSinceAsync(upload.Muid,
            stored is null ? null : RecordGrowth.LastUpload(stored) - TimeSpan.FromMinutes(context.Settings.ReplayMinutes), ct);
        // For example, 50 more rounds uploaded 10 seconds after the stored record count as min(50,
        // 10 + 1) = 11, which at 5000 a round allows 55,000 gold from play.
        RecordGrowth.Require(stored, upload.UserData, upload.Platform, earned, now, context.Settings.MaxRoundScore);
        await context.Store.SaveUserAsync(upload, now, ct);
        // Must follow the save: dropped earlier, the lists could be reloaded without this score
        // and then served for up to a second.
        publicRanks.OnScore(upload.TodayScore);
        return Done;
    }

    private async Task<object> UserFriendsRank(ApiRequest request, CancellationToken ct)
    {
        IReadOnlyList<string> socialIds = request.Ids("fuids", MaxSocialIds);
        return ReplyMapping.SocialRanking(await context.Store.FindBySocialIdsAsync(socialIds, ct));
    }

    /// <summary>The reply of a command that only stores.</summary>
    public static readonly object Done = new { STATUS = true };
}
