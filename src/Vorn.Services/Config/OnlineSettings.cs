using System.Text.Json;
using Vorn.Data;

namespace Vorn.Services.Config;

/// <summary>
/// Where the online services live and the keys they share with their peers. Read once at start from
/// the "online.json" shipped beside the program, then the one in the data folder, then environment
/// variables; each later source wins, and what none names keeps its default. An empty API base URL
/// means the game plays offline.
/// </summary>
public sealed class OnlineSettings
{
    public const string FileName = "online.json";
    public const string DefaultCipherKey = "VornWebApiEnvelopeKey-0123456789";
    public const string DefaultCouponAppKey = "1029384756";
    public const string DefaultCouponSignString = "VornCouponSign!";
    public const string InternationalChannelId = "pq001";
    public const int CipherKeyLength = 32;

    /// <summary>Web API base URL: scheme, host and optional port, no trailing slash; empty = offline.</summary>
    public string ApiBaseUrl { get; set; } = "";

    /// <summary>The 32-character key of the web API envelope and of the user record file.</summary>
    public string CipherKey { get; set; } = DefaultCipherKey;

    /// <summary>Base URL of the publisher's coupon service; empty = coupons off.</summary>
    public string CouponServiceUrl { get; set; } = "";

    public string CouponAppKey { get; set; } = DefaultCouponAppKey;

    public string CouponSignString { get; set; } = DefaultCouponSignString;

    /// <summary>The distribution channel id; "pq001" is the international channel.</summary>
    public string ChannelId { get; set; } = InternationalChannelId;

    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>The channel whose purchases also tag the reward item with the order id; empty = none.</summary>
    public string PurchaseTagChannelId { get; set; } = "";

    /// <summary>The master server online games are found through, "HOST" or "HOST:PORT" (port 45001 when left out); empty = every PLAY is single-player.</summary>
    public string MasterServer { get; set; } = "";

    /// <summary>Where the server browser broadcasts to find game servers on the local network; empty finds none.</summary>
    public string LanBroadcast { get; set; } = "255.255.255.255";

    /// <summary>
    /// Development only: gem packs are confirmed by a store that takes no payment. Off by default,
    /// so a build without a real store credits nothing for a gem pack.
    /// </summary>
    public bool DevelopmentStore { get; set; }

    /// <summary>Time-out of one web API or coupon exchange.</summary>
    public int RequestTimeoutSeconds { get; set; } = 15;

    public bool IsInternationalChannel => ChannelId == InternationalChannelId;

    public bool IsOnline => !string.IsNullOrWhiteSpace(ApiBaseUrl);

    /// <summary>The environment variables read by <see cref="Load"/>, by setting.</summary>
    public static readonly IReadOnlyDictionary<string, string> EnvironmentNames = new Dictionary<string, string>
    {
        [nameof(ApiBaseUrl)] = "VORN_API_URL",
        [nameof(CipherKey)] = "VORN_API_CIPHER_KEY",
        [nameof(CouponServiceUrl)] = "VORN_COUPON_URL",
        [nameof(CouponAppKey)] = "VORN_COUPON_APP_KEY",
        [nameof(CouponSignString)] = "VORN_COUPON_SIGN",
        [nameof(ChannelId)] = "VORN_CHANNEL_ID",
        [nameof(RequestTimeoutSeconds)] = "VORN_API_TIMEOUT_SECONDS",
        [nameof(MasterServer)] = "VORN_MASTER_SERVER",
        [nameof(LanBroadcast)] = "VORN_LAN_BROADCAST",
        [nameof(DevelopmentStore)] = "VORN_DEV_STORE",
    };

    /// <summary>
    /// Reads the settings file in <paramref name="dataDir"/> (when present) and the environment.
    /// A bad file or value is logged and skipped; secrets never reach the log.
    /// </summary>
    public static OnlineSettings Load(string? dataDir, IDataLog log, Func<string, string?>? environment = null, string? programDir = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new OnlineSettings();
        settings.ReadFile(Path.Combine(programDir ?? AppContext.BaseDirectory, FileName), log);
        if (!string.IsNullOrEmpty(dataDir))
        {
            settings.ReadFile(Path.Combine(dataDir, FileName), log);
        }
        settings.ReadEnvironment(environment, log);
        settings.Validate(log);
        return settings;
    }

