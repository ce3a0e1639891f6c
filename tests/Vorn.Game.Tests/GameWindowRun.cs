using System.Diagnostics;
using System.Text;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;

namespace Vorn.Game.Tests;

/// <summary>
/// Runs the built game once under a private X server with software GL and no sound device, in a
/// fresh work folder, and keeps what it printed.
/// </summary>
public sealed class GameWindowRun : IDisposable
{
    /// <summary>
    /// How long past its own --quit-after the game may take to start up and shut down. On a machine
    /// many times over-committed a start took 40 s and the game's clock ran at half speed, so the
    /// deadline is twice the run's game time plus this; only a run that hangs ever waits it out.
    /// </summary>
    private static readonly TimeSpan Headroom = TimeSpan.FromSeconds(180);

    /// <summary>A published program to run instead of the game beside the tests; null for that game.</summary>
    private string? program;

    /// <summary>The size of the run's X screen.</summary>
    private (int Width, int Height) screen = (1280, 720);

    private GameWindowRun(string work)
    {
        Work = work;
    }

    public string Work { get; }

    /// <summary>Acts on the running game's X display: given the display's name and a wait for a line of its log.</summary>
    private Func<string, Func<string, Task>, Task>? whileRunning;
    private readonly List<(string Text, TaskCompletionSource Seen)> awaitedLines = [];
    public string DataDir => Path.Combine(Work, "data");
    public string Log { get; private set; } = "";
    public bool Exited { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Where Xvfb is, or null when it is not installed (the window tests then skip).</summary>
    public static string? Xvfb() => FindOnPath("Xvfb");

    /// <summary>
    /// How many games run at once. Window tests wait on their game, not on the processor, so classes
    /// marked [CasesInParallel] start all their launches together; this bounds how many windows draw
    /// side by side, the rest queue for a slot.
    /// </summary>
    public static int Slots => Gate.Count;

    private static readonly WindowSlots Gate = new(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));

    /// <summary>
    /// Threads each game's software renderer draws with. Many games side by side draw faster on few
    /// each: a menu draws on one (a dialog picture took 5.5 processor-seconds on one, 9 on four, and
    /// hardly longer), while the arena, with its floor, tanks and effects, needs two to keep its frame
    /// rate near a player's.
    /// </summary>
    private static string RenderThreads(string[] args) => args.Contains("--autoplay") ? "2" : "1";

    /// <summary>Held while the slots for games that must run at the same time are taken, so two such groups never split the slots between them.</summary>
    private static readonly SemaphoreSlim GroupGate = new(1, 1);

    /// <summary>A settings file for the smallest window the layouts support (960x600), for runs that play rather than look.</summary>
    public static readonly IReadOnlyDictionary<string, string> SmallestWindow =
        new Dictionary<string, string> { ["settings.json"] = "{\"DESKTOP_WIDTH\": 960, \"DESKTOP_HEIGHT\": 600}" };

    /// <summary>Starts the game with --data-dir and the given arguments ("{work}" stands for the work folder) and waits for it to quit.</summary>
    public static GameWindowRun Start(string xvfb, params string[] args) => StartAsync(xvfb, new Dictionary<string, string>(), args).GetAwaiter().GetResult();

    /// <summary>As <see cref="Start(string, string[])"/>, with files written into the data folder first (name to text).</summary>
    public static GameWindowRun Start(string xvfb, IReadOnlyDictionary<string, string> dataFiles, params string[] args) => StartAsync(xvfb, dataFiles, args).GetAwaiter().GetResult();

