using Vorn.Data.Common;
using Vorn.Server.Sim.Managers;

namespace Vorn.Server.Roster;

/// <summary>
/// The room's pool of bot names: names free for new bots and names in use. A name moves between
/// the two lists and may occur more than once; when no free name is left a new bot takes a random
/// built-in name, possibly one another bot already carries.
/// </summary>
public sealed class BotNamePool
{
    private readonly IReadOnlyList<string> dummyNames;
    private readonly RandomSource random;

    public readonly List<string> unusedPlayerData = new();
    public readonly List<string> usedPlayerData = new();

    public BotNamePool(IReadOnlyList<string> dummyNames, RandomSource random)
    {
        this.dummyNames = dummyNames ?? throw new ArgumentNullException(nameof(dummyNames));
        this.random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public IReadOnlyList<string> DummyNames => dummyNames;

    /// <summary>Takes a free name (or a random built-in one when none is free) and marks it used.</summary>
    public string UseBot()
    {
        string name;
        if (unusedPlayerData.Count == 0)
        {
            name = dummyNames.Count == 0 ? "BOT" : dummyNames[random.GetRandomInt(dummyNames.Count)];
        }
        else
        {
            int index = random.GetRandomInt(unusedPlayerData.Count);
            name = unusedPlayerData[index];
            unusedPlayerData.RemoveAt(index);
        }
        usedPlayerData.Add(name);
        return name;
    }

    /// <summary>Gives a name back: its first use is dropped and the name becomes free. The boss's
    /// title never came from the pool and never goes into it, so no ordinary bot is called "BOSS".</summary>
    public void UnuseBot(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == BossManager.BossName)
        {
            return;
        }
        usedPlayerData.Remove(name);
        unusedPlayerData.Add(name);
    }

    /// <summary>Shuffles in place with the given random source (Fisher-Yates from the last entry down).</summary>
    public static void Shuffle<T>(T[] array, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(random);
        for (int k = array.Length - 1; k >= 1; k--)
        {
            int j = random.GetRandomInt(k + 1);
            (array[k], array[j]) = (array[j], array[k]);
        }
    }
}
