using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Bots;

/// <summary>
/// The room's bot brains by slot, with spare brains for the next bots: enough are built with the
/// room for as many bots as it holds, and a removed bot's brain serves the next bot of any profile.
/// A tree holds no state of its own and reads its bot and profile as it runs, so a busy room builds
/// no tree while bots come and go.
/// </summary>
public sealed class BotBrainPool
{
    private readonly BotBrain?[] brainOfSlot = new BotBrain?[GameRoom.MAXENTITY];
    private readonly Stack<BotBrain> spare;
    private readonly GameRoom room;

    /// <summary>A pool with <paramref name="stock"/> brains built ahead (no more than the room has slots).</summary>
    public BotBrainPool(GameRoom room, int stock)
    {
        this.room = room ?? throw new ArgumentNullException(nameof(room));
        stock = Math.Clamp(stock, 0, GameRoom.MAXENTITY);
        spare = new Stack<BotBrain>(GameRoom.MAXENTITY);
        for (int i = 0; i < stock; i++)
        {
            spare.Push(new BotBrain(room, TankControls.Instance));
        }
    }

    /// <summary>Brains built after the room started because none was spare.</summary>
    public int Built { get; private set; }

    /// <summary>Brains waiting for a bot.</summary>
    public int Spare => spare.Count;

    /// <summary>The tree for a new bot in its slot; none for a tank without a profile.</summary>
    public BtNode? TreeFor(Tank bot)
    {
        ArgumentNullException.ThrowIfNull(bot);
        if (bot.aiData is null)
        {
            return null;
        }
        if (!spare.TryPop(out BotBrain? brain))
        {
            brain = new BotBrain(room, TankControls.Instance);
            Built++;
        }
        brain.Drive(bot, bot.aiData);
        if (bot.uid < GameRoom.MAXENTITY)
        {
            brainOfSlot[bot.uid] = brain;
        }
        return brain.Tree;
    }

    /// <summary>Keeps the brain of a bot that left its slot for the next bot.</summary>
    public void Release(uint slot)
    {
        if (slot >= GameRoom.MAXENTITY || brainOfSlot[slot] is not { } brain)
        {
            return;
        }
        brainOfSlot[slot] = null;
        spare.Push(brain);
    }
}
