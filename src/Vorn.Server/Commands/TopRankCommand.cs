using Vorn.Protocol;
using Vorn.Server.Room;

namespace Vorn.Server.Commands;

/// <summary>The kill ranking's top ten, plus the requester's own rank when it is lower.</summary>
public sealed class TopRankCommand : CommandBase
{
    public const int ShownEntries = 10;

    public readonly PacketType type = PacketType.TOPRANK;

    public override void Run()
    {
        if (senderConnection is null)
        {
            return;
        }
        int requester = inc.RemainingBits >= 9 ? (int)inc.ReadUInt(9) : -1;
        List<TopRankData> ranking = room.topRankData;
        if (ranking is null || ranking.Count == 0)
        {
            return;
        }
        int shown = Math.Min(ranking.Count, ShownEntries);
        float scale = 0.5f / server._mapRadius;
        var message = new BitBuffer(5 + shown * 24);
        message.WriteByte((byte)type);
        message.WriteInt32(shown);
        for (int i = 0; i < shown; i++)
        {
            TopRankData entry = ranking[i];
            message.WriteUInt(entry.uid, 9);
            message.WriteString(entry.nickname);
            message.WriteUInt32(entry.killCount);
            message.WriteUInt((uint)entry.flagidx, 8);
            message.WriteSignedUnitFloat(Math.Clamp(entry.position.X * scale, -1f, 1f), 8);
            message.WriteSignedUnitFloat(Math.Clamp(entry.position.Y * scale, -1f, 1f), 8);
        }
        if (requester > 0)
        {
            for (int i = shown; i < ranking.Count; i++)
            {
                if (ranking[i].uid == requester)
                {
                    message.WriteInt32(i);
                    break;
                }
            }
        }
        message.WritePadBits();
        senderConnection.Send(message, DeliveryClass.ReliableOrdered, (int)PacketType.TOPRANK);
    }
}
