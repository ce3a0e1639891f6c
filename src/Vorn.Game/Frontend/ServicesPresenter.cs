using Vorn.Services.Account;
using Vorn.Services.Api.Records;
using Vorn.Game.Presentation.Localisation;
using Vorn.Game.Presentation.Sound;

namespace Vorn.Game.Frontend;

/// <summary>
/// What the account services show in this window: the pending overlay, the nickname field, notices
/// and sounds. Menu parts this window does not have (profile, ranking lists, shop, coupons) keep
/// the last value they were given for when those screens exist.
/// </summary>
public sealed class ServicesPresenter(Localizer text, Action<string> notice, Action<string> setNickname, Func<bool> connecting, Action refreshMenu) : IServicesPresenter
{
    public bool IsConnecting => connecting();

    public string UserName { get; private set; } = "";
    public string GuestId { get; private set; } = "";
    public bool FriendAlarm { get; private set; }
    public bool CouponButtonVisible { get; private set; }
    public int SelectedSkin { get; private set; }
    public IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> Ranking { get; private set; } = [];

    public void ShowPending(bool show) => MainUI.ShowUIPending(show);
    public void SetNicknameField(string value) => setNickname(value);
    public void SetUserName(string value) => UserName = value;
    public void SetGuestId(string value) => GuestId = value;
    public void SetLoginButtonVisible(bool visible) { }
    public void SetProfileVisible(bool visible) { }
    public void SetRankingRootVisible(bool visible) { }
    public void ShowUserPicture(string? url) { }
    public void ShowRanking(IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> list) => Ranking = list;
    public void SetFriendAlarm(bool show) => FriendAlarm = show;
    public void RefreshMainMenu() => refreshMenu();
    public void SetBestPlayer(int todayscore, string nickname, bool force) { }
    public void OpenCouponResult(string message) => notice(message);
    public void CloseCouponPopup() { }
    public void ShowNotice(string value) => notice(value);
    public void PlaySound(int effect) => SoundManager.Instance.PlaySFX(effect, 1f);
    public string Localize(string key) => text.Get(key);
    public void ShowNotEnoughGold() => notice(text.Get("SHOP_ADD_05"));
    public void ShowGemOffers() { }
    public void OnSelectedSkinChanged(int dataId) => SelectedSkin = dataId;
    public void SetCouponButtonVisible(bool visible) => CouponButtonVisible = visible;
}
