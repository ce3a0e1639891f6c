/*
 * Measures a client world fed from memory, with no server or window taking part. Setup builds the
 * world, pushes a tank list and an item message through PacketDataInGame, then runs frames and
 * lists until the state has settled. Frame advances simulated time and runs the updates, while
 * TankList rewrites the shared records into one reused buffer and applies it. Both work on the
 * same world and context, so Setup must run first and each call starts from the state the last one
 * left.
 */
using BenchmarkDotNet.Attributes;
using Vorn.Client.Aim;
using Vorn.Client.Connection;
using Vorn.Client.EndOfGame;
using Vorn.Client.Events;
using Vorn.Client.Tanks;
using Vorn.Client.User;
using Vorn.Client.World;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Benchmarks.Client;

/// <summary>
/// The client's per-frame work with 300 visible tanks and 2000 shown items: the frame upkeep and
/// smoothing, and the 10-a-second tank list. Both should allocate nothing in steady state.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ClientFrameBenchmarks
{
    private const int Tanks = 300;
    private const int Items = 2000;

    private WorldState world = null!;
    private TankViewContext context = null!;
    private BitBuffer allPlayers = null!;
    private TankStateRecord[] records = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameDataObject asset = BuiltInData.Load();
        var events = new ClientEventQueue();
        context = new TankViewContext(events, new NullUser(), asset.tankSkinData.dataArray, new StandardTankModels(), _ => { })
        {
            Tables = asset.data,
        };
        // The last delegate reads context.Now, which Frame advances by hand, so that clock follows
        // simulated time.
        var snapshot = new SeenPlayersSnapshot(Path.GetTempPath(), _ => { }, () => DateTime.UtcNow, () => context.Now);
        // readyMyUID matches the Uid of the first record built below, so one of the 300 tanks
        // carries the player's own id.
        world = new WorldState(context, new NullSender(), snapshot) { readyMyUID = 0, IsSingleGame = true };

        records = new TankStateRecord[Tanks];
        for (int i = 0; i < Tanks; i++)
        {
            // Tanks stand 2 units apart in 15 rows of 20: tank 45 is column 5, row 2, at X -10, Y
            // -11. Math.Max keeps the divisor of TankDataIdx from reaching zero on a one-entry
            // table.
            records[i] = new TankStateRecord
            {
                Uid = (uint)i,
                TankDataIdx = i % Math.Max(1, asset.data.tankData.Length - 1),
                X = (i % 20) * 2f - 20f,
                Y = (i / 20) * 2f - 15f,
                Level = 1 + (i % 30),
                HpRatio = 1f,
                TargetHeading = (i % 7) / 7f,
            };
        }
        allPlayers = new BitBuffer(8 + (Tanks * 20));
        ApplyTankList(0);
        for (int i = 0; i < Tanks; i++)
        {
            world.PlayerNickName[(uint)i] = "P" + i;
        }

        var items = new ItemRecord[Items];
        for (int i = 0; i < Items; i++)
        {
            // Uids from 1000 up stay clear of the tanks' 0 to 299. Items fill 50 rows of 40, so
            // item 85 lies at X 5, Y 2.
            items[i] = new ItemRecord { Uid = (uint)(1000 + i), CellId = (uint)(i % 9), ItemType = 0, X = i % 40, Y = i / 40, Value = 10 + (i % 200) };
        }
        var dropped = new BitBuffer();
        ItemDroppedMessage.Write(dropped, items);
        world.PacketDataInGame(AfterType(dropped), PacketType3.ItemDropped);
        // Draining the pending items here keeps that one-time work out of the measured frames.
        while (world.addItemBuffer.Count > 0)
        {
            Frame();
        }
        // Half of these rounds move the tanks by 0.1 and half move them back, so apart from
        // rounding the warm-up leaves positions unchanged.
        for (int i = 0; i < 200; i++)
        {
            Frame();
            ApplyTankList(i);
        }
        events.Clear();
    }

    /// <summary>One frame of upkeep: pending items, requests, smoothing of every tank, the reload display.</summary>
    [Benchmark]
    public void Frame()
    {
        // Stepping time by a fixed 1/60 s keeps a frame's simulated length independent of how fast
        // the benchmark runs.
        context.Now += 1.0 / 60.0;
        context.DeltaTime = 1f / 60f;
        world.UpdatePendingAndRequests();
        world.UpdateTanks();
        world.Reload.Update(world.myTank);
    }

    /// <summary>Applying one tank list of 300 records (every tank known).</summary>
    [Benchmark]
    public void TankList() => ApplyTankList(1);

    private void ApplyTankList(int tick)
    {
        for (int i = 0; i < records.Length; i++)
        {
            records[i].X += (tick & 1) == 0 ? 0.1f : -0.1f;
        }
        allPlayers.Reset();
        AllPlayersMessage.Write(allPlayers, records);
        // Position counts bits: 8 skips the type byte, because PacketDataInGame takes the type as
        // its own argument.
        allPlayers.Position = 8;
        world.PacketDataInGame(allPlayers, PacketType3.AllPlayers);
        // Nothing here consumes queued events, so they are dropped before they can pile up from
        // call to call.
        context.Events.Clear();
    }

    /// <summary>
    /// Reopens a written message for reading and consumes its type byte, leaving the position at
    /// the body.
    /// </summary>
    private static BitBuffer AfterType(BitBuffer message)
    {
        BitBuffer b = BitBuffer.FromBytes(message.AsSpan());
        b.ReadByte();
        return b;
    }

    private sealed class NullSender : IGameMessageSender
    {
        public void Send(BitBuffer message, DeliveryClass delivery, int channel)
        {
        }
    }

    /// <summary>
    /// Answers with constants or plain stored values, so no file or network work enters the
    /// timings.
    /// </summary>
    private sealed class NullUser : IClientUserData
    {
        public string LastNickName { get; set; } = "bench";
        public int SelectedSkin => 0;
        public int LastFlag => 0;
        public int SelectedTankIndex => 0;
        public bool IsLevelUP { get; set; }
        public bool LastControllerSetting => true;
        public long Gem { get; set; }
        public long Gold { get; set; }
        public int LastKill => 0;
        public int PlayCount { get; set; }
        public int PlayTimeForAD { get; set; }
        public int TotalRepairItem { get; set; }
        public int TotalChangeItem { get; set; }
        public BestPlayerOfDay BESTSCORE { get; set; }
        public long TodayTick => 0;

        public void StoreLastPlayedTank()
        {
        }

        public bool SetLastScore(int lastLevel, int lastKill, string lastEnemyName, int flagidx) => false;

        public bool SaveLoginData() => true;

        public bool CheckAdViewPlayTime() => false;

        public void AchievementUpdate(string achievementType, int value)
        {
        }

        public void RecordRevivePurchase()
        {
        }

        public void UploadRecord()
        {
        }

        public void UpdateRankingMe()
        {
        }
    }
}
