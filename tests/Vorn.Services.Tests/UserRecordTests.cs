/*
 * Covers the player's record and the settings store: creation, the encrypted file, the JSON form,
 * failed saves, counters, scores and once-a-day or every-few-rounds logic. Most tests load the
 * record through UserData, change it in memory, and save or reload it to compare. Some open a
 * second ServicesFixture on the same folder to imitate a restart, a later day or a disk that
 * refuses writes. LoadLoginData reads the file again and returns a new object, so references taken
 * earlier go stale.
 */
using Vorn.Testing;
using Vorn.Services.Api;
using Vorn.Services.Config;
using Vorn.Services.Tests.Support;
using Vorn.Services.User;

namespace Vorn.Services.Tests;

public sealed class UserRecordTests : IDisposable
{
    private readonly ServicesFixture fx = new();

    private UserData User => fx.Services.UserData;

    [Fact]
    public void Fresh_record_holds_zero_currencies_and_the_free_skins_and_is_not_written_until_saved()
    {
        LoginInfo info = User.LoadLoginData();
        Assert.True(info.isCreated);
        // The two currencies come first, then one HaveSkin item for each skin of type FREE, which
        // in the test asset are 0 and 3.
        Assert.Equal(["gold", "gem", "HaveSkin_0", "HaveSkin_3"], info.item!.Select(i => i.id));
        // The value text is "1" even with no gold; the balance itself is kept in count.
        Assert.Equal("1", info.GetItem("gold", false)!.value);
        Assert.Contains("I CreateLoginData", fx.Log.Lines);
        // The record lives in the file "ul"; creating one in memory must not write it.
        Assert.False(File.Exists(Path.Combine(fx.DataDir, "ul")));
    }

    [Fact]
    public void Record_file_round_trips_every_field_as_raw_cipher_bytes()
    {
        LoginInfo info = User.LoadLoginData();
        info.userid = "900123456";
        info.username = "Player900123456";
        info.usersnsid = "sns";
        info.user_sgkey = "sg";
        info.headimageurl = "http://pic.test/a.png";
        info.platform = PemmickPlatformType.PemmickWeChatPlatform;
        info.isBind = true;
        info.lastNickName = "坦克";
        info.updateDate = 123456789;
        info.BestKillRatio = 0.25f;
        // AddItem returns the stored item, so valueInt can be set on it directly.
        info.AddItem("order1", "o", "gems100", 42).valueInt = 7;
        Assert.True(User.SaveLoginData());

        byte[] raw = File.ReadAllBytes(Path.Combine(fx.DataDir, "ul"));
        // The file is raw cipher output, so its length is a whole number of 16-byte blocks.
        Assert.Equal(0, raw.Length % 16);
        byte[] plain = new ApiEnvelope(OnlineSettings.DefaultCipherKey).Decrypt(raw);
        // Comparing the JSON text checks the members together, but that form leaves out isCreated,
        // which is why it is asserted separately below.
        Assert.Equal(LoginInfoJson.Write(info), LoginInfoJson.Write(LoginDataFile.Deserialize(plain)));

        LoginInfo back = User.LoadLoginData();
        Assert.NotSame(info, back);
        Assert.Equal(LoginInfoJson.Write(info), LoginInfoJson.Write(back));
        Assert.True(back.isCreated);
        Assert.Equal(7, back.GetItem("order1", false)!.valueInt);
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("empty")]
    [InlineData("not a record")]
    [InlineData("other key")]
    public void Unreadable_file_gives_a_fresh_record(string damage)
    {
        string path = Path.Combine(fx.DataDir, "ul");
        var envelope = new ApiEnvelope(OnlineSettings.DefaultCipherKey);
        // Each case fails at a different stage: five bytes are no whole cipher block, an empty
        // file has nothing to decrypt, an integer array decrypts but is not a record, and the last
        // is a valid record under another key.
        byte[] bytes = damage switch
        {
            "damaged" => [1, 2, 3, 4, 5],
            "empty" => [],
            "not a record" => envelope.Encrypt(MessagePack.MessagePackSerializer.Serialize(new[] { 1, 2, 3 })),
            _ => new ApiEnvelope("AnotherKeyAnotherKeyAnotherKey!!").Encrypt(LoginDataFile.Serialize(new LoginInfo { userid = "x" })),
        };
        File.WriteAllBytes(path, bytes);
        LoginInfo info = User.LoadLoginData();
        // The last case stored "x", so an empty id proves that nothing of the file was used.
        Assert.Equal("", info.userid);
        Assert.True(info.isCreated);
    }

