/*
 * Works backwards from the output: each icon pixel is mapped to a point in the source, the four
 * source pixels around it are blended, and the result's alpha is scaled by distance from the rim.
 */
namespace Vorn.Services.Pictures;

/// <summary>
/// Shapes a profile picture into the round icon: the centred square of the picture resampled
/// bilinearly to 128 by 128, cut to a circle whose outer 3 pixels fade out. Pixels are RGBA bytes.
/// </summary>
public static class RoundIcon
{
    public const int Size = 128;
    public const float FadeWidth = 3f;

    public static byte[] Make(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // Rows must be tightly packed, width * 4 bytes each; bytes past the last row are ignored.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
        {
            throw new ArgumentException("the pixel buffer does not hold " + width + " by " + height + " RGBA pixels");
        }
        int side = Math.Min(width, height);
        // A 200 by 100 picture gives side 100, left 50, top 0 and scale 0.78125.
        float left = (width - side) / 2f;
        float top = (height - side) / 2f;
        float scale = side / (float)Size;
        float radius = Size / 2f;
        var output = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // The half-pixel shifts align pixel centres, so a 128-pixel square maps one to
                // one. Enlarging a 64-pixel square puts x = 0 at -0.25, hence the clamp.
                float sx = Math.Clamp(left + (x + 0.5f) * scale - 0.5f, 0, width - 1);
                float sy = Math.Clamp(top + (y + 0.5f) * scale - 0.5f, 0, height - 1);
                int x0 = (int)sx, y0 = (int)sy;
                int x1 = Math.Min(x0 + 1, width - 1), y1 = Math.Min(y0 + 1, height - 1);
                float fx = sx - x0, fy = sy - y0;

                float dx = x + 0.5f - radius, dy = y + 0.5f - radius;
                // Negative outside the circle, so corners get alpha 0.
                float edge = radius - MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(edge / FadeWidth, 0f, 1f);

                int o = (y * Size + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    float top0 = rgba[(y0 * width + x0) * 4 + c] * (1 - fx) + rgba[(y0 * width + x1) * 4 + c] * fx;
                    float bottom = rgba[(y1 * width + x0) * 4 + c] * (1 - fx) + rgba[(y1 * width + x1) * 4 + c] * fx;
                    float value = top0 * (1 - fy) + bottom * fy;
                    // Colour stays unmultiplied; only alpha fades, keeping the source's own
                    // transparency.
                    if (c == 3)
                    {
                        value *= alpha;
                    }
                    output[o + c] = (byte)Math.Clamp(MathF.Round(value), 0, 255);
                }
            }
        }
        return output;
    }
}
