using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Vorn.Services.Api;

namespace Vorn.WebApi.Tests;

/// <summary>The built program itself: started as an operator starts it, with the key from the client's variable.</summary>
public sealed partial class ProgramTests
{
    private const string Key = "ProgramTestKeyOfThirtyTwoChars!!";

    [Fact]
    public async Task The_program_serves_with_the_key_from_the_environment_until_stopped()
    {
        string folder = Directory.CreateTempSubdirectory("vorn-webapi-program-").FullName;
        // The same dotnet host that runs the tests, when they run under one.
        string dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Vorn.WebApi.dll"), "--db", "sqlite:" + Path.Combine(folder, "api.db"), "--urls", "http://127.0.0.1:0" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["VORN_API_CIPHER_KEY"] = Key, ["ASPNETCORE_ENVIRONMENT"] = "Production" },
        };
        using Process server = Process.Start(start)!;
        try
        {
            string url = await ListeningUrlAsync(server);
            var envelope = new ApiEnvelope(Key);
            using var http = new HttpClient();
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(envelope.Encrypt("{\"muid\":\"900123456\",\"platform\":\"G\"}")));
            content.Headers.TryAddWithoutValidation("Content-Type", APIManager.ContentType);

            using HttpResponseMessage response = await http.PostAsync(url + "/api3/UserRank", content);

            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            string? reply = envelope.TryDecrypt(await response.Content.ReadAsStringAsync());
            Assert.StartsWith("{\"RESDATA\":", reply);
            Assert.Contains("\"STATUS\":true", reply);
            Assert.True(File.Exists(Path.Combine(folder, "api.db")));
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("https://127.0.0.1:0")]
    [InlineData("http://127.0.0.1:0;https://127.0.0.1:0")]
    public async Task Https_without_a_certificate_is_a_usage_error(string urls)
    {
        string folder = Directory.CreateTempSubdirectory("vorn-webapi-tls-").FullName;
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = await Hosting.WebApiProgram.RunAsync(["--db", "sqlite:" + Path.Combine(folder, "api.db"), "--urls", urls], output, errors);

        Assert.Equal(Hosting.WebApiProgram.ExitUsage, code);
        Assert.StartsWith("Vorn.WebApi: --urls https://127.0.0.1:0 serves HTTPS but no certificate is configured", errors.ToString());
        Assert.False(File.Exists(Path.Combine(folder, "api.db")));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Reads the program's output until it names the address it listens on, within a generous deadline.</summary>
    private static async Task<string> ListeningUrlAsync(Process server)
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var seen = new StringBuilder();
        while (true)
        {
            string? line;
            try
            {
                line = await server.StandardOutput.ReadLineAsync(deadline.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException("the program never said where it listens:\n" + seen);
            }
            if (line is null)
            {
                throw new InvalidOperationException("the program ended before serving:\n" + seen + await server.StandardError.ReadToEndAsync());
            }
            seen.AppendLine(line);
            Match match = ListeningLine().Match(line);
            if (match.Success)
            {
                return match.Groups[1].Value;
            }
        }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
