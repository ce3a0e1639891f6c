/*
 * Checks how the installation key is created, stored, recovered and sent, how a guest id is
 * replaced when the web API says another installation holds it, and how move codes are read.
 * Restarts are simulated by building a second fixture or settings store on the same data
 * directory. Tests that talk to the fake server pump the main loop until requests have settled
 * before they look at the record, the notices or the log.
 */
using Vorn.Services.Account;
using Vorn.Services.Tests.Support;
using Vorn.Services.User;

namespace Vorn.Services.Tests;

/// <summary>The installation key: made once, kept, sent with every request, carried over by a code.</summary>
public sealed class InstallationKeyTests
{
    [Fact]
    public void The_key_is_made_at_first_start_kept_and_sent_with_web_api_and_coupon_requests()
    {
        using var first = new ServicesFixture();
        string key = first.Services.Key.HeaderValue;
        Assert.Equal(InstallationKey.Length, Convert.FromBase64String(key).Length);

        first.Services.Account.StartLogin();
        first.Services.Coupons.ClickSendCoupon("CODE");
        // Both conditions are needed: the coupon request must have been seen and the web API calls
        // must have ended, or the check of all requests below could run on a partial list.
        first.MainLoop.PumpUntil(() => first.Http.Requests.Any(r => r.Path == Coupons.CouponService.ExchangePath) && first.Services.Api.InFlight == 0);

        Assert.NotEmpty(first.Http.Requests);
        Assert.All(first.Http.Requests, r => Assert.Equal(key, r.Key));
        using var again = new ServicesFixture(dataDir: first.DataDir);
        Assert.Equal(key, again.Services.Key.HeaderValue);
        using var elsewhere = new ServicesFixture();
        Assert.NotEqual(key, elsewhere.Services.Key.HeaderValue);
    }

    [Fact]
    public void A_damaged_stored_key_is_replaced_and_said_so()
    {
        string dir = Directory.CreateTempSubdirectory("vorn-key-").FullName;
        var log = new RecordingLog();
        // The bad value is written through one store and read through new ones, so what is
        // compared has passed through the settings file.
        new SettingsStore(dir, log).SetString(InstallationKey.StoreKey, "not a key");

        var key = new InstallationKey(new SettingsStore(dir, log), log);

        Assert.Equal(InstallationKey.Length, Convert.FromBase64String(key.HeaderValue).Length);
        Assert.Contains("installation key is damaged", log.All);
        Assert.Equal(key.HeaderValue, new SettingsStore(dir, log).GetString(InstallationKey.StoreKey));
    }

