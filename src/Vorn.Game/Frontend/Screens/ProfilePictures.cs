using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Pictures;

namespace Vorn.Game.Frontend.Screens;

/// <summary>
/// Profile pictures for the ranking, friends, profile and account corner, through the picture cache:
/// a picture asked for by URL shows the placeholder avatar until it has arrived, and stays on the
/// placeholder when it cannot be fetched or is not a picture. Downloads become round 128-pixel icons.
/// </summary>
public sealed class ProfilePictures : IDisposable
{
    /// <summary>Pictures larger than this on a side are refused before they are unpacked.</summary>
    public const int MaxSide = 2048;

    /// <summary>So many different addresses at most; later ones keep the placeholder.</summary>
    public const int MaxPictures = 256;

    private readonly WebImageCache<Portrait> cache;
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);

    public ProfilePictures(GraphicsDevice device, MainLoopDispatcher mainLoop, IDataLog log, HttpMessageHandler? handler = null)
    {
        cache = new WebImageCache<Portrait>(mainLoop, log, (bytes, isOriginal) => Decode(device, bytes, isOriginal), Portrait.Placeholder, handler);
    }

    /// <summary>The picture at an address, or null while it loads, after a failure or for no address (draw the placeholder).</summary>
    public Texture2D? For(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }
        if (!slots.TryGetValue(url, out Slot? slot))
        {
            if (slots.Count >= MaxPictures)
            {
                return null;
            }
            slot = new Slot();
            slots[url] = slot;
            cache.GetSprite(url, slot, isOriginal: false);
        }
        return slot.Shown.Texture;
    }

    public void Dispose()
    {
        cache.Dispose();
        foreach (Slot slot in slots.Values)
        {
            slot.Shown.Texture?.Dispose();
        }
        slots.Clear();
    }

    /// <summary>Bytes from the web to a texture: a PNG, JPEG, BMP, TGA or GIF within <see cref="MaxSide"/>; null otherwise.</summary>
    public static Portrait? Decode(GraphicsDevice device, byte[] bytes, bool isOriginal)
    {
        (byte[] Rgba, int Width, int Height)? pixels = Unpack(bytes, isOriginal);
        if (pixels is not { } p)
        {
            return null;
        }
        var texture = new Texture2D(device, p.Width, p.Height, false, SurfaceFormat.Color);
        texture.SetData(p.Rgba);
        return new Portrait(texture);
    }

    /// <summary>The picture's premultiplied RGBA pixels, as downloaded or shaped into the round icon; null when it is not a picture we take.</summary>
    public static (byte[] Rgba, int Width, int Height)? Unpack(byte[] bytes, bool isOriginal)
    {
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                if (ImageInfo.FromStream(header) is not { } info || info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
                {
                    return null;
                }
            }
            ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            byte[] rgba = isOriginal ? image.Data : RoundIcon.Make(image.Data, image.Width, image.Height);
            int width = isOriginal ? image.Width : RoundIcon.Size;
            int height = isOriginal ? image.Height : RoundIcon.Size;
            Premultiply(rgba);
            return (rgba, width, height);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder throws plain exceptions on damaged data; a damaged picture keeps the placeholder.
            return null;
        }
    }

    // The sprite batch blends premultiplied colours, so the round icon's faded edge must be premultiplied too.
    private static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            rgba[i] = (byte)(rgba[i] * a / 255);
            rgba[i + 1] = (byte)(rgba[i + 1] * a / 255);
            rgba[i + 2] = (byte)(rgba[i + 2] * a / 255);
        }
    }

    /// <summary>A fetched picture, or the placeholder (no texture).</summary>
    public sealed record Portrait(Texture2D? Texture)
    {
        public static readonly Portrait Placeholder = new((Texture2D?)null);
    }

    private sealed class Slot : IPictureTarget<Portrait>
    {
        public Portrait Shown { get; private set; } = Portrait.Placeholder;

        public bool IsAlive => true;

        public void Show(Portrait picture) => Shown = picture;
    }
}
