using System.Text.Json;

namespace Vorn.Game.Frontend.Push;

/// <summary>
/// Receives push payloads for the whole run. One frame after the start it drains the plug-in's
/// pending payloads, logging each, and reads the first as a reward push, which is logged only: no
/// reward is credited from a push. Token refreshes are the plug-in's business and are ignored.
/// </summary>
public sealed class OstrelReceiver(IPushPlugin plugin, Action<string> log)
{
    private int frames;

    public bool Drained { get; private set; }

    /// <summary>The first payload read as a reward, once drained (null when there was none or it was unreadable).</summary>
    public RewardPush? FirstReward { get; private set; }

    /// <summary>Called once a frame.</summary>
    public void Update()
    {
        if (Drained || ++frames < 2)
        {
            return;
        }
        Drained = true;
        IReadOnlyList<string> payloads = plugin.TakePending();
        foreach (string payload in payloads)
        {
            log(payload + " Added");
        }
        if (payloads.Count == 0)
        {
            return;
        }
        FirstReward = Parse(payloads[0]);
        log(FirstReward is { } reward ? "RewardPush " + reward.Type + " " + reward.Message + " " + reward.Value : "RewardPush unreadable");
    }

    /// <summary>A payload as a reward push; null when it is not one (payloads come from outside).</summary>
    public static RewardPush? Parse(string payload)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = 8 });
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            string Text(string name) => root.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
            int value = root.TryGetProperty("value", out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : 0;
            return new RewardPush(Text("type"), Text("msg"), value);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
