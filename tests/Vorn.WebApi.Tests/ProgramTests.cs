/*
 * Checks the web API program from the outside: it serves an encrypted request with the key from
 * its environment, prints help and version, and refuses HTTPS without a certificate. The first two
 * tests start it as a process through WebApiProcess, while the third calls WebApiProgram.RunAsync
 * inside the test process and captures its two writers. Tests that need a database path make a
 * temporary folder for it.
 */
using System.Net;
using System.Text;
using Vorn.Services.Api;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>The built program itself: started as an operator starts it, with the key from the client's variable.</summary>
public sealed class ProgramTests
{
    private const string Key = "ProgramTestKeyOfThirtyTwoChars!!";

    [Fact]
    public async Task The_program_serves_with_the_key_from_the_environment_until_stopped()
    {
        string folder = Directory.CreateTempSubdirectory("vorn-webapi-program-").FullName;
        try
        {
            await using (WebApiProcess server = await WebApiProcess.ServeAsync(["--db", "sqlite:" + Path.Combine(folder, "api.db")],
                new Dictionary<string, string> { ["VORN_API_CIPHER_KEY"] = Key }))
            {
                // The envelope needs the same key as the server's environment variable, or neither
                // side could read the other's text.
                var envelope = new ApiEnvelope(Key);
                using var http = new HttpClient();
                using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(envelope.Encrypt("{\"muid\":\"900123456\",\"platform\":\"G\"}")));
                content.Headers.TryAddWithoutValidation("Content-Type", APIManager.ContentType);

                using HttpResponseMessage response = await http.PostAsync(server.Url + "/api3/UserRank", content);

                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                string? reply = envelope.TryDecrypt(await response.Content.ReadAsStringAsync());
                Assert.StartsWith("{\"RESDATA\":", reply);
                Assert.Contains("\"STATUS\":true", reply);
                // Checked while the server still runs: the file shows that it opened the database
                // at the path given with --db.
                Assert.True(File.Exists(Path.Combine(folder, "api.db")));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each args string is split at spaces, so "coupon add --help" becomes three arguments; a value
    /// that itself holds a space can't be written this way.
    /// </summary>
    [Theory]
    [InlineData("--help", "Usage:")]
    [InlineData("--help", "--db <sqlite:PATH|postgres:CONNECTION-STRING>")]
    [InlineData("coupon add --help", "--uses <N>")]
    [InlineData("--version", "1.0.0")]
    public async Task Help_and_version_print_on_stdout_and_exit_zero(string args, string expected)
    {
        // As its own process: the version is the program's, not the test host's.
        (int code, string output) = await WebApiProcess.RunAsync(args.Split(' '));

        Assert.Equal(Hosting.WebApiProgram.ExitOk, code);
        Assert.Contains(expected, output);
        Assert.DoesNotContain("Vorn.WebApi:", output);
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
        // The message names just the HTTPS address, so the case with an HTTP address in front of
        // it expects the same text.
        Assert.StartsWith("Vorn.WebApi: --urls https://127.0.0.1:0 serves HTTPS but no certificate is configured", errors.ToString());
        // The refusal comes before the database is opened, so a wrong command line leaves no file
        // behind.
        Assert.False(File.Exists(Path.Combine(folder, "api.db")));
        Directory.Delete(folder, recursive: true);
    }
}