    [Fact]
    public void A_failed_save_reports_false_and_leaves_the_previous_file_whole()
    {
        User.LoadLoginData().userid = "900000001";
        Assert.True(User.SaveLoginData());
        byte[] before = File.ReadAllBytes(Path.Combine(fx.DataDir, "ul"));

        var failing = new FailingWriter();
        // The second stack shares the folder, and its writer works until Fail is set, so start-up
        // and loading are undisturbed.
        using var second = new ServicesFixture(dataDir: fx.DataDir, writer: failing);
        LoginInfo info = second.Services.UserData.LoadLoginData();
        Assert.Equal("900000001", info.userid);
        info.userid = "900000002";
        failing.Fail = true;

        Assert.False(second.Services.UserData.SaveLoginData());
        Assert.Contains(second.Log.Lines, l => l.StartsWith("E SaveLoginData failed", StringComparison.Ordinal));
        // FailingWriter throws before it touches the disk, so the file must match byte for byte.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(fx.DataDir, "ul")));
        // Loading again replaces the in-memory record with the file's, which still has the old id.
        Assert.Equal("900000001", User.LoadLoginData().userid);
        Assert.Empty(Directory.GetFiles(fx.DataDir, "*.tmp"));
    }

    [Fact]
    public void Settings_store_survives_a_failed_save_and_reloads_its_values()
    {
        SettingsStore store = fx.Services.Store;
        store.SetString("LASTPLAYEDTANK", "T9");
        store.SetInt("PLAYTIMEFORAD", 2);
        byte[] before = File.ReadAllBytes(store.Path);

        var failing = new FailingWriter { Fail = true };
        var broken = new SettingsStore(fx.DataDir, fx.Log, failing);
        Assert.Equal("T9", broken.GetString("LASTPLAYEDTANK"));
        broken.SetString("LASTPLAYEDTANK", "T10");
        // A failed save does not undo the change in memory: this store answers T10 while the file
        // still says T9.
        Assert.Equal("T10", broken.GetString("LASTPLAYEDTANK"));
        Assert.Equal(before, File.ReadAllBytes(store.Path));

        // A new store sees only what is on disk, so it must return the values from before the
        // failure.
        var reloaded = new SettingsStore(fx.DataDir, fx.Log);
        Assert.Equal("T9", reloaded.GetString("LASTPLAYEDTANK"));
        Assert.Equal(2, reloaded.GetInt("PLAYTIMEFORAD", 0));
        Assert.False(reloaded.HasKey("LASTENEMY"));
    }

