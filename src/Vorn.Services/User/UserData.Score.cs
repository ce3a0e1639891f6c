using System.Globalization;
using Vorn.Data;

namespace Vorn.Services.User;

/// <summary>The end-of-round bookkeeping of the user data.</summary>
public sealed partial class UserData
{
    /// <summary>
    /// Hands a round's score over; true when the stored best kill count rose. The record is not
    /// saved here; callers save.
    /// </summary>
    public bool SetLastScore(int lastLevel, int lastKill, string? lastEnemyName, int flagidx)
    {
        LoginInfo info = Current;
        bool best = false;
        if (info.BestKill < lastKill)
        {
            info.BestLevel = lastLevel;
            info.BestKill = lastKill;
            best = true;
        }
        info.LastLevel = lastLevel;
        info.LastKill = lastKill;
        info.LastRoundDay = UtcDay(Clock.GetUtcNow());
        info.TotalKill += lastKill;

        if (lastKill >= 1)
        {
            string metadata = flagidx.ToString(CultureInfo.InvariantCulture);
            social.ReportLeaderBoard(info.TotalKill, social.GetLeaderBoardID(1), metadata);
            social.ReportLeaderBoard(lastKill, social.GetLeaderBoardID(2), metadata);
            gameData?.AchievementUpdate("destroy", info.TotalKill);
        }

        if (!string.IsNullOrEmpty(lastEnemyName))
        {
            if (string.Equals(lastEnemyName, "mine", StringComparison.OrdinalIgnoreCase))
            {
                info.TotalMineDeath += 1;
                log.Info("TotalMineDeath : " + info.TotalMineDeath);
                gameData?.AchievementUpdate("mine", info.TotalMineDeath);
            }
            else if (!string.Equals(lastEnemyName, "out of range", StringComparison.OrdinalIgnoreCase))
            {
                LastEnemy = lastEnemyName;
            }
        }
        return best;
    }

    /// <summary>A UTC day as the number yyyyMMdd, the day the web API counts a round's kills for.</summary>
    public static int UtcDay(DateTimeOffset moment)
    {
        DateTime day = moment.UtcDateTime;
        return day.Year * 10000 + day.Month * 100 + day.Day;
    }

    /// <summary>True when an advertisement is due; then the round counter starts again.</summary>
    public bool CheckAdViewPlayTime()
    {
        int adTime = asset.data.gameSetting.GetData("AD_TIME");
        const int minLevel = 0;
        int played = PlayTimeForAD;
        int lastLevel = Current.LastLevel;
        log.Info("AD_TIME : " + adTime + " min level : " + minLevel + " PlayTimeForAD : " + played + " LastLevel : " + lastLevel);
        // Reaching the limit is enough: with AD_TIME at 3, a counter of 2 gives false and 3 gives
        // true. With minLevel at 0, only a negative last level holds it back.
        if (played < adTime || lastLevel < minLevel)
        {
            return false;
        }
        log.Info("Advertisement due");
        // A true result uses up the counter, so a second call straight after it normally gives
        // false; ask once per decision.
        PlayTimeForAD = 0;
        return true;
    }
}
