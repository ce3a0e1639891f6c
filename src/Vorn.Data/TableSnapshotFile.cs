using System.Security.Cryptography;
using MessagePack;
using MessagePack.Resolvers;
using Vorn.Data.Common;

namespace Vorn.Data;

/// <summary>
/// The table snapshot "lgd": the last tables a remote server sent, which the in-process server
/// prefers over the built-in ones. Layout: the magic "VLGD", a format byte, the SHA-256 of the
/// body, then the body as MessagePack. Anything that does not check out reads as no snapshot.
/// </summary>
public static class TableSnapshotFile
{
    public const string FileName = "lgd";

    private const byte FormatVersion = 1;

    // Levels run from 1 to 65, one table row each.
    private const int LevelCount = 65;
    private static readonly byte[] Magic = "VLGD"u8.ToArray();
    private static readonly int HeaderLength = Magic.Length + 1 + SHA256.HashSizeInBytes;

    private static readonly MessagePackSerializerOptions Options =
        ContractlessStandardResolver.Options.WithSecurity(MessagePackSecurity.UntrustedData);

    public static string PathIn(string dataDir) => dataDir + "/" + FileName;

    /// <summary>Replaces the snapshot with the tables a server sends; false when the write failed.</summary>
    public static bool Save(string dataDir, VornDatacontainer container)
    {
        try
        {
            AtomicFile.WriteAllBytes(PathIn(dataDir), Encode(container));
            return true;
        }
        catch (Exception)
        {
            // A lost snapshot only means the built-in tables are used next time.
            return false;
        }
    }

    /// <summary>The stored tables, or none when the file is missing, damaged, foreign or unusable.</summary>
    public static VornDatacontainer? TryLoad(string dataDir)
    {
        try
        {
            byte[]? bytes = AtomicFile.TryReadAllBytes(PathIn(dataDir));
            return bytes is null ? null : Decode(bytes);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// The tables an in-process server plays with: the snapshot with the built-in bot profiles when
    /// one is readable, else the built-in tables themselves.
    /// </summary>
    public static VornDatacontainer ChooseServerTables(string dataDir, GameDataObject builtIn)
    {
        VornDatacontainer? snapshot = TryLoad(dataDir);
        if (snapshot is null)
        {
            return builtIn.data;
        }
        snapshot.aiData = builtIn.data.aiData;
        return snapshot;
    }

    public static byte[] Encode(VornDatacontainer container)
    {
        // Only what a server sends is kept; the other tables are stored empty.
        var stored = new VornDatacontainer
        {
            DATA_VER = 0,
            gameSetting = container.gameSetting,
            levelNewData = container.levelNewData,
            projectileData = container.projectileData,
            tankData = container.tankData,
        };
        byte[] body = MessagePackSerializer.Serialize(stored, Options);
        var file = new byte[HeaderLength + body.Length];
        Magic.CopyTo(file, 0);
        file[Magic.Length] = FormatVersion;
        SHA256.HashData(body, file.AsSpan(Magic.Length + 1, SHA256.HashSizeInBytes));
        body.CopyTo(file, HeaderLength);
        return file;
    }

    public static VornDatacontainer? Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderLength || !file[..Magic.Length].SequenceEqual(Magic) || file[Magic.Length] != FormatVersion)
        {
            return null;
        }
        ReadOnlySpan<byte> hash = file.Slice(Magic.Length + 1, SHA256.HashSizeInBytes);
        ReadOnlySpan<byte> body = file[HeaderLength..];
        Span<byte> actual = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(body, actual);
        if (!actual.SequenceEqual(hash))
        {
            return null;
        }
        VornDatacontainer? container;
        try
        {
            container = MessagePackSerializer.Deserialize<VornDatacontainer>(body.ToArray(), Options);
        }
        catch (Exception)
        {
            return null;
        }
        return IsUsable(container) ? container : null;
    }

    /// <summary>
    /// A server cannot run without tanks, nor with fewer level rows than there are levels (a tank's
    /// level indexes the table unchecked), and every array must be present.
    /// </summary>
    private static bool IsUsable(VornDatacontainer? container)
    {
        if (container is null || container.gameSetting?.dict is null
            || container.levelNewData is null || container.projectileData is null || container.tankData is null)
        {
            return false;
        }
        container.levelData ??= [];
        container.levelDataOld ??= [];
        container.shopData ??= [];
        container.aiData ??= [];
        return container.levelNewData.Length >= LevelCount && container.tankData.Length > 0
            && !container.levelNewData.Contains(null!) && !container.projectileData.Contains(null!)
            && !container.tankData.Contains(null!) && !container.gameSetting.dict.Contains(null!);
    }
}
