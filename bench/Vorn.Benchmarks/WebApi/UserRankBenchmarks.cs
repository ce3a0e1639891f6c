using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vorn.Services.Api;
using Vorn.Services.Config;

namespace Vorn.Benchmarks.WebApi;

/// <summary>
/// "UserRank" over loopback against a running web API with 10 000 users in its tables: each
/// invocation sends <see cref="Requests"/> requests, <see cref="Concurrency"/> at a time, so the
/// time per operation is the time per request under that load (requests per second = 1 s / it).
/// Start the server first, on the database to measure, and name it in VORN_BENCH_WEBAPI_URL:
///   dotnet run -c Release --project src/Vorn.WebApi -- --db sqlite:/tmp/bench.db --urls http://127.0.0.1:8088
///   VORN_BENCH_WEBAPI_URL=http://127.0.0.1:8088 dotnet run -c Release --project bench/Vorn.Benchmarks -- --filter '*UserRank*' --inProcess
/// The first run uploads the 10 000 users; later runs against the same database reuse them.
/// </summary>
public class UserRankBenchmarks
{
    public const string UrlVariable = "VORN_BENCH_WEBAPI_URL";
    private const int Users = 10_000;
    private const int Requests = 256;
    private const int Concurrency = 16;

    private readonly ApiEnvelope envelope = new(OnlineSettings.DefaultCipherKey);
    private HttpClient http = new();
    private string url = "";
    private byte[][] bodies = [];

    [GlobalSetup]
    public void Setup()
    {
        string? server = Environment.GetEnvironmentVariable(UrlVariable);
        if (string.IsNullOrWhiteSpace(server))
        {
            throw new InvalidOperationException(UrlVariable + " must name a running web API, as in http://127.0.0.1:8088");
        }
        url = server.TrimEnd('/') + APIManager.APIROOT;
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Concurrency * 2 });
        SeedUsersAsync().GetAwaiter().GetResult();
        bodies = Enumerable.Range(0, Requests)
            .Select(i => Body(new Dictionary<string, object?> { ["muid"] = UserId(i * 37 % Users), ["platform"] = "G" }))
            .ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => http.Dispose();

    [Benchmark(OperationsPerInvoke = Requests)]
    public async Task UserRank()
    {
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, Concurrency).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < Requests)
            {
                await PostAsync(APIManager.API_UserRank, bodies[i]);
            }
        }));
    }

    private async Task SeedUsersAsync()
    {
        string? last = envelope.TryDecrypt(await PostAsync(APIManager.API_UserRank,
            Body(new Dictionary<string, object?> { ["muid"] = UserId(Users - 1), ["platform"] = "G" })));
        if (last is not null && last.Contains("\"muid\":\"" + UserId(Users - 1) + "\"", StringComparison.Ordinal))
        {
            return;
        }
        var random = new Random(2026);
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, Concurrency).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < Users)
            {
                string id = UserId(i);
                int kills;
                lock (random)
                {
                    kills = random.Next(0, 60);
                }
                await PostAsync(APIManager.API_UserSet, Body(new Dictionary<string, object?>
                {
                    ["muid"] = id,
                    ["userkey"] = "sns-" + id,
                    ["platform"] = "G",
                    ["nation"] = i % 200,
                    ["nickname"] = "Bench " + id,
                    ["todayscore"] = kills,
                    ["userdata"] = "{\"userid\":\"" + id + "\",\"item\":[]}",
                    ["tankskin"] = i % 12,
                    ["imgurl"] = "",
                    ["market_div"] = "unknown",
                    ["version"] = "1.0.0",
                }));
            }
        }));
    }

    private static string UserId(int i) => "9" + i.ToString("D8", CultureInfo.InvariantCulture);

    private byte[] Body(Dictionary<string, object?> table) => Encoding.UTF8.GetBytes(envelope.Encrypt(ApiJson.WriteTable(table)));

    private async Task<string> PostAsync(string command, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", APIManager.ContentType);
        using HttpResponseMessage response = await http.PostAsync(url + command, content);
        string text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException(command + " answered " + (int)response.StatusCode + ": " + text);
        }
        return text;
    }
}
