/*
 * Checks how OnlineSettings.Load combines built-in defaults, the settings file and environment
 * variables, and what it logs about bad values. Each case works in its own temporary directory,
 * removed by Dispose, and writes a settings file there when it needs one before calling Load.
 * Environment values come from a function passed to Load, so variables set on the machine do not
 * affect the results.
 */
using Vorn.Services.Config;
using Vorn.Services.Tests.Support;

namespace Vorn.Services.Tests;

public sealed class OnlineSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vorn-settings-").FullName;
    private readonly RecordingLog log = new();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Defaults_are_offline_with_the_shared_keys_in_code_and_in_the_shipped_file(bool shippedFile)
    {
        // With false, the program directory is the empty temporary one, so the values come from
        // code. With true, the shipped file is within reach. Both runs face the same assertions,
        // so a default changed in only one of the two places fails here.
        OnlineSettings s = OnlineSettings.Load(dir, log, _ => null, programDir: shippedFile ? AppContext.BaseDirectory : dir);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, OnlineSettings.FileName)), "online.json ships beside the program");
        Assert.Empty(log.Lines);
        Assert.False(s.IsOnline);
        Assert.Equal("VornWebApiEnvelopeKey-0123456789", s.CipherKey);
        Assert.Equal("1029384756", s.CouponAppKey);
        Assert.Equal("VornCouponSign!", s.CouponSignString);
        Assert.True(s.IsInternationalChannel);
        Assert.False(s.DevelopmentStore, "no build grants gem packs for nothing unless told to");
    }

    [Theory]
    // file value (JSON), environment value, store on, error logged
    [InlineData("true", null, true, false)]
    [InlineData("false", "1", true, false)]
    [InlineData("true", "0", false, false)]
    [InlineData(null, "maybe", false, true)]
    public void The_development_store_is_on_only_when_a_setting_says_so(string? file, string? env, bool on, bool error)
    {
        if (file is not null)
        {
            // The value is inserted without quotes, so it is a JSON boolean and not a string.
            File.WriteAllText(Path.Combine(dir, OnlineSettings.FileName), "{\"DevelopmentStore\":" + file + "}");
        }
        OnlineSettings s = OnlineSettings.Load(dir, log, name => name == "VORN_DEV_STORE" ? env : null, programDir: AppContext.BaseDirectory);
        Assert.Equal(on, s.DevelopmentStore);
        Assert.Equal(error, log.Lines.Any(l => l.StartsWith("E ", StringComparison.Ordinal) && l.Contains("DevelopmentStore", StringComparison.Ordinal)));
        // The settings' description must name the development store exactly when it is on, so a
        // log of it reveals the state.
        Assert.Equal(on, s.ToString().Contains("DEVELOPMENT STORE", StringComparison.Ordinal));
    }

    [Fact]
    public void Environment_wins_over_the_file_and_bad_values_fall_back_with_a_log_line()
    {
        // The file's address loses to the environment, its channel and timeout stand because the
        // environment has none, and its nine-character key is rejected in favour of the default.
        File.WriteAllText(Path.Combine(dir, OnlineSettings.FileName),
            "{\"ApiBaseUrl\":\"http://file.test:8088/\",\"ChannelId\":\"cn01\",\"CipherKey\":\"too short\",\"RequestTimeoutSeconds\":5}");
        var env = new Dictionary<string, string> { ["VORN_API_URL"] = "http://env.test:8088", ["VORN_COUPON_SIGN"] = "OtherSignString" };
        OnlineSettings s = OnlineSettings.Load(dir, log, name => env.GetValueOrDefault(name), programDir: AppContext.BaseDirectory);

        Assert.Equal("http://env.test:8088", s.ApiBaseUrl);
        Assert.Equal("cn01", s.ChannelId);
        Assert.Equal(5, s.RequestTimeoutSeconds);
        Assert.Equal("OtherSignString", s.CouponSignString);
        Assert.Equal(OnlineSettings.DefaultCipherKey, s.CipherKey);
        Assert.Contains(log.Lines, l => l.StartsWith("E ", StringComparison.Ordinal) && l.Contains("CipherKey", StringComparison.Ordinal));
    }

    [Fact]
    public void Secrets_never_reach_the_description_or_the_log()
    {
        // The key has 32 characters, like the default, so it is accepted. The equality check below
        // matters: had Load fallen back to the default, the secret would be missing from the text
        // for the wrong reason.
        var env = new Dictionary<string, string> { ["VORN_API_CIPHER_KEY"] = "SecretKeySecretKeySecretKeyABCDE", ["VORN_COUPON_SIGN"] = "TopSecretSign12" };
        OnlineSettings s = OnlineSettings.Load(dir, log, name => env.GetValueOrDefault(name));
        Assert.Equal("SecretKeySecretKeySecretKeyABCDE", s.CipherKey);
        // Joining the settings to a string calls ToString, so one text covers both the description
        // and the log lines.
        string text = s + log.All;
        Assert.DoesNotContain("SecretKey", text, StringComparison.Ordinal);
        Assert.DoesNotContain("TopSecret", text, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
