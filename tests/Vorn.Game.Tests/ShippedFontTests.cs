/*
 * Checks the game's fonts with system fonts switched off, so that a character counts as drawable
 * only if a shipped font has it. One test gathers the texts and bot names from the built-in data
 * and the desktop texts, another samples common Korean and Chinese beyond them, and the last looks
 * at the font files and their licence.
 */
using Vorn.Data;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Tests;

/// <summary>The fonts shipped beside the game draw every text of the game with no system font at all.</summary>
public sealed class ShippedFontTests
{
    [Fact]
    public void Every_character_of_the_texts_and_bot_names_draws_without_system_fonts()
    {
        using var fonts = new GameFonts(AppContext.BaseDirectory, useSystemFonts: false);
        Assert.Null(fonts.SystemCjkPath);
        GameDataObject asset = BuiltInData.Load();
        var texts = new List<string>();
        texts.AddRange(asset.languageData.dataArray.SelectMany(row => row.languages));
        texts.AddRange(Presentation.Localisation.DesktopTexts.Keys.SelectMany(key => Enumerable.Range(0, Presentation.Localisation.DesktopTexts.ColumnCount)
            .Select(column => Presentation.Localisation.DesktopTexts.Get(key, column) ?? "")));
        texts.AddRange(asset.dummyName);
        // An empty name list would add nothing to check and let the test pass without covering the
        // names.
        Assert.NotEmpty(asset.dummyName);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string text in texts)
        {
            // Walks by code point: a surrogate pair moves i by 2, any other char by 1. A lone
            // surrogate makes ConvertToUtf32 throw, which fails the test.
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                int code = char.ConvertToUtf32(text, i);
                // The space and the control characters below it, such as line breaks, need no
                // glyph.
                if (code > 0x20 && !fonts.Coverage.CanDraw(code))
                {
                    missing.Add(char.ConvertFromUtf32(code) + " U+" + code.ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        }
        Assert.True(missing.Count == 0, "characters no shipped font draws: " + string.Join(", ", missing.Take(40)));
    }

    [Theory]
    [InlineData("한국어 탱크 게임 시작")]   // common Hangul beyond the tables
    [InlineData("坦克大战简体中文")]        // common Simplified Han
    [InlineData("繁體中文們說")]            // common Traditional Han
    [InlineData("「，。！？」")]             // CJK and full-width punctuation
    public void Common_hangul_and_han_draw_without_system_fonts(string sample)
    {
        using var fonts = new GameFonts(AppContext.BaseDirectory, useSystemFonts: false);
        // Goes char by char, which is enough because the samples contain no surrogate pairs.
        Assert.All(sample, c => Assert.True(fonts.Coverage.CanDraw(c), "draws " + c));
    }

    [Fact]
    public void The_shipped_faces_stay_small_and_carry_their_licence()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
        // The limits apply to both files together; a missing file makes Length throw.
        long bytes = new[] { GameFonts.ShippedCjkRegular, GameFonts.ShippedCjkBold }.Sum(f => new FileInfo(Path.Combine(folder, f)).Length);
        Assert.InRange(bytes, 1_000_000, 6_000_000);
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", File.ReadAllText(Path.Combine(folder, "NotoSansCJK-LICENSE.txt")));
    }
}
