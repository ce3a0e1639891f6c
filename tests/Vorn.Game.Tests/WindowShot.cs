using System.Collections.Concurrent;
using System.Globalization;
using Xunit.Sdk;

namespace Vorn.Game.Tests;

/// <summary>
/// One screenshot of the game window, taken at a moment of game time, and the log of its run. The
/// game quits as soon as the picture is saved; tests that ask for the same run (same files and
/// arguments) share one launch, each making its own checks on the picture.
/// </summary>
public sealed class WindowShot
{
    /// <summary>
    /// Game seconds by which the menu has settled: the login is done in the first frame, the loading
    /// popup closes a second later, dialogs open within a fifth of a second and the slowest of their
    /// own animations (the hall of fame counting up) is over at 1.2 s. Game time advances frame by
    /// frame, so this holds however slowly a busy machine runs the game.
    /// </summary>
    public const double SettledSeconds = 2.0;

    /// <summary>Bounds a run whose screenshot never comes, in game seconds past the moment asked for.</summary>
    private const double QuitBound = 30.0;

    private static readonly ConcurrentDictionary<string, Lazy<Task<WindowShot>>> Taken = new();

    private WindowShot(Picture picture, string log)
    {
        Picture = picture;
        Log = log;
    }

    public Picture Picture { get; }
    public string Log { get; }

    /// <summary>The end of the log, to print beside a test's findings.</summary>
    public string LogTail(int length) => Log.Length > length ? Log[^length..] : Log;

    /// <summary>Runs the game with these data files and arguments and takes the picture at the given game time.</summary>
    public static Task<WindowShot> TakeAsync(string xvfb, IReadOnlyDictionary<string, string> dataFiles, double at, params string[] args)
    {
        string key = string.Join("\n", dataFiles.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value))
            + "\n" + at.ToString(CultureInfo.InvariantCulture) + "\n" + string.Join("\n", args);
        return Taken.GetOrAdd(key, _ => new Lazy<Task<WindowShot>>(() => RunAsync(xvfb, dataFiles, at, args))).Value;
    }

    private static async Task<WindowShot> RunAsync(string xvfb, IReadOnlyDictionary<string, string> dataFiles, double at, string[] args)
    {
        string seconds = at.ToString(CultureInfo.InvariantCulture);
        string bound = (at + QuitBound).ToString(CultureInfo.InvariantCulture);
        using GameWindowRun run = await GameWindowRun.StartBriefAsync(xvfb, dataFiles,
            [.. args, "--screenshot", "{work}/shot.png", "--screenshot-at", seconds, "--quit-after-screenshot", "--quit-after", bound]);
        try
        {
            run.AssertCleanExit();
            Assert.Contains("Quit after the screenshot", run.Log);
            return new WindowShot(Picture.Load(Path.Combine(run.Work, "shot.png")), run.Log);
        }
        catch (XunitException failure)
        {
            // The tests sharing this run see the failure without their own output, so it carries the log.
            string tail = run.Log.Length > 3000 ? run.Log[^3000..] : run.Log;
            throw new XunitException(failure.Message + Environment.NewLine + "Game log (end):" + Environment.NewLine + tail);
        }
    }
}
