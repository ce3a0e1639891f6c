using System.Data.Common;

namespace Vorn.WebApi.Storage;

/// <summary>Coupons: the rewards, the limit of uses in all, and who used each one.</summary>
public abstract partial class SqlStore
{
    public async Task<bool> AddCouponAsync(CouponDefinition coupon, DateTimeOffset now, CancellationToken ct = default)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        int added = await ExecuteAsync(connection, null,
            """
            INSERT INTO coupons (code, gold, gems, max_uses, used, created) VALUES (@code, @gold, @gems, @max, 0, @now)
            ON CONFLICT (code) DO NOTHING
            """, ct,
            ("code", coupon.Code), ("gold", coupon.Gold), ("gems", coupon.Gems), ("max", coupon.MaxUses), ("now", Time(now)));
        return added == 1;
    }

    /// <summary>
    /// The use row's key stops a second use by the same user; the guarded counter update stops uses
    /// beyond the limit. Both hold under concurrent redemptions because each waits for the other's row.
    /// A use by any other id bound to the same installation key (<paramref name="keyHash"/>) counts as
    /// this one's: one key cannot redeem again and again through ids it made up. The coupon's row is
    /// locked first (a no-op update), so concurrent redemptions of one coupon look for each other's
    /// uses one at a time.
    /// </summary>
    public async Task<RedeemOutcome> RedeemCouponAsync(string code, string muid, DateTimeOffset now, CancellationToken ct = default,
        TimeSpan replayWindow = default, string? keyHash = null)
    {
        await using DbConnection connection = await OpenWriterAsync(ct);
        await using DbTransaction tx = await connection.BeginTransactionAsync(ct);
        await ExecuteAsync(connection, tx, "UPDATE coupons SET used = used WHERE code = @code", ct, ("code", code));
        if (!await IsCouponOpenAsync(connection, tx, ct))
        {
            return new RedeemOutcome(RedeemStatus.Closed);
        }
        int gold;
        int gems;
        await using (DbCommand find = Command(connection, tx, "SELECT gold, gems FROM coupons WHERE code = @code", ("code", code)))
        await using (DbDataReader reader = await find.ExecuteReaderAsync(ct))
        {
            if (!await reader.ReadAsync(ct))
            {
                return new RedeemOutcome(RedeemStatus.Unknown);
            }
            gold = Int(reader, 0);
            gems = Int(reader, 1);
        }
        int claimed = await ExecuteAsync(connection, tx,
            "INSERT INTO coupon_uses (code, muid, used_at) VALUES (@code, @muid, @now) ON CONFLICT (code, muid) DO NOTHING", ct,
            ("code", code), ("muid", muid), ("now", Time(now)));
        if (claimed == 0)
        {
            string? usedAt;
            await using (DbCommand use = Command(connection, tx, "SELECT used_at FROM coupon_uses WHERE code = @code AND muid = @muid",
                ("code", code), ("muid", muid)))
            {
                usedAt = await use.ExecuteScalarAsync(ct) as string;
            }
            await tx.RollbackAsync(ct);
            bool replay = replayWindow > TimeSpan.Zero && usedAt is not null && string.CompareOrdinal(usedAt, Time(now - replayWindow)) >= 0;
            return replay ? new RedeemOutcome(RedeemStatus.Repeated, gold, gems) : new RedeemOutcome(RedeemStatus.AlreadyUsed);
        }
        if (keyHash is not null && await UsedByAnotherIdOfKeyAsync(connection, tx, code, muid, keyHash, ct))
        {
            await tx.RollbackAsync(ct);
            return new RedeemOutcome(RedeemStatus.AlreadyUsed);
        }
        int counted = await ExecuteAsync(connection, tx,
            "UPDATE coupons SET used = used + 1 WHERE code = @code AND (max_uses IS NULL OR used < max_uses)", ct, ("code", code));
        if (counted == 0)
        {
            await tx.RollbackAsync(ct);
            return new RedeemOutcome(RedeemStatus.UsedUp);
        }
        await tx.CommitAsync(ct);
        return new RedeemOutcome(RedeemStatus.Redeemed, gold, gems);
    }

    private static async Task<bool> UsedByAnotherIdOfKeyAsync(DbConnection connection, DbTransaction tx, string code, string muid, string keyHash,
        CancellationToken ct) =>
        await ScalarAsync(connection, tx,
            "SELECT COUNT(*) FROM coupon_uses u JOIN user_keys k ON k.muid = u.muid WHERE u.code = @code AND k.keyhash = @hash AND u.muid <> @muid", ct,
            ("code", code), ("hash", keyHash), ("muid", muid)) > 0;
}
