/*
 * Checks the social layer on a full services stack: the dummy login back end, achievements driven
 * by score totals, and what a login writes to the log. Results are read from callbacks, the
 * inventory and the recorded log lines.
 */
using Vorn.Services.Social;
using Vorn.Services.Tests.Support;

namespace Vorn.Services.Tests;

public sealed class SocialTests : IDisposable
{
    private readonly ServicesFixture fx = new();

    [Fact]
    public void The_dummy_back_end_fails_every_login_and_nothing_is_reported()
    {
        SocialManager social = fx.Services.Social;
        var answers = new List<bool>();
        social.Login(answers.Add, isSilentLogin: true);
        social.LoginCheck(answers.Add);
        // The marker text shows that the callback is not invoked at all, which a null result could
        // not show.
        string? loaded = "unset";
        social.LoadScore("", 0, 10, 0, 0, s => loaded = s, false);

        Assert.Equal([false, false], answers);
        Assert.False(social.IsLoggedIn);
        Assert.Equal("unset", loaded);
        Assert.Equal(2, fx.Log.Lines.Count(l => l == "I OnLoginFail"));
        Assert.Equal("", social.GetLeaderBoardID(1));
    }

    [Fact]
    public void Kill_and_mine_totals_unlock_achievements_in_the_inventory_once()
    {
        // 8 + 1 kills gives 9, one short of the target of 10; the next call's 2 kills make 11 and
        // unlock it.
        fx.Services.UserData.LoadLoginData().TotalKill = 8;
        fx.Services.UserData.SetLastScore(3, 1, "", 0);
        Assert.False(fx.Services.Inventory.HasItem("ACH_DESTROY_10"));

        fx.Services.UserData.SetLastScore(3, 2, "Mine", 0);
        Assert.Equal("1", fx.Services.Inventory.GetItem("ACH_DESTROY_10"));
        Assert.Equal("1", fx.Services.Inventory.GetItem("ACH_MINE_1"));

        // The total is still above the target, so a second unlock would add another log line and
        // break Assert.Single.
        fx.Services.UserData.SetLastScore(3, 5, "", 0);
        Assert.Single(fx.Log.Lines, l => l == "I set user data key : ACH_DESTROY_10 data : 1");
    }

    [Fact]
    public void The_login_key_never_reaches_the_log()
    {
        fx.Services.Account.LoginSuccess("{\"userid\":\"s1\",\"user_sgkey\":\"SESSION-SECRET-42\"};1");
        Assert.Equal("SESSION-SECRET-42", fx.Record.user_sgkey);
        Assert.DoesNotContain("SESSION-SECRET-42", fx.Log.All, StringComparison.Ordinal);
        // Confirms that the login was logged at all, so the absence check above means something.
        Assert.Contains(fx.Log.Lines, l => l.StartsWith("I LoginSuccess ", StringComparison.Ordinal));
    }

    public void Dispose() => fx.Dispose();
}
