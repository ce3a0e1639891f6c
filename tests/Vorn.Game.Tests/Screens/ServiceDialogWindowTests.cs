/*
 * Starts the game on a virtual display with one dialog open, takes a picture and judges it by
 * counting coloured pixels and measuring brightness. Shoot does the run and confirms in the log
 * that the dialog was opened; the tests then look at areas given as fractions of the picture.
 * Where the virtual display program is not installed, Shoot returns null and each test ends early
 * without failing. Measured values are written to the test output before the checks, which helps
 * when a limit has to be adjusted.
 */
using Vorn.Game.Tests.Parallel;
using Xunit.Abstractions;

namespace Vorn.Game.Tests.Screens;

/// <summary>Opens each service dialog over the menu in the real window and looks at the picture.</summary>
[CasesInParallel]
public sealed class ServiceDialogWindowTests(ITestOutputHelper output)
{
    private static readonly (int R, int G, int B) Accent = (255, 198, 72);
    private static readonly (int R, int G, int B) GemBlue = (79, 216, 255);
    private static readonly (int R, int G, int B) Danger = (255, 84, 72);

    private async Task<Picture?> Shoot(string dialog, string language, string? settingsJson = null)
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return null;
        }
        var files = new Dictionary<string, string>();
        // Without settings the run starts as a fresh player, which the shop test depends on.
        if (settingsJson is not null)
        {
            files["settings.json"] = settingsJson;
        }
        WindowShot shot = await WindowShot.TakeAsync(xvfb, files, WindowShot.SettledSeconds, "--open-dialog", dialog, "--language", language);
        // Written before the check below, so the log is at hand when that check fails.
        output.WriteLine(shot.LogTail(3000));
        // Ties the picture to the dialog: a menu with no dialog over it could otherwise be
        // measured by mistake.
        Assert.Contains("Opened the dialog " + dialog, shot.Log);
        return shot.Picture;
    }

    [Theory]
    [InlineData("shop", "en")]
    [InlineData("shop", "ru")]
    [InlineData("shop", "ko")]
    [InlineData("gem-offers", "en")]
    [InlineData("revive-shop", "ko")]
    [InlineData("coupon", "ru")]
    [InlineData("coupon-result", "en")]
    [InlineData("achievements", "ru")]
    [InlineData("ranking", "ko")]
    [InlineData("friends", "en")]
    [InlineData("hall-of-fame", "ru")]
    [InlineData("profile", "ko")]
    [InlineData("bind", "en")]
    [InlineData("share", "ru")]
    public async Task Each_service_dialog_opens_as_a_dark_panel_with_its_accent_title(string dialog, string language)
    {
        Picture? picture = await Shoot(dialog, language);
        if (picture is null)
        {
            return;
        }
        // The area is generous because the title's place and length differ between dialogs and
        // languages; the limit of 150 pixels only asks that some accent text is there.
        int title = picture.Count(0.05f, 0.02f, 0.7f, 0.5f, Accent);
        double body = picture.Brightness(0.3f, 0.4f, 0.7f, 0.6f);
        output.WriteLine($"{dialog} {language}: accent title pixels {title}, body brightness {body:0.0}");
        Assert.True(title > 150, "the title is drawn in the accent colour");
        Assert.True(body < 90, "the dialog is a dark panel over the menu");
    }

    [Fact]
    public async Task The_shop_shows_coin_and_gem_prices_red_when_the_player_cannot_pay()
    {
        Picture? picture = await Shoot("shop", "en");
        if (picture is null)
        {
            return;
        }
        // A fresh player has no gold or gems: every price for sale is red, and gem icons show on the gem skins.
        int red = picture.Count(0.1f, 0.3f, 0.9f, 0.9f, Danger, tolerance: 30);
        // Red and blue are counted with a tolerance, since smoothed edges and shading move pixels
        // away from the exact colour.
        int gems = picture.Count(0.1f, 0.1f, 0.9f, 0.9f, GemBlue, tolerance: 35);
        output.WriteLine($"red price pixels {red}, gem pixels {gems}");
        Assert.True(red > 400, "prices the player cannot pay are red");
        Assert.True(gems > 200, "gem prices carry the gem icon");
    }

    [Fact]
    public async Task The_hall_of_fame_shows_a_card_per_cached_day()
    {
        // The quotes carry a backslash because the whole cache becomes one string value inside
        // settings.json; bare quotes would end that string early.
        string Day(string date, int kills) => "{\\\"gamedate\\\":\\\"" + date + "\\\",\\\"nickname\\\":\\\"Ace" + kills + "\\\",\\\"nation\\\":5,\\\"todayscore\\\":" + kills + ",\\\"tankskin\\\":3}";
        string cache = string.Join("$#,#$", Day("20260301", 41), Day("20260302", 57), Day("20260303", 38), Day("20260304", 66));
        // Both runs are started before either is awaited, so they overlap instead of adding up.
        Task<Picture?> emptyShot = Shoot("hall-of-fame", "en");
        Task<Picture?> filledShot = Shoot("hall-of-fame", "en", "{\"USERDAYRANKJSON\": \"" + cache + "\"}");
        Picture? empty = await emptyShot;
        Picture? filled = await filledShot;
        if (empty is null || filled is null)
        {
            return;
        }
        // The empty dialog serves as the baseline. Measuring the same area in both pictures means
        // the cards only have to be brighter than the bare panel by more than 5, whatever its own
        // brightness is.
        double emptyCards = empty.Brightness(0.15f, 0.35f, 0.85f, 0.7f);
        double cards = filled.Brightness(0.15f, 0.35f, 0.85f, 0.7f);
        int accent = filled.Count(0.1f, 0.3f, 0.9f, 0.9f, Accent);
        output.WriteLine($"brightness empty {emptyCards:0.0}, with four days {cards:0.0}, accent {accent}");
        Assert.True(cards > emptyCards + 5, "the days are drawn as cards with tanks");
        Assert.True(accent > 300, "kill counts and the newest day stand out in the accent colour");
    }
}
