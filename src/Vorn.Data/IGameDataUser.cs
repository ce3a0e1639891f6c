namespace Vorn.Data;

/// <summary>
/// What the client's data service needs from the user's record, settings store and platform
/// services; the account layer supplies it.
/// </summary>
public interface IGameDataUser
{
    /// <summary>Id of the tank chosen in the menu (the last played tank when none is chosen).</summary>
    string SelectedTankID { get; }

    /// <summary>The user's interface language.</summary>
    SystemLanguage LastLanguage { get; }

    /// <summary>Forgets the in-memory tank choice so that it starts again from the last played tank.</summary>
    void ClearTankSelection();

    bool HasInventoryItem(string key);

    void SetInventoryItem(string key, string value);

    /// <summary>True when the platform's game-service user is signed in.</summary>
    bool IsGameServiceSignedIn { get; }

    /// <summary>Reports progress of a platform achievement, in percent.</summary>
    void ReportAchievementProgress(string platformKey, double percent);

    /// <summary>Records the analytics event of a tank being unlocked by an achievement.</summary>
    void LogTankUnlocked(string tankId);
}
