using Vorn.Data.Common;

namespace Vorn.Data.Tests.Common;

public class RandomSourceTests
{
    /// <summary>Always draws the same double, to put the source on the edges it must handle.</summary>
    private sealed class FixedRandom(double drawn) : Random
    {
        public override double NextDouble() => drawn;
    }

    private static RandomSource Drawing(double drawn) => new(new FixedRandom(drawn));

    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.5, 0.5f)]
    [InlineData(0.99999999999999989, 0.99999994f)] // the largest double below 1 rounds to 1f as a float
    public void GetRandomFloat_never_reaches_one(double drawn, float expected)
    {
        Assert.Equal(expected, Drawing(drawn).GetRandomFloat());
    }

    [Theory]
    [InlineData(0.25, 25f, true)]
    [InlineData(0.25, 24.9f, false)]
    [InlineData(0.0, 0f, true)]
    [InlineData(0.99999999999999989, 100f, true)]
    public void Chance_is_a_draw_at_most_the_percentage(double drawn, float percent, bool expected)
    {
        Assert.Equal(expected, Drawing(drawn).Chance(percent));
    }
}