    private void ReadFile(string path, IDataLog log)
    {
        byte[]? bytes = Vorn.Data.Common.AtomicFile.TryReadAllBytes(path);
        if (bytes is null)
        {
            return;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            foreach (JsonProperty member in doc.RootElement.EnumerateObject())
            {
                Apply(member.Name, member.Value.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False
                    ? member.Value.GetRawText() : member.Value.GetString(), log, "online settings file");
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            log.Error("Online settings file " + path + " is not a JSON object of settings; using defaults (" + ex.Message + ")");
        }
    }

    private void ReadEnvironment(Func<string, string?> environment, IDataLog log)
    {
        foreach ((string setting, string variable) in EnvironmentNames)
        {
            string? value = environment(variable);
            if (value is not null)
            {
                Apply(setting, value, log, variable);
            }
        }
    }

    private void Apply(string name, string? value, IDataLog log, string source)
    {
        value ??= "";
        switch (name)
        {
            case nameof(ApiBaseUrl): ApiBaseUrl = value.Trim().TrimEnd('/'); break;
            case nameof(CipherKey): CipherKey = value; break;
            case nameof(CouponServiceUrl): CouponServiceUrl = value.Trim().TrimEnd('/'); break;
            case nameof(CouponAppKey): CouponAppKey = value; break;
            case nameof(CouponSignString): CouponSignString = value; break;
            case nameof(ChannelId): ChannelId = value; break;
            case nameof(AppVersion): AppVersion = value; break;
            case nameof(PurchaseTagChannelId): PurchaseTagChannelId = value; break;
            case nameof(MasterServer): MasterServer = value.Trim(); break;
            case nameof(LanBroadcast): LanBroadcast = value.Trim(); break;
            case nameof(DevelopmentStore):
                if (ReadSwitch(value) is { } on)
                {
                    DevelopmentStore = on;
                }
                else
                {
                    log.Error("Online setting DevelopmentStore from " + source + " must be 1, 0, true or false; keeping " + (DevelopmentStore ? "on" : "off"));
                }
                break;
            case nameof(RequestTimeoutSeconds):
                if (int.TryParse(value, out int seconds) && seconds > 0)
                {
                    RequestTimeoutSeconds = seconds;
                }
                else
                {
                    log.Error("Online setting RequestTimeoutSeconds from " + source + " must be a positive whole number; keeping " + RequestTimeoutSeconds);
                }
                break;
            default:
                log.Warning("Unknown online setting \"" + name + "\" in " + source + " ignored");
                break;
        }
    }

    private static bool? ReadSwitch(string value) => value.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "on" or "yes" => true,
        "0" or "false" or "off" or "no" or "" => false,
        _ => null,
    };

    private void Validate(IDataLog log)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(CipherKey) != CipherKeyLength)
        {
            log.Error("Online setting CipherKey must be 32 ASCII characters; using the built-in default");
            CipherKey = DefaultCipherKey;
        }
        if (ApiBaseUrl.Length > 0 && !Uri.TryCreate(ApiBaseUrl, UriKind.Absolute, out _))
        {
            log.Error("Online setting ApiBaseUrl \"" + ApiBaseUrl + "\" is not an absolute URL; playing offline");
            ApiBaseUrl = "";
        }
        if (CouponServiceUrl.Length > 0 && !Uri.TryCreate(CouponServiceUrl, UriKind.Absolute, out _))
        {
            log.Error("Online setting CouponServiceUrl \"" + CouponServiceUrl + "\" is not an absolute URL; coupons are off");
            CouponServiceUrl = "";
        }
    }

    /// <summary>A description for the log: addresses only, never the keys.</summary>
    public override string ToString() =>
        "API " + (IsOnline ? ApiBaseUrl : "offline") + ", coupons " + (CouponServiceUrl.Length > 0 ? CouponServiceUrl : "off")
        + ", channel " + ChannelId + ", time-out " + RequestTimeoutSeconds + " s"
        + ", master server " + (MasterServer.Length > 0 ? MasterServer : "none")
        + (DevelopmentStore ? ", DEVELOPMENT STORE: gem packs are granted without payment" : "");
}
