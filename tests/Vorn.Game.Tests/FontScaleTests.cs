/*
 * Checks the factor that enlarges a fallback font so its letters match the main one. EmMatch
 * compares two font files and gives 1 when they are the same or one can't be read. The Hangul test
 * then applies the factor through ScaledFontLoader and measures the same text with and without it.
 * That test needs an installed CJK font and ends early without it.
 */
using FontStashSharp;
using Vorn.Game.Presentation.Text;
using Xunit.Abstractions;

namespace Vorn.Game.Tests;

public sealed class FontScaleTests(ITestOutputHelper output)
{
    private const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    private static byte[] DejaVu() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", "DejaVuSans.ttf"));

    [Fact]
    public void A_face_beside_itself_or_beside_unreadable_bytes_keeps_its_size()
    {
        byte[] dejaVu = DejaVu();
        Assert.Equal(1f, FaceScale.EmMatch(dejaVu, dejaVu));
        Assert.Equal(1f, FaceScale.EmMatch(dejaVu, new byte[64]));
        Assert.Equal(1f, FaceScale.EmMatch(new byte[64], dejaVu));
    }

    [Fact]
    public void Hangul_from_the_cjk_face_is_drawn_large_enough_to_match_the_latin_text()
    {
        if (!File.Exists(NotoCjk))
        {
            output.WriteLine("Skipped: " + NotoCjk + " is not installed (apt-get install fonts-noto-cjk).");
            return;
        }
        byte[] dejaVu = DejaVu();
        // The .ttc file is a collection of several faces, so one is taken out before it is
        // compared or loaded.
        byte[] cjk = FontCollectionReader.FirstFace(File.ReadAllBytes(NotoCjk))!;
        float factor = FaceScale.EmMatch(dejaVu, cjk);
        Assert.InRange(factor, 1.15f, 1.35f);

        float plain = MeasureWithFallback(dejaVu, cjk, null);
        var loader = new ScaledFontLoader(2, 2);
        // The factor is registered for this very array, which is then added as the fallback, while
        // the main face gets none.
        loader.Scale(cjk, factor);
        float scaled = MeasureWithFallback(dejaVu, cjk, loader);
        output.WriteLine($"factor {factor:0.000}, width {plain} -> {scaled}");
        // The width should grow by the factor, give or take 7 percent: for 1.25 the ratio may lie
        // between about 1.16 and 1.34.
        Assert.InRange(scaled / plain, factor * 0.93f, factor * 1.07f);
    }

    private static float MeasureWithFallback(byte[] main, byte[] fallback, ScaledFontLoader? loader)
    {
        var settings = new FontSystemSettings();
        if (loader is not null)
        {
            settings.FontLoader = loader;
        }
        using var fonts = new FontSystem(settings);
        // Order matters: the main face is asked first, and as DejaVu Sans has no Hangul, the
        // measured glyphs come from the fallback.
        fonts.AddFont(main);
        fonts.AddFont(fallback);
        return fonts.GetFont(32f).MeasureString("탱크왕").X;
    }
}
