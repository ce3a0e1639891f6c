using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>What an <see cref="OutgoingQueue"/> hands its sends and closes to on the pump thread: a connection of the library.</summary>
internal interface IQueuedTarget
{
    /// <summary>The queue this target's sends wait in; null when they go to the library at once.</summary>
    OutgoingQueue? Queue { get; }

    /// <summary>What this target's sends are counted in (shared by every target of one queue).</summary>
    SendTotals Totals { get; }

    void SendNow(ReadOnlySpan<byte> bytes, DeliveryMethod method, byte channel);

    void CloseNow(ReadOnlySpan<byte> reason);
}