    /// <summary>As <see cref="Start(string, string[])"/>, without holding a thread while the game runs.</summary>
    public static Task<GameWindowRun> StartAsync(string xvfb, params string[] args) => StartAsync(xvfb, new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Start(string, IReadOnlyDictionary{string, string}, string[])"/>, without holding a thread while the game runs.</summary>
    public static Task<GameWindowRun> StartAsync(string xvfb, IReadOnlyDictionary<string, string> dataFiles, params string[] args) =>
        StartInTurnAsync(xvfb, dataFiles, longRun: true, args);

    /// <summary>As <see cref="StartAsync(string, IReadOnlyDictionary{string, string}, string[])"/>, for a run over in a few seconds: it yields its turn to long runs.</summary>
    public static Task<GameWindowRun> StartBriefAsync(string xvfb, IReadOnlyDictionary<string, string> dataFiles, params string[] args) =>
        StartInTurnAsync(xvfb, dataFiles, longRun: false, args);

    /// <summary>
    /// A brief run during which the test acts on the game's X display (a pointer, a key), once the
    /// lines it waits for have appeared in the game's log; the game must still quit by itself.
    /// </summary>
    public static async Task<GameWindowRun> StartActingAsync(string xvfb, Func<string, Func<string, Task>, Task> act, params string[] args)
    {
        GameWindowRun run = Prepare(new Dictionary<string, string>());
        run.whileRunning = act;
        await Gate.WaitAsync(longRun: false);
        return await RemovedOnFailure([run], () => run.RunInSlot(xvfb, args));
    }

    /// <summary>Completes once a line containing the text has been printed (at once if it already has).</summary>
    private Task WaitForLine(StringBuilder log, string text)
    {
        lock (log)
        {
            if (log.ToString().Contains(text, StringComparison.Ordinal))
            {
                return Task.CompletedTask;
            }
            var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            awaitedLines.Add((text, seen));
            return seen.Task;
        }
    }

    private void NoteLine(StringBuilder log, string? line)
    {
        lock (log)
        {
            log.AppendLine(line);
            foreach ((string text, TaskCompletionSource seen) in awaitedLines.Where(a => line?.Contains(a.Text, StringComparison.Ordinal) == true).ToList())
            {
                seen.TrySetResult();
                awaitedLines.Remove((text, seen));
            }
        }
    }

    /// <summary>As <see cref="StartAsync(string, IReadOnlyDictionary{string, string}, string[])"/>, with the data folder filled by the caller first (a record the services wrote).</summary>
    public static Task<GameWindowRun> StartAsync(string xvfb, Action<string> fillDataDir, IReadOnlyDictionary<string, string> dataFiles, params string[] args) =>
        StartInTurnAsync(xvfb, dataFiles, longRun: true, args, fillDataDir);

    /// <summary>As <see cref="StartAsync(string, string[])"/>, with a published program (its own executable) instead of the game beside the tests.</summary>
    public static Task<GameWindowRun> StartProgramAsync(string xvfb, string program, params string[] args) =>
        StartInTurnAsync(xvfb, new Dictionary<string, string>(), longRun: true, args, program: program);

    private static async Task<GameWindowRun> StartInTurnAsync(string xvfb, IReadOnlyDictionary<string, string> dataFiles, bool longRun, string[] args,
        Action<string>? fillDataDir = null, string? program = null)
    {
        GameWindowRun run = Prepare(dataFiles);
        run.program = program;
        try
        {
            fillDataDir?.Invoke(run.DataDir);
        }
        catch
        {
            run.Dispose();
            throw;
        }
        await Gate.WaitAsync(longRun);
        return await RemovedOnFailure([run], () => run.RunInSlot(xvfb, args));
    }

    /// <summary>Starts several games at the same moment (players meeting online) and waits for all of them to quit.</summary>
    public static async Task<GameWindowRun[]> StartTogetherAsync(string xvfb, IReadOnlyDictionary<string, string> dataFiles, params string[][] argsPerGame)
    {
        Assert.InRange(argsPerGame.Length, 1, Slots);
        GameWindowRun[] runs = argsPerGame.Select(_ => Prepare(dataFiles)).ToArray();
        await GroupGate.WaitAsync();
        try
        {
            foreach (GameWindowRun _ in runs)
            {
                await Gate.WaitAsync(longRun: true);
            }
        }
        finally
        {
            GroupGate.Release();
        }
        return await RemovedOnFailure(runs, () => Task.WhenAll(runs.Select((run, i) => run.RunInSlot(xvfb, argsPerGame[i]))));
    }

    /// <summary>A launch that throws leaves no work folder behind.</summary>
    private static async Task<T> RemovedOnFailure<T>(GameWindowRun[] runs, Func<Task<T>> launch)
    {
        try
        {
            return await launch();
        }
        catch
        {
            foreach (GameWindowRun run in runs)
            {
                run.Dispose();
            }
            throw;
        }
    }

    private static GameWindowRun Prepare(IReadOnlyDictionary<string, string> dataFiles)
    {
        string work = Path.Combine(Path.GetTempPath(), "vorn-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var run = new GameWindowRun(work);
        Directory.CreateDirectory(run.DataDir);
        foreach ((string name, string text) in dataFiles)
        {
            File.WriteAllText(Path.Combine(run.DataDir, name), text);
        }
        if (dataFiles.TryGetValue("settings.json", out string? settings))
        {
            run.screen = ScreenFor(settings);
        }
        return run;
    }

    /// <summary>
    /// The test screen: 1280x720, where taps and pictures are placed, or as large as the window the
    /// settings ask for, since the game never makes its window larger than its display.
    /// </summary>
    private static (int Width, int Height) ScreenFor(string settings)
    {
        int Read(string key, int least)
        {
            var found = System.Text.RegularExpressions.Regex.Match(settings, "\"" + key + "\":\\s*(\\d+)");
            return found.Success ? Math.Max(least, int.Parse(found.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)) : least;
        }
        return (Read("DESKTOP_WIDTH", 1280), Read("DESKTOP_HEIGHT", 720));
    }

    /// <summary>Runs the game on its own X server once a slot is held, and gives the slot back. The deadline counts from the launch, not from the wait for a slot.</summary>
    private async Task<GameWindowRun> RunInSlot(string xvfb, string[] args)
    {
        try
        {
            string game = program ?? Path.Combine(AppContext.BaseDirectory, "Vorn.Game.dll");
            Assert.True(File.Exists(game), "the built game beside the tests: " + game);
            await SharedAtlas.LendAsync(DataDir);
            (Process server, string display) = await StartXvfb(xvfb, screen);
            using (server)
            {
                try
                {
                    await RunGame(game, display, args);
                }
                finally
                {
                    if (!server.HasExited)
                    {
                        server.Kill();
                        await server.WaitForExitAsync();
                    }
                }
            }
        }
        finally
        {
            Gate.Release();
        }
        return this;
    }

    private async Task RunGame(string game, string display, string[] args)
    {
        bool library = game.EndsWith(".dll", StringComparison.Ordinal);
        var start = new ProcessStartInfo(library ? "dotnet" : game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = library ? AppContext.BaseDirectory : Path.GetDirectoryName(game)!,
        };
        if (library)
        {
            start.ArgumentList.Add(game);
        }
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataDir);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg.Replace("{work}", Work, StringComparison.Ordinal));
        }
        start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["LP_NUM_THREADS"] = RenderThreads(args);
        var log = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => NoteLine(log, e.Data);
        process.ErrorDataReceived += (_, e) => NoteLine(log, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Task acting = whileRunning?.Invoke(display, text => WaitForLine(log, text)) ?? Task.CompletedTask;
        using (var deadline = new CancellationTokenSource(2 * QuitAfter(args) + Headroom))
        {
            try
            {
                await process.WaitForExitAsync(deadline.Token);
                Exited = true;
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        // Also waits for the last lines of its output.
        await process.WaitForExitAsync();
        ExitCode = process.ExitCode;
        lock (log)
        {
            Log = log.ToString();
            // Lines never printed end the waits for them: the game has gone.
            foreach ((_, TaskCompletionSource seen) in awaitedLines)
            {
                seen.TrySetCanceled();
            }
            awaitedLines.Clear();
        }
        try
        {
            await acting;
        }
        catch (TaskCanceledException)
        {
            // The line the test waited for never came; its checks on the log say so.
        }
    }

    private static TimeSpan QuitAfter(string[] args)
    {
        int at = Array.IndexOf(args, "--quit-after");
        return at >= 0 && at + 1 < args.Length
            && double.TryParse(args[at + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds)
            ? TimeSpan.FromSeconds(seconds)
            : TimeSpan.FromSeconds(50);
    }

    /// <summary>The game quit by itself, cleanly, saved its data and logged no error.</summary>
    public void AssertCleanExit()
    {
        Assert.True(Exited, "the game quits by itself after --quit-after");
        Assert.Equal(0, ExitCode);
        Assert.Contains("User record saved.", Log);
        Assert.DoesNotMatch(new System.Text.RegularExpressions.Regex(@"(^|\s)(fail|crit): ", System.Text.RegularExpressions.RegexOptions.Multiline), Log);
        Assert.DoesNotContain("Unhandled exception", Log);
        Assert.DoesNotMatch(new System.Text.RegularExpressions.Regex(@"(^|\] ?)Exception ", System.Text.RegularExpressions.RegexOptions.Multiline), Log);
        Assert.True(File.Exists(Path.Combine(DataDir, "ul")), "the user record is written to the data folder");
    }

    public int Count(string text)
    {
        int count = 0;
        for (int at = Log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = Log.IndexOf(text, at + text.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static async Task<(Process Server, string Display)> StartXvfb(string xvfb, (int Width, int Height) screen)
    {
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", $"{screen.Width}x{screen.Height}x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line = null;
        try
        {
            line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        catch (TimeoutException)
        {
        }
        if (string.IsNullOrWhiteSpace(line))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        return (process, ":" + line.Trim());
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            string path = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}

/// <summary>
/// One painted atlas for all window tests: it is painted here once, before the first launch, under
/// this build's key, and every run starts with a copy, so no game spends its start painting every
/// sprite (many at once on a fresh machine, each taking tens of seconds when the machine is busy).
/// Each build keeps a file of its own, so test runs of two builds side by side do not repaint each other's.
/// </summary>
internal static class SharedAtlas
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "vorn-window-tests-atlas");
    private static readonly Lazy<Task<string>> Painted = new(() => Task.Run(Paint));

    /// <summary>Copies this build's painted atlas into a run's data folder, painting it first if no test has yet.</summary>
    public static async Task LendAsync(string dataDir)
    {
        string shared = await Painted.Value;
        File.Copy(shared, Path.Combine(dataDir, AtlasCache.FileName), overwrite: true);
    }

    private static string Paint()
    {
        ArtInputs inputs = ArtInputs.For(Vorn.Data.BuiltInData.Load());
        string key = AtlasCache.KeyFor(inputs);
        Directory.CreateDirectory(Folder);
        string shared = Path.Combine(Folder, "atlas-" + typeof(AtlasCache).Assembly.ManifestModule.ModuleVersionId.ToString("N") + ".cache");
        if (AtlasCache.TryLoad(shared, key, GameArt.MaxPage, out _) is null)
        {
            string temporary = shared + "." + Guid.NewGuid().ToString("N");
            Assert.True(AtlasCache.TrySave(temporary, key, GameArt.Describe(inputs).Build(GameArt.MaxPage), out string failure), "the shared atlas is saved: " + failure);
            File.Move(temporary, shared, overwrite: true);
        }
        ForgetOtherBuilds(shared);
        return shared;
    }

    /// <summary>Atlases of earlier builds, unused for a day, go.</summary>
    private static void ForgetOtherBuilds(string shared)
    {
        foreach (string file in Directory.EnumerateFiles(Folder))
        {
            try
            {
                if (file != shared && File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddDays(-1))
                {
                    File.Delete(file);
                }
            }
            catch (IOException)
            {
                // Another test run is using it.
            }
        }
    }
}
