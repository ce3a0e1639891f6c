using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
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
    public HttpClient Http { get; } = new();

    public static async Task<ServerFixture> StartAsync(IVornStore store, WebApiSettings? settings = null)
    {
        settings ??= new WebApiSettings();
        var logs = new RecordingLoggerProvider();
        var clock = new FakeClock();
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = ["--urls", "http://127.0.0.1:0"],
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

    /// <summary>Posts a raw body to a web API command; gives the status and the body text.</summary>
    public async Task<(HttpStatusCode Status, string Body)> PostRawAsync(string command, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", APIManager.ContentType);
        using HttpResponseMessage response = await Http.PostAsync(BaseUrl + APIManager.APIROOT + command, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Sends a JSON request in the envelope; gives the status and the decrypted reply (the raw text when it does not decrypt).</summary>
    public async Task<(HttpStatusCode Status, string Reply)> PostJsonAsync(string command, string json)
    {
        (HttpStatusCode status, string body) = await PostRawAsync(command, Encoding.UTF8.GetBytes(Envelope.Encrypt(json)));
        return (status, Envelope.TryDecrypt(body) ?? body);
    }

    public async Task<(HttpStatusCode Status, string Body)> PostFormAsync(string path, IReadOnlyDictionary<string, string> form)
    {
        using var content = new FormUrlEncodedContent(form);
        using HttpResponseMessage response = await Http.PostAsync(BaseUrl + path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
