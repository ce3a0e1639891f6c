using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Server.Commands;

/// <summary>The names of up to 40 slots the client asks about.</summary>
public sealed class PlayerNameCommand : CommandBase
{
    public const int MaxNames = PlayerNameRequest.MaxSlotsRead;

    public readonly PacketType type = PacketType.PLAYERNAME;

    // The pool reuses commands, so each keeps its request, names and reply between runs.
    private readonly uint[] slots = new uint[MaxNames];
    private readonly PlayerNameEntry[] names = new PlayerNameEntry[MaxNames];
    private readonly BitBuffer message = new(5 + (MaxNames * 12));

    public override void Run()
    {
        if (senderConnection is null)
        {
            return;
        }
        int count = PlayerNameRequest.ReadInto(inc, slots);
        for (int i = 0; i < count; i++)
        {
            uint slot = slots[i];
            names[i] = new PlayerNameEntry(slot, room.PlayerNameArray[slot]);
        }
        message.Reset();
        PlayerNameReply.Write(message, names.AsSpan(0, count));
        senderConnection.Send(message, PlayerNameReply.Delivery, PlayerNameReply.Channel);
    }
}
