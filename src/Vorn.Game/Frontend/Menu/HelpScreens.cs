namespace Vorn.Game.Frontend.Menu;

/// <summary>
/// The three help pages shown over the menu: the help button shows the next page; after the third
/// they go away and the counter starts again, as it does when they are closed early.
/// </summary>
public sealed class HelpScreens
{
    public const int PageCount = 3;

    /// <summary>How many pages have been shown (helpScreen_seq).</summary>
    public int helpScreen_seq { get; private set; }

    public bool Showing { get; private set; }

    /// <summary>The page on screen, 0 to 2, while showing.</summary>
    public int Page => Math.Max(0, helpScreen_seq - 1);

    public float PageAge { get; private set; }

    public void OnOpenHelp()
    {
        if (helpScreen_seq >= PageCount)
        {
            Showing = false;
            helpScreen_seq = 0;
            return;
        }
        Showing = true;
        helpScreen_seq++;
        PageAge = 0f;
    }

    /// <summary>Closed before the last page: the next opening starts from the first.</summary>
    public void Reset()
    {
        Showing = false;
        helpScreen_seq = 0;
    }

    public void Update(float dt) => PageAge += dt;
}
