using System.Globalization;

namespace Vorn.Services.Account;

/// <summary>The notice of gold and gems received from gifts and coupons.</summary>
public static class RewardMessage
{
    /// <summary>
    /// The localised notice for the sums, or null when nothing is to be paid (both 0, or either negative).
    /// </summary>
    public static string? Build(long gold, long gems, Func<string, string> localize)
    {
        if ((gold == 0 && gems == 0) || gold < 0 || gems < 0)
        {
            return null;
        }
        string goldText = gold > 0 ? gold.ToString(CultureInfo.InvariantCulture) + localize("SHOP_GOLD_UNIT") : "";
        string gemText = gems.ToString(CultureInfo.InvariantCulture) + localize("SHOP_GEM_UNIT");
        // The two amounts are joined the way the language lists things ("1000 Gold, 10 Gems"); a
        // bare "," ran them together.
        string body = gold > 0 && gems > 0 ? goldText + localize("REWARD_LIST_JOIN") + gemText : gems == 0 ? goldText : gemText;
        return localize("COUPONPOP_NOTI_DESC") + " " + body;
    }
}
