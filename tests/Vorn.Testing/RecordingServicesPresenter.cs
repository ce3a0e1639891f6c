using Vorn.Services.Account;
using Vorn.Services.Api.Records;

namespace Vorn.Testing;

/// <summary>
/// The screen as the services' tests see it: every presentation call as a line, and the notices,
/// coupon results, rankings, best players and switches it was asked to show. Localised texts come
/// back as "[KEY]". Calls may come from any thread; each list read is a copy taken under the lock.
/// </summary>
public sealed class RecordingServicesPresenter : IServicesPresenter
{
    private readonly object gate = new();
    private readonly List<string> calls = [];
    private readonly List<string> notices = [];
    private readonly List<string> couponResults = [];
    private readonly List<Reward> couponRewards = [];
    private readonly List<string> bestPlayers = [];
    private readonly List<List<FRIENDSCOREDATA.FRIEND_ITEM>> rankings = [];
    private readonly List<bool> friendAlarms = [];
    private string nicknameField = "";
    private bool? couponButton;

    public IReadOnlyList<string> Calls => Copy(calls);

    public IReadOnlyList<string> Notices => Copy(notices);

    public IReadOnlyList<string> CouponResults => Copy(couponResults);

    /// <summary>What each coupon result said was paid, in the order of <see cref="CouponResults"/>.</summary>
    public IReadOnlyList<Reward> CouponRewards => Copy(couponRewards);

    /// <summary>The best players shown, as "score nickname".</summary>
    public IReadOnlyList<string> BestPlayers => Copy(bestPlayers);

    public IReadOnlyList<List<FRIENDSCOREDATA.FRIEND_ITEM>> Rankings => Copy(rankings);

    /// <summary>The ranking shown last; empty before the first.</summary>
    public IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> Ranking
    {
        get
        {
            // Count and last element are read under one lock, so they belong together. The inner
            // list is handed out as stored, which holds up because ShowRanking stores its own copy
            // and nothing here changes it later.
            lock (gate)
            {
                return rankings.Count > 0 ? rankings[^1] : [];
            }
        }
    }

    public IReadOnlyList<bool> FriendAlarms => Copy(friendAlarms);

    public string NicknameField
    {
        get
        {
            lock (gate)
            {
                return nicknameField;
            }
        }
    }

    /// <summary>The coupon button's last visibility; null while never set.</summary>
    public bool? CouponButton
    {
        get
        {
            lock (gate)
            {
                return couponButton;
            }
        }
    }

    public bool IsConnecting { get; set; }

    /// <summary>
    /// Booleans are joined with their .NET text, so a test looks for "Pending True", not "Pending
    /// true".
    /// </summary>
    public void ShowPending(bool show) => Call("Pending " + show);

    public void SetNicknameField(string text)
    {
        // The value is stored before the line is logged, under two separate locks: whoever sees
        // the line in Calls can already read the new value.
        lock (gate)
        {
            nicknameField = text;
        }
        Call("Nickname " + text);
    }

    public void SetUserName(string text) => Call("UserName " + text);

    public void SetGuestId(string text) => Call("GuestId " + text);

    public void SetLoginButtonVisible(bool visible) => Call("LoginButton " + visible);

    public void SetProfileVisible(bool visible) => Call("Profile " + visible);

    public void SetRankingRootVisible(bool visible) => Call("RankingRoot " + visible);

    public void ShowUserPicture(string? url) => Call("Picture " + url);

    /// <summary>
    /// The spread copies the caller's list, so later changes to that list do not alter the recorded
    /// ranking.
    /// </summary>
    public void ShowRanking(IReadOnlyList<FRIENDSCOREDATA.FRIEND_ITEM> list) => Keep(rankings, [.. list]);

    public void SetFriendAlarm(bool show) => Keep(friendAlarms, show);

    public void RefreshMainMenu() => Call("Refresh");

    public void SetBestPlayer(int todayscore, string nickname, bool force)
    {
        Keep(bestPlayers, todayscore + " " + nickname);
        Call("BestPlayer " + todayscore + " " + nickname + " " + force);
    }

    public void OpenCouponResult(string message, Reward reward)
    {
        Keep(couponResults, message);
        Keep(couponRewards, reward);
    }

    public void CloseCouponPopup() => Call("CloseCoupon");

    public void ShowNotice(string text) => Keep(notices, text);

    public void PlaySound(int effect) => Call("Sound " + effect);

    public string Localize(string key) => "[" + key + "]";

    public void ShowNotEnoughGold() => Call("NotEnoughGold");

    public void ShowGemOffers() => Call("GemOffers");

    public void OnSelectedSkinChanged(int dataId) => Call("Skin " + dataId);

    public void SetCouponButtonVisible(bool visible)
    {
        lock (gate)
        {
            couponButton = visible;
        }
        Call("CouponButton " + visible);
    }

    private void Call(string line) => Keep(calls, line);

    private void Keep<T>(List<T> list, T item)
    {
        lock (gate)
        {
            list.Add(item);
        }
    }

    private List<T> Copy<T>(List<T> list)
    {
        // Copying inside the lock lets a test enumerate the result while another thread adds;
        // enumerating the live list would throw once it changed.
        lock (gate)
        {
            return [.. list];
        }
    }
}
