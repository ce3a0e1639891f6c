using Vorn.Data;
using Vorn.Server.Room;

namespace Vorn.Server.Sim.Managers;

/// <summary>
/// Tops the room up with bots every BOT_CHECK seconds, at most BOT_ADD_COUNT at a time, until
/// players and bots together reach MAX_BOT. Never removes bots. Room thread only.
/// </summary>
public sealed class BotManager
{
    public readonly float BOT_CHECK;
    public readonly int BOT_ADD_COUNT;
    public readonly GameRoom currentRoom;
    public double lastBotCheckTime;

    /// <summary>Bots this manager asked the room for.</summary>
    public int BotsAdded;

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

    public void AddBotPlayer()
    {
        BotsAdded++;
        currentRoom.AddBot();
    }
}
