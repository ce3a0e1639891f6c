using Vorn.Data;
using Vorn.Protocol.Records;

namespace Vorn.Protocol.Messages;

/// <summary>
/// The game tables a server sends with every login reply: its type byte 15, the settings list,
/// then the level, projectile and tank tables as name-ordered records. Built once per server.
/// </summary>
public static class GameDataAllBlock
{
    private const int MinimumSettingBits = 8 + 32;

    /// <summary>The block as a buffer of its own, ready to append to login replies.</summary>
    public static BitBuffer Build(VornDatacontainer container)
    {
        var buffer = new BitBuffer(4096);
        Write(buffer, container);
        return buffer;
    }

    public static void Write(BitBuffer buffer, VornDatacontainer container)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(container);
        buffer.WriteByte((byte)PacketType.GameDataAll);

        List<GameSettingData> settings = container.gameSetting.GetDictionary();
        buffer.WriteInt32(settings.Count);
        foreach (GameSettingData setting in settings)
        {
            buffer.WriteString(setting.key);
            buffer.WriteInt32(setting.value);
        }

        WriteTable(buffer, container.levelNewData);
        WriteTable(buffer, container.projectileData);
        WriteTable(buffer, container.tankData);
    }

    /// <summary>Reads the block after its type byte into a fresh container; the tables not sent stay empty.</summary>
    public static VornDatacontainer ReadAfterType(BitBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var container = new VornDatacontainer();
        int settingCount = buffer.ReadCount(MinimumSettingBits);
        for (int i = 0; i < settingCount; i++)
        {
            string key = buffer.ReadString();
            container.gameSetting.SetData(key, buffer.ReadInt32());
        }

        container.levelNewData = ReadTable<LevelData2>(buffer);
        container.projectileData = ReadTable<ProjectileData>(buffer);
        container.tankData = ReadTable<TankData>(buffer);
        return container;
    }

    private static void WriteTable<T>(BitBuffer buffer, T[] records)
        where T : class
    {
        buffer.WriteInt32(records.Length);
        foreach (T record in records)
        {
            NameOrderedRecord.Write(buffer, record);
        }
    }

    private static T[] ReadTable<T>(BitBuffer buffer)
        where T : class, new() =>
        CountedList.Read(buffer, NameOrderedRecord.MinimumBits<T>(), NameOrderedRecord.Read<T>);
}
