using Vorn.Client.Presentation;
using Vorn.Game.Frontend;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Screens.Coupons;
using Vorn.Game.Frontend.Screens.Share;
using Vorn.Game.Frontend.Screens.Shop;

namespace Vorn.Game;

public sealed partial class VornGame
{
    /// <summary>
    /// The account services ask for dialogs through their presenter: the coupon result (also for
    /// gifts), closing the coupon popup, the not-enough-gold popup and the gem offers; the revive
    /// flow asks for the shop's revive mode over the revive offer, the result popup for its share
    /// screen, and an online game whose server never answered asks the menu's network warning.
    /// </summary>
    private void WireServiceScreens(ServicesPresenter servicesPresenter)
    {
        servicesPresenter.CouponResultOpened += (message, reward) => dialogs.Open(new CouponResultDialog(dialogServices, message, reward));
        servicesPresenter.CouponPopupCloseRequested += () => popups.Find(typeof(CouponDialog))?.Close();
        servicesPresenter.NotEnoughGoldShown += () => dialogs.Open(new NotEnoughGoldPopup(dialogServices));
        servicesPresenter.GemOffersRequested += () =>
        {
            // The shop shows its own offers when the player is short of gems in it.
            if (popups.Open.All(d => d is not ShopDialog || d.IsDestroyed))
            {
                dialogs.Open("gem-offers");
            }
        };
        servicesPresenter.SelectedSkinChanged += _ => RefreshMenu();
        presenter.ReviveShop = OpenReviveShop;
        presenter.NetWarning = mainUI.OpenNetWarnPopup;
        presenter.ShareResult = OpenResultShare;
        presenter.InviteFriends = OpenResultInvite;
        presenter.CanInvite = () => client.OnlineServer is not null;
        mainUI.Corner = new Frontend.Screens.Account.AccountCorner(servicesPresenter, services, dialogs, dialogServices.Pictures);
    }

    // The result share screen goes straight onto the popup layer over the result; the result popup closes it first on back.
    private UIPopupDlg OpenResultShare(int kills)
    {
        int rank = client.World.MyLastRank;
        var share = new ShareDialog(dialogServices, ShareScreen.ForRoundResult(services, dialogServices.DataDir, kills, rank >= 0 ? rank : null));
        share.Open();
        return popups.Show(share);
    }

    // Like the share screen: over the result, which closes it first on back.
    private UIPopupDlg OpenResultInvite()
    {
        var invite = new Frontend.Screens.Friends.InviteDialog(dialogServices);
        invite.Open();
        return popups.Show(invite);
    }

    // In a round the client keeps the back-key stack itself, so the shop goes straight onto the popup layer.
    private IClientDialog OpenReviveShop()
    {
        var shop = new ReviveShopDialog(dialogServices);
        shop.Open();
        return popups.Show(shop);
    }
}
