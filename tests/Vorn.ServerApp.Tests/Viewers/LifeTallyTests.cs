using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;
using Vorn.ServerApp.Viewers;

namespace Vorn.ServerApp.Tests.Viewers;

public class LifeTallyTests
{
    [Fact]
    public void Every_life_of_a_tank_the_room_serves_again_is_counted_on_its_own()
    {
        using var headless = new ViewerRoom(2, new OfflineRoomOptions { Seed = 3 });
        var botTanks = new HashSet<Tank>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < (int)(240 / GameRoom.TickSeconds); i++)
        {
            headless.Step();
            foreach (var entity in headless.Room.EntityArray)
            {
                if (entity is Tank { isBot: true } tank)
                {
                    botTanks.Add(tank);
                }
            }
        }
        GameRoom room = headless.Room;

        // More bots came than there were tank objects: tanks that left were served again.
        Assert.True(room._botManager.BotsAdded > botTanks.Count, $"{room._botManager.BotsAdded} bots in {botTanks.Count} tanks");
        // Each bot the manager added is a life of its own (the boss's come on top).
        Assert.True(headless.Tally.BotLives >= room._botManager.BotsAdded, $"{headless.Tally.BotLives} lives of {room._botManager.BotsAdded} bots");
        Assert.Equal(room.Stats.Kills, headless.Tally.Kills);
    }
}
