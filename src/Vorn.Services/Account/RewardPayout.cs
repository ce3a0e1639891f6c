using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>Credits gold and gems from gifts and coupons to the stored wallet.</summary>
public static class RewardPayout
{
    /// <summary>
    /// Adds the sums to the wallet, saves it and refreshes the menu's balance; returns the notice to show,
    /// or null (and pays nothing) when there is nothing to pay.
    /// </summary>
    public static string? Credit(long gold, long gems, UserData userData, IServicesPresenter presenter)
    {
        string? message = RewardMessage.Build(gold, gems, presenter.Localize);
        if (message is null)
        {
            return null;
        }
        LoginInfo wallet = userData.Current;
        wallet.Gem += gems;
        wallet.Gold += gold;
        userData.SaveLoginData();
        // The menu's wallet shows the new balance behind the reward message.
        presenter.RefreshMainMenu();
        return message;
    }
}
