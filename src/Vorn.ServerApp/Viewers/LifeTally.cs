using Vorn.Protocol.Transport;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.ServerApp.Viewers;

/// <summary>
/// Watches every tank of a room tick by tick: how long each life lasted and how many kills it made
/// while the run watched it, so a report can say how often viewers and bots score and how long a
/// viewer's round lasts. The room serves its next tanks from those that left, so a tank seen dead
/// and then alive again has begun another life, maybe another bot's or viewer's.
/// </summary>
public sealed class LifeTally
{
    /// <summary>Lives shorter than this are left out of the medians of kill rates: a few seconds give no rate.</summary>
    public const double LeastLifeMinutes = 1.0;

    /// <summary>World units from a 1280x720 window's centre to its edges at the game's zoom.</summary>
    public static readonly System.Numerics.Vector2 ScreenHalfExtents = Vorn.Client.Autoplay.PilotSkill.ScreenHalfExtents;

    private readonly List<Tank> aliveTanks = new(512);
    private double viewerAliveSeconds;
    private double emptyScreenSeconds;
    private double bossOnScreenSeconds;
    private long killTicks;
    private double observedSeconds;
    private double bossAliveSeconds;
    private long levellingKillTicks;

    private readonly Dictionary<Tank, Life> current = new(ReferenceEqualityComparer.Instance);
    private readonly List<Life> lives = new();
    private readonly Func<INetConnection, int> viewerOf;

    /// <param name="viewerOf">The viewer number of a connection, or -1 when it is no viewer's.</param>
    public LifeTally(Func<INetConnection, int> viewerOf)
    {
        this.viewerOf = viewerOf ?? throw new ArgumentNullException(nameof(viewerOf));
    }

    /// <summary>Counts one tick of <paramref name="seconds"/> for every tank in the room.</summary>
    public void Observe(GameRoom room, double seconds)
    {
        ArgumentNullException.ThrowIfNull(room);
        aliveTanks.Clear();
        bool bossAlive = false;
        foreach (var entity in room.EntityArray)
        {
            if (entity is Tank { isDead: false } alive)
            {
                aliveTanks.Add(alive);
                bossAlive |= alive.isBoss;
            }
        }
        observedSeconds += seconds;
        if (bossAlive)
        {
            bossAliveSeconds += seconds;
        }
        foreach (var entity in room.EntityArray)
        {
            if (entity is not Tank tank)
            {
                continue;
            }
            if (!current.TryGetValue(tank, out Life? life) || (life.Ended && !tank.isDead))
            {
                int viewer = tank.peerConnection is { } connection ? viewerOf(connection) : -1;
                life = new Life(tank.isBot, viewer, tank.killCount) { Level = tank.curLEVEL };
                current[tank] = life;
                lives.Add(life);
            }
            if (!tank.isDead)
            {
                life.AliveSeconds += seconds;
                if (life.Viewer >= 0)
                {
                    ObserveScreen(tank, seconds);
                }
            }
            else
            {
                life.Ended = true;
            }
            uint kills = tank.killCount - life.KillsAtStart;
            if (kills > life.Kills)
            {
                killTicks++;
                if (tank.curLEVEL > life.Level)
                {
                    levellingKillTicks++;
                }
            }
            life.Kills = kills;
            life.Level = tank.curLEVEL;
            life.HighestLevel = Math.Max(life.HighestLevel, tank.curLEVEL);
        }
    }

    /// <summary>What a viewer's 1280x720 window shows this tick: another tank or none, the boss or not.</summary>
    private void ObserveScreen(Tank viewer, double seconds)
    {
        viewerAliveSeconds += seconds;
        var eye = viewer.Position;
        bool other = false, boss = false;
        foreach (Tank tank in aliveTanks)
        {
            if (ReferenceEquals(tank, viewer))
            {
                continue;
            }
            var at = tank.Position;
            if (MathF.Abs(at.X - eye.X) <= ScreenHalfExtents.X && MathF.Abs(at.Y - eye.Y) <= ScreenHalfExtents.Y)
            {
                other = true;
                boss |= tank.isBoss;
            }
        }
        if (!other)
        {
            emptyScreenSeconds += seconds;
        }
        if (boss)
        {
            bossOnScreenSeconds += seconds;
        }
    }

    /// <summary>Share of the ticks with kills in which the killer also rose a level (and so was fully mended), percent.</summary>
    public double LevellingKillPercent() => killTicks > 0 ? 100.0 * levellingKillTicks / killTicks : 0;

