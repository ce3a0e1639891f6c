using System.Globalization;
using Vorn.WebApi.Hosting;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Admin;

/// <summary>
/// Administration from the command line: "coupon add CODE [--gold N] [--gems M] [--uses K]",
/// "coupon open", "coupon close" and "gift add USERID [--gold N] [--gems M]". Each prints what it did.
/// </summary>
public static class AdminCommands
{
    private const int MaxCodeLength = 64;

    public static async Task<int> RunAsync(IVornStore store, IReadOnlyList<string> words, TextWriter output, TextWriter errors, TimeProvider clock)
    {
        try
        {
            return await RunOrThrowAsync(store, words, output, clock);
        }
        catch (UsageException ex)
        {
            await WebApiProgram.WriteUsageErrorAsync(errors, ex.Message);
            return WebApiProgram.ExitUsage;
        }
        catch (Exception ex) when (WebApiProgram.IsStorageFailure(ex))
        {
            await errors.WriteLineAsync("Vorn.WebApi: the database failed: " + ex.Message);
            return WebApiProgram.ExitFailed;
        }
    }

    private static async Task<int> RunOrThrowAsync(IVornStore store, IReadOnlyList<string> words, TextWriter output, TimeProvider clock)
    {
        string verb = words.Count >= 2 ? words[0] + " " + words[1] : string.Join(" ", words);
        switch (verb)
        {
            case "coupon add":
                return await AddCouponAsync(store, words, output, clock);
            case "coupon open":
            case "coupon close":
                NoMoreWords(words, 2);
                bool open = words[1] == "open";
                await store.SetCouponOpenAsync(open);
                await output.WriteLineAsync(open ? "Coupons are open: codes can be redeemed." : "Coupons are closed: redemptions are refused.");
                return WebApiProgram.ExitOk;
            case "gift add":
                return await AddGiftAsync(store, words, output, clock);
            default:
                throw new UsageException("unknown command \"" + verb + "\"");
        }
    }

    private static async Task<int> AddCouponAsync(IVornStore store, IReadOnlyList<string> words, TextWriter output, TimeProvider clock)
    {
        string code = Subject(words, "coupon code");
        if (code.Length > MaxCodeLength || !code.All(c => c > ' ' && c < 127))
        {
            throw new UsageException("a coupon code is 1 to " + MaxCodeLength + " printable ASCII characters without spaces");
        }
        Dictionary<string, int> options = Options(words, 3, "--gold", "--gems", "--uses");
        (int gold, int gems) = Rewards(options);
        int? uses = options.TryGetValue("--uses", out int limit) ? limit : null;
        if (uses == 0)
        {
            throw new UsageException("--uses must be at least 1");
        }
        if (!await store.AddCouponAsync(new CouponDefinition(code, gold, gems, uses), clock.GetUtcNow()))
        {
            await output.WriteLineAsync("Coupon " + code + " exists already; nothing changed.");
            return WebApiProgram.ExitFailed;
        }
        string usesText = uses is null ? "no limit of uses" : uses + (uses == 1 ? " use" : " uses") + " in all";
        await output.WriteLineAsync("Added coupon " + code + ": " + gold + " gold, " + gems + " gems, one use per user, " + usesText + ".");
        if (!await store.IsCouponOpenAsync())
        {
            await output.WriteLineAsync("Coupons are closed; run \"coupon open\" to let players redeem.");
        }
        return WebApiProgram.ExitOk;
    }

    private static async Task<int> AddGiftAsync(IVornStore store, IReadOnlyList<string> words, TextWriter output, TimeProvider clock)
    {
        string userId = Subject(words, "user id");
        if (userId.Length > Api.ApiRequest.MaxIdLength)
        {
            throw new UsageException("a user id is at most " + Api.ApiRequest.MaxIdLength + " characters");
        }
        (int gold, int gems) = Rewards(Options(words, 3, "--gold", "--gems"));
        DateTimeOffset now = clock.GetUtcNow();
        if (gold > 0)
        {
            await store.AddGiftAsync(userId, "gold", gold, now);
        }
        if (gems > 0)
        {
            await store.AddGiftAsync(userId, "gem", gems, now);
        }
        await output.WriteLineAsync("Gift for " + userId + ": " + gold + " gold, " + gems + " gems, handed out at the user's next rank query.");
        return WebApiProgram.ExitOk;
    }

    private static string Subject(IReadOnlyList<string> words, string what)
    {
        if (words.Count < 3 || words[2].StartsWith("--", StringComparison.Ordinal) || words[2].Length == 0)
        {
            throw new UsageException("\"" + words[0] + " " + words[1] + "\" needs a " + what);
        }
        return words[2];
    }

    private static (int Gold, int Gems) Rewards(Dictionary<string, int> options)
    {
        int gold = options.GetValueOrDefault("--gold");
        int gems = options.GetValueOrDefault("--gems");
        if (gold == 0 && gems == 0)
        {
            throw new UsageException("give at least one of --gold N and --gems M above 0");
        }
        return (gold, gems);
    }

    /// <summary>Reads "--name N" pairs from <paramref name="start"/> on; each N a whole number of 0 or more.</summary>
    private static Dictionary<string, int> Options(IReadOnlyList<string> words, int start, params string[] allowed)
    {
        var options = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = start; i < words.Count; i += 2)
        {
            string name = words[i];
            if (!allowed.Contains(name))
            {
                throw new UsageException("unexpected \"" + name + "\"; this command takes " + string.Join(", ", allowed));
            }
            if (i + 1 >= words.Count || !int.TryParse(words[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value))
            {
                throw new UsageException(name + " needs a whole number of 0 or more");
            }
            if (!options.TryAdd(name, value))
            {
                throw new UsageException(name + " is given twice");
            }
        }
        return options;
    }

    private static void NoMoreWords(IReadOnlyList<string> words, int count)
    {
        if (words.Count > count)
        {
            throw new UsageException("unexpected \"" + words[count] + "\" after \"" + words[0] + " " + words[1] + "\"");
        }
    }
}
