using System.Globalization;
using Vorn.Data;
using Vorn.Game.Presentation.Localisation;
using Vorn.Services.User;

namespace Vorn.Game.Frontend.Menu;

/// <summary>Tanks that are an achievement's reward stay locked until the inventory holds that achievement.</summary>
public static class TankLock
{
    /// <summary>The achievement's description with its target, or null when the tank may be played.</summary>
    public static string? MessageFor(GameData data, UserInventory inventory, Localizer text, int tankIndex)
    {
        TankData[] table = data.GetTankData();
        if (tankIndex < 0 || tankIndex >= table.Length)
        {
            return null;
        }
        AchivementData? achievement = data.GetAchievementDataByRewardTank(table[tankIndex].id);
        if (achievement is null || inventory.HasItem(achievement.id))
        {
            return null;
        }
        return text.Format(achievement.language_desc, achievement.target_value.ToString(CultureInfo.InvariantCulture));
    }
}
