using Vorn.Data;
using Vorn.Services.Account;
using Vorn.Services.Api;
using Vorn.Services.User;

namespace Vorn.Client.User;

/// <summary>The client's view of the stored user record and settings, over the account services.</summary>
public sealed class ServicesUserData : IClientUserData
{
    private readonly UserData userData;
    private readonly GameData? gameData;
    private readonly APIManager? api;
    private readonly AccountManager? account;
    private readonly Action? uploadRecord;

    /// <param name="userData">The user record and settings store.</param>
    /// <param name="gameData">Tables and achievements; without it the first tank is selected and achievements are not tracked.</param>
    /// <param name="api">The web API, for the revive purchase record; none offline.</param>
    /// <param name="account">The account manager, for the ranking refresh; none offline.</param>
    /// <param name="uploadRecord">Sends the record to the web API after a spend; none offline.</param>
    public ServicesUserData(UserData userData, GameData? gameData, APIManager? api, AccountManager? account, Action? uploadRecord = null)
    {
        this.uploadRecord = uploadRecord;
        this.userData = userData ?? throw new ArgumentNullException(nameof(userData));
        this.gameData = gameData;
        this.api = api;
        this.account = account;
    }

    private LoginInfo Record => userData.Current;

    public string LastNickName { get => Record.LastNickName; set => Record.LastNickName = value ?? ""; }

    public int SelectedSkin => Record.SelectedSkin;

    public int LastFlag => Record.LastFlag;

    public int SelectedTankIndex => gameData?.GetSelectedTankIndex() ?? 0;

    public void StoreLastPlayedTank() => userData.lastPlayedTank = userData.selectedTankID;

    public bool IsLevelUP { get => userData.IsLevelUP; set => userData.IsLevelUP = value; }

    public bool LastControllerSetting => userData.LastControllerSetting;

    public long Gem { get => Record.Gem; set => Record.Gem = value; }

    public long Gold { get => Record.Gold; set => Record.Gold = value; }

    public int LastKill => Record.LastKill;

    public int PlayCount { get => Record.PlayCount; set => Record.PlayCount = value; }

    public int PlayTimeForAD { get => userData.PlayTimeForAD; set => userData.PlayTimeForAD = value; }

    public int TotalRepairItem { get => Record.TotalRepairItem; set => Record.TotalRepairItem = value; }

    public int TotalChangeItem { get => Record.TotalChangeItem; set => Record.TotalChangeItem = value; }

    public BestPlayerOfDay BESTSCORE
    {
        get
        {
            BestScore stored = userData.BESTSCORE;
            return new BestPlayerOfDay(stored.updatedate, stored.score, stored.nickname);
        }
        set => userData.BESTSCORE = new BestScore { updatedate = value.updatedate, score = value.score, nickname = value.nickname };
    }

    public long TodayTick => userData.TodayTick;

    public bool SetLastScore(int lastLevel, int lastKill, string lastEnemyName, int flagidx) =>
        userData.SetLastScore(lastLevel, lastKill, lastEnemyName, flagidx);

    public bool SaveLoginData() => userData.SaveLoginData();

    public bool CheckAdViewPlayTime() => userData.CheckAdViewPlayTime();

    public void AchievementUpdate(string achievementType, int value) => gameData?.AchievementUpdate(achievementType, value);

    public void RecordRevivePurchase() => api?.ProductBuy(PurchaseRecord.Revive);

    public void UploadRecord() => uploadRecord?.Invoke();

    public void UpdateRankingMe() => account?.UpdateRankingMe();
}
