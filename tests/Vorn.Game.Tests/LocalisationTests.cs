/*
 * Tests how texts follow the language, using a small table in memory in place of the game data.
 * LocalizeText instances read the table and the current language through delegates, and refresh
 * when LocalizeChange is called or when they become active. Localizer is tested on its own, with
 * lookups that find nothing or return a format that cannot be filled.
 */
using Vorn.Game.Presentation.Localisation;

namespace Vorn.Game.Tests;

public sealed class LocalisationTests
{
    private readonly Dictionary<(int, string), string> table = new()
    {
        [(10, "MAIN_PLAY")] = "Play",
        [(40, "MAIN_PLAY")] = "开始",
        [(10, "COMMON_OK")] = "OK",
    };

    /// <summary>
    /// The delegates read this field at each call, but changing it alone notifies nobody;
    /// LocalizeChange has to follow.
    /// </summary>
    private int language = 10;

    private string LookUp(string key) => table.TryGetValue((language, key), out string? text) ? text : "";

    [Fact]
    public void Active_texts_follow_a_change_of_language_at_once_and_inactive_ones_when_shown()
    {
        using var shown = new LocalizeText("MAIN_PLAY", LookUp, () => language) { Active = true };
        using var hidden = new LocalizeText("MAIN_PLAY", LookUp, () => language);
        Assert.Equal("Play", shown.Text);
        Assert.Equal(FontFace.Default, shown.Face);

        language = 40;
        LocalizeText.LocalizeChange();
        Assert.Equal("开始", shown.Text);
        Assert.Equal(FontFace.SimplifiedChinese, shown.Face);
        // An inactive text ignores the broadcast and stays empty until it is activated, when it
        // reads the current language.
        Assert.Equal("", hidden.Text);

        hidden.Active = true;
        Assert.Equal("开始", hidden.Text);
        Assert.Equal(FontFace.SimplifiedChinese, hidden.Face);
    }

    [Fact]
    public void A_missing_key_shows_an_empty_text_and_a_new_key_applies_while_active()
    {
        using var text = new LocalizeText("NO_SUCH_KEY", LookUp, () => language) { Active = true };
        Assert.Equal("", text.Text);
        text.ForceKeyChange("COMMON_OK");
        Assert.Equal("OK", text.Text);
        // The count is taken just before the explicit Dispose, which must lower it by one. The
        // using statement disposes the text again afterwards, so a repeated call has to be
        // tolerated.
        int live = LocalizeText.LiveCount;
        text.Dispose();
        Assert.Equal(live - 1, LocalizeText.LiveCount);
    }

    [Theory]
    [InlineData("PLAY_06", "10", "Revive for 10 gems and keep your level?")]
    [InlineData("UNKNOWN_KEY", null, "")]
    [InlineData("PLAY_NOTI_UPGRADE_77", null, "Level up!")]
    public void The_window_falls_back_to_its_own_english_texts(string key, string? argument, string expected)
    {
        // An empty string from the lookup counts as not found, which leads to the built-in text,
        // or to an empty one for an unknown key.
        var localizer = new Localizer(_ => "");
        Assert.Equal(expected, localizer.Format(key, argument));
    }

    [Fact]
    public void Table_texts_win_over_the_fallback_and_a_broken_format_shows_the_plain_text()
    {
        // The text asks for {1} while only one argument is passed, so it cannot be formatted and
        // must come back unchanged.
        var localizer = new Localizer(key => key == "PLAY_06" ? "Revive {1} {0}" : "Hi");
        Assert.Equal("Hi", localizer.Get("MAIN_PLAY"));
        Assert.Equal("Revive {1} {0}", localizer.Format("PLAY_06", "10"));
    }
}
