namespace Vorn.Services.Social;

/// <summary>A platform leaderboard and achievement service.</summary>
public interface ISocialBase
{
    /// <summary>True when the platform user is signed in.</summary>
    bool IsAuthenticated { get; }

    void Activate();
    void Login(Action<bool> callback, bool isSilentLogin);
    void Logout();
    void LoadScore(string leaderboardID, int start, int rowCount, int collection, int timespan, Action<string?> onLoadComplete, bool centerRank);
    void LoadMoreScores(string token, int rowCount, Action<string?> callback);
    void LoadAchievements(Action<IReadOnlyList<SocialAchievement>> callback);
    void ShowAchievements();
    void ShowLeaderboard();
    void ShowLeaderboard(string leaderboardID);
    void ReportScore(long score, string board, string metadata, Action<bool> callback);
    void ReportProgress(string achievementID, double progress, Action<bool> callback);
}

/// <summary>One achievement as the platform reports it.</summary>
public sealed record SocialAchievement(string Id, bool Completed);
