using System.Collections.Concurrent;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Vorn.Protocol.Transport;

/// <summary>
/// Looks at every datagram before LiteNetLib does, adding nothing to the wire: a fragment whose
/// message announces more parts than the largest message we take, alone or inside a merged
/// datagram, is thrown away with its datagram before the library keeps any part, and its sender is
/// noted so that the transport closes the connection. (The library's own MaxFragmentsCount cannot
/// serve here: it limits what we send too, and the login reply with the game tables is long.)
/// Runs on the library's receive thread.
/// </summary>
internal sealed class FragmentLimitLayer : PacketLayerBase
{
    /// <summary>Senders kept for the next poll at most; a flood from forged addresses cannot grow it.</summary>
    private const int MaxNoted = 256;

    private const byte PropertyMask = 0x1F;
    private const byte FragmentedBit = 0x80;
    private const byte ChanneledProperty = 1;
    private const byte MergedProperty = 13;
    private const int FragmentsTotalOffset = 8;

    private readonly ConcurrentDictionary<IPEndPoint, int> offenders = new();
    private readonly List<(IPEndPoint Sender, int Fragments)> taken = [];

    /// <summary>Senders noted and not yet taken; read on every poll, so an empty dictionary need not be asked (that takes all its locks).</summary>
    private int noted;

    public FragmentLimitLayer(int maxFragments)
        : base(0)
    {
        MaxFragments = maxFragments;
    }

    public int MaxFragments { get; }

    /// <summary>The fragment count a message of <paramref name="maxBytes"/> needs at the smallest datagram a peer starts with.</summary>
    public static ushort FragmentsFor(int maxBytes)
    {
        int perFragment = NetConstants.InitialMtu - NetConstants.FragmentedHeaderTotalSize;
        return (ushort)Math.Clamp((maxBytes + perFragment - 1) / perFragment, 1, ushort.MaxValue);
    }

    /// <summary>Largest number of message bytes a fragment count can carry.</summary>
    public static long BytesFor(int fragments) => (long)fragments * (NetConstants.MaxPacketSize - NetConstants.FragmentedHeaderTotalSize);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        int total = (data[0] & PropertyMask) == MergedProperty ? LargestInMerged(data, length) : Announced(data, 0, length);
        if (total <= MaxFragments)
        {
            return;
        }
        length = 0;
        if (Volatile.Read(ref noted) < MaxNoted && offenders.TryAdd(new IPEndPoint(endPoint.Address, endPoint.Port), total))
        {
            Interlocked.Increment(ref noted);
        }
    }

    /// <summary>The parts announced by the fragment at <paramref name="start"/>; 0 for anything but a fragment.</summary>
    private static int Announced(byte[] data, int start, int length)
    {
        if (length < NetConstants.FragmentedHeaderTotalSize
            || (data[start] & PropertyMask) != ChanneledProperty
            || (data[start] & FragmentedBit) == 0)
        {
            return 0;
        }
        return BitConverter.ToUInt16(data, start + FragmentsTotalOffset);
    }

    /// <summary>The most parts any fragment inside a merged datagram announces (entries: 16-bit length, then the packet).</summary>
    private static int LargestInMerged(byte[] data, int length)
    {
        int largest = 0;
        for (int at = 1; at + 2 <= length;)
        {
            int size = BitConverter.ToUInt16(data, at);
            at += 2;
            if (size == 0 || size > length - at)
            {
                break;
            }
            largest = Math.Max(largest, Announced(data, at, size));
            at += size;
        }
        return largest;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    /// <summary>
    /// Senders of oversized messages since the last call, with the parts their message announced.
    /// The list is reused: it holds until the next call, and one thread (the pump) calls.
    /// </summary>
    public List<(IPEndPoint Sender, int Fragments)> TakeOffenders()
    {
        taken.Clear();
        if (Volatile.Read(ref noted) == 0)
        {
            return taken;
        }
        foreach (KeyValuePair<IPEndPoint, int> offender in offenders)
        {
            if (offenders.TryRemove(offender.Key, out int fragments))
            {
                Interlocked.Decrement(ref noted);
                taken.Add((offender.Key, fragments));
            }
        }
        return taken;
    }
}
