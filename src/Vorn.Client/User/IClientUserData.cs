namespace Vorn.Client.User;

/// <summary>
/// What the game client reads and changes in the stored user record and settings during and after
/// a round. <see cref="ServicesUserData"/> is the one over the account services; tests use their own.
/// </summary>
public interface IClientUserData
{
    /// <summary>The nickname sent at login (stored `lastNickName`).</summary>
    string LastNickName { get; set; }

    int SelectedSkin { get; }

    int LastFlag { get; }

    /// <summary>Index in the tank table of the selected tank.</summary>
    int SelectedTankIndex { get; }

    /// <summary>Stores the selected tank as the last played one.</summary>
    void StoreLastPlayedTank();

    /// <summary>The stored level-up flag sent at login and cleared once logged in.</summary>
    bool IsLevelUP { get; set; }

    /// <summary>Stored controller setting: true = right-handed on-screen joystick.</summary>
    bool LastControllerSetting { get; }

    long Gem { get; set; }

    long Gold { get; set; }

    /// <summary>Kills of the last round, as <see cref="SetLastScore"/> stored them.</summary>
    int LastKill { get; }

    int PlayCount { get; set; }

    int PlayTimeForAD { get; set; }

    int TotalRepairItem { get; set; }

    int TotalChangeItem { get; set; }

    /// <summary>The stored best player of the day.</summary>
    BestPlayerOfDay BESTSCORE { get; set; }

    /// <summary>Today's midnight in local-calendar ticks.</summary>
    long TodayTick { get; }

    /// <summary>Hands a round's score over; true when the stored best kill count rose.</summary>
    bool SetLastScore(int lastLevel, int lastKill, string lastEnemyName, int flagidx);

    bool SaveLoginData();

    /// <summary>Whether an advertisement is due (resets its counter when it is).</summary>
    bool CheckAdViewPlayTime();

    /// <summary>Achievement progress of a kind ("destroy_run", "repair", "change").</summary>
    void AchievementUpdate(string achievementType, int value);

    /// <summary>Records the 10-gem revive purchase with the web API without waiting for an answer.</summary>
    void RecordRevivePurchase();

    /// <summary>
    /// Sends the stored record to the web API after gems were spent, so that the web API's copy,
    /// merged at the next start, does not bring them back. Nothing offline.
    /// </summary>
    void UploadRecord();

    /// <summary>Refreshes the player's online ranking.</summary>
    void UpdateRankingMe();
}
