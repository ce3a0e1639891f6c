/*
 * Runs the operator's coupon and gift commands against the store and turns each outcome into an
 * exit code. RunAsync is the way in; it wraps RunOrThrowAsync, which picks the work by the first
 * two words. The add commands read their amounts through Options and Rewards and do their own
 * checks before they write. Bad arguments travel up as UsageException, and RunAsync alone turns
 * these and storage failures into messages on the error writer.
 */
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

    /// <summary>
    /// Bad usage and storage failures end as different exit codes, so a calling script can tell
    /// them apart. Any other exception passes through to the caller.
    /// </summary>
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
        // The command line has already checked the words: a known command, its subject, whole numbers.
        switch (words[0] + " " + words[1])
        {
            case "coupon add":
                return await AddCouponAsync(store, words, output, clock);
            case "gift add":
                return await AddGiftAsync(store, words, output, clock);
            // Takes "coupon open" and "coupon close", and also any pair not named above: whatever
            // is not "open" closes the coupons. A new command therefore needs its own case before
            // this one.
            default:
                bool open = words[1] == "open";
                await store.SetCouponOpenAsync(open);
                await output.WriteLineAsync(open ? "Coupons are open: codes can be redeemed." : "Coupons are closed: redemptions are refused.");
                return WebApiProgram.ExitOk;
        }
    }

    private static async Task<int> AddCouponAsync(IVornStore store, IReadOnlyList<string> words, TextWriter output, TimeProvider clock)
    {
        string code = words[2];
        // Allows character codes 33 to 126, which leaves out the space, control characters and DEL
        // (127).
        if (code.Length > MaxCodeLength || !code.All(c => c > ' ' && c < 127))
        {
            throw new UsageException("a coupon code is 1 to " + MaxCodeLength + " printable ASCII characters without spaces");
        }
        Dictionary<string, int> options = Options(words);
        (int gold, int gems) = Rewards(options);
        // A missing option becomes null, meaning no limit, which keeps it apart from an explicit
        // 0, refused next.
        int? uses = options.TryGetValue("--uses", out int limit) ? limit : null;
        if (uses == 0)
        {
            throw new UsageException("--uses must be at least 1");
        }
        // False means the code is taken. The earlier coupon stays as it was, and the exit code
        // reports failure although the message goes to the normal output.
        if (!await store.AddCouponAsync(new CouponDefinition(code, gold, gems, uses), clock.GetUtcNow()))
        {
            await output.WriteLineAsync("Coupon " + code + " exists already; nothing changed.");
            return WebApiProgram.ExitFailed;
        }
        string usesText = uses is null ? "no limit of uses" : uses + (uses == 1 ? " use" : " uses") + " in all";
        await output.WriteLineAsync("Added coupon " + code + ": " + gold + " gold, " + gems + " gems, one use per user, " + usesText + ".");
        // The coupon is stored either way; this only reminds the operator that redemption is still
        // switched off.
        if (!await store.IsCouponOpenAsync())
        {
            await output.WriteLineAsync("Coupons are closed; run \"coupon open\" to let players redeem.");
        }
        return WebApiProgram.ExitOk;
    }

    private static async Task<int> AddGiftAsync(IVornStore store, IReadOnlyList<string> words, TextWriter output, TimeProvider clock)
    {
        string userId = words[2];
        if (userId.Length > Api.ApiRequest.MaxIdLength)
        {
            throw new UsageException("a user id is at most " + Api.ApiRequest.MaxIdLength + " characters");
        }
        (int gold, int gems) = Rewards(Options(words));
        DateTimeOffset now = clock.GetUtcNow();
        // Each currency is a gift of its own and a zero amount stores none: "--gold 5" alone adds
        // one gift, while "--gold 5 --gems 2" adds two with the same time.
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

    /// <summary>
    /// An absent option counts as 0, so leaving out both and giving both as 0 are refused alike.
    /// </summary>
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

    /// <summary>The "--name N" pairs after the command and its subject.</summary>
    private static Dictionary<string, int> Options(IReadOnlyList<string> words)
    {
        var options = new Dictionary<string, int>(StringComparer.Ordinal);
        // Words 0 to 2 are the command, its action and its subject. In "coupon add ABC --gold 5
        // --uses 2" the pairs start at 3 and 5. A name given twice keeps its last number.
        for (int i = 3; i + 1 < words.Count; i += 2)
        {
            options[words[i]] = int.Parse(words[i + 1], CultureInfo.InvariantCulture);
        }
        return options;
    }
}
