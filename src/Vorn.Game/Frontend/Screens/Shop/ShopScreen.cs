using Vorn.Data;
using Vorn.Services;
using Vorn.Services.Shop;
using Vorn.Services.User;

namespace Vorn.Game.Frontend.Screens.Shop;

/// <summary>
/// What the shop dialog shows and does, without drawing: the skin cells, the get-gold panel and the
/// gem offers, buying through the services, and the revive mode in which the shop opens straight
/// on the gem offers and goes away as soon as an offer has been bought.
/// </summary>
public sealed class ShopScreen
{
    public enum Panel
    {
        Skins,
        GetGold,
        GemOffers,
    }

    private readonly OnlineServices services;
    private readonly IPurchaseService? store;
    private readonly Action<bool> showPending;
    private readonly List<SkinCell> cells = [];

    /// <summary>A shop over the services; a null store means this build sells no gem packs.</summary>
    public ShopScreen(OnlineServices services, IPurchaseService? store, Action<bool> showPending, bool forRevive)
    {
        this.services = services;
        this.store = store;
        this.showPending = showPending;
        ForRevive = forRevive;
        TankSkinDataObject skins = services.GameData.tankSkinData;
        foreach (int dataId in skins.dataIDByViewID)
        {
            if (dataId >= 0 && dataId < skins.dataArray.Length)
            {
                cells.Add(new SkinCell(dataId, skins.dataArray[dataId]));
            }
        }
        Offers = [.. services.GemOffers.Visible];
        OpenPanel = forRevive ? Panel.GemOffers : Panel.Skins;
    }

    /// <summary>Opened by the revive flow: only the gem offers, and buying one ends the visit.</summary>
    public bool ForRevive { get; }

    public Panel OpenPanel { get; private set; }

    /// <summary>True once the whole shop has closed.</summary>
    public bool Closed { get; private set; }

    /// <summary>A money purchase is with the store and has not answered yet.</summary>
    public bool WaitingForStore { get; private set; }

    public IReadOnlyList<SkinCell> Cells => cells;

    public IReadOnlyList<PemmickShopData> Offers { get; }

    /// <summary>The exchange offers (gold for gems) the get-gold panel lists; none on the international channel.</summary>
    public IEnumerable<PemmickShopData> GoldOffers => Offers.Where(o => o.type == PemmickShopData.Type.EXCHANGE);

    private LoginInfo Record => services.UserData.Current;

    public long Gold => Record.Gold;

    public long Gem => Record.Gem;

    public bool IsOwned(SkinCell cell) => Record.HasSkin(cell.DataId);

    public bool IsSelected(SkinCell cell) => Record.SelectedSkin == cell.DataId;

    /// <summary>False when the balance does not cover a skin that is still for sale.</summary>
    public bool CanAfford(SkinCell cell) => IsOwned(cell) || cell.Skin.type switch
    {
        PayType.PAY => Gold >= cell.Skin.price,
        PayType.PAYGEM => Gem >= cell.Skin.price,
        _ => true,
    };

    /// <summary>True for a skin still for sale that the balance covers: choosing it spends, so the player is asked first.</summary>
    public bool NeedsConfirmation(int position)
    {
        SkinCell cell = cells[position];
        return !IsOwned(cell) && cell.Skin.type is PayType.PAY or PayType.PAYGEM && CanAfford(cell);
    }

    /// <summary>
    /// The player chose the skin at a shop position: an owned one becomes the selected skin, an
    /// affordable one is bought at once; short of gems the gem offers open.
    /// </summary>
    public SkinShop.Outcome Choose(int position)
    {
        SkinCell cell = cells[position];
        SkinShop.Outcome outcome = services.Skins.CellSelected(cell.DataId);
        switch (outcome)
        {
            case SkinShop.Outcome.Bought:
                services.UploadRecord();
                break;
            case SkinShop.Outcome.NotEnoughGems:
                OpenPanel = Panel.GemOffers;
                break;
        }
        return outcome;
    }

    /// <summary>Opens the get-gold panel, on a channel that has exchange offers to put on it.</summary>
    public void ShowGetGold()
    {
        if (GoldOffers.Any())
        {
            OpenPanel = Panel.GetGold;
        }
    }

    public void ShowGemOffers() => OpenPanel = Panel.GemOffers;

    /// <summary>
    /// Buys a gem offer. The exchange trades gems for gold at once; a money offer goes to the store
    /// and pays when the store confirms (without a store nothing happens but the answer that
    /// purchases are not available); the advertisement offer is not served on the desktop.
    /// The offer panel closes afterwards (in revive mode, the whole shop).
    /// </summary>
    public void Buy(PemmickShopData offer, Action<OfferOutcome> onOutcome)
    {
        if (WaitingForStore || Closed)
        {
            return;
        }
        switch (offer.type)
        {
            case PemmickShopData.Type.EXCHANGE:
                bool exchanged = services.GemOffers.ExchangeGemToGold(offer);
                if (exchanged)
                {
                    services.UploadRecord();
                }
                CloseOffers();
                onOutcome(exchanged ? OfferOutcome.Exchanged : OfferOutcome.NotEnoughGems);
                break;
            case PemmickShopData.Type.CURRENCY when store is null:
                // No store on this build: nothing is ordered, marked or credited, and the shop stays
                // open so that the player reads why.
                onOutcome(OfferOutcome.PurchasesUnavailable);
                break;
            case PemmickShopData.Type.CURRENCY:
                string productId = services.GemOffers.BuyCurrency(offer);
                string orderId = services.GemOffers.PendingOrderId ?? "";
                WaitingForStore = true;
                showPending(true);
                store.Purchase(productId, orderId, answer =>
                {
                    WaitingForStore = false;
                    showPending(false);
                    bool paid = answer.Confirmed && services.GemOffers.IAPSuccess(answer.OrderId);
                    if (!answer.Confirmed)
                    {
                        services.GemOffers.IAPFailed(answer.FailureCode);
                    }
                    if (paid)
                    {
                        services.UploadRecord();
                    }
                    CloseOffers();
                    onOutcome(paid ? OfferOutcome.Purchased : OfferOutcome.PurchaseFailed);
                });
                break;
            default:
                onOutcome(OfferOutcome.AdsUnavailable);
                break;
        }
    }

    /// <summary>
    /// Back or close: in revive mode the whole shop closes; otherwise an open side panel closes
    /// first. Refused while the pending overlay is up or the store has not answered. True when the
    /// whole shop closed.
    /// </summary>
    public bool Close(bool pendingShown)
    {
        if (Closed)
        {
            return true;
        }
        if (WaitingForStore || (pendingShown && !ForRevive))
        {
            return false;
        }
        if (!ForRevive && OpenPanel != Panel.Skins)
        {
            OpenPanel = Panel.Skins;
            return false;
        }
        Closed = true;
        return true;
    }

    private void CloseOffers()
    {
        if (ForRevive)
        {
            Closed = true;
        }
        else
        {
            OpenPanel = Panel.Skins;
        }
    }
}

/// <summary>One skin cell: the data id shown at a shop position and its skin.</summary>
public sealed record SkinCell(int DataId, TankSkinData Skin);

/// <summary>How buying a gem offer ended, for the notice the dialog shows.</summary>
public enum OfferOutcome
{
    Exchanged,
    NotEnoughGems,
    Purchased,
    PurchaseFailed,
    /// <summary>This build has no store: the gem pack cannot be bought.</summary>
    PurchasesUnavailable,
    AdsUnavailable,
}
