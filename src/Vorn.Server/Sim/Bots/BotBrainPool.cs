using Vorn.Data;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Bots;

/// <summary>
/// The room's bot brains by slot, with the brains of removed bots kept for the next bot of the
/// same profile. A tree holds no state of its own, so a brain drives a new tank as well as the old
/// one, and a busy room does not build a fresh tree for every bot that is born.
/// </summary>
public sealed class BotBrainPool
{
    private readonly BotBrain?[] brainOfSlot = new BotBrain?[GameRoom.MAXENTITY];
    private readonly Dictionary<AIData, Stack<BotBrain>> spare = new(ReferenceEqualityComparer.Instance);

    /// <summary>Brains built because none of the profile was spare.</summary>
    public int Built { get; private set; }

    /// <summary>The tree for a new bot in its slot; none for a tank without a profile.</summary>
    public BtNode? TreeFor(Tank bot, GameRoom room)
    {
        ArgumentNullException.ThrowIfNull(bot);
        if (bot.aiData is null)
        {
            return null;
        }
        BotBrain brain;
        if (spare.TryGetValue(bot.aiData, out Stack<BotBrain>? kept) && kept.Count > 0)
        {
            brain = kept.Pop();
            brain.Drive(bot);
        }
        else
        {
            brain = new BotBrain(bot, room, bot.aiData, TankControls.Instance);
            Built++;
        }
        if (bot.uid < GameRoom.MAXENTITY)
        {
            brainOfSlot[bot.uid] = brain;
        }
        return brain.Tree;
    }

    /// <summary>Keeps the brain of a bot that left its slot for the next bot of its profile.</summary>
    public void Release(uint slot)
    {
        if (slot >= GameRoom.MAXENTITY || brainOfSlot[slot] is not { } brain)
        {
            return;
        }
        brainOfSlot[slot] = null;
        if (!spare.TryGetValue(brain.Profile, out Stack<BotBrain>? kept))
        {
            kept = new Stack<BotBrain>();
            spare[brain.Profile] = kept;
        }
        kept.Push(brain);
    }
}
