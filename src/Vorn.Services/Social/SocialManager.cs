/*
 * Guards access to a platform game service that may be absent. Login and LoginCheck run the
 * sign-in and maintain IsLoggedIn and loginRunning; the score and achievement calls go through
 * CanAct, which lets them reach the back end only when a login has completed and none is in
 * progress. Calls made outside that state are dropped without running their callbacks. A login
 * therefore has to come first.
 */
using Vorn.Data;

namespace Vorn.Services.Social;

/// <summary>A facade over the platform's leaderboard and achievement service.</summary>
public sealed class SocialManager
{
    private readonly ISocialBase? backEnd;
    private readonly IDataLog log;
    private bool loginRunning;

    public SocialManager(ISocialBase? backEnd, IDataLog log)
    {
        this.backEnd = backEnd;
        this.log = log;
    }

    /// <summary>
    /// Set by this class's own login paths; a user already signed in on the platform is only
    /// noticed through LoginCheck.
    /// </summary>
    public bool IsLoggedIn { get; private set; }

    /// <summary>Runs after a successful login (the achievement mirroring, when the menu sets it).</summary>
    public Action? OnLoginSuccess { get; set; }

    public void Login(Action<bool>? callback, bool isSilentLogin)
    {
        // Returns without running the callback, even when the user is already authenticated;
        // LoginCheck is the one that answers in that case.
        if (loginRunning || backEnd is null || backEnd.IsAuthenticated)
        {
            return;
        }
        // Must be set before the back end is called: SocialPlayformDummy answers inside Login, and
        // setting the flag afterwards would leave it true for good and block later logins.
        loginRunning = true;
        backEnd.Login(result =>
        {
            loginRunning = false;
            // Success is judged by the back end's state, not by result, which is only handed on to
            // the caller.
            if (backEnd.IsAuthenticated)
            {
                log.Info("OnLoginSuccess");
                IsLoggedIn = true;
                OnLoginSuccess?.Invoke();
            }
            else
            {
                log.Info("OnLoginFail");
            }
            callback?.Invoke(result);
        }, isSilentLogin);
    }

    public void LoginCheck(Action<bool> onCallback)
    {
        if (loginRunning || backEnd is null)
        {
            return;
        }
        if (backEnd.IsAuthenticated)
        {
            IsLoggedIn = true;
            onCallback(true);
            return;
        }
        Login(result =>
        {
            // Runs after Login's own handler, so the reported result has the last word on
            // IsLoggedIn.
            IsLoggedIn = result;
            onCallback(result);
        }, isSilentLogin: false);
    }

    public string GetLeaderBoardID(int idx) => "";

    public void ReportLeaderBoard(long score, string board, string metadata, Action<bool>? callback = null)
    {
        if (CanAct(out ISocialBase? b))
        {
            // The back end expects a callback, so a missing one is replaced by one that does
            // nothing.
            b.ReportScore(score, board, metadata, callback ?? (_ => { }));
        }
    }

    public void ReportProgress(string achievementID, double progress, Action<bool>? callback = null)
    {
        if (CanAct(out ISocialBase? b))
        {
            b.ReportProgress(achievementID, progress, callback ?? (_ => { }));
        }
    }

    public void LoadScore(string leaderboardID, int start, int rowCount, int collection, int timespan, Action<string?> onLoadComplete, bool centerRank)
    {
        if (CanAct(out ISocialBase? b))
        {
            b.LoadScore(leaderboardID, start, rowCount, collection, timespan, onLoadComplete, centerRank);
        }
    }

    public void LoadMoreScores(string token, int rowCount, Action<string?> callback)
    {
        if (CanAct(out ISocialBase? b))
        {
            b.LoadMoreScores(token, rowCount, callback);
        }
    }

    public void LoadAchievements(Action<IReadOnlyList<SocialAchievement>> callback)
    {
        if (CanAct(out ISocialBase? b))
        {
            b.LoadAchievements(callback);
        }
    }

    public void ShowAchievementsUI()
    {
        if (CanAct(out ISocialBase? b))
        {
            b.ShowAchievements();
        }
    }

    /// <summary>
    /// Unlike the calls that use CanAct, this starts an interactive login when needed and shows the
    /// board once that succeeds.
    /// </summary>
    public void ShowLeaderboardUI() => LoginCheck(ok =>
    {
        if (ok)
        {
            backEnd?.ShowLeaderboard();
        }
    });

    /// <summary>
    /// The attribute tells the compiler that b is not null when the result is true, so callers need
    /// no null check of their own.
    /// </summary>
    private bool CanAct([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ISocialBase? b)
    {
        b = backEnd;
        return b is not null && !loginRunning && IsLoggedIn;
    }
}
