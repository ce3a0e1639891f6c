using System.Text.RegularExpressions;
using Vorn.Data;
using Vorn.Game.Presentation.Localisation;

namespace Vorn.Game.Tests;

/// <summary>
/// Every text the code names by key exists in all nine languages, in the game data's table or among
/// the desktop's own texts: a key missing there shows as an empty label, or as English in every
/// language. Any literal shaped like a key counts, wherever it sits (a look-up, a choice between two
/// keys, a table of rows), unless it names a setting, an environment variable or a product.
/// </summary>
public sealed partial class TextKeyTests
{
    private static readonly string[] Folders = ["src/Vorn.Game", "src/Vorn.Services", "src/Vorn.Client"];

    [GeneratedRegex(@"""([A-Z][A-Z0-9]*(?:_[A-Z0-9]+)+)""")]
    private static partial Regex KeyShaped();

    /// <summary>Key-shaped names that are not texts: settings read or written, game settings, products, and the constants that hold setting names.</summary>
    [GeneratedRegex(@"(?:\b(?:GetInt|SetInt|GetString|SetString|GetFloat|SetFloat|GetBool|SetBool|GetData|GetEnvironmentVariable|ProductBuy|PurchaseRecord)\((?:""[^""]*""\s*,\s*)*|const string \w+Key = )""([A-Z][A-Z0-9]*(?:_[A-Z0-9]+)+)""")]
    private static partial Regex NotAText();

    [Fact]
    public void Every_text_key_in_the_code_has_all_nine_languages()
    {
        GameDataObject asset = BuiltInData.Load();
        Dictionary<string, string[]> table = asset.languageData.dataArray.GroupBy(row => row.key).ToDictionary(g => g.Key, g => g.First().languages, StringComparer.Ordinal);
        var desktop = new HashSet<string>(DesktopTexts.Keys, StringComparer.Ordinal);

        var used = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var notTexts = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in Folders.SelectMany(folder => Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), folder), "*.cs", SearchOption.AllDirectories)))
        {
            if (file.Contains("/bin/", StringComparison.Ordinal) || file.Contains("/obj/", StringComparison.Ordinal))
            {
                continue;
            }
            string code = File.ReadAllText(file);
            foreach (Match m in NotAText().Matches(code))
            {
                notTexts.Add(m.Groups[1].Value);
            }
            foreach (Match m in KeyShaped().Matches(code))
            {
                used.TryAdd(m.Groups[1].Value, Path.GetFileName(file));
            }
        }
        foreach (string name in notTexts)
        {
            used.Remove(name);
        }
        // The environment's settings all start with VORN_.
        foreach (string name in used.Keys.Where(k => k.StartsWith("VORN_", StringComparison.Ordinal)).ToList())
        {
            used.Remove(name);
        }
        Assert.True(used.Count > 100, "the scan finds the code's keys: " + used.Count);

        var missing = new List<string>();
        foreach ((string key, string file) in used)
        {
            table.TryGetValue(key, out string[]? row);
            var columns = Enumerable.Range(0, GameData.LanguageCount).Where(column =>
                !(row is not null && column < row.Length && !string.IsNullOrWhiteSpace(row[column]))
                && !(desktop.Contains(key) && !string.IsNullOrWhiteSpace(DesktopTexts.Get(key, column)))).ToList();
            if (columns.Count > 0)
            {
                missing.Add(key + " (" + file + "): columns " + string.Join(",", columns));
            }
        }
        Assert.True(missing.Count == 0, "texts missing:\n" + string.Join("\n", missing));
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorn.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("the repository above " + AppContext.BaseDirectory);
    }
}
