/*
 * Stands in for the user interface so that tests can check what the services asked it to show.
 * Most calls become one text line in Calls, in call order, made of a short name and the arguments;
 * notices, coupon results, rankings and friend alarms go to lists of their own. The lists have no
 * lock, so calls and checks are expected on one thread.
 */
using Vorn.Services.Account;
using Vorn.Services.Api.Records;

namespace Vorn.Services.Tests.Support;

/// <summary>Records every presentation call as a line; localised texts come back as "[KEY]".</summary>
public sealed class RecordingPresenter : IServicesPresenter
{
    /// <summary>
    /// Calls without arguments are stored as the bare name, so a test can look for "GemOffers" by
    /// exact match.
    /// </summary>
    public List<string> Calls { get; } = [];
    public List<string> Notices { get; } = [];
    public List<string> CouponResults { get; } = [];
    public List<List<FRIENDSCOREDATA.FRIEND_ITEM>> Rankings { get; } = [];
    public List<bool> FriendAlarms { get; } = [];
    public string NicknameField { get; private set; } = "";
    /// <summary>
    /// Set by the test; no presenter call changes it.
    /// </summary>
    public bool IsConnecting { get; set; }

    public void ShowPending(bool show) => Calls.Add("Pending " + show);
    public void SetNicknameField(string text) { NicknameField = text; Calls.Add("Nickname " + text); }
    public void SetUserName(string text) => Calls.Add("UserName " + text);
    public void SetGuestId(string text) => Calls.Add("GuestId " + text);
    public void SetLoginButtonVisible(bool visible) => Calls.Add("LoginButton " + visible);
    public void SetProfileVisible(bool visible) => Calls.Add("Profile " + visible);
    public void SetRankingRootVisible(bool visible) => Calls.Add("RankingRoot " + visible);
    /// <summary>
    /// A null url leaves nothing after the space, giving "Picture ".
    /// </summary>
    public void ShowUserPicture(string? url) => Calls.Add("Picture " + url);
    /// <summary>
    /// Copies the list, so later changes by the caller do not alter what was recorded.
    /// </summary>
    public void ShowRanking(IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> list) => Rankings.Add([.. list]);
    public void SetFriendAlarm(bool show) => FriendAlarms.Add(show);
    public void RefreshMainMenu() => Calls.Add("Refresh");
    public void SetBestPlayer(int todayscore, string nickname, bool force) => Calls.Add("BestPlayer " + todayscore + " " + nickname + " " + force);
    public void OpenCouponResult(string message) => CouponResults.Add(message);
    public void CloseCouponPopup() => Calls.Add("CloseCoupon");
    public void ShowNotice(string text) => Notices.Add(text);
    public void PlaySound(int effect) => Calls.Add("Sound " + effect);
    /// <summary>
    /// Texts are predictable without language data, and the lookup itself is not recorded.
    /// </summary>
    public string Localize(string key) => "[" + key + "]";
    public void ShowNotEnoughGold() => Calls.Add("NotEnoughGold");
    public void ShowGemOffers() => Calls.Add("GemOffers");
    public void OnSelectedSkinChanged(int dataId) => Calls.Add("Skin " + dataId);
    public void SetCouponButtonVisible(bool visible) => Calls.Add("CouponButton " + visible);
}
