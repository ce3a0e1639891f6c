using System.Security.Cryptography;
using MessagePack;
using Vorn.Services.Api;

namespace Vorn.Services.User;

/// <summary>
/// The encrypted user record file "ul": the record serialised with MessagePack, then encrypted
/// with the web API cipher; the file holds the raw cipher bytes.
/// </summary>
public sealed class LoginDataFile
{
    public const string FileName = "ul";

    private readonly ApiEnvelope envelope;
    private readonly IFileWriter writer;

    public LoginDataFile(string dataDir, ApiEnvelope envelope, IFileWriter? writer = null)
    {
        Path = System.IO.Path.Combine(dataDir, FileName);
        this.envelope = envelope;
        this.writer = writer ?? AtomicFileWriter.Instance;
    }

    public string Path { get; }

    /// <summary>Writes the record; throws when it cannot (the previous file stays whole).</summary>
    public void Write(LoginInfo info) => writer.WriteAllBytes(Path, envelope.Encrypt(Serialize(info)));

    /// <summary>The stored record, or null when the file is missing, damaged or under another key.</summary>
    public LoginInfo? TryRead()
    {
        byte[]? cipher = Vorn.Data.Common.AtomicFile.TryReadAllBytes(Path);
        if (cipher is null)
        {
            return null;
        }
        try
        {
            return Deserialize(envelope.Decrypt(cipher));
        }
        catch (Exception ex) when (ex is CryptographicException or MessagePackSerializationException or InvalidDataException)
        {
            return null;
        }
    }

    public void Delete()
    {
        try
        {
            File.Delete(Path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public static byte[] Serialize(LoginInfo info) => MessagePackSerializer.Serialize(StoredLoginInfo.From(info));

    public static LoginInfo Deserialize(byte[] bytes) =>
        MessagePackSerializer.Deserialize<StoredLoginInfo>(bytes)?.ToLoginInfo()
        ?? throw new InvalidDataException("The user record file holds no record");
}
