using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Managers;

/// <summary>
/// Tops the room up with bots every BOT_CHECK seconds, at most BOT_ADD_COUNT at a time, until
/// players and bots together reach MAX_BOT. Never removes bots. Also knows, tick by tick, where
/// the people are and which tank is the strongest, so that idle bots drift towards the people
/// and the boss towards the strongest. Room thread only.
/// </summary>
public sealed class BotManager
{
    public readonly float BOT_CHECK;
    public readonly int BOT_ADD_COUNT;
    public readonly GameRoom currentRoom;
    public double lastBotCheckTime;

    /// <summary>Bots this manager asked the room for.</summary>
    public int BotsAdded;

    /// <summary>An idle bot farther than this from the nearest person drifts towards it; nearer ones roam.</summary>
    public const float JoinDistance = 10f;

    /// <summary>People farther than this are too far to drift towards.</summary>
    public const float LureDistance = 90f;

    /// <summary>A person with this many tanks around it draws no more bots: the crowd follows the number of people.</summary>
    public const int CrowdCap = 5;

    /// <summary>Tanks this near a person count as its crowd.</summary>
    public const float CrowdRadius = 18f;

    /// <summary>Seconds between counts of the crowds around people.</summary>
    public const double CrowdCountSeconds = 0.5;

    /// <summary>The boss hunts a person from this level on; weaker people it leaves to the bots.</summary>
    public const int BossQuarryLevel = 10;

    private readonly List<Tank> people = new(512);
    private readonly List<Tank> alive = new(512);
    private readonly Dictionary<Tank, int> crowds = new(ReferenceEqualityComparer.Instance);
    private readonly CrowdCells crowdCells = new(CrowdRadius);
    private double lastCrowdCount = double.NegativeInfinity;
    private Tank? strongest;

    public BotManager(GameRoom room)
    {
        currentRoom = room ?? throw new ArgumentNullException(nameof(room));
        GameSetting settings = room.GameDataContainer.gameSetting;
        BOT_CHECK = settings.GetData(GameSettingKeys.BOT_CHECK);
        BOT_ADD_COUNT = settings.GetData(GameSettingKeys.BOT_ADD_COUNT);
        lastBotCheckTime = room.Now;
    }

    public void Update()
    {
        NoteTanks();
        double now = currentRoom.Now;
        if (now < lastBotCheckTime + BOT_CHECK)
        {
            return;
        }
        lastBotCheckTime = now;
        currentRoom.GetEntityCountAll(out int players, out int bots, out int maxPlayer);
        int shortfall = maxPlayer - players - bots;
        int toAdd = Math.Min(shortfall, BOT_ADD_COUNT);
        for (int i = 0; i < toAdd; i++)
        {
            AddBotPlayer();
        }
    }

    /// <summary>A bot more than this many levels above a person does not seek it out.</summary>
    public const int FairLevels = 8;

    /// <summary>
    /// The nearest living person between <see cref="JoinDistance"/> and <see cref="LureDistance"/>
    /// from <paramref name="bot"/> whom it would meet on fair terms (not far below the bot), if any.
    /// </summary>
    public Tank? PersonToJoin(Tank bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        Vector2 from = bot.Position;
        Tank? best = null;
        float bestDistance = LureDistance;
        foreach (Tank person in people)
        {
            float d = (person.Position - from).Length();
            if (d < bestDistance && !person.isDead && bot.curLEVEL <= person.curLEVEL + FairLevels
                && crowds.GetValueOrDefault(person) < CrowdCap)
            {
                bestDistance = d;
                best = person;
            }
        }
        return best is not null && bestDistance > JoinDistance ? best : null;
    }

    /// <summary>The highest-level living person, or with none the highest-level tank, other than
    /// <paramref name="except"/>, as of the last tick: the boss's quarry.</summary>
    public Tank? Strongest(Tank except) => strongest is { isDead: false } s && !ReferenceEquals(s, except) ? s : null;

    private void NoteTanks()
    {
        people.Clear();
        alive.Clear();
        strongest = null;
        foreach (Entity? entity in currentRoom.EntityArray)
        {
            if (entity is not Tank { isDead: false, tankbody: not null } tank)
            {
                continue;
            }
            alive.Add(tank);
            if (!tank.isBot)
            {
                people.Add(tank);
            }
            if (!tank.isBoss && (strongest is null || Outranks(tank, strongest)))
            {
                strongest = tank;
            }
        }
        if (currentRoom.Now >= lastCrowdCount + CrowdCountSeconds)
        {
            lastCrowdCount = currentRoom.Now;
            CountCrowds();
        }
    }

    private void CountCrowds()
    {
        crowds.Clear();
        if (people.Count == 0)
        {
            return;
        }
        crowdCells.Sort(alive, currentRoom.mapRadius);
        foreach (Tank person in people)
        {
            crowds[person] = crowdCells.CountAround(person, CrowdRadius * CrowdRadius);
        }
    }

    /// <summary>People first (from the boss's quarry level), the higher level first.</summary>
    private static bool Outranks(Tank a, Tank b)
    {
        bool aQuarry = !a.isBot && a.curLEVEL >= BossQuarryLevel;
        bool bQuarry = !b.isBot && b.curLEVEL >= BossQuarryLevel;
        return aQuarry == bQuarry ? a.curLEVEL > b.curLEVEL : aQuarry;
    }

    public void AddBotPlayer()
    {
        BotsAdded++;
        currentRoom.AddBot();
    }
}
