namespace Vorn.WebApi.Storage;

/// <summary>
/// Everything the web API and the coupon service keep. Days are UTC days written "yyyyMMdd"; times are
/// UTC "yyyy-MM-dd HH:mm:ss". Each operation that checks and then writes is atomic.
/// </summary>
public interface IVornStore
{
    /// <summary>Creates the tables or brings them up to the current schema version.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<int> GetSchemaVersionAsync(CancellationToken ct = default);

    /// <summary>Stores the record; a positive score also counts for today and for the best score.</summary>
    Task SaveUserAsync(UserUpload upload, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// Answers "UserRank" and marks the user's pending gifts delivered, so each is handed out once.
    /// Without <paramref name="withPrivate"/> the user's stored record is left out and gifts stay pending.
    /// </summary>
    Task<RankSnapshot> GetRankAsync(string muid, DateTimeOffset now, int listSize, bool withPrivate = true, CancellationToken ct = default);

    /// <summary>
    /// The caller's part of "UserRank", read in one statement for a known caller; gifts are only counted:
    /// those pending and those handed out within <paramref name="giftReplayWindow"/>.
    /// </summary>
    Task<CallerRank> GetCallerRankAsync(string muid, DateTimeOffset now, CancellationToken ct = default, TimeSpan giftReplayWindow = default);

    /// <summary>The hall of fame and today's best players, the same for every caller.</summary>
    Task<PublicRanks> GetPublicRanksAsync(DateTimeOffset now, int listSize, CancellationToken ct = default);

    /// <summary>
    /// Marks the user's pending gifts delivered and gives them, each once even to concurrent callers; with a
    /// <paramref name="replayWindow"/>, the gifts delivered within it are given again (with their numbers).
    /// </summary>
    Task<IReadOnlyList<GiftRow>> DeliverGiftsAsync(string muid, DateTimeOffset now, CancellationToken ct = default, TimeSpan replayWindow = default);

    Task<UserRow?> FindUserAsync(string muid, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Gold and gems the service gave <paramref name="muid"/> (gifts, coupons) and the purchases recorded for it, since <paramref name="since"/> (null: ever).</summary>
    Task<EarnedSince> GetEarnedSinceAsync(string muid, DateTimeOffset? since, CancellationToken ct = default);

    /// <summary>Users whose social id is one of <paramref name="userKeys"/>, best score first.</summary>
    Task<IReadOnlyList<UserRow>> FindBySocialIdsAsync(IReadOnlyList<string> userKeys, CancellationToken ct = default);

    Task<IReadOnlyList<FriendRow>> GetFriendsAsync(string muid, CancellationToken ct = default);

    /// <summary>Sends requests; a request to someone who already asked this user makes them friends. Unknown users and oneself are skipped.</summary>
    Task InviteAsync(string muid, IReadOnlyList<string> friendUids, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Accepts requests waiting for this user's answer; other ids are skipped.</summary>
    Task AgreeAsync(string muid, IReadOnlyList<string> friendUids, CancellationToken ct = default);

    /// <summary>Ends friendships, refuses requests and withdraws sent ones, on both sides.</summary>
    Task RemoveFriendsAsync(string muid, IReadOnlyList<string> friendUids, CancellationToken ct = default);

    Task RecordPurchaseAsync(PurchaseRecord record, DateTimeOffset now, CancellationToken ct = default);

    Task RecordActionAsync(ActionRecord record, DateTimeOffset now, CancellationToken ct = default);

    Task<bool> IsCouponOpenAsync(CancellationToken ct = default);

    Task SetCouponOpenAsync(bool open, CancellationToken ct = default);

    /// <summary>False when a coupon with that code exists already.</summary>
    Task<bool> AddCouponAsync(CouponDefinition coupon, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>
    /// One use per user and at most the coupon's limit in all, even under concurrent redemptions. A user
    /// redeeming a code again within <paramref name="replayWindow"/> of its use gets the reward answered
    /// again (<see cref="RedeemStatus.Repeated"/>), so an answer lost on its way can be asked for again.
    /// With <paramref name="keyHash"/>, a use by another user id bound to that installation key counts
    /// as this user's (<see cref="RedeemStatus.AlreadyUsed"/>).
    /// </summary>
    Task<RedeemOutcome> RedeemCouponAsync(string code, string muid, DateTimeOffset now, CancellationToken ct = default,
        TimeSpan replayWindow = default, string? keyHash = null);

    /// <summary>The key hash bound to the user id: the one given when the id had none (binding it), else the earlier one.</summary>
    Task<string> BindKeyAsync(string muid, string keyHash, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The key hash bound to the user id, or null when none is.</summary>
    Task<string?> GetKeyHashAsync(string muid, CancellationToken ct = default);

    /// <summary>Makes the code (kept as its hash) the account's one live move code until it expires.</summary>
    Task AddMoveCodeAsync(string muid, string codeHash, DateTimeOffset expires, CancellationToken ct = default);

    /// <summary>
    /// Claims a live move code once: binds its account to the caller's key and remembers the old key as
    /// moved away. The installation that claimed it gets the account again if it asks again.
    /// </summary>
    Task<MoveClaim> ClaimMoveAsync(string codeHash, string keyHash, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Whether the account was moved away from the installation with this key.</summary>
    Task<bool> HasMovedAwayAsync(string muid, string keyHash, CancellationToken ct = default);

    /// <summary>Records where the player is now; null forgets it, so friends see the player as offline.</summary>
    Task SetPresenceAsync(string muid, PresencePlace? place, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The last reports of the user's accepted friends that came after <paramref name="since"/>.</summary>
    Task<IReadOnlyList<FriendPresence>> GetFriendPresenceAsync(string muid, DateTimeOffset since, CancellationToken ct = default);

    /// <summary>Stores an invite code (kept as its hash) that leads to <paramref name="place"/> until it expires.</summary>
    Task AddInviteAsync(string muid, string codeHash, PresencePlace place, DateTimeOffset expires, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>The server an invite code leads to, while it lives; any number of players may use it.</summary>
    Task<InviteLookup> FindInviteAsync(string codeHash, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Queues a gift ("gold" or "gem") for a user; gives its sequence number.</summary>
    Task<long> AddGiftAsync(string muid, string name, int count, DateTimeOffset now, CancellationToken ct = default);
}