    [Fact]
    public void Real_atomic_save_into_a_read_only_folder_keeps_the_old_file()
    {
        // Unix file modes do not exist on Windows, so the test ends there without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        User.LoadLoginData().userid = "900000001";
        Assert.True(User.SaveLoginData());
        string path = Path.Combine(fx.DataDir, "ul");
        byte[] before = File.ReadAllBytes(path);
        // Read and execute only: the existing file can be read, but nothing can be created in or
        // renamed into the folder. The file itself stays writable, so a save that overwrote it in
        // place would succeed and fail this test.
        File.SetUnixFileMode(fx.DataDir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            if (CanStillWrite(fx.DataDir))
            {
                return; // root ignores folder permissions; the injected failing writer covers this case
            }
            User.Current.userid = "900000002";
            Assert.False(User.SaveLoginData());
            Assert.Equal(before, File.ReadAllBytes(path));
        }
        finally
        {
            // Must run on every path, or Dispose could not delete the folder; that raises
            // UnauthorizedAccessException, which Dispose does not catch.
            File.SetUnixFileMode(fx.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void Named_counters_repair_negative_currencies_and_create_missing_items()
    {
        LoginInfo info = User.LoadLoginData();
        info.GetItem("gold", false)!.count = -5;
        // Reading a negative balance returns 0 and also writes 0 back to the item, as the next
        // line checks. The setter likewise turns -3 into 0.
        Assert.Equal(0, info.Gold);
        Assert.Equal(0, info.GetItem("gold", false)!.count);
        info.Gem = -3;
        Assert.Equal(0, info.GetItem("gem", false)!.count);

        // Merely reading a missing counter creates its item, with the counter's name as type, "0"
        // as value and a count of 0.
        Assert.Equal(0, info.PlayCount);
        ItemKV play = info.GetItem("PlayCount", false)!;
        Assert.Equal(("PlayCount", "0", 0L), (play.type, play.value, play.count));

        // The repair applies to currencies only, so other counters keep negative values.
        info.LastKill = -7;
        Assert.Equal(-7L, info.GetItem("LastKill", false)!.count);
        // count is a long but the counter is an int: 0x100000005 keeps only its low 32 bits, which
        // gives 5.
        info.GetItem("LastKill", false)!.count = 0x1_0000_0005;
        Assert.Equal(5, info.LastKill);
    }

    [Fact]
    public void SetLoginInfo_carries_over_purchase_marks_the_new_record_lacks()
    {
        LoginInfo held = User.LoadLoginData();
        held.AddItem("order-kept", "o", "gems100", 1);
        held.AddItem("order-both", "o", "gems100", 2);
        // The incoming record already has order-both with count 9, so its version must win over
        // the held count of 2, without a duplicate.
        var incoming = new LoginInfo { userid = "900555", isCreated = true, item = [new ItemKV { id = "order-both", type = "o", count = 9 }] };

        User.SetLoginInfo(incoming);
        LoginInfo now = User.Current;
        Assert.Equal("900555", now.userid);
        // The incoming record was marked as created; SetLoginInfo clears that mark.
        Assert.False(now.isCreated);
        Assert.Equal(9, now.GetItem("order-both", false)!.count);
        Assert.Single(now.item!, i => i.id == "order-both");
        Assert.NotNull(now.GetItem("order-kept", false));
    }

    [Fact]
    public void Json_form_keeps_member_order_skips_the_creation_mark_and_reads_any_order()
    {
        var info = new LoginInfo { userid = "9", platform = PemmickPlatformType.PemmickFacebookPlatform, item = [new ItemKV { id = "gold", count = 5 }], isCreated = true };
        string json = LoginInfoJson.Write(info);
        // The whole text is compared, so adding, renaming or reordering a member breaks this test.
        // The platform is written as its number.
        Assert.Equal("{\"userid\":\"9\",\"username\":\"\",\"usersnsid\":\"\",\"user_sgkey\":\"\",\"headimageurl\":\"\",\"platform\":1,\"isBind\":false,"
            + "\"lastNickName\":\"\",\"item\":[{\"id\":\"gold\",\"type\":\"\",\"value\":\"\",\"valueInt\":0,\"valueFloat\":0,\"count\":5}],\"updateDate\":0}", json);

        LoginInfo? back = LoginInfoJson.TryRead("{\"lastNickName\":\"n\",\"userid\":\"7\"}");
        Assert.Equal(("7", "n", ""), (back!.userid, back.lastNickName, back.username));
        // Absent text members become empty strings, whereas an absent item list stays null, and
        // Gold must then still answer 0.
        Assert.Null(back.item);
        Assert.Equal(0, back.Gold);
        // A root that is not an object, or a member of the wrong kind, gives null and no
        // exception.
        Assert.Null(LoginInfoJson.TryRead("[1,2]"));
        Assert.Null(LoginInfoJson.TryRead("{\"platform\":\"x\"}"));
    }

    [Theory]
    // level, kills, enemy, stored best, expected result, best kill after, mine deaths, last enemy after
    [InlineData(7, 12, "MINE", 10, true, 12, 1, "")]
    [InlineData(3, 0, "OUT OF RANGE", 0, false, 0, 0, "")]
    [InlineData(4, 3, "Bot A", 5, false, 5, 0, "Bot A")]
    [InlineData(4, 3, "", 2, true, 3, 0, "")]
    public void SetLastScore_keeps_best_totals_and_killer(int level, int kills, string enemy, int best, bool expected, int bestAfter, int mines, string lastEnemy)
    {
        LoginInfo info = User.LoadLoginData();
        info.BestKill = best;
        info.TotalKill = 100;
        // The result says whether the kills beat the stored best: 12 over 10 does, 3 over 5 does
        // not, and 0 over 0 is a tie and does not count.
        Assert.Equal(expected, User.SetLastScore(level, kills, enemy, 3));
        Assert.Equal(bestAfter, info.BestKill);
        // BestLevel moves only together with a new best kill count; otherwise it stays at its
        // initial 0.
        Assert.Equal(expected ? level : 0, info.BestLevel);
        // The last values and the running total change whether or not the best was beaten: 100 + 3
        // gives 103 in the third row.
        Assert.Equal((level, kills, 100 + kills), (info.LastLevel, info.LastKill, info.TotalKill));
        Assert.Equal(mines, info.TotalMineDeath);
        // Only a real opponent's name is kept; a mine, leaving the range or no killer leaves it
        // empty.
        Assert.Equal(lastEnemy, User.LastEnemy);
    }

    [Fact]
    public void Hall_of_fame_popup_shows_once_a_day()
    {
        // The getter has a side effect: the first read of the day returns true and marks the popup
        // as shown, so do not read it just to inspect it.
        Assert.True(User.IsShowHallOfFamePopup);
        Assert.False(User.IsShowHallOfFamePopup);

        var nextDay = new FakeClock(ServicesFixture.Start.AddDays(1));
        // Same folder, clock one day later: the mark from the first stack is stored on disk but no
        // longer counts.
        using var tomorrow = new ServicesFixture(dataDir: fx.DataDir, clock: nextDay);
        Assert.True(tomorrow.Services.UserData.IsShowHallOfFamePopup);
        Assert.False(tomorrow.Services.UserData.IsShowHallOfFamePopup);
    }

    [Fact]
    public void Advertisement_is_due_after_AD_TIME_rounds()
    {
        User.LoadLoginData();
        var due = new List<bool>();
        for (int round = 0; round < 4; round++)
        {
            User.PlayTimeForAD += 1;
            // AD_TIME is 3 in the asset: counts 1 and 2 are not due, 3 is due and resets the
            // counter, and the fourth round brings it to 1.
            due.Add(User.CheckAdViewPlayTime());
        }
        Assert.Equal([false, false, true, false], due);
        Assert.Equal(1, User.PlayTimeForAD);
    }

    [Fact]
    public void Settings_properties_have_their_defaults()
    {
        // With nothing stored, the default is the tank with the lowest order, T1, although T2 is
        // listed first.
        Assert.Equal("T1", User.lastPlayedTank);
        Assert.Equal("T1", User.selectedTankID);
        User.selectedTankID = "T2";
        Assert.Equal("T2", User.selectedTankID);
        Assert.Equal("", User.LastEnemy);
        Assert.True(User.LastSoundSetting && User.LastMusicSetting && User.LastControllerSetting);
        Assert.False(User.IsLevelUP);
        using (var regional = new ServicesFixture(s => s.ChannelId = "cn01"))
        {
            Assert.Equal(Vorn.Data.SystemLanguage.ChineseSimplified, regional.Services.UserData.LastLanguage);
        }

        // With no stored best score, the first read makes one up, using a name from dummyName and
        // today's tick; the second read must return the same score.
        BestScore made = User.BESTSCORE;
        Assert.InRange(made.score, 40, 79);
        Assert.Contains(made.nickname, new[] { "Bot A", "Bot B" });
        Assert.Equal(User.TodayTick, made.updatedate);
        Assert.Equal(made.score, User.BESTSCORE.score);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Tries a real write, since the mode bits do not bind every user. Only a denied access counts
    /// as no; other errors fail the test.
    /// </summary>
    private static bool CanStillWrite(string dir)
    {
        try
        {
            string probe = Path.Combine(dir, "probe");
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Passes saves on to the real atomic writer until Fail is set, so a test can set up a good
    /// file and then make the next save fail.
    /// </summary>
    private sealed class FailingWriter : IFileWriter
    {
        public bool Fail { get; set; }

        public void WriteAllBytes(string path, byte[] bytes)
        {
            if (Fail)
            {
                throw new IOException("No space left on device");
            }
            AtomicFileWriter.Instance.WriteAllBytes(path, bytes);
        }
    }
}
