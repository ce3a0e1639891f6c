using Vorn.Services;
using Vorn.Services.Account;
using Vorn.Services.User;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// The bind popup without drawing: the guest id and, by the channel's login support, which login
/// buttons and reward text it shows.
/// </summary>
public sealed class BindScreen(OnlineServices services, int loginSupportPlatform)
{
    public PemmickPlatformType PopupType => services.Account.BindPopupType(loginSupportPlatform);

    public string GuestId => AccountManager.ShortId(services.UserData.Current.userid);

    /// <summary>The login buttons, by their label keys.</summary>
    public IReadOnlyList<string> LoginButtons => PopupType switch
    {
        PemmickPlatformType.PemmickChennelPlatform => ["BINDACCOUNT_AUTO_LOGIN"],
        PemmickPlatformType.PemmickWeChatQQPlatform => ["BINDACCOUNT_QQ_LOGIN", "IMG_TXT_BINDACCOUNT_LOGIN"],
        PemmickPlatformType.PemmickWeChatPlatform => ["IMG_TXT_BINDACCOUNT_LOGIN"],
        _ => ["IMG_TXT_BINDACCOUNT_FB_LOGIN"],
    };

    public string RewardKey => PopupType == PemmickPlatformType.PemmickFacebookPlatform ? "BINDACCOUNT_REWARD_FB_DESC" : "BINDACCOUNT_REWARD_DESC";

    /// <summary>Already bound records get no reward, so the reward line goes.</summary>
    public bool ShowsReward => !services.UserData.Current.isBind;
}
