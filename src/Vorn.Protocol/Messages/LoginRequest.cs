using Vorn.Protocol.Records;

namespace Vorn.Protocol.Messages;

/// <summary>
/// <c>Login</c> from client to server: nickname, chosen tank type, level-up bonus, flag and
/// skin, an optional revival record, and the client's protocol version. A client that can come
/// back after a lost connection adds one byte after the version: <see cref="AsksForSeatKey"/>
/// alone, or <see cref="ReturnsWithSeatKey"/> and the key it was given; a login without it is
/// exactly the plain one, and a server that does not know the byte never reads it.
/// </summary>
public readonly record struct LoginRequest(
    string Nickname,
    byte TankType,
    bool LevelUpBonus,
    byte FlagIndex,
    byte SkinIndex,
    TankResurrectionData? Revival,
    int Version,
    bool WantsSeatKey = false,
    SeatKey? ReturnKey = null)
{
    /// <summary>
    /// A new player's login: the first tank type, no level-up bonus, flag and skin 0, no revival,
    /// this build's version; set the rest by name (<c>new LoginRequest(name) { FlagIndex = 3 }</c>).
    /// </summary>
    public LoginRequest(string nickname)
        : this(nickname, 0, false, 0, 0, null, ProtocolVersion.Current)
    {
    }

    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = 0;

    /// <summary>The byte after the version: hand me a seat key with the reply.</summary>
    public const byte AsksForSeatKey = 1;

    /// <summary>The byte after the version: I am back; the key follows.</summary>
    public const byte ReturnsWithSeatKey = 2;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.Login);
        buffer.WriteString(Nickname);
        buffer.WriteByte(TankType);
        buffer.WriteBool(LevelUpBonus);
        buffer.WriteByte(FlagIndex);
        buffer.WriteByte(SkinIndex);
        buffer.WriteBool(Revival != null);
        if (Revival != null)
        {
            NameOrderedRecord.Write(buffer, Revival);
        }

        buffer.WriteInt32(Version);
        if (ReturnKey is { } key)
        {
            buffer.WriteByte(ReturnsWithSeatKey);
            key.Write(buffer);
        }
        else if (WantsSeatKey)
        {
            buffer.WriteByte(AsksForSeatKey);
        }
    }

    /// <summary>
    /// Reads the fields after the type byte; a request that ends before its version is version 7.
    /// After the version, fewer than 8 bits are padding; an unknown byte there asks for nothing.
    /// </summary>
    public static LoginRequest Read(BitBuffer buffer) => Read(buffer, null);

    /// <summary>Reads as <see cref="Read(BitBuffer)"/> does, the nickname through the pool (a returning name is not copied again).</summary>
    public static LoginRequest Read(BitBuffer buffer, TextPool? nicknames)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        string nickname = buffer.ReadString(nicknames);
        byte tankType = buffer.ReadByte();
        bool levelUp = buffer.ReadBool();
        byte flag = buffer.ReadByte();
        byte skin = buffer.ReadByte();
        TankResurrectionData? revival = buffer.ReadBool() ? NameOrderedRecord.Read<TankResurrectionData>(buffer) : null;
        int version = buffer.RemainingBits >= 32 ? buffer.ReadInt32() : ProtocolVersion.AssumedWhenAbsent;
        byte seat = buffer.RemainingBits >= 8 ? buffer.ReadByte() : (byte)0;
        SeatKey? returning = seat == ReturnsWithSeatKey ? SeatKey.Read(buffer) : null;
        return new LoginRequest(nickname, tankType, levelUp, flag, skin, revival, version,
            seat is AsksForSeatKey or ReturnsWithSeatKey, returning);
    }
}
