/*
 * Checks rules of the frontend that need no window: nickname typing and defaults, command line
 * parsing, and how popups end. Each test calls the rule directly and compares what it returns or
 * reports. Popup time moves only through Tick, so the countdown is exact and needs no waiting. The
 * popup closing event is static, so the test that listens to it must also let go of it.
 */
using Vorn.Data.Common;
using Vorn.Game.Frontend;
using Vorn.Game.Frontend.Popups;

namespace Vorn.Game.Tests;

public sealed class FrontendRuleTests
{
    [Theory]
    [InlineData("", "abc", "abc")]
    [InlineData("abcdefghijklm", "no", "abcdefghijklmn")]          // 14 units is full
    [InlineData("", "坦克坦克坦克坦克", "坦克坦克坦克坦")]              // 7 CJK characters fill it, the 8th is dropped
    [InlineData("abcdefghijklm", "한", "abcdefghijklm")]            // a wide character does not fit in one unit
    [InlineData("a", "\u0001b\u0002", "ab")]                        // control characters are dropped
    [InlineData("a", "x\uE000y", "axy")]                            // characters no font draws are dropped
    public void The_nickname_field_keeps_its_length_rule(string current, string typed, string expected)
    {
        // The predicate plays the font's part: it says which characters can be drawn, and here
        // refuses only U+E000.
        string result = NicknameRules.Append(current, typed, c => c != 0xE000);
        Assert.Equal(expected, result);
        Assert.True(NicknameRules.Units(result) <= NicknameRules.MaxUnits);
    }

    /// <summary>
    /// Surrounding spaces are trimmed first, so a field of spaces counts as empty. A null expected
    /// name marks the generated case, where only the pattern from Player100 to Player999 is
    /// checked; the fixed seed keeps the draw repeatable.
    /// </summary>
    [Theory]
    [InlineData("  Ace  ", "Ace", false)]
    [InlineData("   ", null, true)]
    [InlineData("", null, true)]
    public void An_empty_nickname_becomes_player_and_three_digits(string field, string? expected, bool generated)
    {
        (string name, bool made) = NicknameRules.ForPlay(field, new RandomSource(5));
        Assert.Equal(generated, made);
        if (expected is not null)
        {
            Assert.Equal(expected, name);
        }
        else
        {
            Assert.Matches("^Player[1-9][0-9]{2}$", name);
        }
    }

    /// <summary>
    /// Refused rows cover missing values, text that is no number, values out of range and unknown
    /// names. NaN has its own row because it parses as a float yet compares false with every bound,
    /// so a plain "too small or too large" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--autoplay", "--screenshot", "a.png", "--screenshot-at", "2.5", "--screenshot-in-round", "3", "--quit-after-screenshot", "--quit-after", "9", "--quit-after-rounds", "2", "--autoplay-round", "30", "--autoplay-skill", "human", "--map-radius", "40", "--click", "offer:GEM_60", "--click", "yes", "--join", "abcd efgh" }, true)]
    [InlineData(new[] { "--click" }, false)]
    [InlineData(new[] { "--join", "ABCD-EFG" }, false)]
    [InlineData(new[] { "--join" }, false)]
    [InlineData(new[] { "--screenshot-at", "soon" }, false)]
    [InlineData(new[] { "--quit-after", "-1" }, false)]
    [InlineData(new[] { "--quit-after-rounds", "0" }, false)]
    [InlineData(new[] { "--quit-after-rounds", "1.5" }, false)]
    [InlineData(new[] { "--quit-after-rounds" }, false)]
    [InlineData(new[] { "--data-dir" }, false)]
    [InlineData(new[] { "--bogus" }, false)]
    [InlineData(new[] { "--autoplay-round", "0" }, false)]
    [InlineData(new[] { "--autoplay-skill", "expert" }, false)]
    [InlineData(new[] { "--map-radius", "5" }, false)]
    [InlineData(new[] { "--map-radius", "wide" }, false)]
    [InlineData(new[] { "--map-radius", "NaN" }, false)]
    public void The_command_line_is_read_or_refused_with_a_message(string[] args, bool valid)
    {
        GameOptions? options = GameOptions.Parse(args, out string? error);
        Assert.Equal(valid, options is not null);
        // Exactly one of the two results is set: options without an error, or an error without
        // options.
        Assert.Equal(valid, error is null);
        if (valid)
        {
            // These values belong to the single valid row, so another valid row would have to
            // carry the same ones.
            Assert.Equal("/tmp/x", options!.DataDir);
            Assert.True(options.Autoplay);
            Assert.Equal("a.png", options.ScreenshotFile);
            Assert.Equal(2.5, options.ScreenshotAt);
            Assert.Equal(3, options.ScreenshotInRound);
            Assert.True(options.QuitAfterScreenshot);
            Assert.Equal(9, options.QuitAfter);
            Assert.Equal(2, options.QuitAfterRounds);
            Assert.Equal(30, options.AutoplayRoundSeconds);
            Assert.Same(Vorn.Client.Autoplay.PilotSkill.Human, options.AutoplaySkill);
            Assert.Equal(40f, options.MapRadius);
            // A repeated --click adds to the list in the order given rather than replacing the
            // earlier one.
            Assert.Equal(["offer:GEM_60", "yes"], options.Clicks);
            // The join code is kept as typed, with its space and lower case.
            Assert.Equal("abcd efgh", options.JoinCode);
        }
    }

    [Fact]
    public void A_timed_question_counts_down_and_answers_no()
    {
        var answers = new List<bool>();
        var popup = new UICommonPopup().Open(CommonPopupType.YESNO_TIMER, "Quit?", 450, answers.Add, 5f);
        Assert.EndsWith("\n5", popup.ShownText);
        // The shown seconds round up: 5 - 1.2 leaves 3.8, shown as 4.
        popup.Tick(1.2f);
        Assert.EndsWith("\n4", popup.ShownText);
        // 4.9 seconds have passed and 0.1 is left, so no answer may come yet; the next tick passes
        // zero and answers false once.
        popup.Tick(3.7f);
        Assert.Empty(answers);
        popup.Tick(0.2f);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void A_message_without_a_callback_closes_on_ok_and_reports_it()
    {
        UIPopupDlg? closed = null;
        void OnClosed(UIPopupDlg d) => closed = d;
        // The handler is a named local function so that the same one can be removed in the finally
        // block; left in place, it would also hear popups closed by other tests.
        UIPopupDlg.OnPopupClosed += OnClosed;
        try
        {
            var popup = new UICommonPopup().Open(CommonPopupType.SIMPLE, "Connection lost", 300, null, 0f);
            // With a null callback the answer must still destroy the popup and raise the event
            // before this call returns.
            popup.Answer(true);
            Assert.True(popup.IsDestroyed);
            Assert.Same(popup, closed);
        }
        finally
        {
            UIPopupDlg.OnPopupClosed -= OnClosed;
        }
    }
}