    [Theory]
    [InlineData("cut off")]
    [InlineData("larger than a settings file may be")]
    public void An_unreadable_settings_file_still_gives_back_its_key(string why)
    {
        string dir = Directory.CreateTempSubdirectory("vorn-key-").FullName;
        // The bytes count down from 250, a fixed pattern that a newly drawn key would not match by
        // chance, so equality below proves recovery.
        string key = Convert.ToBase64String(Enumerable.Range(0, InstallationKey.Length).Select(i => (byte)(250 - i)).ToArray());
        string entry = "\"" + InstallationKey.StoreKey + "\": \"" + key + "\"";
        // In the first form the key entry is whole but the text stops inside the next name, so it
        // is not valid JSON. In the second the JSON is valid, but the padding pushes the entry
        // beyond MaxBytes, so a search of only the permitted size would miss it.
        string text = why == "cut off"
            ? "{\n  \"LASTLANGUAGE\": 10,\n  " + entry + ",\n  \"BESTSC"
            : "{\n  \"PADDING\": \"" + new string('x', SettingsStore.MaxBytes + 100_003) + "\",\n  " + entry + "\n}";
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), text);

        using var fx = new ServicesFixture(dataDir: dir);

        Assert.Equal(key, fx.Services.Key.HeaderValue);
        // The player gets exactly one notice about the unreadable file, even though the key was
        // saved.
        Assert.Single(fx.Services.Notices.Drain());
        using var again = new ServicesFixture(dataDir: dir);
        Assert.Equal(key, again.Services.Key.HeaderValue);
    }

    /// <summary>
    /// A method, so that each request gets its own response: the content of an HttpResponseMessage
    /// is disposed with it and cannot be shared between calls.
    /// </summary>
    private static HttpResponseMessage OtherInstallation() => new(System.Net.HttpStatusCode.Forbidden)
    {
        Content = new StringContent(InstallationKey.OtherInstallationReason),
    };

    [Fact]
    public void A_guest_whose_id_another_installation_holds_draws_a_new_one_and_uploads_its_record_under_it()
    {
        using var fx = new ServicesFixture();
        fx.Services.Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);
        string taken = fx.Record.userid;
        fx.Record.Gold = 77;
        // Only bodies that contain the old id in quotes are refused, so requests succeed as soon
        // as the new id is in use. A request without JSON counts as accepted.
        fx.Http.Respond = (path, json) => json?.Contains("\"" + taken + "\"", StringComparison.Ordinal) == true
            ? OtherInstallation()
            : FakeHttpHandler.Encrypted("{\"STATUS\":true}");

        // This one call sets off the whole chain: the refusal, the new id and the upload. Pumping
        // until idle lets all of it finish.
        fx.Services.Account.GetBaseRankInfomation();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        string fresh = fx.Record.userid;
        Assert.Matches("^900[0-9]{6}$", fresh);
        Assert.NotEqual(taken, fresh);
        Assert.Equal(AccountManager.GuestName(fresh), fx.Record.username);
        Assert.Equal(77, fx.Record.Gold);
        Assert.Contains(fx.Http.Paths("/api3/UserSet2"), r => r.Json!.Contains("\"muid\":\"" + fresh + "\"", StringComparison.Ordinal));
        // A redraw that succeeds stays silent; the player is told only when redrawing does not
        // help, as the next test shows.
        Assert.Empty(fx.Services.Notices.Drain());
        using var restarted = new ServicesFixture(dataDir: fx.DataDir);
        Assert.Equal(fresh, restarted.Record.userid);
    }

    [Fact]
    public void A_player_the_web_api_keeps_refusing_is_told_once_after_a_few_new_ids()
    {
        using var fx = new ServicesFixture();
        // Every request is refused whatever the id, so only the limit on redraws ends the cycle.
        // The log must show exactly that many, and the second round of requests must not add
        // another notice.
        fx.Http.Respond = (_, _) => OtherInstallation();

        fx.Services.Account.StartLogin();
        fx.MainLoop.PumpIdle(fx.Services.Api);
        fx.Services.Account.GetBaseRankInfomation();
        fx.MainLoop.PumpIdle(fx.Services.Api);

        string notice = Assert.Single(fx.Services.Notices.Drain());
        Assert.StartsWith("This player's online record belongs to another installation", notice);
        Assert.Contains("Web API UserRank refused (403): this user id belongs to another installation", fx.Log.All);
        Assert.Equal(GuestId.MaxRedrawsPerSession, fx.Log.Lines.Count(l => l.Contains("guest id taken by another installation", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows hold placeholders because the code is random and is made only inside the test,
    /// which then fills them in.
    /// </summary>
    public static TheoryData<string, bool> Codes => new()
    {
        { "{code}", true },
        { "{lower}", true },
        { " {spaced} ", true },
        { "{bare}", true },
        { "{short}", false },
        { "{long}", false },
        { "{lookalike}", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_move_code_reads_back_as_typed_and_refuses_what_is_not_one(string form, bool readable)
    {
        string code = TransferCode.Make();
        string bare = code.Replace("-", "");
        // The short form loses its last character, the long one gains one, and the lookalike
        // starts with 0, which lies outside the A-Z and 2-9 pattern. Readable forms come back
        // without dashes or spaces and in capitals: "abcd-efgh-2345" would give "ABCDEFGH2345".
        // Refused forms give null.
        string text = form
            .Replace("{code}", code)
            .Replace("{lower}", code.ToLowerInvariant())
            .Replace("{spaced}", code.Replace("-", " - "))
            .Replace("{bare}", bare)
            .Replace("{short}", code[..^1])
            .Replace("{long}", code + "A")
            .Replace("{lookalike}", "0" + code[1..]);

        string? read = TransferCode.Normalize(text);

        Assert.Matches("^[A-Z2-9]{4}-[A-Z2-9]{4}-[A-Z2-9]{4}$", code);
        Assert.Equal(readable ? bare : null, read);
        Assert.NotEqual(TransferCode.Make(), code);
    }
}
