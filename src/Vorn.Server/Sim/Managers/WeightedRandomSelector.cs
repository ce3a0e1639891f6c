using Vorn.Data.Common;

namespace Vorn.Server.Sim.Managers;

/// <summary>
/// Picks one of its entries with probability weight / sum of weights; entries of weight 0 (or
/// below) are never picked. Weights can be changed in place, for example to leave out the
/// collector's own tank type for one pick.
/// </summary>
public sealed class WeightedRandomSelector<T>
{
    private readonly List<T> values = new();
    private readonly List<int> weights = new();

    public int Count => values.Count;

    public int TotalWeight
    {
        get
        {
            long total = 0;
            foreach (int weight in weights)
            {
                if (weight > 0)
                {
                    total += weight;
                }
            }
            return (int)Math.Min(total, int.MaxValue);
        }
    }

    public void Add(T value, int weight)
    {
        values.Add(value);
        weights.Add(weight);
    }

    public T GetValue(int index) => values[index];

    public int GetWeight(int index) => weights[index];

    public void SetWeight(int index, int weight) => weights[index] = weight;

    /// <summary>Index of the first entry holding value, or -1.</summary>
    public int IndexOf(T value) => values.IndexOf(value);

    /// <summary>
    /// A weighted pick, or false when every weight is 0 (nothing can be picked).
    /// </summary>
    public bool TryPick(RandomSource random, out T value)
    {
        ArgumentNullException.ThrowIfNull(random);
        int total = TotalWeight;
        if (total <= 0)
        {
            value = default!;
            return false;
        }
        int roll = random.GetRandomInt(total);
        for (int i = 0; i < weights.Count; i++)
        {
            int weight = weights[i];
            if (weight <= 0)
            {
                continue;
            }
            if (roll < weight)
            {
                value = values[i];
                return true;
            }
            roll -= weight;
        }
        value = default!;
        return false;
    }
}
