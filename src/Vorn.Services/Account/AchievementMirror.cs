/*
 * Register only installs a handler. The work happens later, on a login success: a step posted to
 * the main loop asks the platform for its achievement list, and the list callback edits the
 * inventory.
 */
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Social;
using Vorn.Services.User;

namespace Vorn.Services.Account;

/// <summary>
/// After a platform login, mirrors the platform's achievements into the user inventory: completed
/// ones stored with "1", others removed.
/// </summary>
public static class AchievementMirror
{
    public static void Register(SocialManager social, GameData gameData, UserInventory inventory, MainLoopDispatcher mainLoop)
    {
        // The handler is assigned, not added, so it replaces one set on OnLoginSuccess earlier.
        social.OnLoginSuccess = () => mainLoop.Post(() => social.LoadAchievements(list =>
        {
            foreach (SocialAchievement achievement in list)
            {
                AchivementData? data = gameData.GetAchievementDataByPlatformKey(achievement.Id);
                // An achievement unknown to the game data is skipped, leaving the inventory as it
                // was.
                if (data is null)
                {
                    continue;
                }
                if (achievement.Completed)
                {
                    inventory.SetItem(data.id, "1");
                }
                else
                {
                    inventory.RemoveItem(data.id);
                }
            }
        }));
    }
}
