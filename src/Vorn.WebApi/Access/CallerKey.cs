using System.Security.Cryptography;
using Vorn.Services.Account;

namespace Vorn.WebApi.Access;

/// <summary>
/// The caller's installation key from its X-Vorn-Key header, kept only as a SHA-256 hash: the key is
/// 32 random bytes, so a plain hash cannot be reversed, and the database never holds a usable key.
/// </summary>
public static class CallerKey
{
    /// <summary>False when the header is there but is not the Base64 of 32 bytes; <paramref name="hash"/> is null without a header.</summary>
    public static bool TryRead(IHeaderDictionary headers, out string? hash)
    {
        hash = null;
        if (!headers.TryGetValue(InstallationKey.HeaderName, out var values) || values.Count == 0)
        {
            return true;
        }
        if (values.Count != 1 || InstallationKey.TryParse(values[0]) is not { } key)
        {
            return false;
        }
        hash = Hash(key);
        return true;
    }

    public static string Hash(byte[] key) => Convert.ToHexStringLower(SHA256.HashData(key));
}
