using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Vorn.Testing;

/// <summary>The built web API program run as an operator runs it: administration commands, or serving until stopped.</summary>
public sealed partial class WebApiProcess : IAsyncDisposable
{
    /// <summary>Start-up of the program on a busy machine is measured in seconds; this leaves a wide margin.</summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);

    private readonly Process process;

    private WebApiProcess(Process process, string url)
    {
        this.process = process;
        Url = url;
    }

    public string Url { get; }

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        // The same dotnet host that runs the tests, when they run under one.
        string dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { ["ASPNETCORE_ENVIRONMENT"] = "Production" },
        };
        start.ArgumentList.Add(ProgramPath());
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        return start;
    }

    /// <summary>
    /// The built program: beside the tests when they reference it, else in the web API project's
    /// own output of the same configuration (a test project that only needs it built first).
    /// </summary>
    public static string ProgramPath()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "Vorn.WebApi.dll");
        if (File.Exists(beside))
        {
            return beside;
        }
        // The tests run from tests/<project>/bin/<configuration>/<framework>/.
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        DirectoryInfo configuration = framework.Parent!;
        DirectoryInfo root = configuration.Parent!.Parent!.Parent!.Parent!;
        string built = Path.Combine(root.FullName, "src", "Vorn.WebApi", "bin", configuration.Name, framework.Name, "Vorn.WebApi.dll");
        return File.Exists(built) ? built : throw new FileNotFoundException("the built web API program is neither beside the tests nor at " + built);
    }

    /// <summary>Runs one administration command to its end and gives its exit code and output.</summary>
    public static async Task<(int ExitCode, string Output)> RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        using Process command = Process.Start(StartInfo(args, environment))!;
        using var deadline = new CancellationTokenSource(Deadline);
        Task<string> output = command.StandardOutput.ReadToEndAsync(deadline.Token);
        Task<string> errors = command.StandardError.ReadToEndAsync(deadline.Token);
        try
        {
            await command.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            command.Kill(entireProcessTree: true);
            throw new TimeoutException("the command " + string.Join(' ', args) + " never ended");
        }
        return (command.ExitCode, await output + await errors);
    }

    /// <summary>Starts the program serving on a free loopback port and waits until it says where it listens.</summary>
    public static async Task<WebApiProcess> ServeAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        Process server = Process.Start(StartInfo([.. args, "--urls", "http://127.0.0.1:0"], environment))!;
        try
        {
            return new WebApiProcess(server, await ListeningUrlAsync(server));
        }
        catch
        {
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            server.Dispose();
            throw;
        }
    }

    /// <summary>Reads the program's output until it names the address it listens on, within a generous deadline.</summary>
    public static async Task<string> ListeningUrlAsync(Process server)
    {
        using var deadline = new CancellationTokenSource(Deadline);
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
                // Keep reading so the program never blocks on a full output pipe.
                _ = server.StandardOutput.ReadToEndAsync();
                _ = server.StandardError.ReadToEndAsync();
                return match.Groups[1].Value;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        await process.WaitForExitAsync();
        process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
