namespace Vorn.WebApi.Storage;

/// <summary>A user record as "UserSet2" uploads it.</summary>
public sealed record UserUpload(
    string Muid, string UserKey, string Platform, long Nation, string Nickname, int TodayScore,
    string UserData, int TankSkin, string ImgUrl, string MarketDiv, string Version);

/// <summary>One stored user, with the score of the day asked about.</summary>
public sealed record UserRow(
    string Muid, string UserKey, string Platform, long Nation, string Nickname, int TodayScore, int BestScore,
    int LastScore, int TankSkin, string GameDate, string UpdateDate, string CreateDate, string ImgUrl, string UserData);

/// <summary>The best player of one day; <see cref="GameDay"/> is "yyyyMMdd".</summary>
public sealed record DayBest(string GameDay, string Muid, string Nickname, long Nation, int Score, int TankSkin);

/// <summary>A gift handed to its user.</summary>
public sealed record GiftRow(long Seq, string Name, int Count);

/// <summary>
/// What "UserRank" answers from: the best player of each recent day (oldest first), today's best
/// players, the caller (null when unknown) with its overall place, and the gifts delivered by this query.
/// </summary>
public sealed record RankSnapshot(
    IReadOnlyList<DayBest> DayBests, IReadOnlyList<UserRow> TodayBest, UserRow? Me, int MyPlace, int UserCount,
    IReadOnlyList<GiftRow> Gifts);

/// <summary>
/// The caller's part of "UserRank": its row (null when unknown), the key hash its id is bound to,
/// its overall place, the number of users and how many gifts wait for it.
/// </summary>
public sealed record CallerRank(UserRow? Me, string? KeyHash, int Place, int UserCount, int PendingGifts);

/// <summary>The part of "UserRank" that is the same for every caller: the hall of fame and today's best.</summary>
public sealed record PublicRanks(IReadOnlyList<DayBest> DayBests, IReadOnlyList<UserRow> TodayBest);

/// <summary>One side of a friendship as the user sees it, with the other user's public fields (empty when unknown).</summary>
public sealed record FriendRow(
    string FriendUid, string State, string InviteDate, string Nickname, long Nation, int BestScore, int LastScore,
    string UpdateDate, string ImgUrl);

/// <summary>A purchase or currency change the client recorded; <see cref="Record"/> is the whole request JSON.</summary>
public sealed record PurchaseRecord(string? UserUid, string BuyType, string ProductId, string Price, string Currency, string Record);

/// <summary>A user action the client recorded; <see cref="Record"/> is the whole request JSON.</summary>
public sealed record ActionRecord(string Muid, string ActionType, string ActionName, string ActionValue, string Record);

/// <summary>A coupon: its rewards and how often it may be used in all (null = no limit).</summary>
public sealed record CouponDefinition(string Code, int Gold, int Gems, int? MaxUses);

public enum RedeemStatus
{
    Redeemed,

    /// <summary>The same user redeemed the code again within the replay window: its reward is answered again.</summary>
    Repeated,
    Closed,
    Unknown,
    AlreadyUsed,
    UsedUp,
}

/// <summary>How a redemption went; the rewards are set only when <see cref="Status"/> is Redeemed.</summary>
public sealed record RedeemOutcome(RedeemStatus Status, int Gold = 0, int Gems = 0);

public enum MoveStatus
{
    Claimed,
    Unknown,
    Used,
    Expired,
}

/// <summary>What claiming a move code did: the account's id and stored row when it was claimed.</summary>
public sealed record MoveClaim(MoveStatus Status, string? Muid = null, UserRow? User = null);

/// <summary>Where a player is: a game server's address ("HOST:PORT") and name, or an empty address for the menu.</summary>
public sealed record PresencePlace(string Server, string ServerName)
{
    public static readonly PresencePlace Menu = new("", "");
}

/// <summary>An accepted friend's last report and when it came.</summary>
public sealed record FriendPresence(string FriendUid, PresencePlace Place, DateTimeOffset Seen);

public enum InviteStatus
{
    Found,
    Unknown,
    Expired,
}

/// <summary>What an invite code leads to: the server when it was found and is still live.</summary>
public sealed record InviteLookup(InviteStatus Status, PresencePlace? Place = null);

/// <summary>One recorded purchase as the client reported it.</summary>
public sealed record PurchaseSeen(string BuyType, string ProductId, string Price, string Record);

/// <summary>What gifts and coupons gave a user since a moment, and the purchases recorded for it meanwhile.</summary>
public sealed record EarnedSince(long Gold, long Gems, IReadOnlyList<PurchaseSeen> Purchases);
