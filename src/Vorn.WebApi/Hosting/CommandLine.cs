namespace Vorn.WebApi.Hosting;

/// <summary>
/// The program's arguments: options first ("--db sqlite:PATH" or "--db postgres:CONNECTION-STRING",
/// "--data-dir DIR", and host options such as "--urls URL" passed on to ASP.NET Core), then, for
/// administration, the command words.
/// </summary>
public sealed class CommandLine
{
    public const string Usage =
        """
        usage: Vorn.WebApi [--db sqlite:PATH | --db postgres:CONNECTION-STRING] [--data-dir DIR] [--urls URL]
               Vorn.WebApi [--db ...] coupon add CODE [--gold N] [--gems M] [--uses K]
               Vorn.WebApi [--db ...] coupon open
               Vorn.WebApi [--db ...] coupon close
               Vorn.WebApi [--db ...] gift add USERID [--gold N] [--gems M]
        """;

    public string? Db { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>Options for the web host, in ASP.NET Core's "--name value" form.</summary>
    public List<string> HostArgs { get; } = [];

    /// <summary>The administration command words; empty to serve.</summary>
    public List<string> Command { get; } = [];

    /// <summary>Throws <see cref="UsageException"/> with a clear message when the options are malformed.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        int i = 0;
        for (; i < args.Count && args[i].StartsWith("--", StringComparison.Ordinal); i++)
        {
            string option = args[i];
            int equals = option.IndexOf('=', StringComparison.Ordinal);
            string name = equals > 0 ? option[..equals] : option;
            string value;
            if (equals > 0)
            {
                value = option[(equals + 1)..];
            }
            else if (i + 1 < args.Count)
            {
                value = args[++i];
            }
            else
            {
                throw new UsageException("option " + name + " needs a value");
            }
            switch (name)
            {
                case "--db": line.Db = value; break;
                case "--data-dir": line.DataDir = value; break;
                default: line.HostArgs.Add(name); line.HostArgs.Add(value); break;
            }
        }
        line.Command.AddRange(args.Skip(i));
        if (line.Command.Count > 0 && line.HostArgs.Count > 0)
        {
            throw new UsageException("option " + line.HostArgs[0] + " is for serving; administration takes only --db and --data-dir");
        }
        return line;
    }
}

/// <summary>The command line cannot be understood; the message says why.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message)
    {
    }
}
