using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Vorn.Services.Account;
using Vorn.Services.Api;
using Vorn.WebApi.Config;
using Vorn.WebApi.Hosting;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Tests.Support;

/// <summary>The real web application on a free loopback port, over the store given, with a fake clock.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    private readonly WebApplication app;

    private ServerFixture(WebApplication app, IVornStore store, WebApiSettings settings, RecordingLoggerProvider logs, FakeClock clock)
    {
        this.app = app;
        Store = store;
        Settings = settings;
        Logs = logs;
        Clock = clock;
        BaseUrl = app.Urls.First();
        Envelope = new ApiEnvelope(settings.CipherKey);
    }

    public IVornStore Store { get; }
    public WebApiSettings Settings { get; }
    public RecordingLoggerProvider Logs { get; }
    public FakeClock Clock { get; }
    public ApiEnvelope Envelope { get; }
    public string BaseUrl { get; }
    // A refused oversized body is answered before it is read, and the server then closes the
    // connection; the client asks first (100-continue) so it never writes into a closed socket.
    public HttpClient Http { get; } = new(new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromSeconds(30) });

    /// <summary>The installation key the fixture's own requests carry unless a test says otherwise.</summary>
    public static readonly string KeyHeader = Convert.ToBase64String(Enumerable.Range(1, InstallationKey.Length).Select(i => (byte)i).ToArray());

    /// <summary>Another installation's key.</summary>
    public static readonly string OtherKeyHeader = Convert.ToBase64String(Enumerable.Range(101, InstallationKey.Length).Select(i => (byte)i).ToArray());

    /// <summary>The server over <paramref name="store"/>; without settings, the defaults with the address rate limit off.</summary>
    /// <param name="hostArgs">More host arguments, as "--NAME=VALUE" (the framework's own settings).</param>
    public static async Task<ServerFixture> StartAsync(IVornStore store, WebApiSettings? settings = null, params string[] hostArgs)
    {
        settings ??= new WebApiSettings { RateLimit = 0 };
        var logs = new RecordingLoggerProvider();
        var clock = new FakeClock();
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = ["--urls", "http://127.0.0.1:0", .. hostArgs],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddProvider(logs);
        WebApplication app = WebApiHost.Build(builder, store, settings, clock);
        await app.StartAsync();
        return new ServerFixture(app, store, settings, logs, clock);
    }

    /// <summary>Posts a raw body to a web API command as the game does, with <paramref name="key"/> ("" for none); gives the status and the body text.</summary>
    public async Task<(HttpStatusCode Status, string Body)> PostRawAsync(string command, byte[] body, string? key = null)
    {
        using HttpResponseMessage response = await SendAsync(command, body, key);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The whole response to a web API post, for tests that read its headers.</summary>
    public Task<HttpResponseMessage> SendAsync(string command, byte[] body, string? key = null, Action<HttpRequestMessage>? adjust = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + APIManager.APIROOT + command) { Content = new ByteArrayContent(body) };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", APIManager.ContentType);
        request.Headers.ExpectContinue = body.Length > WebApiSettings.DefaultMaxBodyBytes;
        WithKey(request, key);
        adjust?.Invoke(request);
        return Http.SendAsync(request);
    }

    /// <summary>Sends a JSON request in the envelope; gives the status and the decrypted reply (the raw text when it does not decrypt).</summary>
    public async Task<(HttpStatusCode Status, string Reply)> PostJsonAsync(string command, string json, string? key = null)
    {
        (HttpStatusCode status, string body) = await PostRawAsync(command, Encoding.UTF8.GetBytes(Envelope.Encrypt(json)), key);
        return (status, Envelope.TryDecrypt(body) ?? body);
    }

    public async Task<(HttpStatusCode Status, string Body)> PostFormAsync(string path, IReadOnlyDictionary<string, string> form, string? key = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + path) { Content = new FormUrlEncodedContent(form) };
        WithKey(request, key);
        using HttpResponseMessage response = await Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private static void WithKey(HttpRequestMessage request, string? key)
    {
        key ??= KeyHeader;
        if (key.Length > 0)
        {
            request.Headers.TryAddWithoutValidation(InstallationKey.HeaderName, key);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
