using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Vorn.Data.Common;

/// <summary>
/// The one convention every program's command line follows: "--help" and "--version" print to
/// standard output and exit 0; an unknown option, a missing or bad value is one line each on standard
/// error, a pointer to --help, and exit 2. No response files: an argument such as a nickname may
/// start with '@'.
/// </summary>
public static class ProgramCommandLine
{
    public const int ExitUsage = 2;

    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// Parses <paramref name="args"/>. Null when the program should run with <paramref name="result"/>;
    /// otherwise the exit code, after help or the version (0) or the errors (2) were written.
    /// </summary>
    public static int? Handle(RootCommand root, IReadOnlyList<string> args, TextWriter output, TextWriter errors, string program, out ParseResult result)
    {
        result = Parse(root, args);
        if (result.Errors.Count > 0)
        {
            foreach (string error in Errors(result))
            {
                errors.WriteLine(program + ": " + error);
            }
            errors.WriteLine($"Run {program} --help for the options.");
            return ExitUsage;
        }
        return HelpOrVersion(result, output, errors);
    }

    /// <summary>For "--help" or "--version" (in a line without errors): writes it and gives exit code 0; else null.</summary>
    public static int? HelpOrVersion(ParseResult result, TextWriter output, TextWriter errors)
    {
        // Help and the version come as actions of their own; a command's own action only marks it runnable.
        if (result.Action is not null && result.Action != result.CommandResult.Command.Action)
        {
            return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
        }
        return null;
    }

    public static ParseResult Parse(RootCommand root, IReadOnlyList<string> args) => root.Parse(args, Parsing);

    /// <summary>Marks <paramref name="command"/> as one that runs by itself, also when it has subcommands; the program does the running.</summary>
    public static void Runnable(Command command) => command.SetAction(_ => 0);

    /// <summary>The options <paramref name="from"/> makes of the arguments; null, with the errors one a line in <paramref name="error"/>, when they are wrong.</summary>
    public static T? Read<T>(RootCommand root, IReadOnlyList<string> args, Func<ParseResult, T> from, out string? error) where T : class
    {
        ParseResult result = Parse(root, args);
        error = result.Errors.Count > 0 ? string.Join("\n", Errors(result)) : null;
        return error is null ? from(result) : null;
    }

    /// <summary>The parse errors, one sentence each.</summary>
    public static IEnumerable<string> Errors(ParseResult result) => result.Errors.Select(e => e.Message);

    /// <summary>An option whose value <paramref name="tryParse"/> reads; anything else is "bad value "X" for --name".</summary>
    public static Option<T> Value<T>(string name, string helpName, string description, TryParse<T> tryParse)
    {
        var option = new Option<T>(name) { Description = description, HelpName = helpName, Arity = ArgumentArity.ExactlyOne };
        option.CustomParser = argument =>
        {
            string text = argument.Tokens.Count > 0 ? argument.Tokens[^1].Value : "";
            if (text.StartsWith("--", StringComparison.Ordinal))
            {
                // The next option, taken for this one's value: the value was left out.
                argument.AddError($"{name} needs a value before {text}");
                return default;
            }
            if (tryParse(text, out T value))
            {
                return value;
            }
            argument.AddError($"bad value \"{text}\" for {name}");
            return default;
        };
        return option;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; null when not given.</summary>
    public static Option<int?> Int(string name, string helpName, string description, int min, int max) =>
        Value<int?>(name, helpName, description, (string text, out int? value) =>
        {
            bool ok = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) && parsed >= min && parsed <= max;
            value = ok ? parsed : null;
            return ok;
        });

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>; null when not given.</summary>
    public static Option<double?> Number(string name, string helpName, string description, double min, double max) =>
        Value<double?>(name, helpName, description, (string text, out double? value) =>
        {
            bool ok = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed)
                && double.IsFinite(parsed) && parsed >= min && parsed <= max;
            value = ok ? parsed : null;
            return ok;
        });

    /// <summary>Any text that is not blank.</summary>
    public static Option<string?> Text(string name, string helpName, string description) =>
        Value<string?>(name, helpName, description, (string text, out string? value) =>
        {
            value = string.IsNullOrWhiteSpace(text) ? null : text;
            return value is not null;
        });

    /// <summary>A switch: present or not, no value.</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>Refuses, on <paramref name="command"/>, each of <paramref name="unused"/> given together with <paramref name="mode"/>.</summary>
    public static void RefuseWith(Command command, Option mode, string why, params Option[] unused) =>
        command.Validators.Add(result =>
        {
            if (result.GetResult(mode) is not { Implicit: false })
            {
                return;
            }
            foreach (Option option in unused)
            {
                if (result.GetResult(option) is { Implicit: false })
                {
                    result.AddError($"{option.Name} does not apply with {mode.Name}: {why}");
                }
            }
        });

    public delegate bool TryParse<T>(string text, out T value);
}
