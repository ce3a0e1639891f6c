/*
 * Adapts the account layer to IGameDataUser by passing each call on to one of four injected
 * services. It keeps no values of its own, so every read shows what the service holds at that
 * moment.
 */
using Vorn.Data;
using Vorn.Services.Api;
using Vorn.Services.Social;
using Vorn.Services.User;

namespace Vorn.Services;

/// <summary>What the client's data service needs from the user: the account layer's side of it.</summary>
public sealed class ServicesGameDataUser : IGameDataUser
{
    private readonly UserData userData;
    private readonly UserInventory inventory;
    private readonly SocialManager social;
    private readonly APIManager api;

    public ServicesGameDataUser(UserData userData, UserInventory inventory, SocialManager social, APIManager api)
    {
        this.userData = userData;
        this.inventory = inventory;
        this.social = social;
        this.api = api;
    }

    public string SelectedTankID => userData.selectedTankID;

    public SystemLanguage LastLanguage => userData.LastLanguage;

    /// <summary>
    /// Reads the flag SocialManager sets when a login completes, not the platform's own sign-in
    /// state, so the two can differ until then.
    /// </summary>
    public bool IsGameServiceSignedIn => social.IsLoggedIn;

    public void ClearTankSelection() => userData.ClearTankSelection();

    public bool HasInventoryItem(string key) => inventory.HasItem(key);

    public void SetInventoryItem(string key, string value) => inventory.SetItem(key, value);

    /// <summary>
    /// SocialManager drops the report unless it is logged in, and with no callback passed the
    /// outcome is not seen here.
    /// </summary>
    public void ReportAchievementProgress(string platformKey, double percent) => social.ReportProgress(platformKey, percent);

    public void LogTankUnlocked(string tankId) =>
        api.TDTrackEvent("UnlockTank", "tankID = " + tankId, new Dictionary<string, object?> { ["tankID"] = tankId });
}
