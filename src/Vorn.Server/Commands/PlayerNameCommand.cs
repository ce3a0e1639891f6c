using Vorn.Protocol;

namespace Vorn.Server.Commands;

/// <summary>The names of up to 40 slots the client asks about.</summary>
public sealed class PlayerNameCommand : CommandBase
{
    public const int MaxNames = 40;

    public readonly PacketType type = PacketType.PLAYERNAME;

    public override void Run()
    {
        if (senderConnection is null)
        {
            return;
        }
        int count = (int)Math.Min(inc.ReadUInt32(), MaxNames);
        var message = new BitBuffer(5 + count * 12);
        message.WriteByte((byte)type);
        message.WriteUInt32((uint)count);
        for (int i = 0; i < count; i++)
        {
            int slot = (int)inc.ReadUInt(9);
            message.WriteUInt((uint)slot, 9);
            message.WriteString(room.PlayerNameArray[slot]);
        }
        message.WritePadBits();
        senderConnection.Send(message, DeliveryClass.ReliableOrdered, (int)PacketType.PLAYERNAME);
    }
}
