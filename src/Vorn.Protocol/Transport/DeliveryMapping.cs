/*
 * Translates between the game's delivery classes and LiteNetLib's methods: LiteNetConnection.Send
 * calls ToMethod on the way out, and TransportCore calls ToClass for each arriving message.
 * Fragments tells Send which methods may carry a message larger than one datagram.
 */
using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>Maps the game's delivery classes onto LiteNetLib's delivery methods and back.</summary>
internal static class DeliveryMapping
{
    public static DeliveryMethod ToMethod(DeliveryClass delivery) => delivery switch
    {
        DeliveryClass.ReliableOrdered => DeliveryMethod.ReliableOrdered,
        DeliveryClass.ReliableSequenced => DeliveryMethod.ReliableSequenced,
        DeliveryClass.ReliableUnordered => DeliveryMethod.ReliableUnordered,
        DeliveryClass.UnreliableSequenced => DeliveryMethod.Sequenced,
        _ => throw new ArgumentOutOfRangeException(nameof(delivery), delivery, "Unknown delivery class."),
    };

    /// <summary>
    /// The last arm takes Sequenced and also plain Unreliable, which ToMethod never yields, so an
    /// arriving message cannot make this throw.
    /// </summary>
    public static DeliveryClass ToClass(DeliveryMethod method) => method switch
    {
        DeliveryMethod.ReliableOrdered => DeliveryClass.ReliableOrdered,
        DeliveryMethod.ReliableSequenced => DeliveryClass.ReliableSequenced,
        DeliveryMethod.ReliableUnordered => DeliveryClass.ReliableUnordered,
        _ => DeliveryClass.UnreliableSequenced,
    };

    /// <summary>Only the two reliable non-sequenced methods split a message over several datagrams.</summary>
    public static bool Fragments(DeliveryMethod method) =>
        method is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered;
}
