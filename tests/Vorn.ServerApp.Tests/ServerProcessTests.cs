/*
 * Launches the built server through ServerProcess and judges it by what a shell would see: exit
 * code, standard output, standard error and the files it leaves. Each test first reads the
 * redirected output, then waits for the exit under the shared deadline, then asserts. The
 * listening test instead reads line by line while the server runs, turns both log formats into the
 * same level and message pairs, and then ends the process with SIGTERM.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Vorn.ServerApp;

namespace Vorn.ServerApp.Tests;

/// <summary>Runs the dedicated server as its own process, the way an operator does.</summary>
public class ServerProcessTests
{
    [Fact]
    public void BadOptionsPrintTheUsageAndExitWithTwo()
    {
        using Process process = ServerProcess.Start("--port", "nope");
        // Reading to the end comes before the wait: a child that fills the redirected pipe blocks
        // until someone reads it, and would then not exit.
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(ServerProcess.Deadline));
        // Code 2 marks a bad command line; a missing registration key below ends with 1 instead.
        Assert.Equal(2, process.ExitCode);
        Assert.Contains("bad value \"nope\" for --port", errors);
        Assert.Contains("Run Vorn.ServerApp --help for the options.", errors);
    }

    [Fact]
    public void TheMasterServerWillNotStartWithoutItsRegistrationKey()
    {
        using Process process = ServerProcess.Start(
            new Dictionary<string, string> { [Vorn.Server.Master.MasterServerOptions.RegistrationKeyVariable] = "" },
            "master", "--port", "0");
        // The two streams are joined because the test does not care which of them carries the
        // message, only that it is printed.
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(ServerProcess.Deadline));
        Assert.Equal(1, process.ExitCode);
        Assert.Contains(Vorn.Server.Master.MasterServerOptions.MissingKeyText, output);
        Assert.DoesNotContain("listening", output);
    }

    /// <summary>
    /// Each row is split at spaces, so "master --help" arrives as two arguments and must show the
    /// help of the subcommand, not the general one.
    /// </summary>
    [Theory]
    [InlineData("--help", "Usage:\n  Vorn.ServerApp [command] [options]")]
    [InlineData("-h", "--metrics-port <N>")]
    [InlineData("master --help", "Usage:\n  Vorn.ServerApp master [options]")]
    [InlineData("--version", "1.0.0")]
    public void Help_and_version_print_on_stdout_and_exit_zero(string args, string expected)
    {
        using Process process = ServerProcess.Start(args.Split(' '));
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(ServerProcess.Deadline));
        // Comparing the exit code and the error text as one pair shows both values when either is
        // wrong.
        Assert.Equal((0, ""), (process.ExitCode, errors));
        // Line endings are normalised because the expected usage texts contain a bare line feed.
        Assert.Contains(expected, output.ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("simple")]
    [InlineData("json")]
    public void ListensOnAChosenPortAndStopsOnSigtermSavingTheRoster(string format)
    {
        string dir = ServerProcess.TempDir();
        using Process process = ServerProcess.Start("--port", "0", "--data-dir", dir, "--debug-log", "--log-format", format);
        // Entries are collected in one shape for both formats, so the assertions below need no
        // case for each.
        var entries = new List<(string Level, string Message)>();
        string? listening = null;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < ServerProcess.Deadline)
        {
            string? line = process.StandardOutput.ReadLine();
            if (line is null)
            {
                // A null line means the server closed its output, normally by exiting early; the
                // missing listening line then fails the test at once instead of at the deadline.
                break;
            }
            (string level, string message) = format == "json" ? FromJson(line) : FromSimple(line);
            entries.Add((level, message));
            if (message.StartsWith("listening on ", StringComparison.Ordinal))
            {
                listening = message;
            }
            // Reading goes on until the server has both announced its address and logged this
            // player line, because the assertions below see only the entries gathered up to here.
            if (listening != null && message.Contains("New Player Added : 79", StringComparison.Ordinal))
            {
                break;
            }
        }
        Assert.NotNull(listening);
        // The server was started with port 0, so the line must name the port the system actually
        // assigned, not the 0 that was asked for.
        Match match = Regex.Match(listening!, @"^listening on 127\.0\.0\.1:(\d+)$");
        Assert.True(match.Success, listening);
        Assert.NotEqual(0, int.Parse(match.Groups[1].Value));
        // The start-up facts keep their texts and come at Information: an alert on errors stays quiet at every start.
        foreach (string fact in new[] { "netIPAddress 127.0.0.1", "netAddressFamily InterNetwork", "_config.UseMessageRecycling : True" })
        {
            Assert.Contains(("Information", fact), entries);
        }
        Assert.Contains(entries, e => e.Level == "Information" && e.Message.StartsWith("totalbot ", StringComparison.Ordinal));
        Assert.Contains(entries, e => e.Level == "Debug");
        // An ordinary start must log nothing at Warning or above.
        Assert.DoesNotContain(entries, e => e.Level is "Error" or "Critical" or "Warning");

        // Terminate reads the remaining output before it waits, so the server cannot stall on a
        // full pipe while it shuts down.
        ServerProcess.Terminate(process);
        Assert.Equal(0, process.ExitCode);
        // Checked after the process has ended, so the file must have been written no later than
        // the shutdown.
        Assert.True(File.Exists(Path.Combine(dir, "bc")));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>"2027-01-04T07:26:06.946Z info: Vorn.Server[0] text": a UTC timestamp, the level, the category, the text.</summary>
    private static (string Level, string Message) FromSimple(string line)
    {
        // Group 1 is the four-letter level and group 2 the message. A line of any other shape
        // fails the test, so stray output that bypasses the logger is caught too.
        Match entry = Regex.Match(line, @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (\w{4}): Vorn\.[\w.]+\[\d+\] (.*)$");
        Assert.True(entry.Success, line);
        // An abbreviation not listed falls to Critical, which the caller's check for warnings and
        // errors rejects.
        string level = entry.Groups[1].Value switch
        {
            "dbug" => "Debug",
            "info" => "Information",
            "warn" => "Warning",
            "fail" => "Error",
            _ => "Critical",
        };
        return (level, entry.Groups[2].Value);
    }

    /// <summary>
    /// Reads the same pair from a JSON log line. GetProperty throws when a field is missing, so the
    /// names Timestamp, LogLevel and Message are part of what is tested.
    /// </summary>
    private static (string Level, string Message) FromJson(string line)
    {
        using var entry = System.Text.Json.JsonDocument.Parse(line);
        System.Text.Json.JsonElement root = entry.RootElement;
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", root.GetProperty("Timestamp").GetString());
        return (root.GetProperty("LogLevel").GetString()!, root.GetProperty("Message").GetString()!);
    }

    [Fact]
    public void SimulationAppliesSettingOverridesAndPrintsItsReportEndingWithTheRatio()
    {
        string dir = ServerProcess.TempDir();
        using Process process = ServerProcess.Start("--simulate", "3", "--viewers", "5", "--data-dir", dir, "--set", "BOSS_TIME=0",
            "--viewer-skill", "human");
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(ServerProcess.Deadline));
        Assert.Equal(0, process.ExitCode);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three simulated seconds make 60 ticks, which is 20 ticks a second.
        Assert.StartsWith("simulated 3 s (60 ticks), 5 viewers", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("tanks alive: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("deaths:", StringComparison.Ordinal));
        // With BOSS_TIME overridden to 0 the boss must appear exactly once even in so short a run,
        // which shows that --set reached the room.
        Assert.Contains(lines, l => l.StartsWith("boss appearances: 1,", StringComparison.Ordinal));
        Assert.Matches(@"^tick/physics ratio: \d+\.\d\d$", lines[^1]);
        // The scoring figures stand on lines of their own, before the tick costs.
        int ratio = lines.Length - 1;
        // The patterns fix the wording and the number of decimals, not the values.
        string[] scoring =
        [
            @"^human-like viewer kills per minute alive: \d+\.\d\d$",
            @"^human-like viewer kills per death: \d+\.\d\d$",
            @"^median bot kills per minute alive: \d+\.\d\d$",
            @"^median viewer kills per minute alive: \d+\.\d\d$",
            @"^pooled bot kills per minute alive: \d+\.\d\d$",
            @"^pooled viewer kills per minute alive: \d+\.\d\d$",
            @"^median viewer life: \d+ s$",
            @"^viewer time with no other tank on screen: \d+\.\d %$",
            @"^viewer time with the boss on screen: \d+\.\d %$",
        ];
        foreach (string pattern in scoring)
        {
            // FindIndex gives -1 for a missing line, and index 0 is the heading, so the range
            // starts at 1. With 20 lines the ratio stands at index 19 and a scoring line may be at
            // 1 to 18.
            Assert.InRange(Array.FindIndex(lines, l => Regex.IsMatch(l, pattern)), 1, ratio - 1);
        }
        Directory.Delete(dir, recursive: true);
    }
}
