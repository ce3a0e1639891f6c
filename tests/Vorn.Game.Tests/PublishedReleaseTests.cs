/*
 * Publishes the game with the dotnet tool into a fresh temp folder, checks that the folder holds
 * what a Linux install needs, then starts the published executable under Xvfb and inspects the
 * screenshot it saves. The publish has to come first, because the later steps all work on its
 * folder. Where no Xvfb is found, that test writes a note and returns early, so it passes without
 * having published anything. A separate test reads the window icon straight from the game
 * assembly's resources.
 */
using System.Diagnostics;
using StbImageSharp;
using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>The Linux release as a player gets it: published self-contained, started by its own executable, drawing its menu.</summary>
public sealed class PublishedReleaseTests(ITestOutputHelper output)
{
    private static readonly TimeSpan PublishDeadline = TimeSpan.FromMinutes(10);

    [Fact]
    public async Task The_self_contained_linux_release_runs_without_dotnet_and_draws_its_menu()
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return;
        }
        string release = Path.Combine(Path.GetTempPath(), "vorn-release-" + Guid.NewGuid().ToString("N"));
        try
        {
            Publish(release);
            foreach (string file in new[] { "Vorn.Game", "vorn.desktop", "vorn.png", "libcoreclr.so", "Content/Fonts" })
            {
                // Either a file or a folder satisfies an entry, since the list mixes both.
                // libcoreclr.so is the .NET runtime itself, so finding it shows that the publish
                // was self-contained.
                Assert.True(File.Exists(Path.Combine(release, file)) || Directory.Exists(Path.Combine(release, file)), "the release has no " + file);
            }
            Assert.Contains("Exec=Vorn.Game", File.ReadAllText(Path.Combine(release, "vorn.desktop")));

            using GameWindowRun run = await GameWindowRun.StartProgramAsync(xvfb, Path.Combine(release, "Vorn.Game"),
                "--no-splash", "--screenshot", "{work}/menu.png", "--screenshot-at", "2", "--quit-after-screenshot", "--quit-after", "60");
            output.WriteLine(run.Log.Length > 4000 ? run.Log[^4000..] : run.Log);
            run.AssertCleanExit();
            ImageResult picture = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(run.Work, "menu.png")), ColorComponents.RedGreenBlue);
            Assert.True(picture.Width >= 320 && picture.Height >= 240);
            // Counts distinct channel bytes, not colours: a window of one flat colour yields at
            // most three values.
            Assert.True(picture.Data.Distinct().Count() > 16, "the menu is drawn, not a blank window");
        }
        finally
        {
            // A failed publish may leave no folder, and deleting a missing one would throw and
            // hide the real failure.
            if (Directory.Exists(release))
            {
                Directory.Delete(release, recursive: true);
            }
        }
    }

    [Fact]
    public void The_window_icon_is_embedded_where_the_window_looks_for_it()
    {
        using Stream? icon = typeof(GameOptions).Assembly.GetManifestResourceStream("Icon.bmp");
        Assert.NotNull(icon);
        // Thirty bytes reach just past the BMP header's bits-per-pixel field, a 16-bit number at
        // offset 28.
        var header = new byte[30];
        icon.ReadExactly(header);
        Assert.Equal("BM", System.Text.Encoding.ASCII.GetString(header, 0, 2));
        Assert.Equal(32, BitConverter.ToUInt16(header, 28));
    }

    private static void Publish(string folder)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the folder holding the solution; running past the root
        // leaves null, which the assert below reports.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorn.sln")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "publish", Path.Combine(dir!.FullName, "src", "Vorn.Game", "Vorn.Game.csproj"), "-p:PublishProfile=linux-x64", "-p:PublishDir=" + folder + "/" })
        {
            start.ArgumentList.Add(arg);
        }
        using Process publish = Process.Start(start)!;
        // Both pipes are drained while the process runs, because a full pipe would block the
        // publish and WaitForExit would then run out its deadline.
        Task<string> log = publish.StandardOutput.ReadToEndAsync();
        Task<string> errors = publish.StandardError.ReadToEndAsync();
        Assert.True(publish.WaitForExit(PublishDeadline), "the publish did not finish");
        Assert.True(publish.ExitCode == 0, "publish failed:\n" + log.Result + errors.Result);
    }
}
