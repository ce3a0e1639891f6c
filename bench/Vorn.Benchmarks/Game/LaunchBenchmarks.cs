using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Vorn.Benchmarks.Game;

/// <summary>
/// Launch to first frame: starts the game's window process (with a data folder that already holds
/// the atlas cache, the warm second start a player meets) and stops it as soon as it says its first
/// frame is on screen. Needs a display: run under xvfb-run with LIBGL_ALWAYS_SOFTWARE=1 and
/// ALSOFT_DRIVERS=null. The game is taken from its own build output beside this repository's sources.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 7, invocationCount: 1)]
[MedianColumn]
public class LaunchBenchmarks
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);
    private string game = "";
    private string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        game = FindGame();
        dataDir = Path.Combine(Path.GetTempPath(), "vorn-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // A first start paints the atlas and leaves it in the data folder.
        LaunchUntilFirstFrame();
        DateTime waitUntil = DateTime.UtcNow + Deadline;
        while (!File.Exists(Path.Combine(dataDir, "atlas.cache")) && DateTime.UtcNow < waitUntil)
        {
            LaunchUntilFirstFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Milliseconds from launch to the first frame, as the game reports it.</summary>
    [Benchmark]
    public double WarmStartToFirstFrame() => LaunchUntilFirstFrame();

    private double LaunchUntilFirstFrame()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { game, "--data-dir", dataDir, "--quit-after", "20" })
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double reported = double.NaN;
        DateTime until = DateTime.UtcNow + Deadline;
        while (DateTime.UtcNow < until && process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("First frame drawn ", StringComparison.Ordinal))
            {
                reported = double.Parse(line.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
                break;
            }
        }
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return double.IsNaN(reported) ? throw new InvalidOperationException("The game drew no frame (is there a display?).") : reported;
    }

    private static string FindGame()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorn.sln")))
            {
                foreach (string configuration in new[] { "Release", "Debug" })
                {
                    string dll = Path.Combine(dir.FullName, "src", "Vorn.Game", "bin", configuration, "net10.0", "Vorn.Game.dll");
                    if (File.Exists(dll))
                    {
                        return dll;
                    }
                }
            }
        }
        throw new FileNotFoundException("Build src/Vorn.Game first: its Vorn.Game.dll was not found beside the repository.");
    }
}
