using System.Text.Json;

namespace Vorn.Game.Presentation.Localisation;

/// <summary>
/// The desktop's own texts in the nine languages (settings, key bindings and the like), shipped
/// inside the game; the game data's table wins when it has the key too.
/// </summary>
public static class DesktopTexts
{
    private static readonly Lazy<(string[] Columns, Dictionary<string, string[]> Texts)> Table = new(Load);

    /// <summary>The text of a key for a table column (0 Korean, 1 English ...); null when the key is not here.</summary>
    public static string? Get(string key, int column)
    {
        if (!Table.Value.Texts.TryGetValue(key, out string[]? texts))
        {
            return null;
        }
        return column >= 0 && column < texts.Length && texts[column].Length > 0 ? texts[column] : texts.Length > 1 ? texts[1] : null;
    }

    public static IEnumerable<string> Keys => Table.Value.Texts.Keys;

    public static int ColumnCount => Table.Value.Columns.Length;

    private static (string[], Dictionary<string, string[]>) Load()
    {
        using Stream stream = typeof(DesktopTexts).Assembly.GetManifestResourceStream("Vorn.Game.DesktopTexts.json")
            ?? throw new InvalidDataException("The desktop texts are missing from the game");
        using JsonDocument document = JsonDocument.Parse(stream);
        string[] columns = [.. document.RootElement.GetProperty("columns").EnumerateArray().Select(c => c.GetString() ?? "")];
        var texts = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (JsonProperty entry in document.RootElement.GetProperty("texts").EnumerateObject())
        {
            texts[entry.Name] = [.. entry.Value.EnumerateArray().Select(t => t.GetString() ?? "")];
        }
        return (columns, texts);
    }
}
