using Vorn.Client.Tanks;

namespace Vorn.Client.Tests.Unit;

public class AngleMathTests
{
    [Theory]
    [InlineData(170f, -170f, 0.5f, 180f)]   // the short way crosses 180
    [InlineData(-170f, 170f, 0.5f, -180f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, 2f, 90f)]          // t is clamped
    public void LerpAngle_takes_the_short_way(float from, float to, float t, float expected) =>
        Assert.Equal(expected, AngleMath.LerpAngle(from, to, t), 3);

    [Theory]
    [InlineData(0.1f, 0.5f, 0.5f, 0.3f)]                   // a < b, direct
    [InlineData(3f, -3f, 0.5f, -3.1415927f)]               // a > b, across pi: halfway is pi, wrapped to -pi..pi
    [InlineData(-3f, 3f, 0.5f, 3.1415927f)]                // a < b, across -pi
    [InlineData(1f, 1f, 0.5f, 1f)]
    [InlineData(0f, 1f, 3f, 1f)]                           // a long frame stops at b, never turns past it
    public void AngleLerp_turns_the_short_way_and_wraps(float a, float b, float t, float expected)
    {
        float result = AngleMath.AngleLerp(a, b, t);
        float diff = MathF.Abs(AngleMath.WrapRadians(result - expected));
        Assert.True(diff < 1e-4f, $"{result} vs {expected}");
    }

    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    public void WrapOnce_brings_degrees_into_range(float degrees, float expected) =>
        Assert.Equal(expected, AngleMath.WrapOnce(degrees));

    [Theory]
    [InlineData(-1424f, 16f)]     // four turns down
    [InlineData(755f, 35f)]
    [InlineData(180f, -180f)]     // the range is half open
    [InlineData(-180f, -180f)]
    [InlineData(10f, 10f)]
    public void Wrap_brings_any_number_of_turns_into_range(float degrees, float expected) =>
        Assert.Equal(expected, AngleMath.Wrap(degrees), 3);
}
