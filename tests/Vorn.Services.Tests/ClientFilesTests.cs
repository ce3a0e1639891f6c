/*
 * Places damaged or leftover files in a temporary directory, then builds a ServicesFixture over it
 * and checks what became of them. The files must exist before the fixture is built, because they
 * are handled at start. An unreadable file is moved to a name with a time stamp, the player gets
 * one notice, and new data goes to the usual name. Leftover temporary files are removed by name
 * and age.
 */
using Vorn.Services.Api;
using Vorn.Services.Tests.Support;
using Vorn.Services.User;

namespace Vorn.Services.Tests;

/// <summary>Damaged files at start: set aside, never overwritten, and the player is told.</summary>
public sealed class ClientFilesTests
{
    /// <summary>
    /// Has to match the fixture's clock, since it is part of the expected file names and notices.
    /// </summary>
    private const string Stamp = "20260310T120000Z";

    public static TheoryData<string> UnreadableRecords => ["garbage", "other cipher key", "oversized"];

    [Theory]
    [MemberData(nameof(UnreadableRecords))]
    public void An_unreadable_record_is_kept_aside_and_a_new_guest_starts(string damage)
    {
        string dir = Directory.CreateTempSubdirectory("vorn-files-").FullName;
        // The three kinds fail differently: bytes that are no record, a well-formed record
        // encrypted under another key, and a file 16 bytes over the size limit.
        byte[] old = damage switch
        {
            "garbage" => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16],
            "other cipher key" => new ApiEnvelope("AnotherKeyOfThirtyTwoCharacters!").Encrypt(LoginDataFile.Serialize(new LoginInfo { userid = "900111111", item = [] })),
            _ => new byte[LoginDataFile.MaxBytes + 16],
        };
        File.WriteAllBytes(Path.Combine(dir, LoginDataFile.FileName), old);

        using var fx = new ServicesFixture(dataDir: dir);
        fx.Services.Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        string aside = Path.Combine(dir, LoginDataFile.FileName + ".unreadable-" + Stamp);
        Assert.Equal(old, File.ReadAllBytes(aside));
        Assert.StartsWith("900", fx.Record.userid);
        // This id is inside the record with the other key, so seeing it would mean that the file
        // had been read after all.
        Assert.NotEqual("900111111", fx.Record.userid);
        Assert.Equal(["Your saved player could not be read, so a new guest has started. The old file was kept as ul.unreadable-" + Stamp + "."],
            fx.Services.Notices.Drain());
        // Draining removes the notices, so the player is told once.
        Assert.Empty(fx.Services.Notices.Drain());
        // The new guest's saves go to a new file; the old one stays as it was.
        Assert.Equal(fx.Record.userid, new LoginDataFile(dir, new ApiEnvelope(fx.Settings)).TryRead()!.userid);
        Assert.Equal(old, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// A JSON object cut off in the middle, valid JSON that is an array and not an object, and a
    /// file over the size limit.
    /// </summary>
    public static TheoryData<string> DamagedSettings => ["{\"LASTLANGUAGE\": 10,", "[1, 2]", "oversized"];

    [Theory]
    [MemberData(nameof(DamagedSettings))]
    public void Damaged_settings_are_kept_aside_and_the_game_starts_with_defaults(string content)
    {
        string dir = Directory.CreateTempSubdirectory("vorn-files-").FullName;
        string path = Path.Combine(dir, SettingsStore.FileName);
        if (content == "oversized")
        {
            using var file = new FileStream(path, FileMode.Create);
            file.Write("{\"LASTENEMY\": \""u8);
            // Stretches the file to one byte over the limit without writing the content; the
            // stream closes at the end of this block, before the size is read.
            file.SetLength(SettingsStore.MaxBytes + 1);
        }
        else
        {
            File.WriteAllText(path, content);
        }
        long size = new FileInfo(path).Length;

        using var fx = new ServicesFixture(dataDir: dir);
        fx.Services.Account.StartLogin();

        Assert.Equal(size, new FileInfo(path + ".unreadable-" + Stamp).Length);
        Assert.True(fx.Services.UserData.LastSoundSetting);
        Assert.Equal("", fx.Services.UserData.LastEnemy);
        Assert.Equal(["Your settings could not be read, so the game started with default settings. The old file was kept as settings.json.unreadable-" + Stamp + "."],
            fx.Services.Notices.Drain());
        // A new settings file stands under the usual name and already holds the installation key.
        Assert.Contains("\"" + Account.InstallationKey.StoreKey + "\"", File.ReadAllText(path));
    }

    [Fact]
    public void Temporary_files_of_interrupted_saves_are_removed_at_start()
    {
        string dir = Directory.CreateTempSubdirectory("vorn-files-").FullName;
        string hex = new('a', 32);
        DateTime start = ServicesFixture.Start.UtcDateTime;
        // Removable names consist of a data file's name, 32 lower-case hex digits and .tmp.
        string[] stale = [Path.Combine(dir, "ul." + hex + ".tmp"), Path.Combine(dir, "settings.json." + hex.Replace('a', '0') + ".tmp")];
        // Each is kept for its own reason: the first is too recent, the second lacks the pattern,
        // and the third has ABC where 32 hex digits belong.
        string[] kept = [Path.Combine(dir, "ld." + hex.Replace('a', 'b') + ".tmp"), Path.Combine(dir, "notes.tmp"), Path.Combine(dir, "ul.ABC.tmp")];
        foreach (string file in stale.Concat(kept))
        {
            File.WriteAllBytes(file, [1]);
            // Five minutes before the fixture's start is old enough to count as interrupted.
            File.SetLastWriteTimeUtc(file, start.AddMinutes(-5));
        }
        // A save running right now keeps its file.
        File.SetLastWriteTimeUtc(kept[0], start);

        using var fx = new ServicesFixture(dataDir: dir);

        Assert.All(stale, file => Assert.False(File.Exists(file)));
        Assert.All(kept, file => Assert.True(File.Exists(file)));
        Assert.Contains("Removed 2 temporary file(s) left by interrupted saves", fx.Log.All);
    }
}
