using System.Globalization;
using System.Text.Json;
using Vorn.Data;
using Vorn.Services.Account;
using Vorn.Services.Share;
using Vorn.Services.User;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Api;

/// <summary>
/// Whether the gold and gems of an upload could have come from play since the stored record: gold
/// rises by at most what the rounds played since can give (a round's kills, one each, and at most one
/// round a second of wall clock, or <see cref="FirstUploadRounds"/> before the first upload), what gifts, coupons, recorded purchases and shares gave, the bind
/// reward, and what the gems spent meanwhile buy at the best exchange offer; gems rise only by gifts,
/// coupons and recorded purchases. Spending is never limited. A refused upload leaves the stored
/// record as it was, so the next one (once a late purchase record has arrived) is measured from it.
/// The gifts and coupons counted reach back the replay window before the stored record, as one
/// answered again after a lost reply keeps the time it was first handed out.
/// </summary>
public static class RecordGrowth
{
    /// <summary>The refusal's reason; it names the currency, never the amounts.</summary>
    public const string Beyond = "key \"userdata\" has {0} above what play and rewards since the last upload can give";

    /// <summary>Rounds a first upload may count: a player who played this many before going online is rare.</summary>
    public const int FirstUploadRounds = 10_000;

    private static readonly Lazy<ShopTable> Shop = new(() => new ShopTable(BuiltInData.Load().pemmickShopData.dataArray));

    /// <summary>Throws <see cref="ApiRejection"/> (400) when the uploaded record holds more than it could.</summary>
    public static void Require(UserRow? stored, string uploadedUserData, string platform, EarnedSince earned, DateTimeOffset now, int maxRoundScore)
    {
        ArgumentNullException.ThrowIfNull(earned);
        LoginInfo uploaded = LoginInfoJson.TryRead(uploadedUserData) ?? throw ApiRejection.BadRequest("key \"userdata\" is not a user record");
        LoginInfo? before = stored is null ? null : LoginInfoJson.TryRead(stored.UserData);
        long goldBefore = before?.Gold ?? 0;
        long gemsBefore = before?.Gem ?? 0;
        long rounds = Math.Max(0, uploaded.PlayCount - (before?.PlayCount ?? 0));
        if (stored is null)
        {
            rounds = Math.Min(rounds, FirstUploadRounds);
        }
        else if (LastUpload(stored) is { } last)
        {
            rounds = Math.Min(rounds, (long)Math.Max(0, (now - last).TotalSeconds) + 1);
        }

        ShopTable shop = Shop.Value;
        long purchasedGold = 0;
        long purchasedGems = 0;
        long sharedGold = 0;
        foreach (PurchaseSeen purchase in earned.Purchases)
        {
            if (purchase.BuyType == "GOLD" && purchase.ProductId == "SHARE_GET_GOLD")
            {
                sharedGold += ShareReward.SHARE_REWARD_GOLD;
            }
            else if (purchase.BuyType == "CURRENCY" && shop.Offer(purchase.ProductId) is { } offer)
            {
                purchasedGold += offer.rwdType == PemmickShopData.RewardType.GOLD ? offer.rwdQuantity : 0;
                purchasedGems += offer.rwdType == PemmickShopData.RewardType.GEM ? offer.rwdQuantity : 0;
            }
        }
        sharedGold = Math.Min(sharedGold, ShareReward.SHARE_REWARD_GOLD_WEEKLIMIT);

        long gemsAllowed = gemsBefore + earned.Gems + purchasedGems;
        if (uploaded.Gem > gemsAllowed)
        {
            throw ApiRejection.BadRequest(string.Format(CultureInfo.InvariantCulture, Beyond, "gem"));
        }
        long gemsSpent = Math.Max(0, gemsAllowed - uploaded.Gem);
        long bind = platform == "G" ? 0 : AccountManager.BindRewardGold;
        long goldAllowed = goldBefore + rounds * maxRoundScore + earned.Gold + purchasedGold + sharedGold + bind
            + (long)Math.Ceiling(gemsSpent * shop.BestGoldPerGem);
        if (uploaded.Gold > goldAllowed)
        {
            throw ApiRejection.BadRequest(string.Format(CultureInfo.InvariantCulture, Beyond, "gold"));
        }
    }

    /// <summary>When the stored record was written, as the store keeps it (UTC).</summary>
    public static DateTimeOffset? LastUpload(UserRow stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        return DateTimeOffset.TryParseExact(stored.UpdateDate, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal, out DateTimeOffset at) ? at : null;
    }

    /// <summary>The gem offers: what a purchase of one gives, and the most gold one gem buys in an exchange.</summary>
    private sealed class ShopTable
    {
        private readonly Dictionary<string, PemmickShopData> offers = new(StringComparer.Ordinal);

        public ShopTable(IEnumerable<PemmickShopData> table)
        {
            foreach (PemmickShopData offer in table)
            {
                offers.TryAdd(offer.id, offer);
                if (offer.type == PemmickShopData.Type.EXCHANGE && offer.rwdType == PemmickShopData.RewardType.GOLD
                    && int.TryParse(offer.defprice, NumberStyles.Integer, CultureInfo.InvariantCulture, out int gems) && gems > 0)
                {
                    BestGoldPerGem = Math.Max(BestGoldPerGem, offer.rwdQuantity / (double)gems);
                }
            }
        }

        public double BestGoldPerGem { get; }

        public PemmickShopData? Offer(string id) => offers.GetValueOrDefault(id);
    }
}
