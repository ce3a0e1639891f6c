/*
 * Receives what the account services want shown and passes it on in one of three ways. Lasting
 * values, such as names, picture, ranking and button visibility, are kept in properties that hold
 * the latest call's value until the next. Requests for a dialog become events, and are lost when
 * nobody is subscribed at that moment. The rest goes straight to the delegates given at
 * construction or to the shared UI and sound objects.
 */
using Vorn.Services.Account;
using Vorn.Services.Api.Records;
using Vorn.Services.Share;
using Vorn.Services.Shop;
using Vorn.Game.Presentation.Localisation;
using Vorn.Game.Presentation.Sound;

namespace Vorn.Game.Frontend;

/// <summary>
/// What the account services show in this window: the pending overlay, the nickname field, notices
/// and sounds, and the account corner's names, picture and ranking. Requests for dialogs (the
/// not-enough-gold popup, the gem offers, the coupon result) are raised as events for the screens.
/// </summary>
public sealed class ServicesPresenter(Localizer text, Action<string> notice, Action<string> setNickname, Func<bool> connecting, Action refreshMenu) : IServicesPresenter
{
    // The share and exchange rules speak Chinese; the window shows those notices in the player's language.
    private static readonly Dictionary<string, string> RuleNotices = new(StringComparer.Ordinal)
    {
        [ShareReward.PaidNotice] = "SHARE_SUCCESS_GOLD",
        [ShareReward.CappedNotice] = "SHARE_LIMIT_REACHED",
        [ShareReward.FailedNotice] = "SHARE_FAILED",
        [GemOffers.NotEnoughGemsNotice] = "SHOP_NOT_ENOUGH_GEM",
        [GemOffers.ExchangedNotice] = "SHOP_EXCHANGE_SUCCESS",
    };

    /// <summary>
    /// Asks the delegate on each read, so the answer is never stale.
    /// </summary>
    public bool IsConnecting => connecting();

    public string UserName { get; private set; } = "";
    public string GuestId { get; private set; } = "";
    public bool LoginButtonVisible { get; private set; }
    public bool ProfileVisible { get; private set; }
    public string? PictureUrl { get; private set; }
    public bool FriendAlarm { get; private set; }
    public bool CouponButtonVisible { get; private set; }
    public int SelectedSkin { get; private set; }
    /// <summary>
    /// Starts as an empty list, so it can be read before the first ranking arrives.
    /// </summary>
    public IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> Ranking { get; private set; } = [];

    /// <summary>The day's best from the web API: score and nickname.</summary>
    public (int Score, string Nickname)? BestPlayer { get; private set; }

    public event Action? NotEnoughGoldShown;
    public event Action? GemOffersRequested;
    public event Action<string, Reward>? CouponResultOpened;
    public event Action? CouponPopupCloseRequested;
    public event Action<int>? SelectedSkinChanged;

    public void ShowPending(bool show) => MainUI.ShowUIPending(show);
    public void SetNicknameField(string value) => setNickname(value);
    public void SetUserName(string value) => UserName = value;
    public void SetGuestId(string value) => GuestId = value;
    public void SetLoginButtonVisible(bool visible) => LoginButtonVisible = visible;
    public void SetProfileVisible(bool visible) => ProfileVisible = visible;
    public void SetRankingRootVisible(bool visible) { }
    /// <summary>
    /// A null address clears the picture shown before.
    /// </summary>
    public void ShowUserPicture(string? url) => PictureUrl = url;
    /// <summary>
    /// Keeps the caller's list itself, not a copy: a later change to that list shows here too.
    /// </summary>
    public void ShowRanking(IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> list) => Ranking = list;
    public void SetFriendAlarm(bool show) => FriendAlarm = show;
    public void RefreshMainMenu() => refreshMenu();
    /// <summary>
    /// BestPlayer is null until the first call; each call replaces the pair whole, even with a
    /// lower score.
    /// </summary>
    public void SetBestPlayer(int todayscore, string nickname, bool force) => BestPlayer = (todayscore, nickname);
    public void OpenCouponResult(string message, Reward reward) => CouponResultOpened?.Invoke(message, reward);
    public void CloseCouponPopup() => CouponPopupCloseRequested?.Invoke();
    /// <summary>
    /// Only a notice equal to one of the RuleNotices keys, character for character, is translated;
    /// any other text passes through unchanged. Rewording one of those constants is harmless, since
    /// the table uses the constants themselves.
    /// </summary>
    public void ShowNotice(string value) => notice(RuleNotices.TryGetValue(value, out string? key) ? Localized(key, value) : value);
    public void PlaySound(int effect) => SoundManager.Instance.PlaySFX(effect, 1f);
    public string Localize(string key) => text.Get(key);
    public void ShowNotEnoughGold() => NotEnoughGoldShown?.Invoke();
    public void ShowGemOffers() => GemOffersRequested?.Invoke();
    /// <summary>
    /// The id is stored before the event is raised, so a handler that reads SelectedSkin sees the
    /// new one. The event is raised even when the id is the same as before.
    /// </summary>
    public void OnSelectedSkinChanged(int dataId)
    {
        SelectedSkin = dataId;
        SelectedSkinChanged?.Invoke(dataId);
    }
    public void SetCouponButtonVisible(bool visible) => CouponButtonVisible = visible;

    /// <summary>
    /// The share reward's gold amount is handed to the format for whichever rule notice is shown,
    /// including those about gems.
    /// </summary>
    private string Localized(string key, string fallback)
    {
        string shown = text.Format(key, ShareReward.SHARE_REWARD_GOLD.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // An empty result or the bare key counts as no translation, and the service's own wording
        // is shown instead, so the player never sees a raw key such as "SHARE_FAILED".
        return string.IsNullOrEmpty(shown) || shown == key ? fallback : shown;
    }
}
