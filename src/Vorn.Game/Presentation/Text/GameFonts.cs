using FontStashSharp;

namespace Vorn.Game.Presentation.Text;

/// <summary>
/// The game's text faces: DejaVu Sans (Latin, Cyrillic) shipped beside the game, with the system's
/// CJK font behind it for Chinese and Korean when one is installed.
/// </summary>
public sealed class GameFonts : IDisposable
{
    private static readonly string[] CjkCandidates =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/arphic/uming.ttc",
    ];

    private static readonly string[] CjkBoldCandidates =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Bold.ttc",
    ];

    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly FontSystem chineseRegular;
    private readonly FontSystem chineseBold;

    public GameFonts(string contentRoot)
    {
        string folder = Path.Combine(contentRoot, "Content", "Fonts");
        byte[] regularData = File.ReadAllBytes(Path.Combine(folder, "DejaVuSans.ttf"));
        byte[] boldData = File.ReadAllBytes(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
        byte[]? cjk = LoadCjk(CandidatePaths(), out string? cjkPath);
        // Without a bold CJK face, bold text takes the regular one.
        byte[]? cjkBold = cjk is null ? null : LoadCjk(CjkBoldCandidates, out _) ?? cjk;
        var loader = new ScaledFontLoader(2, 2);
        if (cjk is not null && cjkBold is not null)
        {
            CjkScale = FaceScale.EmMatch(regularData, cjk);
            loader.Scale(cjk, CjkScale);
            loader.Scale(cjkBold, CjkScale);
        }
        var settings = new FontSystemSettings
        {
            FontResolutionFactor = 2f,
            KernelWidth = 2,
            KernelHeight = 2,
            TextureWidth = 2048,
            TextureHeight = 2048,
            FontLoader = loader,
        };
        regular = new FontSystem(settings);
        bold = new FontSystem(settings);
        regular.AddFont(regularData);
        bold.AddFont(boldData);
        Coverage.Add(regularData);

        if (cjk is not null && cjkBold is not null)
        {
            regular.AddFont(cjk);
            bold.AddFont(cjkBold);
            Coverage.Add(cjk);
            // Simplified Chinese reads best with every glyph, Latin too, from the CJK face.
            chineseRegular = new FontSystem(settings);
            chineseBold = new FontSystem(settings);
            chineseRegular.AddFont(cjk);
            chineseBold.AddFont(cjkBold);
            chineseRegular.AddFont(regularData);
            chineseBold.AddFont(boldData);
            HasCjk = true;
            GameLog.Info("CJK font: " + cjkPath + " (drawn at " + CjkScale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "x to match the Latin face)");
        }
        else
        {
            chineseRegular = regular;
            chineseBold = bold;
            GameLog.Info("No CJK font found: Chinese and Korean characters are left out of typed names.");
        }
    }

    /// <summary>No label is drawn smaller than this: below it Hangul and Chinese stop being readable.</summary>
    public const float MinSize = 13f;

    public bool HasCjk { get; }

    /// <summary>How much larger than the asked size the CJK face is drawn so its glyphs match DejaVu's.</summary>
    public float CjkScale { get; } = 1f;

    /// <summary>The font for a face, size and weight.</summary>
    public SpriteFontBase Get(float size, bool isBold, Presentation.Localisation.FontFace face) =>
        face == Presentation.Localisation.FontFace.SimplifiedChinese
            ? (isBold ? chineseBold : chineseRegular).GetFont(Readable(size))
            : (isBold ? bold : regular).GetFont(Readable(size));

    public GlyphCoverage Coverage { get; } = new();

    public SpriteFontBase Regular(float size) => regular.GetFont(Readable(size));

    public SpriteFontBase Bold(float size) => bold.GetFont(Readable(size));

    public static float Readable(float size) => Math.Max(MinSize, size);

    private static byte[]? LoadCjk(IEnumerable<string> candidates, out string? path)
    {
        foreach (string candidate in candidates)
        {
            try
            {
                if (File.Exists(candidate))
                {
                    path = candidate;
                    return FontCollectionReader.FirstFace(File.ReadAllBytes(candidate));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                GameLog.Info("CJK font " + candidate + " unreadable: " + ex.Message);
            }
        }
        path = null;
        return null;
    }

    private static IEnumerable<string> CandidatePaths()
    {
        foreach (string path in CjkCandidates)
        {
            yield return path;
        }
        foreach (string dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(dir))
            {
                continue;
            }
            IEnumerable<string> found;
            try
            {
                found = Directory.EnumerateFiles(dir, "*CJK*Regular*.tt?", SearchOption.AllDirectories).ToList();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (string path in found)
            {
                yield return path;
            }
        }
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
        if (HasCjk)
        {
            chineseRegular.Dispose();
            chineseBold.Dispose();
        }
    }
}
