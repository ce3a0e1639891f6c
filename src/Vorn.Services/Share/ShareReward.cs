/*
 * Pays a small gold reward when a share succeeds, and keeps the running totals that cap it in the
 * settings store. Each call first reads the user's day and week totals with their start dates,
 * then resets a window that has run out, and only then tests the caps. A paid share goes to the
 * web API as a purchase record, and the gold itself is added to the login record and saved.
 */
using System.Globalization;
using Vorn.Services.Account;
using Vorn.Services.Api;
using Vorn.Services.User;

namespace Vorn.Services.Share;

/// <summary>Gold paid for sharing a score picture, within a daily and a weekly cap per user.</summary>
public sealed class ShareReward
{
    public const int SHARE_REWARD_GOLD = 2;
    public const int SHARE_REWARD_GOLD_DAYLIMIT = 100;
    public const int SHARE_REWARD_GOLD_WEEKLIMIT = 500;
    public const string PaidNotice = "分享成功，获得2金币";
    public const string CappedNotice = "分享成功，今天奖励已达上限";
    public const string FailedNotice = "分享失败";
    private const string DateFormat = "yyyy-MM-dd";

    private readonly UserData userData;
    private readonly APIManager api;
    private readonly IServicesPresenter presenter;
    private readonly TimeProvider clock;

    public ShareReward(UserData userData, APIManager api, IServicesPresenter presenter, TimeProvider? clock = null)
    {
        this.userData = userData;
        this.api = api;
        this.presenter = presenter;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>The share service reports success: pays 2 gold unless a cap would be reached. True when paid.</summary>
    public bool onShareSuccess()
    {
        SettingsStore store = userData.Store;
        LoginInfo info = userData.Current;
        string uid = info.userid;
        // Local date, so the daily total turns over at the player's own midnight.
        DateTime today = clock.GetLocalNow().Date;

        // Keys end in the user id, so players sharing one data folder have separate totals.
        int week = store.GetInt("SGW" + uid, 0);
        int day = store.GetInt("SG" + uid, 0);
        DateTime weekStart = ReadDate(store, "SDW" + uid, today);
        DateTime dayDate = ReadDate(store, "SD" + uid, today);

        // The week runs seven days from its stored start, not by calendar: one begun on day 1
        // resets on day 8 or at the first later share.
        if (weekStart.AddDays(7) <= today)
        {
            store.SetString("SDW" + uid, Text(today));
            store.SetInt("SGW" + uid, 0);
            week = 0;
        }
        if (dayDate != today)
        {
            store.SetString("SD" + uid, Text(today));
            store.SetInt("SG" + uid, 0);
            day = 0;
        }
        // Reaching a cap already refuses: a day total of 96 pays and becomes 98, then 98 + 2 >=
        // 100 stops the next share.
        if (week + SHARE_REWARD_GOLD >= SHARE_REWARD_GOLD_WEEKLIMIT || day + SHARE_REWARD_GOLD >= SHARE_REWARD_GOLD_DAYLIMIT)
        {
            presenter.ShowNotice(CappedNotice);
            return false;
        }
        store.SetInt("SGW" + uid, week + SHARE_REWARD_GOLD);
        store.SetInt("SG" + uid, day + SHARE_REWARD_GOLD);
        api.ProductBuy(new PurchaseRecord("SHARE_GET_GOLD", "GOLD", SHARE_REWARD_GOLD.ToString(CultureInfo.InvariantCulture)));
        presenter.ShowNotice(PaidNotice);
        presenter.PlaySound(AccountManager.RewardSound);
        info.Gold += SHARE_REWARD_GOLD;
        userData.SaveLoginData();
        return true;
    }

    public void onShareFailed() => presenter.ShowNotice(FailedNotice);

    // A missing or unreadable date counts as today, and is stored as today: a window that never
    // held a readable date would otherwise never roll over.
    private static DateTime ReadDate(SettingsStore store, string key, DateTime today)
    {
        if (DateTime.TryParseExact(store.GetString(key), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime date))
        {
            return date.Date;
        }
        store.SetString(key, Text(today));
        return today;
    }

    /// <summary>
    /// Must write the same format and culture that ReadDate parses, or stored dates become
    /// unreadable and count as today.
    /// </summary>
    private static string Text(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);
}
