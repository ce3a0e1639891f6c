using System.Text;
using Microsoft.Extensions.Configuration;
using Vorn.Services.Config;

namespace Vorn.WebApi.Config;

/// <summary>
/// The keys the web API shares with the game client, and its limits. Read from the "Vorn" section of
/// the configuration (appsettings.json, then Vorn__Name environment variables), then from the same
/// environment variables the client reads (VORN_API_CIPHER_KEY, VORN_COUPON_APP_KEY, VORN_COUPON_SIGN),
/// which win. Secrets are never logged.
/// </summary>
public sealed class WebApiSettings
{
    public const string SectionName = "Vorn";
    public const int DefaultMaxBodyBytes = 64 * 1024;

    public string CipherKey { get; set; } = OnlineSettings.DefaultCipherKey;

    public string CouponAppKey { get; set; } = OnlineSettings.DefaultCouponAppKey;

    public string CouponSignString { get; set; } = OnlineSettings.DefaultCouponSignString;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>How many of today's best players "UserRank" lists.</summary>
    public int RankListSize { get; set; } = 10;

    public static WebApiSettings Load(IConfiguration configuration, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new WebApiSettings();
        configuration.GetSection(SectionName).Bind(settings);
        settings.CipherKey = environment(OnlineSettings.EnvironmentNames[nameof(OnlineSettings.CipherKey)]) ?? settings.CipherKey;
        settings.CouponAppKey = environment(OnlineSettings.EnvironmentNames[nameof(OnlineSettings.CouponAppKey)]) ?? settings.CouponAppKey;
        settings.CouponSignString = environment(OnlineSettings.EnvironmentNames[nameof(OnlineSettings.CouponSignString)]) ?? settings.CouponSignString;
        return settings;
    }

    /// <summary>What is wrong with these settings, or null when they are usable. Never quotes a secret.</summary>
    public string? Problem()
    {
        if (Encoding.UTF8.GetByteCount(CipherKey) != OnlineSettings.CipherKeyLength || !Ascii.IsValid(CipherKey))
        {
            return "setting Vorn:CipherKey must be 32 ASCII characters";
        }
        if (CouponAppKey.Length == 0 || !Ascii.IsValid(CouponAppKey))
        {
            return "setting Vorn:CouponAppKey must be non-empty ASCII text";
        }
        if (CouponSignString.Length == 0 || !Ascii.IsValid(CouponSignString))
        {
            return "setting Vorn:CouponSignString must be non-empty ASCII text";
        }
        if (MaxBodyBytes < 1024)
        {
            return "setting Vorn:MaxBodyBytes must be at least 1024";
        }
        if (RankListSize is < 1 or > 100)
        {
            return "setting Vorn:RankListSize must be from 1 to 100";
        }
        return null;
    }
}
