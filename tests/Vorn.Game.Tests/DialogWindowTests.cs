/*
 * Starts the real game on a virtual display, takes a screenshot and judges it by counting pixels
 * of known colours inside regions. The tests go through ShootWhen, which writes the window size
 * into a settings file, runs the game with the given arguments and returns the picture. Regions
 * are fractions of the window in the order left, top, right, bottom, so the same numbers serve
 * different sizes. Where the virtual display isn't installed, the picture is null and a test ends
 * early without checking anything.
 */
using Vorn.Game.Tests.Parallel;
using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>Opens each dialog of the menu in the real window and looks at the picture.</summary>
[CasesInParallel]
public sealed class DialogWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gold shared by titles, current tabs and primary buttons, so a region must be tight enough to
    /// hold only the part it is meant to prove.
    /// </summary>
    public static readonly (int R, int G, int B) Accent = (255, 198, 72);

    public static readonly (int R, int G, int B) Slate = (40, 58, 78);
    public static readonly (int R, int G, int B) Floor = (47, 74, 72);

    private Task<Picture?> Shoot(params string[] args) => ShootAt(1280, 720, args);

    /// <summary>
    /// Waits for the settled time, so that opening animations don't change the counts. The splash
    /// test calls ShootWhen itself because it needs chosen moments.
    /// </summary>
    private Task<Picture?> ShootAt(int width, int height, params string[] args) => ShootWhen(width, height, WindowShot.SettledSeconds, args);

    /// <summary>Runs the game in a window of the given size (through the stored resolution) and reads its screenshot taken at a time.</summary>
    private async Task<Picture?> ShootWhen(int width, int height, double at, params string[] args)
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            // The note in the output is the only sign that the case was skipped, since returning
            // early counts as a pass.
            output.WriteLine(WindowTests.NoXvfb);
            return null;
        }
        // The size goes in through the stored settings and not the command line, so the game must
        // read this file at its start for the window to have it.
        var files = new Dictionary<string, string> { ["settings.json"] = "{\"DESKTOP_WIDTH\": " + width + ", \"DESKTOP_HEIGHT\": " + height + "}" };
        WindowShot shot = await WindowShot.TakeAsync(xvfb, files, at, args);
        // The log is written before any assertion, so a failed look still comes with the game's
        // last output.
        output.WriteLine(shot.LogTail(3000));
        return shot.Picture;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("ko")]
    public async Task The_settings_dialog_opens_over_the_menu_with_its_title_tabs_and_rows(string language)
    {
        Picture? picture = await Shoot("--open-dialog", "settings", "--language", language);
        if (picture is null)
        {
            return;
        }
        // Title and current tab in the accent colour at the panel's top left, gold close button at its bottom right.
        int title = picture.Count(0.23f, 0.12f, 0.5f, 0.21f, Accent);
        int tabUnderline = picture.Count(0.23f, 0.21f, 0.45f, 0.26f, Accent);
        // At 1280 by 720 this region spans about X 768 to 998 and Y 576 to 662, the right end of
        // the footer.
        int primary = picture.Count(0.6f, 0.8f, 0.78f, 0.92f, Accent);
        output.WriteLine($"title {title}, tab {tabUnderline}, primary button {primary}");
        Assert.True(title > 200, "the title is drawn in the accent colour");
        Assert.True(tabUnderline > 150, "the current tab is underlined");
        Assert.True(primary > 4000, "the primary action is a gold button on the right of the footer");
        // The panel is dark glass over the menu; the toggles are on (gold) in the first tab.
        Assert.True(picture.Brightness(0.25f, 0.3f, 0.45f, 0.7f) < 60, "the body is a dark panel");
        Assert.True(picture.Count(0.68f, 0.58f, 0.77f, 0.72f, Accent) > 300, "the music and sound switches show on");
    }

    /// <summary>Where each dialog must show what: a region (fractions of the window), a colour and how many pixels at least.</summary>
    public static TheoryData<string, float[], string, int, string> Looks => new()
    {
        { "flag", [0.22f, 0.12f, 0.5f, 0.17f], "accent", 300, "the title in the accent colour" },
        { "flag", [0.22f, 0.2f, 0.78f, 0.8f], "vivid", 20000, "a grid of bright flags" },
        { "tank-info", [0.45f, 0.3f, 0.73f, 0.65f], "accent", 3000, "four gold stat bars" },
        { "tank-info", [0.29f, 0.33f, 0.43f, 0.58f], "vivid", 1500, "the tank in its skin" },
        { "help", [0.27f, 0.24f, 0.73f, 0.52f], "floor", 40000, "the page's little arena scene" },
        { "help", [0.45f, 0.72f, 0.55f, 0.77f], "accent", 40, "the page dots, the current one gold" },
        { "controls", [0.47f, 0.22f, 0.75f, 0.78f], "slate", 20000, "a key and a pad chip on every row" },
        { "controls", [0.63f, 0.8f, 0.77f, 0.89f], "accent", 4000, "the gold close button" },
        { "quit", [0.5f, 0.55f, 0.72f, 0.72f], "accent", 4000, "yes, the way ahead, in gold on the right" },
        { "quit", [0.28f, 0.55f, 0.5f, 0.72f], "slate", 4000, "no in slate on the left" },
    };

    /// <summary>
    /// Each row starts the game anew, even when two rows look at the same dialog, so a further row
    /// costs a whole run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public async Task Each_dialog_shows_its_parts(string dialog, float[] region, string colour, int atLeast, string what)
    {
        Picture? picture = await Shoot("--open-dialog", dialog);
        if (picture is null)
        {
            return;
        }
        // A colour word without its own arm, "vivid" among them, is counted by Vivid. A new named
        // colour in the table therefore needs an arm here.
        int count = colour switch
        {
            "accent" => picture.Count(region[0], region[1], region[2], region[3], Accent),
            "slate" => picture.Count(region[0], region[1], region[2], region[3], Slate, 22),
            "floor" => picture.Count(region[0], region[1], region[2], region[3], Floor, 16),
            _ => picture.Vivid(region[0], region[1], region[2], region[3]),
        };
        output.WriteLine($"{dialog}: {what}: {count} pixels");
        // The count is put in the message so that a threshold can be judged from the failure
        // alone.
        Assert.True(count >= atLeast, dialog + ": " + what + " (" + count + " pixels)");
    }

    [Theory]
    [InlineData(960, 600, "ru")]
    [InlineData(2560, 1440, "ko")]
    public async Task The_menu_fits_small_and_large_windows(int width, int height, string language)
    {
        // The splash is turned off so that the screenshot shows the menu itself.
        Picture? picture = await ShootAt(width, height, "--no-splash", "--language", language);
        if (picture is null)
        {
            return;
        }
        // Proves that the stored size took effect. The limits below are worked out from width and
        // height and would mean nothing for another size.
        Assert.Equal((width, height), (picture.Width, picture.Height));
        // The play button stands whole above the controls line, and the logo at the top.
        int play = picture.Count(0.34f, 0.74f, 0.66f, 0.84f, Accent);
        int logo = picture.Count(0.35f, 0.05f, 0.65f, 0.22f, Accent);
        int menuColumn = picture.Count(0.78f, 0.1f, 1f, 0.5f, Slate, 22);
        output.WriteLine($"play {play}, logo {logo}, menu column {menuColumn}");
        // Limits grow with the window's area: at 960 by 600 the button needs more than 576,000 /
        // 60 = 9,600 gold pixels, and at 2560 by 1440 more than 61,440.
        Assert.True(play > width * height / 60, "the gold play button is whole inside the window");
        Assert.True(logo > width * height / 200, "the logo");
        Assert.True(menuColumn > width * height / 200, "the menu buttons down the right side");
        Assert.True(picture.Brightness(0f, 0.97f, 1f, 1f) < 80, "nothing bright is cut off at the bottom edge");
    }

    [Theory]
    [InlineData(1.2, 47, 183, 166)]   // the publisher's teal badge
    [InlineData(3.7, 255, 198, 72)]   // the game's gold crosshair and title
    public async Task The_splash_shows_the_publisher_then_the_game_logo_on_black(double at, int r, int g, int b)
    {
        // The two moments pick out the two logos: 1.2 seconds falls in the publisher's part and
        // 3.7 in the game's. Changing the splash timing means changing these rows.
        Picture? picture = await ShootWhen(1280, 720, at);
        if (picture is null)
        {
            return;
        }
        int logo = picture.Count(0.3f, 0.1f, 0.7f, 0.9f, (r, g, b), 50);
        output.WriteLine($"logo colour at {at} s: {logo} pixels");
        Assert.True(logo > 3000, "the logo in its colour");
        // Looks at the left fifth over the full height, which lies outside the logo region that
        // starts at 0.3.
        Assert.True(picture.Brightness(0f, 0f, 0.2f, 1f) < 5, "black round the logo");
    }
}
