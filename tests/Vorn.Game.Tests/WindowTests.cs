using System.Diagnostics;
using System.Text;
using StbImageSharp;
using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// Starts the built game under a private X server with software GL and no sound device, lets the
/// autopilot play a round, and checks the log and the screenshot it takes.
/// </summary>
public sealed class WindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(100);

    [Fact]
    public void An_autoplayed_round_logs_in_and_shows_the_arena()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            output.WriteLine("Skipped: Xvfb is not installed (apt-get install xvfb), so the game window cannot be opened here.");
            return;
        }
        string game = Path.Combine(AppContext.BaseDirectory, "Vorn.Game.dll");
        Assert.True(File.Exists(game), "the built game beside the tests: " + game);
        string work = Path.Combine(Path.GetTempPath(), "vorn-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        string shot = Path.Combine(work, "arena.png");

        using Process server = StartXvfb(xvfb, out string display);
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            foreach (string arg in new[] { game, "--data-dir", Path.Combine(work, "data"), "--autoplay", "--screenshot", shot,
                "--screenshot-at", "14", "--quit-after", "17" })
            {
                start.ArgumentList.Add(arg);
            }
            start.Environment["DISPLAY"] = display;
            start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            start.Environment["ALSOFT_DRIVERS"] = "null";
            var log = new StringBuilder();
            using var process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) => { lock (log) { log.AppendLine(e.Data); } };
            process.ErrorDataReceived += (_, e) => { lock (log) { log.AppendLine(e.Data); } };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            bool exited = process.WaitForExit(Deadline);
            if (!exited)
            {
                process.Kill(entireProcessTree: true);
            }
            process.WaitForExit();
            string text;
            lock (log)
            {
                text = log.ToString();
            }
            output.WriteLine(text.Length > 6000 ? text[^6000..] : text);
            Assert.True(exited, "the game quits by itself after --quit-after");
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("Login!!", text);
            Assert.Contains("Screenshot saved", text);
            Assert.Contains("User record saved.", text);
            Assert.DoesNotContain("[ERROR]", text);
            Assert.DoesNotContain("Unhandled exception", text);
            Assert.DoesNotMatch(new System.Text.RegularExpressions.Regex(@"(^|\])Exception ", System.Text.RegularExpressions.RegexOptions.Multiline), text);
            Assert.True(File.Exists(Path.Combine(work, "data", "ul")), "the user record is written to the data folder");
            Assert.True(File.Exists(Path.Combine(work, "data", "bc")), "closing mid-round stops the server, which saves its bots");

            int maxCalls = MaxWorldDrawCalls(text);
            Assert.InRange(maxCalls, 1, 8);

            CheckArenaPicture(File.ReadAllBytes(shot));
        }
        finally
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit();
            }
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The arena floor covers much of the picture, tanks and the HUD add bright colours.</summary>
    private void CheckArenaPicture(byte[] png)
    {
        ImageResult image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlue);
        Assert.True(image.Width >= 640 && image.Height >= 360);
        int pixels = image.Width * image.Height, floor = 0, bright = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < pixels; i++)
        {
            int r = image.Data[i * 3], g = image.Data[i * 3 + 1], b = image.Data[i * 3 + 2];
            colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            if (Math.Abs(r - 50) < 14 && Math.Abs(g - 78) < 14 && Math.Abs(b - 75) < 14)
            {
                floor++;
            }
            if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 90)
            {
                bright++;
            }
        }
        output.WriteLine($"floor share {floor / (double)pixels:P1}, vivid pixels {bright}, colours {colours.Count}");
        Assert.True(floor > pixels / 5, "the arena floor fills a good part of the screen");
        Assert.True(bright > 500, "tanks, items and the HUD bring vivid colours");
        Assert.True(colours.Count > 300, "the picture is not blank or flat");
    }

    private static int MaxWorldDrawCalls(string log)
    {
        int max = 0;
        foreach (string line in log.Split('\n'))
        {
            const string marker = "World draw calls: ";
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }
            string rest = line[(at + marker.Length)..];
            int end = 0;
            while (end < rest.Length && char.IsDigit(rest[end]))
            {
                end++;
            }
            if (end > 0)
            {
                max = Math.Max(max, int.Parse(rest[..end], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return max;
    }

    private static Process StartXvfb(string xvfb, out string display)
    {
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        Task<string?> line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        display = ":" + line.Result.Trim();
        return process;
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
