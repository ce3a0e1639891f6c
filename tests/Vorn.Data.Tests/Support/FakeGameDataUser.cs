/*
 * Holds user state in plain properties that a test can set up front, and records the calls made on
 * it in lists and a counter for checking afterwards.
 */
using Vorn.Data;

namespace Vorn.Data.Tests.Support;

/// <summary>An in-memory user for the client data service.</summary>
public sealed class FakeGameDataUser : IGameDataUser
{
    public string SelectedTankID { get; set; } = "";
    public SystemLanguage LastLanguage { get; set; } = SystemLanguage.English;
    public bool IsGameServiceSignedIn { get; set; }
    public int SelectionClears { get; private set; }
    public Dictionary<string, string> Inventory { get; } = [];
    public List<string> ReportedProgress { get; } = [];
    public List<string> UnlockedTanks { get; } = [];

    /// <summary>
    /// Only counts the call; SelectedTankID keeps its value.
    /// </summary>
    public void ClearTankSelection() => SelectionClears++;

    public bool HasInventoryItem(string key) => Inventory.ContainsKey(key);

    public void SetInventoryItem(string key, string value) => Inventory[key] = value;

    /// <summary>
    /// Stores "key=percent", such as "A=50". The number is formatted in the current culture, so a
    /// fraction may show a decimal comma.
    /// </summary>
    public void ReportAchievementProgress(string platformKey, double percent) => ReportedProgress.Add(platformKey + "=" + percent);

    public void LogTankUnlocked(string tankId) => UnlockedTanks.Add(tankId);
}
