using System.Text;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Vorn.Services.Account;
using Vorn.Services.Api;
using Vorn.Services.Config;
using Vorn.WebApi.Access;
using Vorn.WebApi.Config;
using Vorn.WebApi.Hosting;
using Vorn.WebApi.Storage;

namespace Vorn.Benchmarks.WebApi;

/// <summary>
/// Web API requests per second over loopback, against the real web application in this process
/// on a database of 10 000 or 1 000 000 users (SQLite, or PostgreSQL from VORN_BENCH_POSTGRES).
/// Each invocation sends <see cref="Requests"/> requests, <see cref="Concurrency"/> at a time, so the
/// time per operation is the time per request under that load (requests per second = 1 s / it).
/// "CNFriendSearch" (one look-up by key) is the cheapest command and the baseline; "UserRank" is the
/// caller's own query with its record, place, today's best and hall of fame, by its bound key.
///   VORN_BENCH_POSTGRES="Host=...;Port=...;Username=...;Database=postgres" \
///   dotnet run -c Release --project bench/Vorn.Benchmarks -- --filter '*UserRank*' --inProcess --warmupCount 3 --iterationCount 10
/// The first run seeds each database (a minute or so for a million users); later runs reuse it.
/// </summary>
[MedianColumn]
public class UserRankBenchmarks
{
    private const int Requests = 256;
    private const int Concurrency = 16;
    private static readonly byte[] Key = Enumerable.Range(1, InstallationKey.Length).Select(i => (byte)(i * 3)).ToArray();

    private readonly ApiEnvelope envelope = new(OnlineSettings.DefaultCipherKey);
    private WebApplication app = null!;
    private SqlStore store = null!;
    private HttpClient http = null!;
    private string url = "";
    private byte[][] rankBodies = [];
    private byte[][] searchBodies = [];

    [Params("sqlite", "postgres")]
    public string Database { get; set; } = "sqlite";

    [Params(10_000, 1_000_000)]
    public int Users { get; set; }

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup()
    {
        http.Dispose();
        app.StopAsync().GetAwaiter().GetResult();
        ((IAsyncDisposable)app).DisposeAsync().AsTask().GetAwaiter().GetResult();
        (store as IDisposable)?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Requests)]
    public Task FriendSearch() => SendAllAsync(APIManager.API_CNFriendSearch, searchBodies);

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task UserRank() => SendAllAsync(APIManager.API_UserRank, rankBodies);

    private async Task SetupAsync()
    {
        DateTimeOffset now = DateTimeOffset.UtcNow;
        store = await BenchDatabase.OpenAsync(Database, Users, now);
        string keyHash = CallerKey.Hash(Key);
        int[] asked = Enumerable.Range(0, Requests).Select(i => i * 7_919 % Users).ToArray();
        foreach (int i in asked)
        {
            await store.BindKeyAsync(BenchDatabase.UserId(i), keyHash, now);
        }
        rankBodies = asked.Select(i => Body("{\"muid\":\"" + BenchDatabase.UserId(i) + "\",\"platform\":\"G\"}")).ToArray();
        searchBodies = asked.Select(i => Body("{\"friend_uid\":\"" + BenchDatabase.UserId(i) + "\",\"platform\":\"G\"}")).ToArray();

        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = ["--urls", "http://127.0.0.1:0"],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        builder.Logging.ClearProviders();
        app = WebApiHost.Build(builder, store, new WebApiSettings { RateLimit = 0, WriteRateLimit = 0 });
        await app.StartAsync();
        url = app.Urls.First() + APIManager.APIROOT;
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Concurrency * 2 });
        // Every request must answer; a refusal here would measure the wrong thing.
        await SendAllAsync(APIManager.API_UserRank, rankBodies);
    }

    private byte[] Body(string json) => Encoding.UTF8.GetBytes(envelope.Encrypt(json));

    private async Task SendAllAsync(string command, byte[][] bodies)
    {
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, Concurrency).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < bodies.Length)
            {
                await PostAsync(command, bodies[i]);
            }
        }));
    }

    private async Task PostAsync(string command, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url + command) { Content = new ByteArrayContent(body) };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", APIManager.ContentType);
        request.Headers.TryAddWithoutValidation(InstallationKey.HeaderName, Convert.ToBase64String(Key));
        using HttpResponseMessage response = await http.SendAsync(request);
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException(command + " answered " + (int)response.StatusCode + ": " + await response.Content.ReadAsStringAsync());
        }
        await response.Content.ReadAsByteArrayAsync();
    }
}
