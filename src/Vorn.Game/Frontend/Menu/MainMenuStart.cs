namespace Vorn.Game.Frontend.Menu;

/// <summary>
/// The main menu's start routine, stepped once a frame: start the login, wait for the local login
/// status (trying again 2 s after a -99), then fill the menu, wait a second and close the loading popup.
/// </summary>
public sealed class MainMenuStart(Func<int> loginStatus, Action startLogin, Action onLoggedIn, Action onSettled)
{
    public const float RetrySeconds = 2f;
    public const float SettleSeconds = 1f;

    private enum Step
    {
        Begin,
        WaitLogin,
        Settle,
        Done,
    }

    private Step step;
    private float timer;

    public bool IsStarted => step is Step.Settle or Step.Done;

    public bool IsDone => step == Step.Done;

    /// <summary>Runs the routine again from the start (after a logout).</summary>
    public void Restart()
    {
        step = Step.Begin;
        timer = 0f;
    }

    public void Update(float dt)
    {
        switch (step)
        {
            case Step.Begin:
                startLogin();
                step = Step.WaitLogin;
                timer = 0f;
                break;
            case Step.WaitLogin:
                int status = loginStatus();
                if (status == -99)
                {
                    timer += dt;
                    if (timer >= RetrySeconds)
                    {
                        timer = 0f;
                        startLogin();
                    }
                }
                else if (status >= 0)
                {
                    onLoggedIn();
                    step = Step.Settle;
                    timer = 0f;
                }
                break;
            case Step.Settle:
                timer += dt;
                if (timer >= SettleSeconds)
                {
                    step = Step.Done;
                    onSettled();
                }
                break;
        }
    }
}
