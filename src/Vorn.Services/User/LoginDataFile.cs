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

    /// <summary>Far above any real record (a few KiB); a larger file is not one of ours.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The stored record, or null when the file is missing, damaged, oversized or under another key.</summary>
    public LoginInfo? TryRead() => Read().Record;

    /// <summary>
    /// The stored record; without one, <c>Unreadable</c> tells a file that is there but damaged,
    /// oversized or under another key from a missing one.
    /// </summary>
    public (LoginInfo? Record, bool Unreadable) Read()
    {
        byte[]? cipher;
        try
        {
            if (!File.Exists(Path))
            {
                return (null, false);
            }
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                return (null, true);
            }
            cipher = new byte[stream.Length];
            stream.ReadExactly(cipher);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not readable now (locked, no permission): counts as absent, and is left where it is.
            return (null, false);
        }
        try
        {
            return (Deserialize(envelope.Decrypt(cipher)), false);
        }
        catch (Exception ex) when (ex is CryptographicException or MessagePackSerializationException or InvalidDataException)
        {
            return (null, true);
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
