using System.Globalization;
using System.Text.Json;
using Vorn.Protocol.Transport;

namespace Vorn.ServerApp.Agones;

/// <summary>
/// The public address in the sidecar's answer to GET /gameserver: status.address with the port
/// named "default" (else the first port listed), the endpoint Agones opened for players.
/// </summary>
public static class AgonesGameServerStatus
{
    /// <summary>The name Agones gives a GameServer's port unless the manifest names it otherwise.</summary>
    public const string DefaultPortName = "default";

    /// <summary>Longest answer read; a GameServer record is a few kilobytes.</summary>
    public const int MaxBodyBytes = 256 * 1024;

    /// <summary>False when the answer is not JSON or has no address or port yet (the pod not scheduled).</summary>
    public static bool TryReadAddress(string json, out HostAndPort address)
    {
        address = default;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("status", out JsonElement status)
                || status.ValueKind != JsonValueKind.Object
                || !status.TryGetProperty("address", out JsonElement host)
                || host.ValueKind != JsonValueKind.String
                || string.IsNullOrWhiteSpace(host.GetString())
                || !status.TryGetProperty("ports", out JsonElement ports)
                || ports.ValueKind != JsonValueKind.Array)
            {
                return false;
            }
            int? chosen = null;
            foreach (JsonElement port in ports.EnumerateArray())
            {
                if (port.ValueKind != JsonValueKind.Object || PortNumber(port) is not { } number)
                {
                    continue;
                }
                bool named = port.TryGetProperty("name", out JsonElement name) && name.ValueKind == JsonValueKind.String
                    && name.GetString() == DefaultPortName;
                if (named || chosen is null)
                {
                    chosen = number;
                }
                if (named)
                {
                    break;
                }
            }
            if (chosen is not { } found)
            {
                return false;
            }
            address = new HostAndPort(host.GetString()!.Trim(), found);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The port as a number, or as the text the JSON mapping of some versions writes.</summary>
    private static int? PortNumber(JsonElement port)
    {
        if (!port.TryGetProperty("port", out JsonElement value))
        {
            return null;
        }
        int number = 0;
        bool read = value.ValueKind == JsonValueKind.Number
            ? value.TryGetInt32(out number)
            : value.ValueKind == JsonValueKind.String
                && int.TryParse(value.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out number);
        return read && number is >= 1 and <= 65535 ? number : null;
    }
}
