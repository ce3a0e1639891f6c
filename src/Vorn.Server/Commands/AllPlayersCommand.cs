using nkast.Aether.Physics2D.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Server.Room;
using Vorn.Server.Sim.Spatial;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Commands;

/// <summary>
/// The state broadcast: every tank's record is written once into its slot's buffer, then each
/// human viewer gets one message with the records of the tanks within 20 units of it, in slot
/// order. Tanks are bucketed into 20-unit cells, row by row, so a viewer only measures its 3 x 3
/// cells, which are three runs of the bucket list. Every send copies the message, so one buffer,
/// big enough for a full room, serves all viewers. The broadcast follows the room's steps, not the
/// wall clock: every second 0.05 s step sends, so a step that runs a little late never pushes the
/// next broadcast back by a whole step.
/// </summary>
public sealed class AllPlayersCommand
{
    public const double Interval = 0.1;
    public const float ViewRange = 20f;

    /// <summary>Room steps from one broadcast to the next (two 0.05 s steps make the 0.1 s interval).</summary>
    // Type, count and a full room of 41-bit entries.
    private const int AllUpgradeInfoMessageBytes = 5 + ((UpgradeInfoEntry.SizeBits * GameRoom.MAXENTITY) + 7) / 8;

    public static readonly int StepsPerBroadcast = (int)Math.Round(Interval / GameRoom.TickSeconds);

    private const int RecordBytes = TankStateRecord.SizeBits / 8;

    private readonly BitBuffer viewerMessage = new(AllPlayersMessage.SizeBytes(GameRoom.MAXENTITY));
    private readonly int[] visible = new int[GameRoom.MAXENTITY];

    // Every tank's record once more, side by side: a viewer's message copies 20 bytes a tank.
    private readonly byte[] records = new byte[GameRoom.MAXENTITY * RecordBytes];

    private readonly int[] occupied = new int[GameRoom.MAXENTITY];

    // The occupied tanks' positions, in the order of occupied.
    private readonly Vector2[] positions = new Vector2[GameRoom.MAXENTITY];
    private readonly UpgradeInfoEntry[] upgradeEntries = new UpgradeInfoEntry[GameRoom.MAXENTITY];
    private readonly BitBuffer allUpgradeInfo = new(AllUpgradeInfoMessageBytes);
    private CellBuckets? cells;
    private int stepsUntilBroadcast;

    /// <summary>State records written by the broadcasts so far.</summary>
    public long RecordsWritten { get; private set; }

    /// <summary>Called once per simulation step; sends on the first step with a connection, then every second step.</summary>
    public void Broadcast(GameRoom room)
    {
        if (stepsUntilBroadcast > 0)
        {
            stepsUntilBroadcast--;
            return;
        }
        if (room._server.ConnectionCount == 0)
        {
            return;
        }
        stepsUntilBroadcast = StepsPerBroadcast - 1;

        int n = 0;
        for (int i = 0; i < GameRoom.MAXENTITY; i++)
        {
            if (room.EntityArray[i] is not Tank tank)
            {
                continue;
            }
            BitBuffer record = room.EntitiNetBuffer[i];
            record.Reset();
            tank.NetWrite(record);
            record.AsSpan().CopyTo(records.AsSpan(i * RecordBytes, RecordBytes));
            RecordsWritten++;
            positions[n] = tank.Position;
            occupied[n++] = i;
        }
        // One spare ring of 20-unit cells beyond the arena holds tanks that died just outside it.
        cells ??= new CellBuckets(-(room.mapRadius + ViewRange), ViewRange,
            (int)MathF.Ceiling(2 * (room.mapRadius + ViewRange) / ViewRange) + 1);
        cells.Sort(occupied.AsSpan(0, n), positions.AsSpan(0, n));

        BitBuffer? upgradeInfo = null;
        for (int v = 0; v < n; v++)
        {
            int viewerSlot = occupied[v];
            if (room.EntityArray[viewerSlot] is not Tank { isBot: false } viewer || viewer.peerConnection is null)
            {
                continue;
            }
            int count = CollectVisible(cells, v, viewerSlot);
            BitBuffer message = viewerMessage;
            message.Reset();
            AllPlayersMessage.WriteHeader(message, count);
            for (int k = 0; k < count; k++)
            {
                message.WriteBytes(records.AsSpan(visible[k] * RecordBytes, RecordBytes));
            }
            AllPlayersMessage.WriteEnd(message);
            viewer.peerConnection.Send(message, AllPlayersMessage.Delivery, AllPlayersMessage.Channel);

            if (viewer.TakeFirstUpgradeInfo())
            {
                upgradeInfo ??= AllUpgradeInfo(room, n);
                viewer.peerConnection.Send(upgradeInfo, AllUpgradeInfoMessage.Delivery, AllUpgradeInfoMessage.Channel);
            }
        }
    }

    /// <summary>The viewer (point <paramref name="v"/> of the sort) and every tank within 20 units of it (dead ones included), in slot order.</summary>
    private int CollectVisible(CellBuckets buckets, int v, int viewerSlot)
    {
        Vector2 at = positions[v];
        int side = buckets.CellsPerSide;
        int home = buckets.CellOfPoint(v);
        int hx = home % side;
        int hy = home / side;
        int firstColumn = Math.Max(hx - 1, 0);
        int lastColumn = Math.Min(hx + 1, side - 1);
        ReadOnlySpan<int> bucketed = buckets.Ids;
        ReadOnlySpan<Vector2> bucketedAt = buckets.Points;
        int count = 0;
        for (int cy = Math.Max(hy - 1, 0); cy <= Math.Min(hy + 1, side - 1); cy++)
        {
            (int start, int end) = buckets.RowRun(cy, firstColumn, lastColumn);
            for (int j = start; j < end; j++)
            {
                int slot = bucketed[j];
                // Written always and kept by the count: no branch to mispredict on the tanks just out of range.
                bool seen = (slot == viewerSlot) | ((bucketedAt[j] - at).LengthSquared() <= ViewRange * ViewRange);
                visible[count] = slot;
                count += seen ? 1 : 0;
            }
        }
        SortSlots(visible, count);
        return count;
    }

    /// <summary>Insertion sort: a viewer sees a handful of tanks, each row's run already in slot order.</summary>
    private static void SortSlots(int[] slots, int count)
    {
        for (int i = 1; i < count; i++)
        {
            int slot = slots[i];
            int j = i - 1;
            while (j >= 0 && slots[j] > slot)
            {
                slots[j + 1] = slots[j];
                j--;
            }
            slots[j + 1] = slot;
        }
    }

    /// <summary>Every occupied slot's level and counters, written at most once per broadcast into a reused buffer.</summary>
    private BitBuffer AllUpgradeInfo(GameRoom room, int n)
    {
        for (int k = 0; k < n; k++)
        {
            upgradeEntries[k] = ServerMessages.UpgradeEntry((Tank)room.EntityArray[occupied[k]]!);
        }
        allUpgradeInfo.Reset();
        AllUpgradeInfoMessage.Write(allUpgradeInfo, upgradeEntries.AsSpan(0, n));
        return allUpgradeInfo;
    }
}
