/*
 * Covers what someone running the server relies on: request log lines, the metrics text, the
 * health check and where the database setting comes from. The first two tests start a server and
 * read its HTTP output, with Sample picking single values out of the metrics. The last calls
 * DatabaseOption directly with a lookup function, so the process's real environment is neither
 * read nor changed.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Vorn.WebApi.Config;
using Vorn.WebApi.Storage;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>What the operator sees: the request log line, /metrics and /healthz.</summary>
public sealed class OperationsTests
{
    /// <summary>
    /// A valid request that only reads, so it can be repeated without changing the store.
    /// </summary>
    private const string Rank = "{\"muid\":\"A\",\"platform\":\"G\"}";

    [Fact]
    public async Task Each_request_is_one_log_line_and_counted_by_command_with_refusals_apart()
    {
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        // A low limit, so that some of the six quick requests below are refused.
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store, new WebApiSettings { RateLimit = 1 });
        byte[] body = Encoding.UTF8.GetBytes(server.Envelope.Encrypt(Rank));

        // An unknown command is one series, whatever the caller names.
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync("No%0ASuch", body)).StatusCode);
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++)
        {
            statuses.Add((await server.SendAsync("UserRank", body)).StatusCode);
        }
        int refused = statuses.Count(s => s == HttpStatusCode.TooManyRequests);
        // How many are refused depends on timing, so the test accepts 1 to 5 and uses the actual
        // number below. Both ends matter: with none refused or all refused, one of the series
        // would have no samples to compare.
        Assert.InRange(refused, 1, 5);

        string metrics = await server.Http.GetStringAsync(server.BaseUrl + "/metrics");
        // With 4 refused, for example, the 200 series must be 2 and the 429 series 4, while the
        // duration count is 6 because refusals are timed too.
        Assert.Equal(6 - refused, Sample(metrics, "vorn_webapi_requests_total{command=\"UserRank\",status=\"200\"}"));
        Assert.Equal(refused, Sample(metrics, "vorn_webapi_requests_total{command=\"UserRank\",status=\"429\"}"));
        Assert.Equal(refused, Sample(metrics, "vorn_webapi_rate_limited_total{command=\"UserRank\"}"));
        Assert.Equal(6, Sample(metrics, "vorn_webapi_request_seconds_count{command=\"UserRank\"}"));
        Assert.Equal(1, Sample(metrics, "vorn_webapi_requests_total{command=\"unknown\",status=\"404\"}"));
        Assert.Contains("process_cpu_seconds_total", metrics);

        List<string> lines = server.Logs.Lines.Where(l => l.StartsWith("Information Vorn.WebApi.Requests: ", StringComparison.Ordinal)).ToList();
        // One unknown command plus six rankings. The /metrics call made before this adds no line
        // here.
        Assert.Equal(7, lines.Count);
        // Requests were awaited one by one, so the lines are in sending order. The unknown name,
        // with its encoded newline, is logged only as "unknown".
        Assert.Matches(@": POST unknown 404 [\d.]+ ms from 127\.0\.0\.1$", lines[0]);
        Assert.Matches(@": POST UserRank 200 [\d.]+ ms from 127\.0\.0\.1$", lines[1]);
        Assert.DoesNotContain(ServerFixture.KeyHeader, server.Logs.All);
        Assert.DoesNotContain(server.Envelope.Encrypt(Rank), server.Logs.All);
    }

    [Fact]
    public async Task Healthz_is_ok_while_the_database_answers_and_503_with_the_reason_once_it_does_not()
    {
        // Uses a folder of its own instead of a TestStore, because the test has to take the
        // database away while the server runs.
        string folder = Directory.CreateTempSubdirectory("vorn-webapi-health-").FullName;
        var store = new SqliteStore(Path.Combine(folder, "webapi.db"));
        await store.MigrateAsync();
        await using ServerFixture server = await ServerFixture.StartAsync(store);

        using (HttpResponseMessage healthy = await server.Http.GetAsync(server.BaseUrl + "/healthz"))
        {
            Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
            Assert.Equal("ok\n", await healthy.Content.ReadAsStringAsync());
        }
        // Pooled connections keep the file open. Without closing them, the delete could fail on
        // Windows, and elsewhere the server could go on using the deleted file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        using HttpResponseMessage sick = await server.Http.GetAsync(server.BaseUrl + "/healthz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, sick.StatusCode);
        // Only the prefix is fixed; the reason after it comes from the failure itself.
        Assert.StartsWith("database unreachable: ", await sick.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The option is returned as given, while a connection string from the variable or the file
    /// gets "postgres:" in front. The line break at the end of the file is dropped, and null comes
    /// back when no source is set.
    /// </summary>
    [Theory]
    [InlineData("sqlite:/given.db", null, null, "sqlite:/given.db")]
    [InlineData(null, "Host=db;Password=p", null, "postgres:Host=db;Password=p")]
    [InlineData(null, null, "Host=db;Password=from-file\n", "postgres:Host=db;Password=from-file")]
    [InlineData(null, null, null, null)]
    public void The_database_comes_from_the_option_then_the_variable_then_the_file(string? option, string? variable, string? fileText, string? expected)
    {
        string file = Path.Combine(Path.GetTempPath(), "vorn-pg-secret-" + Guid.NewGuid().ToString("N"));
        if (fileText is not null)
        {
            File.WriteAllText(file, fileText);
        }
        var environment = new Dictionary<string, string?>
        {
            [DatabaseOption.PostgresVariable] = variable,
            [DatabaseOption.PostgresFileVariable] = fileText is null ? null : file,
        };
        Assert.Equal(expected, DatabaseOption.FromEnvironment(option, name => environment.GetValueOrDefault(name)));
        // Does nothing if the case wrote no file. Either way the path no longer exists, which the
        // next check needs: a file that is named but can't be read must raise an error naming the
        // variable, not count as unset.
        File.Delete(file);

        var missing = new Dictionary<string, string?> { [DatabaseOption.PostgresFileVariable] = file };
        ArgumentException error = Assert.Throws<ArgumentException>(() => DatabaseOption.FromEnvironment(null, name => missing.GetValueOrDefault(name)));
        Assert.StartsWith(DatabaseOption.PostgresFileVariable + ": cannot read ", error.Message);
    }

    /// <summary>
    /// Finds the value of one series in the metrics text, or null if the series is absent, so a
    /// missing series fails an Assert.Equal instead of passing as 0.
    /// </summary>
    private static double? Sample(string text, string series)
    {
        foreach (string line in text.Split('\n'))
        {
            // The space after the name makes the match exact, so a longer series name that starts
            // the same way is not taken.
            if (line.StartsWith(series + " ", StringComparison.Ordinal))
            {
                // The metrics format uses a point for decimals, whatever the machine's culture.
                return double.Parse(line[(series.Length + 1)..], CultureInfo.InvariantCulture);
            }
        }
        return null;
    }
}
