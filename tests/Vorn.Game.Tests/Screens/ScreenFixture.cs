using System.Collections.Concurrent;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services;
using Vorn.Services.Api;
using Vorn.Services.Config;
using Vorn.Services.User;
using Vorn.Testing;

namespace Vorn.Game.Tests.Screens;

/// <summary>
/// The built-in tables and a whole services stack over a temporary data folder, optionally talking
/// to an in-process fake of the web API. <see cref="Restart"/> builds the stack again over the same folder.
/// </summary>
public sealed class ScreenFixture : IDisposable
{
    private readonly Action<OnlineSettings>? configure;

    public ScreenFixture(bool online = false, Action<OnlineSettings>? configure = null)
    {
        this.configure = configure;
        Online = online;
        DataDir = Directory.CreateTempSubdirectory("vorn-screens-").FullName;
        Services = Build();
    }

    public bool Online { get; }
    public string DataDir { get; }
    public MainLoopDispatcher MainLoop { get; } = new();
    public FakeApi Api { get; } = new();
    public RecordingServicesPresenter Presenter { get; } = new();
    public OnlineServices Services { get; private set; }
    public List<bool> Pending { get; } = [];

    /// <summary>The services' clock: it stands still unless a test moves it, so staleness rules never depend on how busy the machine is.</summary>
    public FakeClock Clock { get; } = new(new DateTimeOffset(2026, 3, 10, 12, 0, 0, TimeSpan.Zero));

    public LoginInfo Record => Services.UserData.Current;

    public void Restart()
    {
        Services.Dispose();
        Services = Build();
    }

    /// <summary>Pumps the main loop until every exchange is done.</summary>
    public void Settle()
    {
        DateTime end = DateTime.UtcNow.AddSeconds(20);
        while (Services.Api.InFlight > 0 || Services.Api.requestQueueCount > 0 || MainLoop.Pending > 0 || Api.Running > 0)
        {
            Assert.True(DateTime.UtcNow < end, "the services settle");
            if (MainLoop.Pump() == 0)
            {
                SpinWait.SpinUntil(() => MainLoop.Pending > 0, 20);
            }
        }
    }

    public void Dispose()
    {
        Services.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private OnlineServices Build()
    {
        var settings = new OnlineSettings { ApiBaseUrl = Online ? "http://api.test" : "", CouponServiceUrl = Online ? "http://coupon.test" : "" };
        configure?.Invoke(settings);
        return new OnlineServices(DataDir, settings, BuiltInData.Load(), MainLoop, Presenter, QuietLog.Instance, new OnlineServices.Options
        {
            ApiHandler = Api,
            CouponHandler = Api,
            Random = new RandomSource(11),
            Clock = Clock,
        });
    }

    /// <summary>Answers web API and coupon posts in process; each request is kept with its decrypted body.</summary>
    public sealed class FakeApi : HttpMessageHandler
    {
        private readonly ApiEnvelope envelope = new(OnlineSettings.DefaultCipherKey);
        private int running;

        public ConcurrentQueue<(string Path, string Body)> Requests { get; } = new();

        /// <summary>The JSON reply to a command path, or null for a transport failure. Coupon paths answer plain text.</summary>
        public Func<string, string, string?> Reply { get; set; } = (_, _) => "{\"STATUS\":true}";

        public int Running => Volatile.Read(ref running);

        public List<string> Bodies(string path) => [.. Requests.Where(r => r.Path == path).Select(r => r.Body)];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref running);
            try
            {
                string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
                string path = request.RequestUri!.AbsolutePath;
                bool coupon = path.StartsWith("/newCdkey/", StringComparison.Ordinal);
                string plain = coupon ? Uri.UnescapeDataString(body.Replace('+', ' ')) : envelope.TryDecrypt(body) ?? body;
                Requests.Enqueue((path, plain));
                string reply = Reply(path, plain) ?? throw new HttpRequestException("connection refused");
                return new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(coupon ? reply : envelope.Encrypt(reply)) };
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        }
    }

    private sealed class QuietLog : IDataLog
    {
        public static readonly QuietLog Instance = new();

        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}
