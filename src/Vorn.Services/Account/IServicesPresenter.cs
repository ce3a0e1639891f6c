using Vorn.Services.Api.Records;

namespace Vorn.Services.Account;

/// <summary>
/// What the account, friend, shop, coupon and share rules ask of the screen and speakers. The game
/// implements it over its menus and popups; the rules never draw.
/// </summary>
public interface IServicesPresenter
{
    /// <summary>The pending overlay shown while a server exchange runs.</summary>
    void ShowPending(bool show);

    void SetNicknameField(string text);

    /// <summary>The nickname label shown for social users.</summary>
    void SetUserName(string text);

    /// <summary>The nickname label shown for guests.</summary>
    void SetGuestId(string text);

    void SetLoginButtonVisible(bool visible);

    void SetProfileVisible(bool visible);

    void SetRankingRootVisible(bool visible);

    /// <summary>Shows the user's picture from a URL; null or empty shows the placeholder.</summary>
    void ShowUserPicture(string? url);

    /// <summary>Shows a ranking list in the main menu's ranking window, in the order given.</summary>
    void ShowRanking(IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> list);

    void SetFriendAlarm(bool show);

    /// <summary>Refreshes the main menu's balances, names and counters.</summary>
    void RefreshMainMenu();

    /// <summary>Hands today's best player to the game client.</summary>
    void SetBestPlayer(int todayscore, string nickname, bool force);

    /// <summary>Opens the coupon-result popup (also used for gifts) with its message and what was paid.</summary>
    void OpenCouponResult(string message, Reward reward);

    void CloseCouponPopup();

    /// <summary>A short white on-screen notice (about 1.5 seconds).</summary>
    void ShowNotice(string text);

    void PlaySound(int effect);

    /// <summary>The localised text of a key in the user's language.</summary>
    string Localize(string key);

    /// <summary>True while the main menu's connecting indicator is shown.</summary>
    bool IsConnecting { get; }

    void ShowNotEnoughGold();

    void ShowGemOffers();

    /// <summary>The selected skin changed: the menu rebuilds its tank model.</summary>
    void OnSelectedSkinChanged(int dataId);

    void SetCouponButtonVisible(bool visible);
}
