/*
 * Keeps the player's record in plain properties so tests can set balances and settings beforehand
 * and read the results afterwards. Calls that would save, upload or refresh something only count
 * or list themselves, and saving always succeeds. The defaults matter to the tests: the name lets
 * a connection start, and flag 3 comes back in the expected logins and scores.
 */
using Vorn.Client.User;

namespace Vorn.Client.Tests.Fakes;

/// <summary>An in-memory user record that counts saves and remembers score hand-offs.</summary>
internal sealed class FakeUserData : IClientUserData
{
    public string LastNickName { get; set; } = "Tester";
    public int SelectedSkin { get; set; }
    public int LastFlag { get; set; } = 3;
    public int SelectedTankIndex { get; set; }
    public bool IsLevelUP { get; set; }
    public bool LastControllerSetting { get; set; } = true;
    public long Gem { get; set; }
    public long Gold { get; set; }
    public int LastKill { get; private set; }
    public int PlayCount { get; set; }
    public int PlayTimeForAD { get; set; }
    public int TotalRepairItem { get; set; }
    public int TotalChangeItem { get; set; }
    public BestPlayerOfDay BESTSCORE { get; set; } = new(0, 0, "");
    public long TodayTick { get; set; } = 1000;
    public int BestKill { get; set; }
    public int Saves { get; private set; }
    public int RevivePurchases { get; private set; }

    /// <summary>The gem balance at each upload of the record.</summary>
    public List<long> UploadedGems { get; } = new();
    public int RankingRefreshes { get; private set; }
    public int LastPlayedStores { get; private set; }
    public List<(int Level, int Kills, string Enemy, int Flag)> Scores { get; } = new();
    public List<(string Type, int Value)> Achievements { get; } = new();

    public void StoreLastPlayedTank() => LastPlayedStores++;

    public bool SetLastScore(int lastLevel, int lastKill, string lastEnemyName, int flagidx)
    {
        Scores.Add((lastLevel, lastKill, lastEnemyName, flagidx));
        LastKill = lastKill;
        // Only a strictly higher count is a new best: with BestKill 5, a game of 7 returns true
        // and stores 7, and another game of 7 returns false.
        bool rose = BestKill < lastKill;
        if (rose)
        {
            BestKill = lastKill;
        }
        return rose;
    }

    public bool SaveLoginData()
    {
        Saves++;
        return true;
    }

    public bool CheckAdViewPlayTime() => false;

    public void AchievementUpdate(string achievementType, int value) => Achievements.Add((achievementType, value));

    public void RecordRevivePurchase() => RevivePurchases++;

    /// <summary>
    /// Stores the balance at the moment of the call, which shows whether a price was deducted
    /// before the upload.
    /// </summary>
    public void UploadRecord() => UploadedGems.Add(Gem);

    public void UpdateRankingMe() => RankingRefreshes++;
}
