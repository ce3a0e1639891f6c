using StbTrueTypeSharp;

namespace Vorn.Game.Presentation.Text;

/// <summary>
/// Font faces are sized by their full line box (ascent to descent), and CJK faces have a much
/// taller box than DejaVu, so at the same size their glyphs come out about a fifth smaller.
/// This gives the factor that brings a face's em square to the size of the main face's.
/// </summary>
public static class FaceScale
{
    /// <summary>Never shrink a face, and never blow one up past half again its size.</summary>
    public const float MaxFactor = 1.5f;

    /// <summary>The factor for <paramref name="face"/> beside <paramref name="main"/>; 1 when either cannot be read.</summary>
    public static float EmMatch(byte[] main, byte[] face)
    {
        float? mainBox = LineBoxPerEm(main);
        float? faceBox = LineBoxPerEm(face);
        if (mainBox is not > 0f || faceBox is not > 0f)
        {
            return 1f;
        }
        return Math.Clamp(faceBox.Value / mainBox.Value, 1f, MaxFactor);
    }

    /// <summary>The height of the face's line box in em.</summary>
    public static float? LineBoxPerEm(byte[] fontData)
    {
        StbTrueType.stbtt_fontinfo? info = StbTrueType.CreateFont(fontData, 0);
        if (info is null)
        {
            return null;
        }
        float perPixelHeight = StbTrueType.stbtt_ScaleForPixelHeight(info, 1f);
        float perEm = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        return perPixelHeight > 0f ? perEm / perPixelHeight : null;
    }
}
