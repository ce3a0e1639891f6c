using System.Net;

namespace Vorn.Protocol.Messages;

/// <summary>A client's request for the master server's list: the type byte 1 and the client's protocol version.</summary>
public readonly record struct HostListRequest(int Version)
{
    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)MasterServerMessageType.RequestHostList);
        buffer.WriteInt32(Version);
    }

    /// <summary>Reads the fields after the type byte.</summary>
    public static HostListRequest Read(BitBuffer buffer) => new(buffer.ReadInt32());
}

/// <summary>One registered game server as the master lists it; the first endpoint is pinged and connected to.</summary>
public sealed record HostListEntry(long ServerId, IPEndPoint First, IPEndPoint Second, int MaxPlayers, int CurrentPlayers,
    string Name, int Version)
{
    /// <summary>Bits an entry takes at least: id, two IPv4 endpoints, three int32 and an empty name.</summary>
    public const int MinimumBits = 64 + 2 * WireEndPoint.MinimumBits + 3 * 32 + 8;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteInt64(ServerId);
        WireEndPoint.Write(buffer, First);
        WireEndPoint.Write(buffer, Second);
        buffer.WriteInt32(MaxPlayers);
        buffer.WriteInt32(CurrentPlayers);
        buffer.WriteString(Name);
        buffer.WriteInt32(Version);
    }

    public static HostListEntry Read(BitBuffer buffer) => new(
        buffer.ReadInt64(),
        WireEndPoint.Read(buffer),
        WireEndPoint.Read(buffer),
        buffer.ReadInt32(),
        buffer.ReadInt32(),
        buffer.ReadString(),
        buffer.ReadInt32());
}

/// <summary>The master server's answer: the type byte 1, a 32-bit count and that many entries.</summary>
public sealed record HostList(IReadOnlyList<HostListEntry> Entries)
{
    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)MasterServerMessageType.RequestHostList);
        buffer.WriteInt32(Entries.Count);
        foreach (HostListEntry entry in Entries)
        {
            entry.Write(buffer);
        }
    }

    /// <summary>Reads the fields after the type byte; a count the datagram cannot hold is refused before anything is allocated.</summary>
    public static HostList Read(BitBuffer buffer)
    {
        int count = buffer.ReadCount(HostListEntry.MinimumBits);
        var entries = new HostListEntry[count];
        for (int i = 0; i < count; i++)
        {
            entries[i] = HostListEntry.Read(buffer);
        }
        return new HostList(entries);
    }
}
