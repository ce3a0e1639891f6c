namespace Vorn.Data.Common;

/// <summary>
/// The game's pseudo-random source. <see cref="Shared"/> is the process-wide one, seeded from the
/// millisecond tick count at first use; rooms and tests build their own with a fixed seed.
/// </summary>
public sealed class RandomSource
{
    private static readonly Lazy<RandomSource> SharedInstance =
        new(() => new RandomSource(Environment.TickCount), LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly float LargestBelowOne = MathF.BitDecrement(1f);

    private readonly Random random;

    public RandomSource(int seed)
        : this(new Random(seed))
    {
    }

    internal RandomSource(Random random)
    {
        this.random = random;
    }

    public static RandomSource Shared => SharedInstance.Value;

    /// <summary>Uniform in [0, 1).</summary>
    public float GetRandomFloat()
    {
        // A double just below 1 rounds to 1f; keep the promise that 1 is never drawn.
        float value = (float)random.NextDouble();
        return value < 1f ? value : LargestBelowOne;
    }

    /// <summary>In [min, max); returns min when the range is empty.</summary>
    public int GetRandomInt(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>In [0, max).</summary>
    public int GetRandomInt(int max) => GetRandomInt(0, max);

    /// <summary>A unit vector at a uniform random angle, as (x, y).</summary>
    public (float X, float Y) GetRandomCircle()
    {
        double angle = random.NextDouble() * Math.PI * 2.0;
        return ((float)Math.Cos(angle), (float)Math.Sin(angle));
    }

    /// <summary>True with a chance of percent %: a uniform number in [0, 1) at most percent / 100.</summary>
    public bool Chance(float percent) => GetRandomFloat() <= percent / 100f;
}
