using System.Numerics;

namespace Vorn.Game.Presentation.Atlas;

/// <summary>
/// A small RGBA picture that shapes are painted into with 4 x 4 supersampling, composited
/// "over" in premultiplied alpha, ready to be copied into the atlas.
/// </summary>
public sealed class SpriteCanvas
{
    private const int SamplesPerAxis = 4;
    private readonly Vector4[] pixels;

    public SpriteCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied colour of one pixel.</summary>
    public Vector4 this[int x, int y] => pixels[y * Width + x];

    /// <summary>Paints the inside of the shape; feather above 0 gives a soft edge that many pixels wide.</summary>
    public void Fill(Sdf shape, Paint paint, float feather = 0f, float opacity = 1f)
    {
        // Work in 8 x 8 blocks: the distance at a block's centre bounds the whole block, so blocks
        // far outside the shape are skipped and blocks deep inside skip the edge sampling.
        const int block = 8;
        float reach = block * 0.7072f + 1.5f + feather;
        for (int by = 0; by < Height; by += block)
        {
            for (int bx = 0; bx < Width; bx += block)
            {
                float d = shape(bx + block / 2f, by + block / 2f);
                if (d > reach)
                {
                    continue;
                }
                bool deepInside = feather <= 0f && d < -reach;
                int yEnd = Math.Min(by + block, Height), xEnd = Math.Min(bx + block, Width);
                for (int y = by; y < yEnd; y++)
                {
                    for (int x = bx; x < xEnd; x++)
                    {
                        float coverage = deepInside ? 1f : Coverage(shape, x, y, feather);
                        coverage *= opacity;
                        if (coverage <= 0f)
                        {
                            continue;
                        }
                        Vector4 c = paint(x + 0.5f, y + 0.5f);
                        float a = c.W * coverage;
                        var src = new Vector4(c.X * a, c.Y * a, c.Z * a, a);
                        ref Vector4 dst = ref pixels[y * Width + x];
                        dst = src + dst * (1f - a);
                    }
                }
            }
        }
    }

    private static float Coverage(Sdf shape, int x, int y, float feather)
    {
        float centre = shape(x + 0.5f, y + 0.5f);
        if (feather > 0f)
        {
            return SmoothStep(feather, -feather, centre);
        }
        if (centre > 1.5f)
        {
            return 0f;
        }
        return centre < -1.5f ? 1f : Supersample(shape, x, y);
    }

    /// <summary>Copies the picture into a byte RGBA buffer laid out with the given stride (in pixels).</summary>
    public void CopyTo(byte[] rgba, int stride, int left, int top)
    {
        for (int y = 0; y < Height; y++)
        {
            int row = ((top + y) * stride + left) * 4;
            for (int x = 0; x < Width; x++)
            {
                Vector4 p = pixels[y * Width + x];
                int o = row + x * 4;
                rgba[o] = ToByte(p.X);
                rgba[o + 1] = ToByte(p.Y);
                rgba[o + 2] = ToByte(p.Z);
                rgba[o + 3] = ToByte(p.W);
            }
        }
    }

    private static float Supersample(Sdf shape, int x, int y)
    {
        int inside = 0;
        const float step = 1f / SamplesPerAxis;
        for (int sy = 0; sy < SamplesPerAxis; sy++)
        {
            for (int sx = 0; sx < SamplesPerAxis; sx++)
            {
                if (shape(x + (sx + 0.5f) * step, y + (sy + 0.5f) * step) <= 0f)
                {
                    inside++;
                }
            }
        }
        return inside / (float)(SamplesPerAxis * SamplesPerAxis);
    }

    private static float SmoothStep(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
