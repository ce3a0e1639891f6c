using nkast.Aether.Physics2D.Common;
using Vorn.Data.Common;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Room;

/// <summary>
/// Where a new tank enters the arena. People come in where others already are, a screen's width
/// from some tank, and most bots come in near people, so the crowd follows the players instead of
/// spreading over the whole arena; the boss comes in near the strongest person. No tank enters with
/// an enemy close beside it or with a far stronger one on its screen: a spot that breaks that rule
/// is given up for another, and only when several tries all fail does the last safe-enough spot
/// anywhere in the arena serve.
/// </summary>
public sealed class SpawnPoints
{
    /// <summary>Share of the arena radius within which tanks enter.</summary>
    public const float SpawnRadiusShare = 0.8f;

    /// <summary>No tank within this many units of a new one.</summary>
    public const float ClearDistance = 7f;

    /// <summary>World units from the middle of a 1280x720 window to its sides and to its top and bottom.</summary>
    public const float ScreenHalfWidth = 20f;

    public const float ScreenHalfHeight = 11.25f;

    /// <summary>A tank more than this many levels above the new one may not be on its screen.</summary>
    public const int OutclassLevels = 4;

    /// <summary>Distance band from the chosen tank: on its screen, outside its blast range.</summary>
    public const float NearestFromAnchor = 8f;

    public const float FarthestFromAnchor = 12f;

    /// <summary>Percent of bots that enter near a person while any is in the room; the rest anywhere.</summary>
    public const int BotsNearPeoplePercent = 75;

    public const int Tries = 16;

    private readonly List<Tank> alive = new(512);
    private readonly List<Tank> people = new(512);

    // What the safety test reads of each living tank, copied once a pick, side by side.
    private Vector2[] alivePositions = new Vector2[512];
    private int[] aliveLevels = new int[512];
    private bool[] aliveBosses = new bool[512];

    /// <summary>A spot for a tank of <paramref name="level"/>: a bot, the boss or a person.</summary>
    public Vector2 Pick(ReadOnlySpan<Entity?> entities, RandomSource random, float mapRadius, int level, bool isBot, bool isBoss)
    {
        ArgumentNullException.ThrowIfNull(random);
        alive.Clear();
        people.Clear();
        Tank? strongest = null;
        foreach (Entity? entity in entities)
        {
            if (entity is Tank { isDead: false, tankbody: not null } tank)
            {
                Remember(alive.Count, tank);
                alive.Add(tank);
                if (!tank.isBot)
                {
                    people.Add(tank);
                }
                // The boss's quarry: the strongest person, or with none the strongest tank.
                if (strongest is null || (tank.isBot == strongest.isBot ? tank.curLEVEL > strongest.curLEVEL : !tank.isBot))
                {
                    strongest = tank;
                }
            }
        }
        float spread = mapRadius * SpawnRadiusShare;
        Vector2 fallback = Anywhere(random, spread);
        for (int i = 0; i < Tries; i++)
        {
            Tank? anchor = isBoss ? strongest : ChooseAnchor(random, isBot);
            Vector2 spot = anchor is null ? Anywhere(random, spread) : Near(random, anchor.Position);
            if (spot.Length() > spread)
            {
                continue;
            }
            if (isBoss || IsSafe(spot, level))
            {
                return spot;
            }
            fallback = spot;
        }
        for (int i = 0; i < Tries; i++)
        {
            Vector2 spot = Anywhere(random, spread);
            if (IsSafe(spot, level))
            {
                return spot;
            }
        }
        return fallback;
    }

    /// <summary>Whether a tank of <paramref name="level"/> may enter at <paramref name="spot"/>.</summary>
    public bool IsSafe(Vector2 spot, int level)
    {
        for (int i = 0; i < alive.Count; i++)
        {
            Vector2 d = alivePositions[i] - spot;
            // Off the screen box on either side is farther than the clear distance too (the box is
            // wider than it both ways): nothing to test.
            if (MathF.Abs(d.X) > ScreenHalfWidth || MathF.Abs(d.Y) > ScreenHalfHeight)
            {
                continue;
            }
            if (d.Length() < ClearDistance)
            {
                return false;
            }
            bool onScreen = MathF.Abs(d.X) <= ScreenHalfWidth && MathF.Abs(d.Y) <= ScreenHalfHeight;
            if (onScreen && (aliveLevels[i] > level + OutclassLevels || aliveBosses[i]))
            {
                return false;
            }
        }
        return true;
    }

    private void Remember(int index, Tank tank)
    {
        if (index == alivePositions.Length)
        {
            Array.Resize(ref alivePositions, index * 2);
            Array.Resize(ref aliveLevels, index * 2);
            Array.Resize(ref aliveBosses, index * 2);
        }
        alivePositions[index] = tank.Position;
        aliveLevels[index] = tank.curLEVEL;
        aliveBosses[index] = tank.isBoss;
    }

    private Tank? ChooseAnchor(RandomSource random, bool isBot)
    {
        if (isBot)
        {
            return people.Count > 0 && random.GetRandomInt(100) < BotsNearPeoplePercent ? people[random.GetRandomInt(people.Count)] : null;
        }
        return alive.Count > 0 ? alive[random.GetRandomInt(alive.Count)] : null;
    }

    private static Vector2 Near(RandomSource random, Vector2 anchor)
    {
        var (x, y) = random.GetRandomCircle();
        var direction = new Vector2(x, y);
        float distance = NearestFromAnchor + (FarthestFromAnchor - NearestFromAnchor) * random.GetRandomFloat();
        return anchor + direction * distance;
    }

    /// <summary>Uniform over the disc, so the outer ring is as full as the middle.</summary>
    private static Vector2 Anywhere(RandomSource random, float spread)
    {
        var (x, y) = random.GetRandomCircle();
        var direction = new Vector2(x, y);
        return direction * (spread * MathF.Sqrt(random.GetRandomFloat()));
    }
}
