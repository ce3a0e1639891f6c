/*
 * Exercises the file logger provider against a temporary folder and a clock the test sets, so file
 * names and timestamps are known in advance. Loggers come from the provider, which owns the
 * current file and decides when to start the next one and which old ones to delete. The tests
 * dispose the provider before they look at the files it leaves.
 */
using Microsoft.Extensions.Logging;
using Vorn.Game.Logging;
using Vorn.Testing;

namespace Vorn.Game.Tests.Logging;

/// <summary>The game's log file: one line per entry, a new file per day and past the size cap, the oldest dropped.</summary>
public sealed class RollingFileLoggerTests
{
    [Fact]
    public void Entries_are_timestamped_lines_in_todays_file()
    {
        using var dir = new TempDir();
        var clock = new FakeClock(new DateTimeOffset(2027, 1, 4, 7, 30, 5, 123, TimeSpan.Zero));
        string file;
        // The inner block disposes the provider before the lines are read, so the check does not
        // depend on when entries are flushed. The file's path has to be taken inside the block,
        // while the provider is still in use.
        using (var provider = new RollingFileLoggerProvider(dir.Path, clock))
        {
            ILogger log = provider.CreateLogger("Vorn.Game");
            log.LogInformation("{Message}", "Data folder: /tmp/x");
            log.LogError("{Message}", "Screenshot failed: disk full");
            file = provider.CurrentFile!;
        }
        Assert.Equal(Path.Combine(dir.Path, "vorn-20270104.log"), file);
        Assert.Equal(
            ["2027-01-04T07:30:05.123Z info: Vorn.Game Data folder: /tmp/x", "2027-01-04T07:30:05.123Z fail: Vorn.Game Screenshot failed: disk full"],
            File.ReadAllLines(file));
    }

    /// <summary>
    /// With a cap of one byte every entry fills its file, so the next one opens a new file with a
    /// number added: four entries make the plain name, -1, -2 and -3, and keeping two leaves -3 and
    /// -2. With 24 hours between entries the date changes each time and the numbering is not
    /// needed.
    /// </summary>
    [Theory]
    // hours between entries, size cap, files kept, entries -> the files left, newest first
    [InlineData(0, 100_000, 10, 3, new[] { "vorn-20270104.log" })]
    [InlineData(24, 100_000, 10, 3, new[] { "vorn-20270106.log", "vorn-20270105.log", "vorn-20270104.log" })]
    [InlineData(24, 100_000, 2, 3, new[] { "vorn-20270106.log", "vorn-20270105.log" })]
    [InlineData(0, 1, 10, 3, new[] { "vorn-20270104-2.log", "vorn-20270104-1.log", "vorn-20270104.log" })]
    [InlineData(0, 1, 2, 4, new[] { "vorn-20270104-3.log", "vorn-20270104-2.log" })]
    public void A_new_file_starts_each_day_and_past_the_cap_and_only_the_newest_stay(int hoursApart, long maxBytes, int kept, int entries, string[] expected)
    {
        using var dir = new TempDir();
        var clock = new FakeClock(new DateTimeOffset(2027, 1, 4, 0, 0, 0, TimeSpan.Zero));
        using (var provider = new RollingFileLoggerProvider(dir.Path, clock, maxBytes, kept))
        {
            ILogger log = provider.CreateLogger("Vorn.Game");
            for (int i = 0; i < entries; i++)
            {
                // The entry is written before the clock moves, so entry i belongs to i times the
                // given hours after midnight on 4 January.
                log.LogInformation("{Message}", "entry " + i);
                clock.Advance(TimeSpan.FromHours(hoursApart));
                // Files of one second look alike to the file system; the names order them.
                File.SetLastWriteTimeUtc(provider.CurrentFile!, new DateTime(2027, 1, 4, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
            }
        }
        // Sorting by the write times set above, one minute apart, gives the order in which the
        // files were last used. A name sort would not do, as "-" sorts before ".".
        Assert.Equal(expected, new DirectoryInfo(dir.Path).GetFiles().OrderByDescending(f => f.LastWriteTimeUtc).Select(f => f.Name));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_log_silent()
    {
        // A plain file stands where the parent folder should be, so creating "logs" beneath it
        // fails on every platform. Neither the constructor nor the log call may throw, and the
        // current file stays null: a game without a writable log must still run.
        using var dir = new TempDir();
        string blocked = dir.File("not-a-folder");
        File.WriteAllText(blocked, "");
        using var provider = new RollingFileLoggerProvider(Path.Combine(blocked, "logs"));
        provider.CreateLogger("Vorn.Game").LogInformation("{Message}", "goes nowhere");
        Assert.Null(provider.CurrentFile);
    }
}
