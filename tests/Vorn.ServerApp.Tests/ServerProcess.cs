using System.Diagnostics;

namespace Vorn.ServerApp.Tests;

/// <summary>Starts and stops the dedicated server as its own process, the way an operator does.</summary>
public static class ServerProcess
{
    /// <summary>Generous: a cold start on a busy machine has taken over 10 s.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    public static Process Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>Starts the dedicated server with <paramref name="environment"/> added to this process's own.</summary>
    public static Process Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(ServerAppOptions).Assembly.Location);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        foreach ((string name, string value) in environment)
        {
            info.Environment[name] = value;
        }
        return Process.Start(info)!;
    }

    /// <summary>
    /// Asks the server to stop as an operator's SIGTERM does, and waits for it to end; reads the rest
    /// of its output unless the caller already reads it (<paramref name="drainOutput"/> false).
    /// </summary>
    public static void Terminate(Process process, bool drainOutput = true)
    {
        using (Process kill = Process.Start("kill", ["-TERM", process.Id.ToString()]))
        {
            kill.WaitForExit();
        }
        if (drainOutput)
        {
            process.StandardOutput.ReadToEnd();
        }
        Assert.True(process.WaitForExit(Deadline));
    }

    public static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorn-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
