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
}
