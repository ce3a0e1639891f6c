/*
 * Gives a simulated viewer's client the user record it expects, with fixed selections, plain
 * settable counters and storing or uploading calls that have no effect, so nothing outlives the
 * object.
 */
using Vorn.Client.User;

namespace Vorn.ServerApp.Viewers;

/// <summary>A simulated viewer's user record, in memory only: a name, the first tank, no gems.</summary>
public sealed class ViewerUser : IClientUserData
{
    public ViewerUser(string nickname)
    {
        LastNickName = nickname;
    }

    public string LastNickName { get; set; }

    public int SelectedSkin => 0;

    public int LastFlag => 1;

    public int SelectedTankIndex => 0;

    public bool IsLevelUP { get; set; }

    public bool LastControllerSetting => true;

    public long Gem { get; set; }

    public long Gold { get; set; }

    /// <summary>
    /// Changes only through SetLastScore, and is zero until the first call.
    /// </summary>
    public int LastKill { get; private set; }

    public int PlayCount { get; set; }

    public int PlayTimeForAD { get; set; }

    public int TotalRepairItem { get; set; }

    public int TotalChangeItem { get; set; }

    public BestPlayerOfDay BESTSCORE { get; set; } = new(0, 0, "");

    public long TodayTick => 0;

    public void StoreLastPlayedTank()
    {
    }

    /// <summary>
    /// Keeps the kill count alone, dropping the level, enemy name and flag, and answers false
    /// whatever the score.
    /// </summary>
    public bool SetLastScore(int lastLevel, int lastKill, string lastEnemyName, int flagidx)
    {
        LastKill = lastKill;
        return false;
    }

    /// <summary>
    /// Answers true although nothing is written.
    /// </summary>
    public bool SaveLoginData() => true;

    public bool CheckAdViewPlayTime() => false;

    public void AchievementUpdate(string achievementType, int value)
    {
    }

    public void RecordRevivePurchase()
    {
    }

    public void UploadRecord()
    {
    }

    public void UpdateRankingMe()
    {
    }
}
