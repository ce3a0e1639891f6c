using System.Text.RegularExpressions;

namespace Vorn.ServerApp.Tests.Deploy;

/// <summary>
/// The files a container build sees: the repository less what <c>.dockerignore</c> leaves out,
/// matched as the container engine does (a pattern that names a folder leaves out all below it;
/// "*" within one path segment, "**" across any number, "!" takes a path back in; the last match wins).
/// </summary>
public sealed class BuildContext
{
    private readonly List<(Regex Pattern, bool Exclude)> rules = new();

    public BuildContext(string root)
    {
        Root = root;
        string ignore = Path.Combine(root, ".dockerignore");
        if (!File.Exists(ignore))
        {
            return;
        }
        foreach (string raw in File.ReadAllLines(ignore))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            bool exclude = !line.StartsWith('!');
            string pattern = line.TrimStart('!').Trim('/');
            rules.Add((new Regex("^" + GlobToRegex(pattern) + "(/.*)?$"), exclude));
        }
    }

    public string Root { get; }

    /// <summary>The repository folder holding Vorn.sln, found from the test's own folder.</summary>
    public static BuildContext OfRepository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorn.sln")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return new BuildContext(dir!.FullName);
    }

    /// <summary>True when the build sees <paramref name="relative"/> (a path with '/' separators).</summary>
    public bool Sends(string relative)
    {
        bool excluded = false;
        foreach ((Regex pattern, bool exclude) in rules)
        {
            if (pattern.IsMatch(relative))
            {
                excluded = exclude;
            }
        }
        return !excluded;
    }

    /// <summary>The files the build sees under <paramref name="relative"/> (a file or a folder), as paths relative to it.</summary>
    public IEnumerable<string> FilesUnder(string relative)
    {
        string full = Path.Combine(Root, relative);
        if (File.Exists(full))
        {
            if (Sends(relative.TrimEnd('/')))
            {
                yield return "";
            }
            yield break;
        }
        Assert.True(Directory.Exists(full), $"the build context has no {relative}");
        foreach (string file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
        {
            string inner = Path.GetRelativePath(full, file).Replace('\\', '/');
            string fromRoot = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (Sends(fromRoot))
            {
                yield return inner;
            }
        }
    }

    private static string GlobToRegex(string glob)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < glob.Length; i++)
        {
            char c = glob[i];
            if (c == '*' && i + 1 < glob.Length && glob[i + 1] == '*')
            {
                // "**/" matches no folder or any number of them.
                bool slash = i + 2 < glob.Length && glob[i + 2] == '/';
                text.Append(slash ? "(.*/)?" : ".*");
                i += slash ? 2 : 1;
            }
            else if (c == '*')
            {
                text.Append("[^/]*");
            }
            else if (c == '?')
            {
                text.Append("[^/]");
            }
            else
            {
                text.Append(Regex.Escape(c.ToString()));
            }
        }
        return text.ToString();
    }
}
