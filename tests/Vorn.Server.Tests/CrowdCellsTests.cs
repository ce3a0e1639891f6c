/*
 * Compares CrowdCells, which sorts tanks into cells to count neighbours quickly, with a plain
 * check of each pair. Sort must run before CountAround, and each Sort replaces what the one before
 * it stored. CountAround takes the squared radius, while the constructor takes the radius itself.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data.Common;
using Vorn.Server.Sim.Managers;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public class CrowdCellsTests
{
    private const float Radius = BotManager.CrowdRadius;

    /// <summary>
    /// The reference answer: the tank itself is skipped, and the strict comparison leaves out a
    /// tank exactly at the radius.
    /// </summary>
    private static int BruteCount(IReadOnlyList<Tank> alive, Tank person) =>
        alive.Count(t => !ReferenceEquals(t, person) && (t.Position - person.Position).LengthSquared() < Radius * Radius);

    [Fact]
    public void CountsWhatEveryTankChecksAgainstEveryOtherWouldCount()
    {
        using var sim = new SimRoom().Empty();
        float r = sim.Room.mapRadius;
        var random = new RandomSource(11);
        var alive = new List<Tank>();
        // Clusters around a few centres, so counts are high and many pairs straddle cell borders.
        var centres = new[] { new Vector2(0, 0), new Vector2(-r + 3, 5), new Vector2(r - 1, r * 0.1f), new Vector2(30, -60) };
        for (int i = 0; i < 300; i++)
        {
            Vector2 c = centres[i % centres.Length];
            var at = new Vector2(c.X + (random.GetRandomFloat() - 0.5f) * 60f, c.Y + (random.GetRandomFloat() - 0.5f) * 60f);
            alive.Add(sim.Place(at));
        }
        // Exactly at the radius (not counted), just inside it, and one past the arena's edge.
        alive.Add(sim.Place(new Vector2(100, 100)));
        alive.Add(sim.Place(new Vector2(100 + Radius, 100)));
        alive.Add(sim.Place(new Vector2(100, 100 + Radius - 0.01f)));
        alive.Add(sim.Place(new Vector2(r + 4, 0)));

        var cells = new CrowdCells(Radius);
        cells.Sort(alive, r);

        Assert.All(alive, person => Assert.Equal(BruteCount(alive, person), cells.CountAround(person, Radius * Radius)));
        // The fourth from the end is the tank at (100, 100). Of its two deliberate neighbours, the
        // one exactly at the radius is left out and the one 0.01 nearer is counted, hence 1.
        Assert.Equal(1, cells.CountAround(alive[^4], Radius * Radius));
    }

    [Fact]
    public void ASecondSortForgetsTheFirst()
    {
        using var sim = new SimRoom().Empty();
        Tank a = sim.Place(new Vector2(0, 0));
        Tank b = sim.Place(new Vector2(3, 0));
        Tank c = sim.Place(new Vector2(0, 4));
        var cells = new CrowdCells(Radius);
        cells.Sort(new[] { a, b, c }, sim.Room.mapRadius);
        Assert.Equal(2, cells.CountAround(a, Radius * Radius));

        // Leaving out b must lower the count around a from 2 to 1, which fails if entries of the
        // first sort survive.
        cells.Sort(new[] { a, c }, sim.Room.mapRadius);
        Assert.Equal(1, cells.CountAround(a, Radius * Radius));
        Assert.Equal(2, cells.CountAround(b, Radius * Radius));   // a tank left out of the sort still sees the others
    }
}
