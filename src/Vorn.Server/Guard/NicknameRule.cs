using System.Buffers;
using System.Text;
using Vorn.Data.Common;

namespace Vorn.Server.Guard;

/// <summary>
/// The name a login may place in the room, served to every client and written to the log: no
/// control characters, trimmed, within the play panel's width and a byte cap. A name typed in
/// our client passes unchanged.
/// </summary>
public static class NicknameRule
{
    /// <summary>Most UTF-8 bytes of a name that are looked at; 14 units of any script fit well within it.</summary>
    public const int MaxBytes = 64;

    public static string Apply(string? nickname)
    {
        if (string.IsNullOrEmpty(nickname))
        {
            return "";
        }
        if (IsKeptWhole(nickname))
        {
            // The common case, every login of our own client: nothing to drop, no copy made.
            return NicknameWidth.Clamp(nickname.Trim());
        }
        var kept = new StringBuilder(Math.Min(nickname.Length, MaxBytes));
        int bytes = 0;
        foreach (Rune rune in nickname.EnumerateRunes())
        {
            // The cap counts the name as sent, so a long name costs no more than a short one.
            bytes += rune.Utf8SequenceLength;
            if (bytes > MaxBytes)
            {
                break;
            }
            if (!Rune.IsControl(rune))
            {
                kept.Append(rune.ToString());
            }
        }
        return NicknameWidth.Clamp(kept.ToString().Trim());
    }

    /// <summary>Well-formed, free of control characters and within the byte cap: the loop above would keep every character.</summary>
    private static bool IsKeptWhole(string nickname)
    {
        int bytes = 0;
        ReadOnlySpan<char> rest = nickname;
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out Rune rune, out int used) != OperationStatus.Done || Rune.IsControl(rune))
            {
                return false;
            }
            bytes += rune.Utf8SequenceLength;
            if (bytes > MaxBytes)
            {
                return false;
            }
            rest = rest[used..];
        }
        return true;
    }
}
