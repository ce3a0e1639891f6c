using Vorn.Data;
using Vorn.Services;
using Vorn.Services.User;

namespace Vorn.Game.Frontend.Screens.Achievements;

/// <summary>One achievement as the list shows it: how far the player has come and what it unlocks.</summary>
public sealed record AchievementRow(AchivementData Data, int Progress, bool Completed, string? RewardTankName)
{
    public int Target => Data.target_value;

    /// <summary>Progress as a share of the target, 1 once completed.</summary>
    public float Share => Completed ? 1f : Target <= 0 ? 0f : Math.Clamp(Progress / (float)Target, 0f, 1f);
}

/// <summary>
/// The achievement screen without drawing: the achievement table in table order, each with the
/// counter it follows, whether it is done (the inventory holds its id) and its reward tank.
/// </summary>
public sealed class AchievementsScreen(OnlineServices services)
{
    public IReadOnlyList<AchievementRow> Rows()
    {
        LoginInfo record = services.UserData.Current;
        var rows = new List<AchievementRow>();
        foreach (AchivementData data in services.GameData.achievementData.dataArray)
        {
            bool done = services.Inventory.HasItem(data.id);
            int progress = Math.Min(data.target_value, Counter(data.achivement_type, record));
            TankData? reward = string.IsNullOrEmpty(data.reward_tank) ? null : services.GameData.GetTankRecord(data.reward_tank);
            rows.Add(new AchievementRow(data, done ? data.target_value : progress, done, reward is null ? null : TankName(reward)));
        }
        return rows;
    }

    public int CompletedCount() => Rows().Count(r => r.Completed);

    /// <summary>The counter each kind of achievement follows.</summary>
    public static int Counter(string kind, LoginInfo record) => kind switch
    {
        "destroy" => record.TotalKill,
        "destroy_run" => record.BestKill,
        "mine" => record.TotalMineDeath,
        "repair" => record.TotalRepairItem,
        "change" => record.TotalChangeItem,
        _ => 0,
    };

    private static string TankName(TankData tank) => string.IsNullOrEmpty(tank.displayName) ? tank.id : tank.displayName;
}
