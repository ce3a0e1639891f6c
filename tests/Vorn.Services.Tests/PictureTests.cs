/*
 * Checks how pictures are cut to round icons and how WebImageCache fetches, keeps and hands them
 * out. The icon test builds a small RGBA picture and inspects single pixels of the result. The
 * cache tests use strings as pictures, so the list kept by each Target shows which were delivered
 * and in which order. Fetches finish on the main loop, which is pumped until a log line reports
 * the failed address.
 */
using Vorn.Services.Pictures;
using Vorn.Services.Tests.Support;

namespace Vorn.Services.Tests;

public sealed class PictureTests : IDisposable
{
    private readonly ServicesFixture fx = new();

    [Fact]
    public void Round_icon_is_128_square_opaque_inside_faded_at_the_rim_and_clear_outside()
    {
        // 4 by 2 picture: the centred square is its middle two columns, red on top, blue below.
        byte[] source = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                int o = (y * 4 + x) * 4;
                // The outer columns, x = 0 and x = 3, are pure green, so any green in the icon
                // would show that the crop took in too much.
                source[o] = (byte)(x is 1 or 2 ? (y == 0 ? 255 : 0) : 0);
                source[o + 1] = (byte)(x is 1 or 2 ? 0 : 255);
                source[o + 2] = (byte)(x is 1 or 2 ? (y == 0 ? 0 : 255) : 0);
                source[o + 3] = 255;
            }
        }
        byte[] icon = RoundIcon.Make(source, 4, 2);
        Assert.Equal(128 * 128 * 4, icon.Length);

        // Pixels are stored row by row, four bytes each in the order red, green, blue, alpha.
        byte[] Pixel(int x, int y) => icon.AsSpan((y * 128 + x) * 4, 4).ToArray();
        Assert.Equal([255, 0, 0, 255], Pixel(64, 10));
        // Row 117 lies in the lower half and is blue while row 10 is red, so the icon keeps the
        // source's top row at the top.
        Assert.Equal([0, 0, 255, 255], Pixel(64, 117));
        Assert.Equal(0, Pixel(0, 0)[3]);
        Assert.Equal(0, Pixel(127, 127)[3]);
        Assert.InRange(Pixel(64, 1)[3], 1, 254); // within the 3-pixel rim
        Assert.Equal(0, Pixel(64, 64)[1]); // no green leaks in from the cut-off sides
    }

    [Theory]
    [InlineData("http://pic.test/a?size=2", "http://pic.test/a?size=2")]
    [InlineData("pic.test/a?size=2", "pic.test/a%3Fsize=2")]
    public void Addresses_without_a_scheme_have_their_question_mark_escaped(string url, string fetched)
    {
        Assert.Equal(fetched, WebImageCache<string>.FetchAddress(url));
    }

    [Fact]
    public void Pictures_are_fetched_once_shown_when_they_arrive_and_failures_keep_the_placeholder()
    {
        fx.Http.Respond = (path, _) => path == "/missing" ? new HttpResponseMessage(System.Net.HttpStatusCode.NotFound) : FakeHttpHandler.Plain("pixels" + path);
        // The decoder adds " round" when the original is not asked for, which makes the isOriginal
        // flag visible in the text shown.
        using var cache = new WebImageCache<string>(fx.MainLoop, fx.Log, (bytes, original) => System.Text.Encoding.UTF8.GetString(bytes) + (original ? "" : " round"), "placeholder", fx.Http);
        var first = new Target();
        var second = new Target();
        // This target stands for one that has gone by the time its picture arrives: it gets the
        // placeholder but not the picture.
        var gone = new Target { IsAlive = false };
        var broken = new Target();
        var local = new Target();
        string localFile = Path.Combine(fx.DataDir, "secret.txt");
        File.WriteAllText(localFile, "not for the web");

        cache.GetSprite("http://pic.test/a", first, isOriginal: false);
        cache.GetSprite("http://pic.test/a", second, isOriginal: false);
        cache.GetSprite("http://pic.test/b", gone, isOriginal: true);
        cache.GetSprite(new Uri(localFile).AbsoluteUri, local, isOriginal: true);
        cache.GetSprite("http://pic.test/missing", broken, isOriginal: false);
        cache.GetSprite("", new Target(), isOriginal: false);
        // The missing picture is the last address requested over HTTP, and its log line ends the
        // wait.
        fx.MainLoop.PumpUntil(() => fx.Log.Lines.Any(l => l.Contains("/missing not loaded", StringComparison.Ordinal)));

        Assert.Equal(["placeholder", "pixels/a round"], first.Shown);
        Assert.Equal(["placeholder", "pixels/a round"], second.Shown);
        Assert.Equal(["placeholder"], gone.Shown);
        Assert.Equal(["placeholder"], broken.Shown);
        Assert.Equal(["placeholder"], local.Shown); // a file address from outside is never read
        // The two are /a and /b, the latter kept although its target was gone. The failed and the
        // local address leave nothing in the cache.
        Assert.Equal(2, cache.CachedCount);
        Assert.Single(fx.Http.Paths("/a"));

        var late = new Target();
        cache.GetSprite("http://pic.test/a", late, isOriginal: false);
        // Once cached, a picture is shown within the call itself, with no placeholder before it
        // and no pumping.
        Assert.Equal(["pixels/a round"], late.Shown);
    }

    [Fact]
    public void A_picture_body_over_the_limit_keeps_the_placeholder()
    {
        fx.Http.Respond = (path, _) => FakeHttpHandler.Plain(new string('x', 2000));
        // The body has 2000 bytes against a limit of 1000. The decoder would turn any body into
        // "picture", so its absence below is due to the limit and not to a decoding failure.
        using var cache = new WebImageCache<string>(fx.MainLoop, fx.Log, (bytes, _) => "picture", "placeholder", fx.Http, maxBytes: 1000);
        var target = new Target();

        cache.GetSprite("http://pic.test/huge", target, isOriginal: false);
        fx.MainLoop.PumpUntil(() => fx.Log.Lines.Any(l => l.Contains("/huge not loaded", StringComparison.Ordinal)));

        Assert.Equal(["placeholder"], target.Shown);
        Assert.Equal(0, cache.CachedCount);
    }

    public void Dispose() => fx.Dispose();

    private sealed class Target : IPictureTarget<string>
    {
        public List<string> Shown { get; } = [];

        public bool IsAlive { get; set; } = true;

        /// <summary>
        /// Keeps each picture in order of arrival, so a placeholder shown twice or after the
        /// picture would fail the comparison.
        /// </summary>
        public void Show(string picture) => Shown.Add(picture);
    }
}
