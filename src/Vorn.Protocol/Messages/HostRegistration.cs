using System.Net;

namespace Vorn.Protocol.Messages;

/// <summary>
/// A game server's entry sent to the master server every few seconds while it runs: the shared
/// registration key, its peer id, the endpoint players should use (0.0.0.0:port leaves the address
/// to the master, which then takes the datagram's source address), capacity, players, name and version;
/// then, once the master has challenged the advertised endpoint, the token it sent there (a
/// registration without one is read as before).
/// </summary>
public sealed record HostRegistration(string Key, long ServerId, IPEndPoint Advertised, int MaxPlayers, int CurrentPlayers,
    string Name, int Version, long? Token = null)
{
    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)MasterServerMessageType.RegisterHost);
        buffer.WriteString(Key);
        buffer.WriteInt64(ServerId);
        WireEndPoint.Write(buffer, Advertised);
        buffer.WriteInt32(MaxPlayers);
        buffer.WriteInt32(CurrentPlayers);
        buffer.WriteString(Name);
        buffer.WriteInt32(Version);
        if (Token is { } token)
        {
            buffer.WriteInt64(token);
        }
    }

    /// <summary>Reads the fields after the type byte.</summary>
    public static HostRegistration Read(BitBuffer buffer) => new(
        buffer.ReadString(),
        buffer.ReadInt64(),
        WireEndPoint.Read(buffer),
        buffer.ReadInt32(),
        buffer.ReadInt32(),
        buffer.ReadString(),
        buffer.ReadInt32(),
        buffer.RemainingBits >= 64 ? buffer.ReadInt64() : null);
}

/// <summary>
/// The master's challenge, sent to the endpoint a registration advertises: only a game server that
/// receives there learns the token, and its next registration carries it back.
/// </summary>
public readonly record struct RegistrationChallenge(long ServerId, long Token)
{
    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)MasterServerMessageType.RegistrationChallenge);
        buffer.WriteInt64(ServerId);
        buffer.WriteInt64(Token);
    }

    /// <summary>Reads the fields after the type byte.</summary>
    public static RegistrationChallenge Read(BitBuffer buffer) => new(buffer.ReadInt64(), buffer.ReadInt64());
}

/// <summary>A game server's clean stop: the registration key and its peer id.</summary>
public readonly record struct HostUnregistration(string Key, long ServerId)
{
    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)MasterServerMessageType.UnregisterHost);
        buffer.WriteString(Key);
        buffer.WriteInt64(ServerId);
    }

    /// <summary>Reads the fields after the type byte.</summary>
    public static HostUnregistration Read(BitBuffer buffer) => new(buffer.ReadString(), buffer.ReadInt64());
}

/// <summary>The master server's receipt for a registration it took, carrying the server's id back.</summary>
public readonly record struct RegistrationAck(long ServerId)
{
    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)MasterServerMessageType.RegisterAck);
        buffer.WriteInt64(ServerId);
    }

    /// <summary>Reads the fields after the type byte.</summary>
    public static RegistrationAck Read(BitBuffer buffer) => new(buffer.ReadInt64());
}
