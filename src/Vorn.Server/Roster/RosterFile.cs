using Vorn.Data;
using MessagePack;
using Vorn.Data.Common;

namespace Vorn.Server.Roster;

/// <summary>
/// Reads and writes one <see cref="SaveDataBotPlayerList"/> as a MessagePack file. Writes go
/// through a temporary file, so a failed save leaves the previous file whole.
/// </summary>
public static class RosterFile
{
    private static readonly MessagePackSerializerOptions Options =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    public static byte[] Serialize(SaveDataBotPlayerList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return MessagePackSerializer.Serialize(list, Options);
    }

    /// <summary>The list a file holds, or null when the bytes are damaged or are not such a list.</summary>
    public static SaveDataBotPlayerList? TryDeserialize(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            SaveDataBotPlayerList? list = MessagePackSerializer.Deserialize<SaveDataBotPlayerList>(bytes, Options);
            return list?.botPlayerList is null ? null : list;
        }
        catch (MessagePackSerializationException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    public static void Write(string path, SaveDataBotPlayerList list) => AtomicFile.WriteAllBytes(path, Serialize(list));

    /// <summary>The list stored at path, or null when the file is missing, unreadable or foreign.</summary>
    public static SaveDataBotPlayerList? TryRead(string path)
    {
        byte[]? bytes = AtomicFile.TryReadAllBytes(path);
        return bytes is null ? null : TryDeserialize(bytes);
    }
}
