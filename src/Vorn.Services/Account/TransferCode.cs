using System.Security.Cryptography;
using System.Text;

namespace Vorn.Services.Account;

/// <summary>
/// The text a player copies to carry an account to another machine: the user id, ":", then the
/// installation key and a 3-byte check in Base32 (letters and digits 2-7, case does not matter), in
/// dash-separated groups of eight, so a mistyped character is caught before anything is sent.
/// </summary>
public static class TransferCode
{
    public const char Separator = ':';
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ234567";
    private const int CheckLength = 3;
    private const int GroupLength = 8;

    /// <summary>Null when the user id cannot travel in a code (empty, or holding the separator).</summary>
    public static string? Encode(string userId, byte[] key)
    {
        if (string.IsNullOrEmpty(userId) || userId.Contains(Separator, StringComparison.Ordinal) || key.Length != InstallationKey.Length)
        {
            return null;
        }
        string letters = ToBase32([.. key, .. Check(userId, key)]);
        var code = new StringBuilder(userId).Append(Separator);
        for (int i = 0; i < letters.Length; i += GroupLength)
        {
            code.Append(i == 0 ? "" : "-").Append(letters.AsSpan(i, Math.Min(GroupLength, letters.Length - i)));
        }
        return code.ToString();
    }

    /// <summary>The user id and key of a code as typed or pasted; false when it is not a whole, correct code.</summary>
    public static bool TryDecode(string? code, out string userId, out byte[] key)
    {
        userId = "";
        key = [];
        int split = code?.LastIndexOf(Separator) ?? -1;
        if (code is null || split <= 0)
        {
            return false;
        }
        string id = code[..split].Trim();
        string letters = new(code[(split + 1)..].Where(c => c != '-' && !char.IsWhiteSpace(c)).Select(char.ToUpperInvariant).ToArray());
        byte[]? bytes = FromBase32(letters);
        if (id.Length == 0 || bytes is null || bytes.Length != InstallationKey.Length + CheckLength)
        {
            return false;
        }
        byte[] candidate = bytes[..InstallationKey.Length];
        if (!CryptographicOperations.FixedTimeEquals(bytes.AsSpan(InstallationKey.Length), Check(id, candidate)))
        {
            return false;
        }
        (userId, key) = (id, candidate);
        return true;
    }

    private static byte[] Check(string userId, byte[] key) =>
        SHA256.HashData([.. Encoding.UTF8.GetBytes(userId), .. key])[..CheckLength];

    private static string ToBase32(byte[] bytes)
    {
        var text = new StringBuilder((bytes.Length * 8 + 4) / 5);
        int buffer = 0;
        int bits = 0;
        foreach (byte b in bytes)
        {
            buffer = (buffer << 8) | b;
            bits += 8;
            while (bits >= 5)
            {
                text.Append(Alphabet[(buffer >> (bits - 5)) & 31]);
                bits -= 5;
            }
        }
        if (bits > 0)
        {
            text.Append(Alphabet[(buffer << (5 - bits)) & 31]);
        }
        return text.ToString();
    }

    private static byte[]? FromBase32(string letters)
    {
        var bytes = new List<byte>(letters.Length * 5 / 8);
        int buffer = 0;
        int bits = 0;
        foreach (char c in letters)
        {
            int value = Alphabet.IndexOf(c, StringComparison.Ordinal);
            if (value < 0)
            {
                return null;
            }
            buffer = ((buffer << 5) | value) & 0xFFFF;
            bits += 5;
            if (bits >= 8)
            {
                bytes.Add((byte)(buffer >> (bits - 8)));
                bits -= 8;
            }
        }
        return bytes.ToArray();
    }
}
