using System.Security.Cryptography;
using System.Text;

namespace Vorn.Services.Account;

/// <summary>
/// The move code a player types on the new machine to carry an account over: twelve letters and
/// digits from an alphabet without look-alikes (no I, O, 0 or 1), shown in dash-separated groups of
/// four. The web API makes it, keeps only its hash, and takes it once within a few minutes.
/// </summary>
public static class TransferCode
{
    public const int Length = 12;
    private const int GroupLength = 4;
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>A fresh random code of <paramref name="length"/> letters (a multiple of four), grouped for reading.</summary>
    public static string Make(int length = Length)
    {
        Span<char> letters = stackalloc char[length];
        for (int i = 0; i < length; i++)
        {
            letters[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        }
        var code = new StringBuilder(length + length / GroupLength);
        for (int i = 0; i < length; i += GroupLength)
        {
            code.Append(i == 0 ? "" : "-").Append(letters.Slice(i, GroupLength));
        }
        return code.ToString();
    }

    /// <summary>The code's letters as typed or pasted (any case, spaces and dashes ignored); null when it is not a whole code of <paramref name="length"/> letters.</summary>
    public static string? Normalize(string? typed, int length = Length)
    {
        if (typed is null)
        {
            return null;
        }
        var letters = new StringBuilder(length);
        foreach (char c in typed)
        {
            if (c == '-' || char.IsWhiteSpace(c))
            {
                continue;
            }
            char upper = char.ToUpperInvariant(c);
            if (!Alphabet.Contains(upper, StringComparison.Ordinal) || letters.Length == length)
            {
                return null;
            }
            letters.Append(upper);
        }
        return letters.Length == length ? letters.ToString() : null;
    }

    /// <summary>What the web API stores of a normalised code.</summary>
    public static string Hash(string normalized) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(normalized)));
}
