using Vorn.Data;
using Vorn.Data.Common;

namespace Vorn.Services.Pictures;

/// <summary>
/// Profile pictures by URL: a cached picture shows at once, otherwise the placeholder shows and the
/// URL is fetched, one request at a time. The game supplies the decoder that turns downloaded bytes
/// into its picture type (as downloaded, or shaped into the round 128-pixel icon).
/// </summary>
public sealed class WebImageCache<TPicture> : IDisposable where TPicture : class
{
    public delegate TPicture? Decoder(byte[] bytes, bool isOriginal);

    private readonly Dictionary<string, TPicture> cache = new(StringComparer.Ordinal);
    private readonly Queue<(string Url, IPictureTarget<TPicture> Target, bool IsOriginal)> requests = new();
    private readonly HttpClient http;
    private readonly MainLoopDispatcher mainLoop;
    private readonly IDataLog log;
    private readonly Decoder decode;
    private bool fetching;

    /// <summary>A picture body larger than this is refused while it downloads.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    public WebImageCache(MainLoopDispatcher mainLoop, IDataLog log, Decoder decode, TPicture placeholder,
        HttpMessageHandler? handler = null, int timeoutSeconds = 15, int maxBytes = DefaultMaxBytes)
    {
        this.mainLoop = mainLoop;
        this.log = log;
        this.decode = decode;
        Placeholder = placeholder;
        http = new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: handler is null)
        {
            Timeout = TimeSpan.FromSeconds(timeoutSeconds),
            MaxResponseContentBufferSize = maxBytes,
        };
    }

    public TPicture Placeholder { get; set; }

    public int CachedCount => cache.Count;

    public void GetSprite(string? url, IPictureTarget<TPicture> image, bool isOriginal)
    {
        if (string.IsNullOrEmpty(url))
        {
            image.Show(Placeholder);
            return;
        }
        if (cache.TryGetValue(url, out TPicture? picture))
        {
            image.Show(picture);
            return;
        }
        image.Show(Placeholder);
        requests.Enqueue((url, image, isOriginal));
        FetchNext();
    }

    /// <summary>A URL without a scheme has its "?" escaped before it is fetched.</summary>
    public static string FetchAddress(string url) =>
        url.Contains("http://", StringComparison.Ordinal) || url.Contains("https://", StringComparison.Ordinal)
            ? url : url.Replace("?", "%3F", StringComparison.Ordinal);

    public void Dispose() => http.Dispose();

    private void FetchNext()
    {
        if (fetching || requests.Count == 0)
        {
            return;
        }
        (string url, IPictureTarget<TPicture> target, bool isOriginal) = requests.Dequeue();
        if (cache.TryGetValue(url, out TPicture? cached))
        {
            if (target.IsAlive)
            {
                target.Show(cached);
            }
            FetchNext();
            return;
        }
        fetching = true;
        _ = FetchAsync(url, target, isOriginal);
    }

    private async Task FetchAsync(string url, IPictureTarget<TPicture> target, bool isOriginal)
    {
        byte[]? bytes = null;
        string? failure = null;
        try
        {
            // Picture addresses come from the web API, so only web addresses are fetched: never a local file.
            string address = FetchAddress(url);
            bytes = Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                ? await http.GetByteArrayAsync(uri).ConfigureAwait(false)
                : null;
            failure = bytes is null ? "not a web address" : null;
        }
        catch (Exception ex)
        {
            // Any failure keeps the placeholder; the next request must still be taken.
            failure = ex is OperationCanceledException ? "timed out" : ex.Message;
        }
        mainLoop.Post(() =>
        {
            fetching = false;
            try
            {
                TPicture? picture = bytes is null ? null : decode(bytes, isOriginal);
                if (picture is null)
                {
                    log.Error("Picture " + url + " not loaded: " + (failure ?? "not a picture"));
                }
                else
                {
                    cache[url] = picture;
                    if (target.IsAlive)
                    {
                        target.Show(picture);
                    }
                }
            }
            finally
            {
                FetchNext();
            }
        });
    }
}
