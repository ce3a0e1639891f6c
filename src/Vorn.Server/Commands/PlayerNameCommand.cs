/*
 * Answers a client's list of slots with one name per slot, in the order asked, and sends nothing
 * when there is no connection to answer.
 */
using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Server.Commands;

/// <summary>The names of up to 40 slots the client asks about.</summary>
public sealed class PlayerNameCommand : CommandBase
{
    public const int MaxNames = PlayerNameRequest.MaxSlotsRead;

    public readonly PacketType type = PacketType.PLAYERNAME;

    public override void Run()
    {
        if (senderConnection is null)
        {
            return;
        }
        PlayerNameRequest request = PlayerNameRequest.Read(inc);
        var names = new PlayerNameEntry[request.Slots.Length];
        for (int i = 0; i < names.Length; i++)
        {
            uint slot = request.Slots[i];
            names[i] = new PlayerNameEntry(slot, room.PlayerNameArray[slot]);
        }
        // The starting size follows the number of names, so 40 names give 5 + 40 * 12 = 485; an
        // empty list still gets a reply.
        var message = new BitBuffer(5 + names.Length * 12);
        PlayerNameReply.Write(message, names);
        senderConnection.Send(message, PlayerNameReply.Delivery, PlayerNameReply.Channel);
    }
}
