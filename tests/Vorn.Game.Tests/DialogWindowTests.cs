using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>Opens each dialog of the menu in the real window and looks at the picture.</summary>
public sealed class DialogWindowTests(ITestOutputHelper output)
{
    public static readonly (int R, int G, int B) Accent = (255, 198, 72);

    private Picture? Shoot(params string[] args)
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return null;
        }
        using GameWindowRun run = GameWindowRun.Start(xvfb, [.. args, "--screenshot", "{work}/shot.png", "--screenshot-at", "4", "--quit-after", "5"]);
        output.WriteLine(run.Log.Length > 3000 ? run.Log[^3000..] : run.Log);
        run.AssertCleanExit();
        return Picture.Load(Path.Combine(run.Work, "shot.png"));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("ko")]
    public void The_settings_dialog_opens_over_the_menu_with_its_title_tabs_and_rows(string language)
    {
        Picture? picture = Shoot("--open-dialog", "settings", "--language", language);
        if (picture is null)
        {
            return;
        }
        // Title and current tab in the accent colour at the panel's top left, gold close button at its bottom right.
        int title = picture.Count(0.23f, 0.12f, 0.5f, 0.21f, Accent);
        int tabUnderline = picture.Count(0.23f, 0.25f, 0.45f, 0.29f, Accent);
        int primary = picture.Count(0.6f, 0.77f, 0.78f, 0.87f, Accent);
        output.WriteLine($"title {title}, tab {tabUnderline}, primary button {primary}");
        Assert.True(title > 200, "the title is drawn in the accent colour");
        Assert.True(tabUnderline > 150, "the current tab is underlined");
        Assert.True(primary > 4000, "the primary action is a gold button on the right of the footer");
        // The panel is dark glass over the menu; the toggles are on (gold) in the first tab.
        Assert.True(picture.Brightness(0.25f, 0.3f, 0.45f, 0.7f) < 60, "the body is a dark panel");
        Assert.True(picture.Count(0.68f, 0.55f, 0.77f, 0.68f, Accent) > 300, "the music and sound switches show on");
    }
}
