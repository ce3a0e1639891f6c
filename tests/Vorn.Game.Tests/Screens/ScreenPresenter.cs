/*
 * Implements IServicesPresenter in memory, so that service code can run without a screen. Calls
 * worth checking are added to lists in the order they come, while methods with empty bodies leave
 * no trace. Ranking and NicknameField keep just the latest value. Nothing is locked, so calls
 * should not overlap.
 */
using Vorn.Services.Account;
using Vorn.Services.Api.Records;

namespace Vorn.Game.Tests.Screens;

/// <summary>Keeps what the services asked the screen to show; localised texts come back as "[KEY]".</summary>
public sealed class ScreenPresenter : IServicesPresenter
{
    /// <summary>
    /// A mixed log of short texts such as "Pending True" or "Skin 3". Notices, coupon results and
    /// friend alarms have lists of their own, so their order relative to these entries is not kept.
    /// </summary>
    public List<string> Calls { get; } = [];
    public List<string> Notices { get; } = [];
    public List<string> CouponResults { get; } = [];
    public List<bool> FriendAlarms { get; } = [];
    public IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> Ranking { get; private set; } = [];
    public string NicknameField { get; private set; } = "";
    /// <summary>
    /// Set by the test; no method here changes it, not even ShowPending.
    /// </summary>
    public bool IsConnecting { get; set; }

    public void ShowPending(bool show) => Calls.Add("Pending " + show);
    public void SetNicknameField(string text) => NicknameField = text;
    public void SetUserName(string text) { }
    public void SetGuestId(string text) { }
    public void SetLoginButtonVisible(bool visible) { }
    public void SetProfileVisible(bool visible) { }
    public void SetRankingRootVisible(bool visible) { }
    public void ShowUserPicture(string? url) { }
    /// <summary>
    /// Copies the list, so rows added or removed by the caller later do not change what was
    /// recorded; the items themselves are shared.
    /// </summary>
    public void ShowRanking(IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> list) => Ranking = [.. list];
    public void SetFriendAlarm(bool show) => FriendAlarms.Add(show);
    public void RefreshMainMenu() { }
    public void SetBestPlayer(int todayscore, string nickname, bool force) { }
    public void OpenCouponResult(string message) => CouponResults.Add(message);
    public void CloseCouponPopup() => Calls.Add("CloseCoupon");
    public void ShowNotice(string text) => Notices.Add(text);
    public void PlaySound(int effect) => Calls.Add("Sound " + effect);
    /// <summary>
    /// The brackets let a test tell a looked-up text from one passed through as it was.
    /// </summary>
    public string Localize(string key) => "[" + key + "]";
    public void ShowNotEnoughGold() => Calls.Add("NotEnoughGold");
    public void ShowGemOffers() => Calls.Add("GemOffers");
    public void OnSelectedSkinChanged(int dataId) => Calls.Add("Skin " + dataId);
    public void SetCouponButtonVisible(bool visible) => Calls.Add("CouponButton " + visible);
}
