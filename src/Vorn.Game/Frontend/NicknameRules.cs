using System.Text;
using Vorn.Data.Common;

namespace Vorn.Game.Frontend;

/// <summary>
/// The nickname field's rules: the width limit of <see cref="NicknameWidth"/> (14 units, each Hangul
/// or CJK character counting twice); an empty name at play time becomes "Player" and three digits.
/// </summary>
public static class NicknameRules
{
    public const int MaxUnits = NicknameWidth.MaxUnits;

    public static int Units(string text) => NicknameWidth.Units(text);

    public static string Clamp(string text) => NicknameWidth.Clamp(text);

    /// <summary>Adds typed text to the field: undrawable characters dropped, the limit applied.</summary>
    public static string Append(string current, string typed, Func<int, bool> canDraw)
    {
        var builder = new StringBuilder(current);
        foreach (Rune rune in typed.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && canDraw(rune.Value))
            {
                builder.Append(rune.ToString());
                string clamped = Clamp(builder.ToString());
                builder.Clear().Append(clamped);
            }
        }
        return builder.ToString();
    }

    /// <summary>The name to play under: the trimmed field, or a generated "Player" name when it is empty.</summary>
    public static (string Name, bool Generated) ForPlay(string field, RandomSource random)
    {
        string trimmed = field.Trim();
        return trimmed.Length > 0 ? (trimmed, false) : ("Player" + random.GetRandomInt(100, 1000), true);
    }
}
