/*
 * Defines the program's command line and turns a parse result into plain values for the rest of
 * the program. Build assembles the command tree once, for the static Command property; From then
 * reads a result parsed with that tree, using the same static option and argument objects as keys.
 * To serve, From fills HostArgs and leaves Words empty; for administration it flattens the chosen
 * command into Words. Malformed or ill-matched options end in a UsageException.
 */
using System.CommandLine;
using System.Globalization;
using Vorn.Data.Common;

namespace Vorn.WebApi.Hosting;

/// <summary>
/// The program's arguments: "--db sqlite:PATH" or "--db postgres:CONNECTION-STRING", "--data-dir DIR"
/// and "--urls URL" to serve; or, for administration, the "coupon" and "gift" commands.
/// </summary>
public sealed class CommandLine
{
    public const string ProgramName = "Vorn.WebApi";

    /// <summary>
    /// These static fields must stay above Command: static initialisers run in textual order, and
    /// Build would otherwise put nulls into the tree.
    /// </summary>
    private static readonly Option<string?> DbOption = ProgramCommandLine.Text("--db", "sqlite:PATH|postgres:CONNECTION-STRING",
        "The storage (default webapi.db in the data folder; without it, VORN_WEBAPI_POSTGRES or the file VORN_WEBAPI_POSTGRES_FILE names).");
    private static readonly Option<string?> DataDirOption = ProgramCommandLine.Text("--data-dir", "DIR", "The data folder (default VORN_DATA_DIR, else ~/.local/share/vorn).");
    private static readonly Option<string?> UrlsOption = ProgramCommandLine.Text("--urls", "URL", "Where to listen, as ASP.NET Core reads it (default http://localhost:5000).");
    private static readonly Argument<string> CodeArgument = new("CODE") { Description = "The coupon code players type." };
    private static readonly Argument<string> UserArgument = new("USERID") { Description = "The user id the gift is for." };
    /// <summary>
    /// Coupon and gift have separate option objects with the same names, because their descriptions
    /// differ. From reads both sets, and those outside the chosen command give null.
    /// </summary>
    private static readonly Option<int?> CouponGoldOption = Amount("--gold", "Gold the coupon gives.");
    private static readonly Option<int?> CouponGemsOption = Amount("--gems", "Gems the coupon gives.");
    private static readonly Option<int?> UsesOption = Amount("--uses", "Redemptions in all (default: no limit).");
    private static readonly Option<int?> GiftGoldOption = Amount("--gold", "Gold the gift gives.");
    private static readonly Option<int?> GiftGemsOption = Amount("--gems", "Gems the gift gives.");

    /// <summary>The program's whole command line, for parsing and for --help.</summary>
    public static RootCommand Command { get; } = Build();

    /// <summary>
    /// Null when the option was not given; no default is filled in here.
    /// </summary>
    public string? Db { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>Options for the web host, in ASP.NET Core's "--name value" form.</summary>
    public List<string> HostArgs { get; } = [];

    /// <summary>The administration command words, options after them; empty to serve.</summary>
    public List<string> Words { get; } = [];

    /// <summary>Throws <see cref="UsageException"/> with a clear message when the options are malformed.</summary>
    public static CommandLine From(ParseResult result)
    {
        if (result.Errors.Count > 0)
        {
            // Errors are joined so that each one after the first starts its own line with the
            // program name: A and B become "A", then "Vorn.WebApi: B".
            throw new UsageException(string.Join("\n" + ProgramName + ": ", ProgramCommandLine.Errors(result)));
        }
        var line = new CommandLine { Db = result.GetValue(DbOption), DataDir = result.GetValue(DataDirOption) };
        if (result.GetValue(UrlsOption) is { } urls)
        {
            line.HostArgs.AddRange(["--urls", urls]);
        }
        System.CommandLine.Command chosen = result.CommandResult.Command;
        // The root itself was chosen, meaning serve, so Words stays empty.
        if (chosen is RootCommand)
        {
            return line;
        }
        // Writes the group and then the leaf, such as "coupon", "add". This fits a tree of two
        // levels: a third would lose its outermost word, and Single throws if a command is placed
        // under two parents.
        line.Words.AddRange([chosen.Parents.OfType<System.CommandLine.Command>().Single().Name, chosen.Name]);
        if (result.GetValue(CodeArgument) is { } code)
        {
            line.Words.Add(code);
        }
        if (result.GetValue(UserArgument) is { } user)
        {
            line.Words.Add(user);
        }
        // Options follow the positional words, so "coupon add ABC --gold 100" becomes coupon, add,
        // ABC, --gold, 100. An option left out adds nothing, while an explicit 0 is kept because
        // only null is skipped.
        foreach (Option<int?> amount in new[] { CouponGoldOption, CouponGemsOption, UsesOption, GiftGoldOption, GiftGemsOption })
        {
            if (result.GetValue(amount) is { } value)
            {
                line.Words.AddRange([amount.Name, value.ToString(CultureInfo.InvariantCulture)]);
            }
        }
        // Reached for administration only, since serving has already returned. HostArgs starts
        // with an option name, so the message names "--urls".
        if (line.HostArgs.Count > 0)
        {
            throw new UsageException("option " + line.HostArgs[0] + " is for serving; administration takes only --db and --data-dir");
        }
        return line;
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("Vorn's web API and coupon service, on SQLite or PostgreSQL; or its administration.")
        {
            DbOption, DataDirOption, UrlsOption,
        };
        var couponAdd = new System.CommandLine.Command("add", "Add a coupon; one use per user.") { CodeArgument, CouponGoldOption, CouponGemsOption, UsesOption };
        var couponOpen = new System.CommandLine.Command("open", "Let players redeem coupons.");
        var couponClose = new System.CommandLine.Command("close", "Refuse redemptions.");
        var giftAdd = new System.CommandLine.Command("add", "Give a user gold or gems at their next rank query.") { UserArgument, GiftGoldOption, GiftGemsOption };
        // Covers the root and the four leaves; the groups "coupon" and "gift" are not made
        // runnable, as they only hold subcommands.
        foreach (System.CommandLine.Command leaf in new[] { root, couponAdd, couponOpen, couponClose, giftAdd })
        {
            ProgramCommandLine.Runnable(leaf);
        }
        // The names given here and to the leaves are the very words From puts into Words, so
        // renaming a command also changes what readers of Words receive.
        root.Subcommands.Add(new System.CommandLine.Command("coupon", "Coupons players redeem in the shop.") { couponAdd, couponOpen, couponClose });
        root.Subcommands.Add(new System.CommandLine.Command("gift", "Gifts handed to one user.") { giftAdd });
        return root;
    }

    /// <summary>
    /// The type is nullable so that an option left out can be told from 0.
    /// </summary>
    private static Option<int?> Amount(string name, string description) => ProgramCommandLine.Int(name, "N", description, 0, int.MaxValue);
}

/// <summary>The command line cannot be understood; the message says why.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message)
    {
    }
}
