/*
 * Checks how WebApiSettings.Load turns an IConfiguration and a lookup of environment variables
 * into settings, and what Problem() says about the result. Each test builds a small configuration,
 * passes the variables as a delegate so that the process's real environment plays no part, and
 * compares the loaded values. Load does not throw on the bad values tried here: it returns
 * settings, and Problem() then gives the message, or null when they are usable.
 */
using Microsoft.Extensions.Configuration;
using Vorn.Services.Config;
using Vorn.WebApi.Config;

namespace Vorn.WebApi.Tests;

/// <summary>Where the keys come from: the shipped settings file, the configuration, the client's variables.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Answers null for each name, so the values under test can come only from the configuration or
    /// the built-in defaults.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    [Fact]
    public void The_shipped_settings_file_holds_the_keys_the_client_uses_by_default()
    {
        IConfiguration file = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json")).Build();

        WebApiSettings settings = WebApiSettings.Load(file, NoEnvironment);

        Assert.Equal((OnlineSettings.DefaultCipherKey, OnlineSettings.DefaultCouponAppKey, OnlineSettings.DefaultCouponSignString, 65536),
            (settings.CipherKey, settings.CouponAppKey, settings.CouponSignString, settings.MaxBodyBytes));
        Assert.Null(settings.Problem());
    }

    [Fact]
    public void The_clients_environment_variables_win_over_the_configuration()
    {
        // CouponSignString is left out of both sources on purpose: the three values compared below
        // come from the environment, the configuration and the default in turn.
        IConfiguration config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Vorn:CipherKey"] = "ConfiguredKeyOfThirtyTwoChars!!!",
            ["Vorn:CouponAppKey"] = "5555555555",
        }).Build();
        var environment = new Dictionary<string, string> { ["VORN_API_CIPHER_KEY"] = "EnvironmentKeyOfThirtyTwoChars!!" };

        WebApiSettings settings = WebApiSettings.Load(config, name => environment.GetValueOrDefault(name));

        Assert.Equal(("EnvironmentKeyOfThirtyTwoChars!!", "5555555555", OnlineSettings.DefaultCouponSignString),
            (settings.CipherKey, settings.CouponAppKey, settings.CouponSignString));
    }

    /// <summary>
    /// Text that is no whole number loads as -1, which is outside 0 to 1000000, so one range check
    /// reports "fast" as well as "-3".
    /// </summary>
    [Theory]
    [InlineData("0", 0, null)]
    [InlineData("35", 35, null)]
    [InlineData("fast", -1, "setting Vorn:RateLimit (VORN_API_RATE_LIMIT) must be a whole number from 0 (no limit) to 1000000")]
    [InlineData("-3", -3, "setting Vorn:RateLimit (VORN_API_RATE_LIMIT) must be a whole number from 0 (no limit) to 1000000")]
    public void The_rate_limit_comes_from_its_variable(string value, int rate, string? problem)
    {
        IConfiguration none = new ConfigurationBuilder().Build();
        var environment = new Dictionary<string, string> { [WebApiSettings.RateLimitVariable] = value };

        WebApiSettings settings = WebApiSettings.Load(none, name => environment.GetValueOrDefault(name));

        Assert.Equal((rate, problem), (settings.RateLimit, settings.Problem()));
        // With neither source set, the limits are 20 and, for writes, 10; this holds whatever
        // value the case passes.
        Assert.Equal((20, 10), (WebApiSettings.Load(none, NoEnvironment).RateLimit, WebApiSettings.Load(none, NoEnvironment).WriteRateLimit));
    }

    /// <summary>
    /// The second key is 16 letters that take 32 bytes in UTF-8, so a check of the byte count alone
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("CipherKey", "short", "setting Vorn:CipherKey must be 32 ASCII characters")]
    [InlineData("CipherKey", "ÄÄÄÄÄÄÄÄÄÄÄÄÄÄÄÄ", "setting Vorn:CipherKey must be 32 ASCII characters")]
    [InlineData("CouponSignString", "", "setting Vorn:CouponSignString must be non-empty ASCII text")]
    [InlineData("MaxBodyBytes", "10", "setting Vorn:MaxBodyBytes must be at least 1024")]
    public void Unusable_settings_are_named_without_their_value(string name, string value, string problem)
    {
        IConfiguration config = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Vorn:" + name] = value }).Build();

        Assert.Equal(problem, WebApiSettings.Load(config, NoEnvironment).Problem());
    }
}
