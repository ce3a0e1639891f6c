namespace Vorn.ServerApp.Tests.Deploy;

/// <summary>One instruction of a Dockerfile: its keyword (upper case) and the rest of its line, continuations joined.</summary>
public sealed record DockerInstruction(string Keyword, string Arguments)
{
    /// <summary>The instructions of every stage in order, each stage starting with its FROM.</summary>
    public static IReadOnlyList<DockerInstruction> Read(string dockerfile)
    {
        var instructions = new List<DockerInstruction>();
        string pending = "";
        foreach (string raw in File.ReadAllLines(dockerfile))
        {
            string line = raw.Trim();
            if (pending.Length == 0 && (line.Length == 0 || line.StartsWith('#')))
            {
                continue;
            }
            if (line.EndsWith('\\'))
            {
                pending += line[..^1] + " ";
                continue;
            }
            line = pending + line;
            pending = "";
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            instructions.Add(new DockerInstruction(line[..space].ToUpperInvariant(), line[(space + 1)..].Trim()));
        }
        return instructions;
    }

    /// <summary>The arguments split on spaces, options such as "--from=build" among them.</summary>
    public string[] Words => Arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
