/*
 * Stands in for the screen that the online services report to. Calls whose outcome tests look at
 * are kept in queues or a property, and the other display calls do nothing. Nothing here calls
 * back into the services.
 */
using System.Collections.Concurrent;
using Vorn.Services.Account;
using Vorn.Services.Api.Records;

namespace Vorn.WebApi.Tests.Support;

/// <summary>The game's screen as the tests see it: notices, reward popups and a few switches; texts come back as "[KEY]".</summary>
public sealed class RecordingPresenter : IServicesPresenter
{
    /// <summary>
    /// The queues keep the order of the calls and can be read while another thread adds to them.
    /// </summary>
    public ConcurrentQueue<string> Notices { get; } = new();
    public ConcurrentQueue<string> CouponResults { get; } = new();
    public ConcurrentQueue<string> BestPlayers { get; } = new();
    /// <summary>
    /// Null until the services first set it, so a test can tell "not decided yet" from "hidden".
    /// </summary>
    public bool? CouponButton { get; private set; }
    public bool IsConnecting => false;

    public void ShowPending(bool show) { }
    public void SetNicknameField(string text) { }
    public void SetUserName(string text) { }
    public void SetGuestId(string text) { }
    public void SetLoginButtonVisible(bool visible) { }
    public void SetProfileVisible(bool visible) { }
    public void SetRankingRootVisible(bool visible) { }
    public void ShowUserPicture(string? url) { }
    public void ShowRanking(IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> list) { }
    public void SetFriendAlarm(bool show) { }
    public void RefreshMainMenu() { }
    /// <summary>
    /// Stored as score, space, nickname, such as "7 Nick"; the force flag is not kept.
    /// </summary>
    public void SetBestPlayer(int todayscore, string nickname, bool force) => BestPlayers.Enqueue(todayscore + " " + nickname);
    public void OpenCouponResult(string message) => CouponResults.Enqueue(message);
    public void CloseCouponPopup() { }
    public void ShowNotice(string text) => Notices.Enqueue(text);
    public void PlaySound(int effect) { }
    /// <summary>
    /// Returning the key in brackets lets tests check which text was chosen without depending on a
    /// language.
    /// </summary>
    public string Localize(string key) => "[" + key + "]";
    public void ShowNotEnoughGold() { }
    public void ShowGemOffers() { }
    public void OnSelectedSkinChanged(int dataId) { }
    public void SetCouponButtonVisible(bool visible) => CouponButton = visible;
}
