using nkast.Aether.Physics2D.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Commands;

/// <summary>
/// The state broadcast: every tank's record is written once into its slot's buffer, then each
/// human viewer gets one message with the records of the tanks within 20 units of it. Message
/// buffers are kept per slot and reused.
/// </summary>
public sealed class AllPlayersCommand
{
    public const double Interval = 0.1;
    public const float ViewRange = 20f;

    // Tolerance for the fixed 0.05 s steps adding up a hair short of 0.1 s.
    private const double IntervalTolerance = 1e-6;

    private readonly BitBuffer?[] viewerMessages = new BitBuffer?[GameRoom.MAXENTITY];
    private readonly int[] visible = new int[GameRoom.MAXENTITY];
    private readonly int[] occupied = new int[GameRoom.MAXENTITY];
    private readonly Vector2[] positions = new Vector2[GameRoom.MAXENTITY];
    private double lastBroadcastTime = double.NegativeInfinity;

    /// <summary>State records written by the broadcasts so far.</summary>
    public long RecordsWritten { get; private set; }

    public void Broadcast(GameRoom room)
    {
        double now = room.Now;
        if (now + IntervalTolerance < lastBroadcastTime + Interval || room._server.ConnectionCount == 0)
        {
            return;
        }
        lastBroadcastTime = now;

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
            RecordsWritten++;
            positions[i] = tank.Position;
            occupied[n++] = i;
        }

        BitBuffer? upgradeInfo = null;
        for (int v = 0; v < n; v++)
        {
            int viewerSlot = occupied[v];
            if (room.EntityArray[viewerSlot] is not Tank { isBot: false } viewer || viewer.peerConnection is null)
            {
                continue;
            }
            Vector2 at = positions[viewerSlot];
            int count = 0;
            for (int k = 0; k < n; k++)
            {
                int slot = occupied[k];
                if (slot == viewerSlot || (positions[slot] - at).LengthSquared() <= ViewRange * ViewRange)
                {
                    visible[count++] = slot;
                }
            }

            BitBuffer message = viewerMessages[viewerSlot] ??= new BitBuffer(count * 20 + 5);
            message.Reset();
            AllPlayersMessage.WriteHeader(message, count);
            for (int k = 0; k < count; k++)
            {
                message.Write(room.EntitiNetBuffer[visible[k]]);
            }
            message.WritePadBits();
            viewer.peerConnection.Send(message, DeliveryClass.UnreliableSequenced, 0);

            if (!viewer.firstUpgradeInfo)
            {
                viewer.firstUpgradeInfo = true;
                upgradeInfo ??= AllUpgradeInfo(room, n);
                viewer.peerConnection.Send(upgradeInfo, DeliveryClass.ReliableOrdered, (int)PacketType.AllUpgradeInfo);
            }
        }
    }

    private BitBuffer AllUpgradeInfo(GameRoom room, int n)
    {
        var entries = new UpgradeInfoEntry[n];
        for (int k = 0; k < n; k++)
        {
            entries[k] = ServerMessages.UpgradeEntry((Tank)room.EntityArray[occupied[k]]!);
        }
        var message = new BitBuffer(5 + n * 6);
        AllUpgradeInfoMessage.Write(message, entries);
        message.WritePadBits();
        return message;
    }
}
