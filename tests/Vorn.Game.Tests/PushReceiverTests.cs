/*
 * Steps an OstrelReceiver frame by frame over a fake plugin that counts how often its payloads are
 * taken, then checks the log and the reward that was read. Parse is also tried alone on payloads
 * that are no reward.
 */
using Vorn.Game.Frontend.Push;

namespace Vorn.Game.Tests;

public sealed class PushReceiverTests
{
    private sealed class Plugin(params string[] payloads) : IPushPlugin
    {
        public int Taken { get; private set; }

        public IReadOnlyList<string> TakePending()
        {
            Taken++;
            return payloads;
        }
    }

    [Fact]
    public void One_frame_after_start_every_payload_is_logged_and_the_first_read_as_a_reward()
    {
        var plugin = new Plugin("{\"type\":\"gold\",\"msg\":\"Welcome back\",\"value\":50}", "{\"type\":\"gem\"}");
        var log = new List<string>();
        var receiver = new OstrelReceiver(plugin, log.Add);
        // The first Update takes nothing, the second takes the payloads, and the third must not
        // ask again, so Taken stops at 1.
        receiver.Update();
        Assert.Equal(0, plugin.Taken);
        receiver.Update();
        receiver.Update();
        Assert.Equal(1, plugin.Taken);
        Assert.Equal(new RewardPush("gold", "Welcome back", 50), receiver.FirstReward);
        // Both payloads are logged, although only the first becomes FirstReward.
        Assert.Equal(2, log.Count(l => l.EndsWith(" Added", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"type\":5,\"value\":\"many\"}")]
    public void A_payload_that_is_not_a_reward_reads_as_none_or_empty(string payload)
    {
        // Covers text that is no JSON, JSON that is no object, and fields of the wrong type. Parse
        // may return null or an empty reward, but must not throw.
        RewardPush? reward = OstrelReceiver.Parse(payload);
        Assert.True(reward is null || reward == new RewardPush("", "", 0));
    }
}
