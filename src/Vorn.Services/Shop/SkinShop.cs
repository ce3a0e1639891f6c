/*
 * Turns a tap on a shop cell into a change to the player's record. One method decides by ownership
 * first, then by the skin's pay type and the matching balance; a purchase grants the skin, takes
 * the price, saves, and then runs the same method again to select it. It asks for no confirmation
 * itself, so callers must do that before the call.
 */
using System.Globalization;
using Vorn.Data;
using Vorn.Services.Account;
using Vorn.Services.Api;
using Vorn.Services.User;

namespace Vorn.Services.Shop;

/// <summary>
/// Choosing a skin in the shop: an owned skin becomes the selected one, an affordable one is bought
/// (the window asks the player first) and then selected.
/// </summary>
public sealed class SkinShop
{
    public enum Outcome
    {
        Selected,
        Bought,
        NotEnoughGold,
        NotEnoughGems,
        /// <summary>A free skin the record does not hold: nothing happens.</summary>
        Unavailable,
    }

    private readonly UserData userData;
    private readonly TankSkinDataObject skins;
    private readonly APIManager api;
    private readonly IServicesPresenter presenter;

    public SkinShop(UserData userData, TankSkinDataObject skins, APIManager api, IServicesPresenter presenter)
    {
        this.userData = userData;
        this.skins = skins;
        this.api = api;
        this.presenter = presenter;
    }

    public bool IsOwned(int dataId) => userData.Current.HasSkin(dataId);

    /// <summary>The data id shown at each shop position.</summary>
    public IReadOnlyList<int> ShopOrder => skins.dataIDByViewID;

    public Outcome CellSelected(int dataId)
    {
        // The data id is also the index into the skin array: with 10 skins, 0 to 9 pass and 10
        // throws.
        if (dataId < 0 || dataId >= skins.dataArray.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(dataId), "no skin with data id " + dataId);
        }
        LoginInfo info = userData.Current;
        TankSkinData skin = skins.dataArray[dataId];
        // Tested before any price, so choosing an owned skin again costs nothing.
        if (info.HasSkin(dataId))
        {
            info.SelectedSkin = dataId;
            userData.SaveLoginData();
            presenter.OnSelectedSkinChanged(dataId);
            return Outcome.Selected;
        }
        string price = skin.price.ToString(CultureInfo.InvariantCulture);
        switch (skin.type)
        {
            case PayType.PAY:
                // A balance equal to the price is enough: 500 gold buys a 500 gold skin and leaves
                // 0. The Gold setter, unlike Gem's, does not clamp at zero.
                if (info.Gold < skin.price)
                {
                    presenter.ShowNotEnoughGold();
                    return Outcome.NotEnoughGold;
                }
                api.ProductBuy(new PurchaseRecord("SKIN_GOLD_" + skin.id, "GOLD", price));
                info.AddSkin(dataId);
                info.Gold -= skin.price;
                break;
            case PayType.PAYGEM:
                if (info.Gem < skin.price)
                {
                    presenter.ShowGemOffers();
                    return Outcome.NotEnoughGems;
                }
                api.ProductBuy(new PurchaseRecord("SKIN_GEM_" + skin.id, "GEM", price));
                info.AddSkin(dataId);
                info.Gem -= skin.price;
                break;
            default:
                return Outcome.Unavailable;
        }
        userData.SaveLoginData();
        presenter.PlaySound(GemOffers.ShopRewardSound);
        presenter.RefreshMainMenu();
        // AddSkin has made the skin owned, so this call takes the first branch and goes no deeper.
        // Its Selected result is dropped, and the caller gets Bought.
        CellSelected(dataId);
        return Outcome.Bought;
    }
}
