/*
 * Adds up the gold and gems a user got from delivered gifts and redeemed coupons since a moment,
 * and lists the purchase records received in the same span. The four sums and the list are read
 * one after another on a single connection, and nothing is written.
 */
using System.Data.Common;

namespace Vorn.WebApi.Storage;

/// <summary>What the service itself handed a user, or was told of, since a moment: gifts, coupons, purchase records.</summary>
public abstract partial class SqlStore
{
    public async Task<EarnedSince> GetEarnedSinceAsync(string muid, DateTimeOffset? since, CancellationToken ct = default)
    {
        string from = since is { } moment ? Time(moment) : "";
        await using DbConnection connection = await OpenAsync(ct);
        // Only delivered gifts count, dated by their delivery and not by their creation. SUM over
        // no rows is NULL, so COALESCE turns a user without gifts into 0.
        long giftGold = await ScalarAsync(connection, null,
            "SELECT COALESCE(SUM(amount), 0) FROM gifts WHERE muid = @muid AND name = 'gold' AND delivered IS NOT NULL AND delivered >= @since", ct,
            ("muid", muid), ("since", from));
        long giftGems = await ScalarAsync(connection, null,
            "SELECT COALESCE(SUM(amount), 0) FROM gifts WHERE muid = @muid AND name = 'gem' AND delivered IS NOT NULL AND delivered >= @since", ct,
            ("muid", muid), ("since", from));
        // A use row holds no amounts, so the reward comes from the coupon it names: two used
        // coupons of 100 and 50 gold give 150.
        long couponGold = await ScalarAsync(connection, null,
            "SELECT COALESCE(SUM(c.gold), 0) FROM coupon_uses u JOIN coupons c ON c.code = u.code WHERE u.muid = @muid AND u.used_at >= @since", ct,
            ("muid", muid), ("since", from));
        long couponGems = await ScalarAsync(connection, null,
            "SELECT COALESCE(SUM(c.gems), 0) FROM coupon_uses u JOIN coupons c ON c.code = u.code WHERE u.muid = @muid AND u.used_at >= @since", ct,
            ("muid", muid), ("since", from));
        var purchases = new List<PurchaseSeen>();
        // Oldest first and cut at 1000, so a longer history loses its newest records here.
        await using DbCommand command = Command(connection, null,
            "SELECT buytype, productid, price, record FROM purchases WHERE user_uid = @muid AND received >= @since ORDER BY seq LIMIT 1000",
            ("muid", muid), ("since", from));
        await using DbDataReader reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            purchases.Add(new PurchaseSeen(Text(reader, 0), Text(reader, 1), Text(reader, 2), Text(reader, 3)));
        }
        return new EarnedSince(giftGold + couponGold, giftGems + couponGems, purchases);
    }
}
