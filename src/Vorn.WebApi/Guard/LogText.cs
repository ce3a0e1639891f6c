using System.Globalization;
using System.Text;

namespace Vorn.WebApi.Guard;

/// <summary>
/// Makes a value from outside safe to put in a log line: control characters (line breaks, ANSI
/// escapes, NUL) and lone surrogates are written as \uXXXX, backslashes doubled, and long values cut,
/// so a caller can neither forge a line nor colour the operator's terminal.
/// </summary>
public static class LogText
{
    public const int MaxLength = 80;

    public static string Escape(string? value)
    {
        if (value is null)
        {
            return "(none)";
        }
        var text = new StringBuilder(Math.Min(value.Length, MaxLength) + 8);
        int shown = 0;
        for (int i = 0; i < value.Length; i++, shown++)
        {
            if (shown == MaxLength)
            {
                text.Append("...(").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
                break;
            }
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                text.Append(c).Append(value[++i]);
            }
            else if (c == '\\')
            {
                text.Append(@"\\");
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u0085')
            {
                text.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }
        return text.ToString();
    }
}
