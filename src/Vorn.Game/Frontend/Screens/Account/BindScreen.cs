using Vorn.Services;
using Vorn.Services.Account;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// The bind popup without drawing. The desktop has no social login, so the popup offers no login
/// buttons and no linking reward, which could never be earned: it shows the guest id the progress
/// is kept under and, where a web API keeps the account, the way that does work to take the
/// account to another computer, moving it with its account code.
/// </summary>
public sealed class BindScreen(OnlineServices services)
{
    public string GuestId => AccountManager.ShortId(services.UserData.Current.userid);

    /// <summary>Moving the account needs the web API that keeps it.</summary>
    public bool OffersMove => services.Settings.IsOnline;
}
