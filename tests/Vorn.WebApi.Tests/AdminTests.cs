/*
 * Runs the server program's administration commands in process and checks exit code, printed text
 * and effect on the database. RunAsync points each command line at the test's own database and
 * captures both output streams. The table of cases covers wording and exit codes, while the second
 * test follows coupons and gifts through the store's own methods, as a player would meet them. The
 * program and the store calls share one fake clock, so both see the same time.
 */
using Vorn.WebApi.Hosting;
using Vorn.WebApi.Storage;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>Administration from the command line: what each command prints, its exit code and its effect.</summary>
public sealed class AdminTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so no case inherits another's time.
    /// </summary>
    private readonly FakeClock clock = new();

    /// <summary>
    /// Each row holds a command, its exit code and a part of the text expected. Commands are split
    /// at single spaces without regard to quotes, so no argument here can contain a space.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "coupon add GIFT1 --gold 50 --gems 5 --uses 2", 0, "Added coupon GIFT1: 50 gold, 5 gems, one use per user, 2 uses in all." },
        { "coupon add GIFT1 --gems 5", 0, "Coupons are closed; run \"coupon open\" to let players redeem." },
        { "coupon add GIFT1", 2, "give at least one of --gold N and --gems M above 0" },
        { "coupon add --gold 5", 2, "Required argument missing for command: 'add'." },
        { "coupon add X --gold -5", 2, "bad value \"-5\" for --gold" },
        { "coupon add X --gold 5 --uses 0", 2, "--uses must be at least 1" },
        { "coupon add X --gold 5 --gold 6", 2, "Option '--gold' expects a single argument but 2 were provided." },
        { "coupon add X --gold 5 --color red", 2, "Unrecognized command or argument '--color'." },
        { "coupon open", 0, "Coupons are open: codes can be redeemed." },
        { "coupon close", 0, "Coupons are closed: redemptions are refused." },
        { "coupon open now", 2, "Unrecognized command or argument 'now'." },
        { "gift add 900123456 --gold 30 --gems 4", 0, "Gift for 900123456: 30 gold, 4 gems, handed out at the user's next rank query." },
        { "gift add", 2, "Required argument missing for command: 'add'." },
        { "gift add 900123456 --uses 3", 2, "Unrecognized command or argument '--uses'." },
        { "friend add 1", 2, "Unrecognized command or argument 'friend'." },
        { "--urls http://127.0.0.1:1 coupon open", 2, "option --urls is for serving; administration takes only --db and --data-dir" },
        { "--db mysql:x coupon open", 2, "--db must be sqlite:PATH or postgres:CONNECTION-STRING" },
        { "--db", 2, "Required argument missing for option: '--db'." },
        { "--port 80", 2, "Unrecognized command or argument '--port'." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_command_prints_what_it_did_or_why_not(string command, int exitCode, string message)
    {
        // A fresh database for each row; that is why GIFT1 can be added in more than one of them.
        await using TestStore test = await TestStore.CreateAsync(TestStore.Sqlite);
        (int code, string output, string errors) = await RunAsync(test, command);

        Assert.Equal(exitCode, code);
        // Success is reported on the output stream and failure on the error stream, so the exit
        // code decides which one to search.
        Assert.Contains(message, exitCode == 0 ? output : errors);
        if (exitCode == WebApiProgram.ExitUsage)
        {
            Assert.Contains("Run Vorn.WebApi --help for the options.", errors);
        }
    }

    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Coupons_and_gifts_added_here_reach_the_players(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);

        Assert.Equal(0, (await RunAsync(test, "coupon add SPRING --gold 50 --gems 5 --uses 1")).Code);
        (int again, string output, _) = await RunAsync(test, "coupon add SPRING --gold 1");
        // Exit code 1 marks a well-formed command that could not be carried out, as opposed to 2
        // for wrong usage.
        Assert.Equal((1, "Coupon SPRING exists already; nothing changed."), (again, output.Trim()));
        // Coupons start closed. This refused attempt must not take the single use, or the
        // redemption after opening would fail.
        Assert.Equal(RedeemStatus.Closed, (await test.Store.RedeemCouponAsync("SPRING", "A", clock.Now)).Status);
        Assert.Equal(0, (await RunAsync(test, "coupon open")).Code);
        // Paying 50 and 5 also shows that the second "coupon add" did not overwrite the first with
        // its 1 gold.
        Assert.Equal(new RedeemOutcome(RedeemStatus.Redeemed, 50, 5), await test.Store.RedeemCouponAsync("SPRING", "A", clock.Now));
        Assert.Equal(RedeemStatus.UsedUp, (await test.Store.RedeemCouponAsync("SPRING", "B", clock.Now)).Status);

        Assert.Equal(0, (await RunAsync(test, "gift add A --gold 30 --gems 4")).Code);
        Assert.Equal(["gold 30", "gem 4"], (await test.Store.GetRankAsync("A", clock.Now, 10)).Gifts.Select(g => g.Name + " " + g.Count));
    }

    /// <summary>
    /// "coupon open" becomes --db, the test's database, coupon, open. A command starting with --db
    /// is passed on as it stands, so a lone "--db" reaches the program without a value.
    /// </summary>
    private async Task<(int Code, string Output, string Errors)> RunAsync(TestStore test, string command)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // A case that names its own --db replaces the test's: an option is given once.
        string[] args = command.StartsWith("--db", StringComparison.Ordinal) ? command.Split(' ') : ["--db", test.DbOption, .. command.Split(' ')];
        int code = await WebApiProgram.RunAsync(args, output, errors, clock);
        return (code, output.ToString(), errors.ToString());
    }
}
