/*
 * Feeds hand-built bytes to ProfilePictures.Unpack and checks the pixels or the refusal that comes
 * back. Bmp writes pictures small enough to work out by hand, so colours and sizes can be compared
 * exactly without image files. Its header and pixel data can disagree on purpose, which the size
 * limit case relies on.
 */
using Vorn.Game.Frontend.Screens;
using Vorn.Services.Pictures;

namespace Vorn.Game.Tests;

/// <summary>Downloaded profile pictures become round icons; anything else keeps the placeholder.</summary>
public sealed class ProfilePictureTests
{
    /// <summary>An uncompressed 24-bit BMP of one colour; the header may claim another size than the pixels hold.</summary>
    private static byte[] Bmp(int width, int height, (byte R, byte G, byte B) colour, int? pixelsFor = null)
    {
        // BMP rows are padded to a multiple of four bytes: a width of 3 needs 9 bytes and takes
        // 12, while 40 needs 120 and takes just that.
        int stride = (width * 3 + 3) & ~3;
        int dataSize = stride * (pixelsFor ?? height);
        var bytes = new byte[54 + dataSize];
        bytes[0] = (byte)'B';
        bytes[1] = (byte)'M';
        BitConverter.GetBytes(bytes.Length).CopyTo(bytes, 2);
        BitConverter.GetBytes(54).CopyTo(bytes, 10);
        BitConverter.GetBytes(40).CopyTo(bytes, 14);
        BitConverter.GetBytes(width).CopyTo(bytes, 18);
        BitConverter.GetBytes(height).CopyTo(bytes, 22);
        // Planes and bits per pixel are two-byte fields; without the casts four bytes would be
        // written and spill into the field that follows.
        BitConverter.GetBytes((short)1).CopyTo(bytes, 26);
        BitConverter.GetBytes((short)24).CopyTo(bytes, 28);
        BitConverter.GetBytes(dataSize).CopyTo(bytes, 34);
        for (int row = 0; row < (pixelsFor ?? height); row++)
        {
            for (int x = 0; x < width; x++)
            {
                // Pixels start after the 54 header bytes and are stored blue first. Row order does
                // not matter here, as the whole picture has one colour.
                int o = 54 + row * stride + x * 3;
                (bytes[o], bytes[o + 1], bytes[o + 2]) = (colour.B, colour.G, colour.R);
            }
        }
        return bytes;
    }

    [Fact]
    public void A_picture_becomes_a_round_icon_with_premultiplied_faded_edges()
    {
        var shaped = ProfilePictures.Unpack(Bmp(40, 30, (200, 100, 50)), isOriginal: false);

        Assert.NotNull(shaped);
        (byte[] rgba, int width, int height) = shaped.Value;
        Assert.Equal((RoundIcon.Size, RoundIcon.Size), (width, height));
        // Gives the offset of a pixel's red byte in rows of four-byte RGBA; adding 3 reaches its
        // alpha.
        int Pixel(int x, int y) => (y * RoundIcon.Size + x) * 4;
        int centre = Pixel(64, 64);
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, rgba[centre..(centre + 4)]);
        Assert.Equal(0, rgba[Pixel(0, 0) + 3]);
        // A point near the right rim, where alpha is neither 0 nor 255. At alpha 128 a
        // premultiplied red of 200 is about 100 and passes, while a plain 200 would exceed the
        // alpha and fail.
        int edge = Pixel(126, 64);
        Assert.InRange(rgba[edge + 3], 1, 254);
        Assert.True(rgba[edge] <= rgba[edge + 3], "colour is premultiplied by the faded alpha");
    }

    [Fact]
    public void The_original_keeps_its_size()
    {
        var original = ProfilePictures.Unpack(Bmp(40, 30, (10, 20, 30)), isOriginal: true);
        Assert.Equal((40, 30), (original?.Width, original?.Height));
    }

    /// <summary>
    /// The oversized case claims MaxSide + 1 by 8 but carries a single row of pixels, which keeps
    /// the test data small.
    /// </summary>
    public static TheoryData<string, byte[]> NotTaken => new()
    {
        { "not a picture", "<html>error</html>"u8.ToArray() },
        { "empty", [] },
        { "a PNG signature and nothing else", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3] },
        { "too big to unpack", Bmp(ProfilePictures.MaxSide + 1, 8, (1, 2, 3), pixelsFor: 1) },
    };

    [Theory]
    [MemberData(nameof(NotTaken))]
    public void Anything_but_a_picture_within_the_size_limit_is_refused(string what, byte[] bytes)
    {
        Assert.True(ProfilePictures.Unpack(bytes, isOriginal: false) is null, what);
    }
}