    /// <summary>Viewer lives that reached <paramref name="level"/>, and all viewer lives.</summary>
    public (int Reached, int Lives) ViewerLivesReaching(int level) =>
        (lives.Count(l => l.Viewer >= 0 && l.HighestLevel >= level), lives.Count(l => l.Viewer >= 0));

    /// <summary>The highest level a viewer reached.</summary>
    public int HighestViewerLevel() => lives.Where(l => l.Viewer >= 0).Select(l => l.HighestLevel).DefaultIfEmpty(0).Max();

    /// <summary>Share of the run, percent, with a boss in the arena.</summary>
    public double BossAlivePercent() => observedSeconds > 0 ? 100.0 * bossAliveSeconds / observedSeconds : 0;

    /// <summary>Share of the viewers' time alive, percent, with no other tank on their screen.</summary>
    public double EmptyScreenPercent() => viewerAliveSeconds > 0 ? 100.0 * emptyScreenSeconds / viewerAliveSeconds : 0;

    /// <summary>Share of the viewers' time alive, percent, with the boss on their screen.</summary>
    public double BossOnScreenPercent() => viewerAliveSeconds > 0 ? 100.0 * bossOnScreenSeconds / viewerAliveSeconds : 0;

    /// <summary>All viewer kills over all viewer deaths; the kills themselves before a first death.</summary>
    public double ViewerKillsPerDeath() => (double)ViewerKills / Math.Max(1, ViewerDeaths);

    /// <summary>All kills over all minutes alive of the bots, or of the viewers.</summary>
    public double PooledKillsPerMinute(bool bots)
    {
        var chosen = lives.Where(l => bots ? l.IsBot : l.Viewer >= 0).ToList();
        double minutes = chosen.Sum(l => l.AliveSeconds) / 60.0;
        return minutes > 0 ? chosen.Sum(l => (double)l.Kills) / minutes : 0;
    }

    /// <summary>The median of the viewers' kills per minute alive, over lives of a minute or more.</summary>
    public double MedianViewerKillsPerMinute() =>
        Median(lives.Where(l => l.Viewer >= 0 && l.AliveSeconds / 60.0 >= LeastLifeMinutes)
            .Select(l => l.Kills / (l.AliveSeconds / 60.0)));

    /// <summary>Kills per minute alive of each viewer, over all its lives, averaged over the viewers.</summary>
    public double ViewerKillsPerMinute()
    {
        var perViewer = lives.Where(l => l.Viewer >= 0).GroupBy(l => l.Viewer)
            .Select(g => (kills: g.Sum(l => (double)l.Kills), minutes: g.Sum(l => l.AliveSeconds) / 60.0))
            .Where(v => v.minutes > 0)
            .Select(v => v.kills / v.minutes)
            .ToList();
        return perViewer.Count == 0 ? 0 : perViewer.Average();
    }

    /// <summary>The median of the bots' kills per minute alive, over bots watched for a minute or more.</summary>
    public double MedianBotKillsPerMinute() =>
        Median(lives.Where(l => l.IsBot && l.AliveSeconds / 60.0 >= LeastLifeMinutes)
            .Select(l => l.Kills / (l.AliveSeconds / 60.0)));

    /// <summary>
    /// The median length of the viewers' lives: those that ended, and those still going when the run
    /// stopped, with the time they had so far. Leaving the running ones out would count only the
    /// short lives of a run; counting them as they stand errs on the short side.
    /// </summary>
    public double MedianViewerLifeSeconds() =>
        Median(lives.Where(l => l.Viewer >= 0).Select(l => l.AliveSeconds));

    /// <summary>Viewer lives that ended in the run.</summary>
    public int ViewerDeaths => lives.Count(l => l.Viewer >= 0 && l.Ended);

    /// <summary>Kills made by every tank the tally watched, bots and viewers.</summary>
    public long Kills => lives.Sum(l => (long)l.Kills);

    /// <summary>Lives of bots the tally watched, each served tank's life on its own.</summary>
    public int BotLives => lives.Count(l => l.IsBot);

    /// <summary>Kills made by viewers.</summary>
    public long ViewerKills => lives.Where(l => l.Viewer >= 0).Sum(l => (long)l.Kills);

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return 0;
        }
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    private sealed class Life(bool isBot, int viewer, uint killsAtStart)
    {
        public bool IsBot { get; } = isBot;
        public int Viewer { get; } = viewer;
        public uint KillsAtStart { get; } = killsAtStart;
        public uint Kills { get; set; }
        public double AliveSeconds { get; set; }
        public bool Ended { get; set; }
        public int Level { get; set; }
        public int HighestLevel { get; set; }
    }
}
