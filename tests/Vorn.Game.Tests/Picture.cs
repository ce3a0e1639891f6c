using StbImageSharp;

namespace Vorn.Game.Tests;

/// <summary>A screenshot read back for checks: pixel counts by colour inside a region.</summary>
public sealed class Picture
{
    private readonly ImageResult image;

    private Picture(ImageResult image)
    {
        this.image = image;
    }

    public int Width => image.Width;
    public int Height => image.Height;

    public static Picture Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>Pixels within a tolerance of a colour, in a region given as fractions of the picture.</summary>
    public int Count(float left, float top, float right, float bottom, (int R, int G, int B) colour, int tolerance = 40)
    {
        int count = 0;
        foreach ((int r, int g, int b) in Pixels(left, top, right, bottom))
        {
            if (Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The mean brightness (0..255) of a region given as fractions of the picture.</summary>
    public double Brightness(float left, float top, float right, float bottom)
    {
        double sum = 0;
        int n = 0;
        foreach ((int r, int g, int b) in Pixels(left, top, right, bottom))
        {
            sum += (r + g + b) / 3.0;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    private IEnumerable<(int, int, int)> Pixels(float left, float top, float right, float bottom)
    {
        for (int y = (int)(top * Height); y < (int)(bottom * Height); y++)
        {
            for (int x = (int)(left * Width); x < (int)(right * Width); x++)
            {
                yield return At(x, y);
            }
        }
    }

    /// <summary>Strongly coloured pixels (flags, skins, effects) in a region.</summary>
    public int Vivid(float left, float top, float right, float bottom) =>
        Pixels(left, top, right, bottom).Count(p => Math.Max(p.Item1, Math.Max(p.Item2, p.Item3)) - Math.Min(p.Item1, Math.Min(p.Item2, p.Item3)) > 90);
}
