using FontStashSharp;

namespace Vorn.Game.Presentation.Text;

/// <summary>
/// The game's text faces: DejaVu Sans (Latin, Cyrillic) and a subset of Noto Sans CJK (every
/// character of the game's texts and bot names, the common Hangul and Han) shipped beside the game,
/// with the system's CJK font behind them for any other character when one is installed.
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

    public const string ShippedCjkRegular = "NotoSansCJKsc-Subset-Regular.otf";
    public const string ShippedCjkBold = "NotoSansCJKsc-Subset-Bold.otf";

    public GameFonts(string contentRoot, bool useSystemFonts = true)
    {
        string folder = Path.Combine(contentRoot, "Content", "Fonts");
        byte[] regularData = File.ReadAllBytes(Path.Combine(folder, "DejaVuSans.ttf"));
        byte[] boldData = File.ReadAllBytes(Path.Combine(folder, "DejaVuSans-Bold.ttf"));
        byte[] shipped = File.ReadAllBytes(Path.Combine(folder, ShippedCjkRegular));
        byte[] shippedBold = File.ReadAllBytes(Path.Combine(folder, ShippedCjkBold));
        string? systemPath = null;
        byte[]? system = useSystemFonts ? LoadCjk(CandidatePaths(), out systemPath) : null;
        // Without a bold system face, bold text takes the regular one.
        byte[]? systemBold = system is null ? null : LoadCjk(CjkBoldCandidates, out _) ?? system;
        var loader = new ScaledFontLoader(2, 2);
        CjkScale = FaceScale.EmMatch(regularData, shipped);
        foreach (byte[] face in new[] { shipped, shippedBold, system, systemBold }.OfType<byte[]>())
        {
            loader.Scale(face, CjkScale);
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
        regular.AddFont(shipped);
        bold.AddFont(shippedBold);
        Coverage.Add(regularData);
        Coverage.Add(shipped);
        // Simplified Chinese reads best with every glyph, Latin too, from the CJK face.
        chineseRegular = new FontSystem(settings);
        chineseBold = new FontSystem(settings);
        chineseRegular.AddFont(shipped);
        chineseBold.AddFont(shippedBold);
        if (system is not null && systemBold is not null)
        {
            // Rare characters the shipped subset lacks come from the system's font.
            regular.AddFont(system);
            bold.AddFont(systemBold);
            chineseRegular.AddFont(system);
            chineseBold.AddFont(systemBold);
            Coverage.Add(system);
            SystemCjkPath = systemPath;
        }
        chineseRegular.AddFont(regularData);
        chineseBold.AddFont(boldData);
        GameLog.Info("CJK font: " + ShippedCjkRegular + (SystemCjkPath is null ? "" : ", then " + SystemCjkPath) + " (drawn at "
            + CjkScale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "x to match the Latin face)");
    }

    /// <summary>The system's CJK font behind the shipped one, when one was found.</summary>
    public string? SystemCjkPath { get; }

    /// <summary>No label is drawn smaller than this: below it Hangul and Chinese stop being readable.</summary>
    public const float MinSize = 13f;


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
        chineseRegular.Dispose();
        chineseBold.Dispose();
    }
}
