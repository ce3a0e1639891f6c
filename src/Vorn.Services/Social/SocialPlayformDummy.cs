/*
 * Stands in for a platform service by answering every callback at once with a failed or empty
 * result and ignoring the rest. Since IsAuthenticated stays false and Login reports false,
 * SocialManager never counts as logged in with it.
 */
namespace Vorn.Services.Social;

/// <summary>The back-end of a build without a platform game service: everything fails quietly.</summary>
public sealed class SocialPlayformDummy : ISocialBase
{
    public bool IsAuthenticated => false;

    public void Activate()
    {
    }

    /// <summary>
    /// The callback runs before Login returns, so callers must have their own state ready
    /// beforehand.
    /// </summary>
    public void Login(Action<bool> callback, bool isSilentLogin) => callback(false);

    public void Logout()
    {
    }

    public void LoadScore(string leaderboardID, int start, int rowCount, int collection, int timespan, Action<string?> onLoadComplete, bool centerRank) =>
        onLoadComplete(null);

    public void LoadMoreScores(string token, int rowCount, Action<string?> callback) => callback(null);

    /// <summary>
    /// Gives an empty list, not null, so a callback can loop over it directly.
    /// </summary>
    public void LoadAchievements(Action<IReadOnlyList<SocialAchievement>> callback) => callback([]);

    public void ShowAchievements()
    {
    }

    public void ShowLeaderboard()
    {
    }

    public void ShowLeaderboard(string leaderboardID)
    {
    }

    public void ReportScore(long score, string board, string metadata, Action<bool> callback) => callback(false);

    public void ReportProgress(string achievementID, double progress, Action<bool> callback) => callback(false);
}
