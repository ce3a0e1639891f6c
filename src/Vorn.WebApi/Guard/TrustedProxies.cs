using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Vorn.WebApi.Guard;

/// <summary>
/// The proxies whose X-Forwarded-For is believed: only those named in the setting (addresses or
/// networks such as 10.0.0.0/8, separated by commas), so a caller elsewhere cannot pick the address
/// the rate limits see by sending the header itself. Without the setting no header is believed.
/// </summary>
public static class TrustedProxies
{
    /// <summary>The framework's own switch: it trusts any proxy at all.</summary>
    public const string FrameworkSwitch = "ASPNETCORE_FORWARDEDHEADERS_ENABLED";

    /// <summary>The networks named, or null (with <paramref name="bad"/>) when an entry is neither an address nor a network.</summary>
    public static List<System.Net.IPNetwork>? Parse(string? setting, out string? bad)
    {
        bad = null;
        var networks = new List<System.Net.IPNetwork>();
        foreach (string entry in (setting ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IPAddress.TryParse(entry, out IPAddress? address))
            {
                networks.Add(new System.Net.IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            }
            else if (System.Net.IPNetwork.TryParse(entry, out System.Net.IPNetwork network))
            {
                networks.Add(network);
            }
            else
            {
                bad = entry;
                return null;
            }
        }
        return networks;
    }

    /// <summary>
    /// Believes X-Forwarded-For (one hop) from the named proxies only, nothing without any; this holds
    /// for the framework's own switch too, whose middleware reads the same options (left alone, an
    /// empty list would make it believe everyone).
    /// </summary>
    public static void Add(IServiceCollection services, string? setting)
    {
        List<System.Net.IPNetwork> networks = Parse(setting, out _) ?? [];
        services.PostConfigure<ForwardedHeadersOptions>(options =>
        {
            options.KnownIPNetworks.Clear();
            options.KnownProxies.Clear();
            networks.ForEach(options.KnownIPNetworks.Add);
            options.ForwardLimit = 1;
            options.ForwardedHeaders = networks.Count == 0 ? ForwardedHeaders.None : ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
        });
    }

    /// <summary>The forwarded-headers step, first in the pipeline, when proxies are named.</summary>
    public static void Use(WebApplication app, string? setting)
    {
        if (Parse(setting, out _) is { Count: > 0 })
        {
            app.UseForwardedHeaders();
        }
    }
}
