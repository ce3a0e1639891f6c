/*
 * Checks WeightedRandomSelector with fixed RandomSource seeds: how often each entry is picked, and
 * what TryPick returns once weights are set to zero.
 */
using Vorn.Data.Common;
using Vorn.Server.Sim.Managers;

namespace Vorn.Server.Tests;

public partial class ManagerTests
{
    [Fact]
    public void WeightedPicksFollowTheWeightsAndNeverPickWeightZero()
    {
        var selector = new WeightedRandomSelector<string>();
        selector.Add("a", 1);
        selector.Add("never", 0);
        selector.Add("b", 3);
        var random = new RandomSource(7);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["never"] = 0 };

        const int picks = 20000;
        for (int i = 0; i < picks; i++)
        {
            Assert.True(selector.TryPick(random, out string? picked));
            counts[picked!]++;
        }

        Assert.Equal(0, counts["never"]);
        // Weights 1 and 3 add up to 4, so 20000 picks should give about 5000 and 15000; the ranges
        // allow 0.02 either way.
        Assert.InRange(counts["a"] / (double)picks, 0.23, 0.27);
        Assert.InRange(counts["b"] / (double)picks, 0.73, 0.77);
    }

    [Fact]
    public void ZeroingAWeightLeavesThatEntryOutUntilRestored()
    {
        var selector = new WeightedRandomSelector<int>();
        selector.Add(10, 5);
        selector.Add(11, 5);
        var random = new RandomSource(3);

        selector.SetWeight(0, 0);
        for (int i = 0; i < 200; i++)
        {
            Assert.True(selector.TryPick(random, out int picked));
            Assert.Equal(11, picked);
        }
        // Both weights are now 0, so nothing is left to pick and TryPick must return false.
        selector.SetWeight(1, 0);
        Assert.False(selector.TryPick(random, out _));
    }
}
