using Vorn.Protocol.Records;

namespace Vorn.Protocol.Messages;

/// <summary>
/// <c>Login</c> from client to server: nickname, chosen tank type, level-up bonus, flag and
/// skin, an optional revival record, and the client's protocol version.
/// </summary>
public sealed record LoginRequest(
    string Nickname,
    byte TankType,
    bool LevelUpBonus,
    byte FlagIndex,
    byte SkinIndex,
    TankResurrectionData? Revival,
    int Version)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = 0;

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
    }

    /// <summary>Reads the fields after the type byte; a request that ends before its version is version 7.</summary>
    public static LoginRequest Read(BitBuffer buffer)
    {
        string nickname = buffer.ReadString();
        byte tankType = buffer.ReadByte();
        bool levelUp = buffer.ReadBool();
        byte flag = buffer.ReadByte();
        byte skin = buffer.ReadByte();
        TankResurrectionData? revival = buffer.ReadBool() ? NameOrderedRecord.Read<TankResurrectionData>(buffer) : null;
        int version = buffer.RemainingBits >= 32 ? buffer.ReadInt32() : ProtocolVersion.AssumedWhenAbsent;
        return new LoginRequest(nickname, tankType, levelUp, flag, skin, revival, version);
    }
}
