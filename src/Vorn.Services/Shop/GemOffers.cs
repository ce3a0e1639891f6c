using System.Globalization;
using Vorn.Data;
using Vorn.Services.Account;
using Vorn.Services.Api;
using Vorn.Services.Config;
using Vorn.Services.User;

namespace Vorn.Services.Shop;

/// <summary>The gem offers: the gem-to-gold exchange and the money purchases with their marks.</summary>
public sealed class GemOffers
{
    public const string NotEnoughGemsNotice = "钻石不足";
    public const string ExchangedNotice = "兑换成功";
    public static readonly TimeSpan PurchaseMarkLifetime = TimeSpan.FromDays(30);

    /// <summary>The effect of a shop reward credited: a paid gem pack, a bought skin.</summary>
    public const int ShopRewardSound = 13;

    private readonly UserData userData;
    private readonly PemmickShopDataObject offers;
    private readonly APIManager api;
    private readonly OnlineSettings settings;
    private readonly IServicesPresenter presenter;
    private readonly IDataLog log;
    private readonly TimeProvider clock;

    public GemOffers(UserData userData, PemmickShopDataObject offers, APIManager api, OnlineSettings settings,
        IServicesPresenter presenter, IDataLog log, TimeProvider? clock = null)
    {
        this.userData = userData;
        this.offers = offers;
        this.api = api;
        this.settings = settings;
        this.presenter = presenter;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>Offer index of the last money purchase started; -1 for none.</summary>
    public int lastIAPdataID { get; private set; } = -1;

    /// <summary>The order started last and not yet confirmed or failed; null for none.</summary>
    public string? PendingOrderId { get; private set; }

    /// <summary>The offers the shop lists, in table order.</summary>
    public IEnumerable<PemmickShopData> Visible => offers.dataArray.Where(o => settings.IsInternationalChannel
        ? o.type != PemmickShopData.Type.EXCHANGE
        : o.type != PemmickShopData.Type.RWDADS);

    /// <summary>Trades the offer's gem cost for its gold; false when the gems do not suffice.</summary>
    public bool ExchangeGemToGold(PemmickShopData offer)
    {
        if (!int.TryParse(offer.defprice, NumberStyles.Integer, CultureInfo.InvariantCulture, out int cost) || cost < 0)
        {
            log.Error("Exchange offer " + offer.id + " has no gem price (\"" + offer.defprice + "\")");
            return false;
        }
        LoginInfo info = userData.Current;
        if (info.Gem < cost)
        {
            presenter.ShowNotice(NotEnoughGemsNotice);
            return false;
        }
        api.ProductBuy(new PurchaseRecord("EXCHANGE_GEM_" + offer.defprice, "GOLD", offer.rwdQuantity.ToString(CultureInfo.InvariantCulture)));
        presenter.PlaySound(AccountManager.RewardSound);
        presenter.ShowNotice(ExchangedNotice);
        info.Gem -= cost;
        info.Gold += offer.rwdQuantity;
        userData.SaveLoginData();
        return true;
    }

    /// <summary>
    /// Starts a money purchase: marks the order in the record (pruning marks older than 30 days)
    /// and gives the store product id for the purchase service. No gems are credited here.
    /// </summary>
    public string BuyCurrency(PemmickShopData offer)
    {
        LoginInfo info = userData.Current;
        DateTime now = clock.GetUtcNow().UtcDateTime;
        string orderId = info.userid + now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        log.Info("order id : " + orderId);
        lastIAPdataID = offer.index;
        PendingOrderId = orderId;
        if (settings.PurchaseTagChannelId.Length > 0 && settings.ChannelId == settings.PurchaseTagChannelId)
        {
            string unit = presenter.Localize(offer.rwdType == PemmickShopData.RewardType.GEM ? "SHOP_GEM_UNIT" : "SHOP_GOLD_UNIT");
            ItemKV tag = info.GetItem(offer.rwdQuantity.ToString(CultureInfo.InvariantCulture) + unit, setDefault: true)!;
            tag.value = orderId;
            tag.type = "4399";
        }
        info.AddItem(orderId, LoginInfo.PurchaseMarkType, offer.id, now.ToBinary());
        PrunePurchaseMarks(info, now);
        userData.SaveLoginData();
        return settings.IsInternationalChannel ? offer.googleStoreKey : offer.platformkey2;
    }

    /// <summary>
    /// The purchase service confirmed an order: the offer it was started for pays its reward, once.
    /// False for an order that is not the one waiting (unknown, already paid or failed).
    /// </summary>
    public bool IAPSuccess(string oid)
    {
        if (PendingOrderId is null || oid != PendingOrderId)
        {
            log.Error("Purchase confirmation for an order that is not waiting: " + oid);
            return false;
        }
        PendingOrderId = null;
        PemmickShopData? offer = offers.dataArray.FirstOrDefault(o => o.index == lastIAPdataID);
        if (offer is null)
        {
            log.Error("Purchase confirmed for offer " + lastIAPdataID + ", which the table does not hold");
            return false;
        }
        LoginInfo info = userData.Current;
        string quantity = offer.rwdQuantity.ToString(CultureInfo.InvariantCulture);
        if (offer.rwdType == PemmickShopData.RewardType.GOLD)
        {
            info.Gold += offer.rwdQuantity;
        }
        else
        {
            info.Gem += offer.rwdQuantity;
        }
        api.ProductBuy(new PurchaseRecord(offer.id, "CURRENCY", offer.defprice)
        {
            OrderId = oid,
            Currency = offer.defcurrCode,
            Gem = offer.rwdType == PemmickShopData.RewardType.GEM ? quantity : "",
        });
        presenter.PlaySound(ShopRewardSound);
        userData.SaveLoginData();
        return true;
    }

    /// <summary>The purchase service gave up on the waiting order: nothing is paid for it.</summary>
    public void IAPFailed(string code)
    {
        log.Info("Purchase failed : " + code);
        PendingOrderId = null;
    }

    /// <summary>Removes purchase marks older than 30 days, from the last item down to the second.</summary>
    public static void PrunePurchaseMarks(LoginInfo info, DateTime utcNow)
    {
        List<ItemKV>? items = info.item;
        if (items is null)
        {
            return;
        }
        DateTime oldest = utcNow - PurchaseMarkLifetime;
        for (int i = items.Count - 1; i >= 1; i--)
        {
            if (items[i].type == LoginInfo.PurchaseMarkType && TryMarkTime(items[i].count) is { } time && time < oldest)
            {
                items.RemoveAt(i);
            }
        }
    }

    // A mark whose time cannot be read is kept: a damaged mark must not cost the user a purchase record.
    private static DateTime? TryMarkTime(long binary)
    {
        try
        {
            return DateTime.FromBinary(binary).ToUniversalTime();
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
