using System.Text;
using Microsoft.Extensions.Configuration;
using Vorn.Services.Config;

namespace Vorn.WebApi.Config;

/// <summary>
/// The keys the web API shares with the game client, and its limits. Read from the "Vorn" section of
/// the configuration (appsettings.json, then Vorn__Name environment variables), then from the same
/// environment variables the client reads (VORN_API_CIPHER_KEY, VORN_COUPON_APP_KEY, VORN_COUPON_SIGN),
/// and the server's own VORN_API_RATE_LIMIT and VORN_API_WRITE_RATE_LIMIT, which win. Secrets are never logged.
/// </summary>
public sealed class WebApiSettings
{
    public const string SectionName = "Vorn";
    public const int DefaultMaxBodyBytes = 64 * 1024;
    public const string RateLimitVariable = "VORN_API_RATE_LIMIT";
    public const string WriteRateLimitVariable = "VORN_API_WRITE_RATE_LIMIT";
    public const string NewIdsPerHourVariable = "VORN_API_NEW_IDS_PER_HOUR";
    public const string TrustedProxiesVariable = "VORN_API_TRUSTED_PROXIES";

    public string CipherKey { get; set; } = OnlineSettings.DefaultCipherKey;

    public string CouponAppKey { get; set; } = OnlineSettings.DefaultCouponAppKey;

    public string CouponSignString { get; set; } = OnlineSettings.DefaultCouponSignString;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>How many of today's best players "UserRank" lists.</summary>
    public int RankListSize { get; set; } = 10;

    /// <summary>Requests per second from one client address, with bursts of twice that; 0 = no limit.</summary>
    public int RateLimit { get; set; } = 20;

    /// <summary>Writes per second for one user id, with bursts of twice that; 0 = no limit.</summary>
    public int WriteRateLimit { get; set; } = 10;

    /// <summary>New user ids one client address may bind in an hour; 0 turns the limit off.</summary>
    public int NewIdsPerHour { get; set; } = 20;

    /// <summary>Proxies (addresses or networks, comma-separated) whose X-Forwarded-For is believed; empty believes none.</summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>Most kills a round can give; a score above it is refused.</summary>
    public int MaxRoundScore { get; set; } = 5000;

    /// <summary>How long an account move code can be claimed, in minutes.</summary>
    public int MoveCodeMinutes { get; set; } = 10;

    /// <summary>
    /// How long a coupon redeemed again by the same user, or gifts asked for again, are answered again
    /// (the first answer may have been lost on its way), in minutes; the game pays each once.
    /// </summary>
    public int ReplayMinutes { get; set; } = 15;

    /// <summary>How long a player's last report shows to friends, in seconds; the game reports more often while it runs.</summary>
    public int PresenceSeconds { get; set; } = 90;

    /// <summary>How long an invite code leads to its server, in minutes.</summary>
    public int InviteCodeMinutes { get; set; } = 30;

    /// <summary>Largest stored user record ("userdata"), in characters.</summary>
    public int MaxUserDataLength { get; set; } = 16 * 1024;

    public static WebApiSettings Load(IConfiguration configuration, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new WebApiSettings();
        configuration.GetSection(SectionName).Bind(settings);
        settings.CipherKey = environment(OnlineSettings.EnvironmentNames[nameof(OnlineSettings.CipherKey)]) ?? settings.CipherKey;
        settings.CouponAppKey = environment(OnlineSettings.EnvironmentNames[nameof(OnlineSettings.CouponAppKey)]) ?? settings.CouponAppKey;
        settings.CouponSignString = environment(OnlineSettings.EnvironmentNames[nameof(OnlineSettings.CouponSignString)]) ?? settings.CouponSignString;
        settings.RateLimit = Number(environment(RateLimitVariable)) ?? settings.RateLimit;
        settings.WriteRateLimit = Number(environment(WriteRateLimitVariable)) ?? settings.WriteRateLimit;
        settings.NewIdsPerHour = Number(environment(NewIdsPerHourVariable)) ?? settings.NewIdsPerHour;
        settings.TrustedProxies = environment(TrustedProxiesVariable) ?? settings.TrustedProxies;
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
        if (RateLimit is < 0 or > 1_000_000)
        {
            return "setting Vorn:RateLimit (" + RateLimitVariable + ") must be a whole number from 0 (no limit) to 1000000";
        }
        if (WriteRateLimit is < 0 or > 1_000_000)
        {
            return "setting Vorn:WriteRateLimit (" + WriteRateLimitVariable + ") must be a whole number from 0 (no limit) to 1000000";
        }
        if (Guard.TrustedProxies.Parse(TrustedProxies, out string? bad) is null)
        {
            return "setting Vorn:TrustedProxies (" + TrustedProxiesVariable + ") holds \"" + bad + "\", which is neither an address nor a network like 10.0.0.0/8";
        }
        if (NewIdsPerHour is < 0 or > 1_000_000)
        {
            return "setting Vorn:NewIdsPerHour (" + NewIdsPerHourVariable + ") must be a whole number from 0 (no limit) to 1000000";
        }
        if (MaxRoundScore < 1)
        {
            return "setting Vorn:MaxRoundScore must be at least 1";
        }
        if (MoveCodeMinutes is < 1 or > 24 * 60)
        {
            return "setting Vorn:MoveCodeMinutes must be from 1 to 1440";
        }
        if (PresenceSeconds is < 10 or > 3600)
        {
            return "setting Vorn:PresenceSeconds must be from 10 to 3600";
        }
        if (InviteCodeMinutes is < 1 or > 7 * 24 * 60)
        {
            return "setting Vorn:InviteCodeMinutes must be from 1 to 10080";
        }
        if (ReplayMinutes is < 0 or > 24 * 60)
        {
            return "setting Vorn:ReplayMinutes must be from 0 to 1440";
        }
        if (MaxUserDataLength < 256 || MaxUserDataLength > MaxBodyBytes)
        {
            return "setting Vorn:MaxUserDataLength must be from 256 to Vorn:MaxBodyBytes";
        }
        return null;
    }

    /// <summary>A whole number from the environment; a value that is not one reads as -1, which the checks name.</summary>
    private static int? Number(string? text) =>
        text is null ? null : int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : -1;
}
