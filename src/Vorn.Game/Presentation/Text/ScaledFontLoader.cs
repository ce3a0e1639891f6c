using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Vorn.Game.Presentation.Text;

/// <summary>
/// Loads fonts through FontStashSharp's own loader, and draws the faces given a factor at that
/// factor times the asked size, so fallback CJK glyphs sit at the size of the Latin ones.
/// </summary>
public sealed class ScaledFontLoader : IFontLoader
{
    private readonly IFontLoader inner;
    private readonly List<(byte[] Data, float Factor)> scaled = [];

    /// <summary>A loader over stb_truetype with the given blur kernel (the one FontStashSharp uses by default).</summary>
    public ScaledFontLoader(int kernelWidth, int kernelHeight)
        : this(new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings { KernelWidth = kernelWidth, KernelHeight = kernelHeight }))
    {
    }

    public ScaledFontLoader(IFontLoader inner)
    {
        this.inner = inner;
    }

    /// <summary>Draws the face with these exact bytes at <paramref name="factor"/> times the size.</summary>
    public void Scale(byte[] fontData, float factor) => scaled.Add((fontData, factor));

    public IFontSource Load(byte[] data)
    {
        IFontSource source = inner.Load(data);
        foreach ((byte[] face, float factor) in scaled)
        {
            if (ReferenceEquals(face, data) && factor != 1f)
            {
                return new ScaledFontSource(source, factor);
            }
        }
        return source;
    }

    private sealed class ScaledFontSource(IFontSource inner, float factor) : IFontSource
    {
        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            inner.GetMetricsForSize(fontSize * factor, out ascent, out descent, out lineHeight);

        public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            inner.GetGlyphMetrics(glyphId, fontSize * factor, out advance, out x0, out y0, out x1, out y1);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            inner.RasterizeGlyphBitmap(glyphId, fontSize * factor, buffer, startIndex, outWidth, outHeight, outStride);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize * factor);

        public void Dispose() => inner.Dispose();
    }
}
