using System.Numerics;
using Vorn.Client.Tanks;

namespace Vorn.Client.World;

/// <summary>
/// What the minimap can tell beyond the own tank: where every ranked player is (the ranking carries
/// their places once a second), where the boss is (its own report once a second, or live while it is
/// in sight), and where the fights are: places where ranked players, or the boss and a ranked player,
/// are close together, and the fire seen on the screen.
/// </summary>
public sealed partial class WorldState
{
    /// <summary>World units within which two tanks are taken to be fighting each other.</summary>
    public const float FightRange = 24f;

    /// <summary>Seconds a fire seen on the screen marks the minimap.</summary>
    public const float SeenFireSeconds = 2f;

    private readonly MinimapMarker[] rankedDots = new MinimapMarker[RankRows];
    private readonly bool[] rankedOwn = new bool[RankRows];
    private readonly List<Vector2> fightSpots = new(RankRows);
    private Vector2 seenFireAt;
    private double seenFireTime = double.NegativeInfinity;

    /// <summary>Where the ranked players are, in ranking order (the own row included; see <see cref="RankedIsOwn"/>).</summary>
    public ReadOnlySpan<MinimapMarker> MinimapRanked => rankedDots;

    /// <summary>Whether ranking row <paramref name="i"/> is the own tank.</summary>
    public bool RankedIsOwn(int i) => rankedOwn[i];

    /// <summary>Minimap anchors of the fights known now: between ranked players and the boss, and the last fire seen.</summary>
    public IReadOnlyList<Vector2> MinimapFights => fightSpots;

    /// <summary>Ranking row <paramref name="i"/> is at world anchor <paramref name="anchor"/>; rows past the count are hidden.</summary>
    private void PlaceRanked(int i, Vector2 anchor, bool own)
    {
        rankedDots[i] = new MinimapMarker { Visible = true, Anchor = anchor };
        rankedOwn[i] = own;
    }

    private void HideRankedFrom(int count)
    {
        for (int i = count; i < RankRows; i++)
        {
            rankedDots[i].Visible = false;
            rankedOwn[i] = false;
        }
    }

    /// <summary>While the boss is in sight its marker follows it, not only its once-a-second report.</summary>
    private void FollowBossInSight()
    {
        foreach (TankPlayer2 tank in GameStatePlayer.Values)
        {
            if (tank.isBoss && !tank.isDead)
            {
                isBossTime = true;
                MinimapBoss.Visible = true;
                BossPosition = tank.targetPosition;
                MinimapBoss.Anchor = WorldAnchor(BossPosition);
                return;
            }
        }
    }

    /// <summary>A tank in sight fired: the minimap marks the place for a while.</summary>
    private void NoteFireSeen(TankPlayer2 tank)
    {
        seenFireAt = tank.targetPosition;
        seenFireTime = context.Now;
    }

    /// <summary>
    /// Rebuilds the fight spots: the middle of every pair of ranked players (or the boss and a ranked
    /// player) within <see cref="FightRange"/> of each other, one spot per pair close enough to no
    /// spot already found, and the fire seen lately on the screen.
    /// </summary>
    public void UpdateFights()
    {
        fightSpots.Clear();
        float range = FightRange / shapeRadius * 0.5f;   // in anchor units
        int count = 0;
        Span<Vector2> places = stackalloc Vector2[RankRows + 1];
        foreach (MinimapMarker dot in rankedDots)
        {
            if (dot.Visible)
            {
                places[count++] = dot.Anchor;
            }
        }
        if (MinimapBoss.Visible)
        {
            places[count++] = MinimapBoss.Anchor;
        }
        for (int a = 0; a < count; a++)
        {
            for (int b = a + 1; b < count; b++)
            {
                if (Vector2.Distance(places[a], places[b]) <= range)
                {
                    AddFightSpot((places[a] + places[b]) / 2f, range);
                }
            }
        }
        if (context.Now - seenFireTime <= SeenFireSeconds)
        {
            AddFightSpot(WorldAnchor(seenFireAt), range);
        }
    }

    private void AddFightSpot(Vector2 anchor, float range)
    {
        foreach (Vector2 spot in fightSpots)
        {
            if (Vector2.Distance(spot, anchor) <= range)
            {
                return;
            }
        }
        fightSpots.Add(anchor);
    }
}
