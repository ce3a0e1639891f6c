/*
 * Checks that the frame loop allocates no managed memory once warm, with 300 tanks and 300 items
 * in the world. Each Round plays one server tick: a full tank list, then six frames of 1/60 s. The
 * first 100 rounds warm everything up and the next 100 are measured with the current thread's
 * allocation counter.
 */
using Vorn.Client.Aim;
using Vorn.Client.EndOfGame;
using Vorn.Client.Events;
using Vorn.Client.Tanks;
using Vorn.Client.Tests.Fakes;
using Vorn.Client.World;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Client.Tests.Unit;

public class SteadyStateAllocationTests
{
    private sealed class NullSender : Connection.IGameMessageSender
    {
        public void Send(BitBuffer message, DeliveryClass delivery, int channel)
        {
        }
    }

    [Fact]
    public void Frames_and_tank_lists_allocate_nothing_once_warm()
    {
        var events = new ClientEventQueue();
        var context = new TankViewContext(events, new FakeUserData(), TestTables.Skins, new StandardTankModels(), _ => { })
        {
            Tables = Vorn.Data.BuiltInData.Load().data,
        };
        // The job runner drops its jobs, so no file is written during the measurement.
        var snapshot = new SeenPlayersSnapshot(Path.GetTempPath(), _ => { }, () => DateTime.UtcNow, () => context.Now);
        var world = new WorldState(context, new NullSender(), snapshot) { readyMyUID = 0, IsSingleGame = true };
        TankStateRecord[] records = Enumerable.Range(0, 300).Select(i => Wire.Tank((uint)i, x: i % 20, y: i / 20, level: 1 + (i % 30), tankType: i % 5)).ToArray();
        var list = new BitBuffer(8192);
        for (int i = 0; i < records.Length; i++)
        {
            world.PlayerNickName[(uint)i] = "P" + i;
        }
        world.PacketDataInGame(Wire.AfterType(Wire.ItemDropped(Enumerable.Range(1, 300).Select(i => Wire.Item((uint)i, cell: (uint)(i % 9))).ToArray())), PacketType3.ItemDropped);

        void Round(int tick)
        {
            for (int i = 0; i < records.Length; i++)
            {
                // Even ticks add 0.5 and odd ones take it back, so tanks keep moving without
                // drifting away over 200 rounds.
                records[i].X += (tick & 1) == 0 ? 0.5f : -0.5f;
            }
            list.Reset();
            AllPlayersMessage.Write(list, records);
            // Skips the type byte, as Wire.AfterType does, but without making a new buffer each
            // tick.
            list.Position = 8;
            world.PacketDataInGame(list, PacketType3.AllPlayers);
            for (int f = 0; f < 6; f++)
            {
                context.Now += 1.0 / 60.0;
                context.DeltaTime = 1f / 60f;
                world.UpdatePendingAndRequests();
                world.UpdateTanks();
                world.Reload.Update(world.myTank);
            }
            // Events left in the queue would make it grow, and that growth would count as
            // allocation.
            events.Clear();
        }

        for (int tick = 0; tick < 100; tick++)
        {
            Round(tick);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int tick = 0; tick < 100; tick++)
        {
            Round(tick);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the measured rounds worked on a full world and did not pass by doing nothing.
        Assert.Equal(records.Length, world.GameStatePlayer.Count);
        Assert.Equal(300, world.ItemArray.Count);
    }
}
