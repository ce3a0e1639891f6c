using System.Security.Cryptography;
using System.Text;
using Vorn.Services.Config;

namespace Vorn.Services.Api;

/// <summary>
/// The web API's body cipher: AES-256-CBC with PKCS#7 padding and an all-zero IV, keyed by the
/// UTF-8 bytes of the 32-character cipher key; text bodies travel as standard Base64. The same
/// byte form encrypts the stored user record.
/// </summary>
public sealed class ApiEnvelope
{
    private static readonly byte[] ZeroIv = new byte[16];
    private readonly byte[] key;

    public ApiEnvelope(string cipherKey)
    {
        ArgumentNullException.ThrowIfNull(cipherKey);
        key = Encoding.UTF8.GetBytes(cipherKey);
        if (key.Length != OnlineSettings.CipherKeyLength)
        {
            throw new ArgumentException("The cipher key must be 32 bytes of UTF-8", nameof(cipherKey));
        }
    }

    public ApiEnvelope(OnlineSettings settings) : this(settings.CipherKey)
    {
    }

    /// <summary>Encrypts the UTF-8 bytes of a JSON text and gives the Base64 of the cipher bytes.</summary>
    public string Encrypt(string json) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(json)));

    /// <summary>Decodes Base64, decrypts and gives the UTF-8 text; throws on bad Base64 or bad padding.</summary>
    public string Decrypt(string base64) => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(base64.Trim())));

    public byte[] Encrypt(byte[] plain)
    {
        using Aes aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(plain, ZeroIv, PaddingMode.PKCS7);
    }

    /// <summary>Decrypts raw cipher bytes; throws <see cref="CryptographicException"/> when they do not decrypt.</summary>
    public byte[] Decrypt(byte[] cipher)
    {
        using Aes aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(cipher, ZeroIv, PaddingMode.PKCS7);
    }

    /// <summary>Decrypts a response body; null when it is not Base64 or does not decrypt to UTF-8.</summary>
    public string? TryDecrypt(string? base64)
    {
        if (base64 is null)
        {
            return null;
        }
        try
        {
            byte[] plain = Decrypt(Convert.FromBase64String(base64.Trim()));
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(plain);
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }
}
