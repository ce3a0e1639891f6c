namespace Vorn.WebApi.Guard;

/// <summary>
/// Which texts from outside may be stored: no NUL or other control characters (PostgreSQL refuses NUL,
/// and none belongs in a name, id or code) and no lone UTF-16 surrogates (they have no UTF-8 form).
/// </summary>
public static class TextCheck
{
    /// <summary>What is wrong with the text, or null when it may be stored.</summary>
    /// <param name="allowLineBreaks">JSON texts (the stored user record) may hold tabs and line breaks.</param>
    public static string? Problem(string text, bool allowLineBreaks = false)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return "holds a lone UTF-16 surrogate";
            }
            else if (c == '\0')
            {
                return "holds a NUL character";
            }
            else if (char.IsControl(c) && !(allowLineBreaks && c is '\t' or '\n' or '\r'))
            {
                return "holds a control character";
            }
        }
        return null;
    }
}
