/*
 * Answers the two coupon requests. Both public methods pass a lambda to Answer, which reads the
 * form, runs the lambda and writes what it returns as JSON. A step that refuses throws the private
 * CouponRefusal, and Answer turns it into a status, errno and errmsg. A redemption passes its form
 * checks and signature before the store is asked about the user, then the installation key and
 * write rate, and only then is the coupon redeemed. The object's own state is just the context and
 * the logger, so requests share nothing else here.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;
using Vorn.Services.Api;
using Vorn.Services.Coupons;
using Vorn.WebApi.Access;
using Vorn.WebApi.Api;
using Vorn.WebApi.Api.Commands;
using Vorn.WebApi.Guard;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Coupons;

/// <summary>
/// The coupon service: "/newCdkey/is_open_cdkey.php" tells whether coupons are on, and
/// "/newCdkey/exchange.php" redeems a code. Requests are URL-encoded forms carrying the app key;
/// a redemption is signed with MD5 over app key, code, user id and the signing string. Replies are
/// JSON with "errno" ("0" = success) and "errmsg", the text the game shows on failure; a successful
/// redemption is signed over its code.
/// </summary>
public sealed class CouponEndpoints
{
    /// <summary>
    /// Counted in UTF-16 units: a code of 64 passes, one of 65 gets 400 before any hashing or store
    /// call.
    /// </summary>
    private const int MaxCodeLength = 64;

    private readonly ApiContext context;
    private readonly ILogger logger;

    public CouponEndpoints(ApiContext context, ILogger logger)
    {
        this.context = context;
        this.logger = logger;
    }

    public Task IsOpenAsync(HttpContext http) => Answer(http, "is_open_cdkey", async form =>
    {
        CheckAppKey(form);
        bool open = await context.Store.IsCouponOpenAsync(http.RequestAborted);
        return (StatusCodes.Status200OK, new CouponOpenResult { errno = "0", errmsg = "", isOpen = open ? "1" : "0" });
    });

    public Task ExchangeAsync(HttpContext http) => Answer(http, "exchange", async form =>
    {
        CheckAppKey(form);
        string code = Field(form, "cdkey");
        string userId = Field(form, "pemmick_uid");
        string sign = Field(form, "sign");
        // Bounds both texts before they are hashed, looked up or logged.
        if (code.Length > MaxCodeLength || userId.Length > ApiRequest.MaxIdLength)
        {
            throw new CouponRefusal(StatusCodes.Status400BadRequest, "1", "code or user id too long");
        }
        // The code is checked first and the user id only if the code passes, so one problem is
        // reported. A tab inside the code, for example, gives "code or user id holds a control
        // character".
        if ((TextCheck.Problem(code) ?? TextCheck.Problem(userId)) is { } problem)
        {
            throw new CouponRefusal(StatusCodes.Status400BadRequest, "1", "code or user id " + problem);
        }
        string expected = CouponDigest.RequestSign(context.Settings.CouponAppKey, code, userId, context.Settings.CouponSignString);
        // Only the given signature is lowered, so upper-case hex from a client matches too;
        // RequestSign must therefore return lower-case text.
        if (!SameText(sign.ToLowerInvariant(), expected))
        {
            throw new CouponRefusal(StatusCodes.Status403Forbidden, "3", "bad signature");
        }
        // Only users the web API knows may redeem, so ids invented on the spot cannot spend a coupon again and again.
        if (await context.Store.FindUserAsync(userId, context.Now, http.RequestAborted) is null)
        {
            throw new CouponRefusal(StatusCodes.Status403Forbidden, "11", "unknown user id: play online once before redeeming");
        }
        // Must come before the redemption, so that a caller refused here has not spent the coupon.
        // The returned hash goes on to the store with the redemption.
        string keyHash = await RequireRedeemerAsync(http, userId);
        RedeemOutcome outcome = await context.Store.RedeemCouponAsync(code, userId, context.Now, http.RequestAborted,
            TimeSpan.FromMinutes(context.Settings.ReplayMinutes), keyHash);
        // Only successes are logged here, since Answer logs the refusals. Code and user id come
        // from the caller and are escaped first; a 64-character code stays under LogText's cut at
        // 80.
        if (outcome.Status is RedeemStatus.Redeemed or RedeemStatus.Repeated)
        {
            logger.LogInformation("Coupon {Code} {Outcome} by user {User}: {Gold} gold, {Gems} gems", LogText.Escape(code),
                outcome.Status == RedeemStatus.Redeemed ? "redeemed" : "answered again", LogText.Escape(userId), outcome.Gold, outcome.Gems);
        }
        // Repeated is answered like Redeemed, so a client asking again sees success instead of
        // errno "6". The last arm takes every status not named above it: a new RedeemStatus member
        // would be reported as used up until it gets its own arm.
        return outcome.Status switch
        {
            RedeemStatus.Redeemed or RedeemStatus.Repeated => (StatusCodes.Status200OK, Redeemed(code, outcome)),
            RedeemStatus.Closed => throw new CouponRefusal(StatusCodes.Status403Forbidden, "4", "Coupons are not available right now"),
            RedeemStatus.Unknown => throw new CouponRefusal(StatusCodes.Status404NotFound, "5", "This coupon code does not exist"),
            RedeemStatus.AlreadyUsed => throw new CouponRefusal(StatusCodes.Status409Conflict, "6", "You have already used this coupon"),
            _ => throw new CouponRefusal(StatusCodes.Status409Conflict, "7", "This coupon has been used up"),
        };
    });

    /// <summary>The redemption is a write for the user id: its installation key and its write rate apply. Gives the key's hash.</summary>
    private async Task<string> RequireRedeemerAsync(HttpContext http, string userId)
    {
        // Answer catches CouponRefusal but not ApiRejection, so a rejection has to be translated
        // here or the caller would get no errno reply.
        try
        {
            if (!CallerKey.TryRead(http.Request.Headers, out string? keyHash))
            {
                throw ApiRejection.BadRequest(KeyCheck.MalformedKey);
            }
            await context.RequireWriterAsync(userId, keyHash, http.Connection.RemoteIpAddress, http.RequestAborted);
            return keyHash!;
        }
        catch (ApiRejection rejection)
        {
            // Keeps the HTTP status and adds the coupon service's own number. A 429 with 2 seconds
            // to wait becomes errno "10" and still carries the 2 for Retry-After; a status without
            // an arm becomes "1".
            string errno = rejection.Status switch
            {
                StatusCodes.Status401Unauthorized => "8",
                StatusCodes.Status403Forbidden => "9",
                StatusCodes.Status429TooManyRequests => "10",
                _ => "1",
            };
            throw new CouponRefusal(rejection.Status, errno, rejection.Message, rejection.RetryAfterSeconds);
        }
    }

    private CouponResult Redeemed(string code, RedeemOutcome outcome)
    {
        // Amounts of zero are left out: 500 gold and 0 gems give a single "gold" item, and two
        // zeros give an empty list.
        var rewards = new List<CouponResult.rewardItem>();
        if (outcome.Gold > 0)
        {
            rewards.Add(new CouponResult.rewardItem { name = "gold", count = outcome.Gold });
        }
        // Gems go out under the name "diamonds".
        if (outcome.Gems > 0)
        {
            rewards.Add(new CouponResult.rewardItem { name = "diamonds", count = outcome.Gems });
        }
        return new CouponResult
        {
            errno = "0",
            errmsg = "",
            code = code,
            sign = CouponDigest.Md5Hex(code + context.Settings.CouponSignString),
            data = rewards,
        };
    }

    private async Task Answer(HttpContext http, string name, Func<Dictionary<string, StringValues>, Task<(int Status, object Reply)>> handle)
    {
        int status;
        object reply;
        // The form is read inside the try as well, so a malformed body gets the same JSON refusal
        // as a failed check.
        try
        {
            (status, reply) = await handle(await ReadFormAsync(http));
        }
        catch (CouponRefusal refusal)
        {
            logger.LogWarning("Refused coupon request {Name} from {Address}: {Status} {Reason}", name, http.Connection.RemoteIpAddress,
                refusal.Status, refusal.Message);
            (status, reply) = (refusal.Status, new { errno = refusal.Errno, errmsg = refusal.Message });
            if (refusal.RetryAfterSeconds is { } seconds)
            {
                // At least one second is sent, so a wait of 0 becomes "1".
                http.Response.Headers.RetryAfter = Math.Max(1, seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client has gone, so no reply is written. A cancellation with any other cause is
            // not caught here and passes to the caller.
            return;
        }
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        // The reply may be a CouponOpenResult, a CouponResult or the anonymous refusal object, so
        // its runtime type is handed to the serializer.
        await http.Response.WriteAsync(JsonSerializer.Serialize(reply, reply.GetType(), ApiJson.ReplyOptions), http.RequestAborted);
    }

    private async Task<Dictionary<string, StringValues>> ReadFormAsync(HttpContext http)
    {
        // HasFormContentType also accepts multipart forms, which the prefix test turns away.
        // Testing only the prefix lets a charset parameter follow the type.
        if (!http.Request.HasFormContentType || http.Request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) != true)
        {
            throw new CouponRefusal(StatusCodes.Status400BadRequest, "1", "expected a URL-encoded form");
        }
        try
        {
            string body = await RequestBody.ReadTextAsync(http.Request, context.Settings.MaxBodyBytes, http.RequestAborted);
            // A URL-encoded form has the syntax of a query string, so the query parser decodes it.
            // Repeated names are gathered under one key, which Field then refuses.
            return QueryHelpers.ParseQuery(body);
        }
        catch (ApiRejection rejection)
        {
            throw new CouponRefusal(rejection.Status, "1", rejection.Message);
        }
    }

    private void CheckAppKey(Dictionary<string, StringValues> form)
    {
        // A missing key is refused by Field with 400 and errno "1"; a wrong one gets 403 and errno
        // "2".
        if (!SameText(Field(form, "pemmick_key"), context.Settings.CouponAppKey))
        {
            throw new CouponRefusal(StatusCodes.Status403Forbidden, "2", "unknown app key");
        }
    }

    private static string Field(Dictionary<string, StringValues> form, string name)
    {
        // Exactly one non-empty value is accepted, so "cdkey=A&cdkey=B" is refused as missing
        // rather than one of the two being picked.
        if (!form.TryGetValue(name, out StringValues values) || values.Count != 1 || string.IsNullOrEmpty(values[0]))
        {
            throw new CouponRefusal(StatusCodes.Status400BadRequest, "1", "missing field " + name);
        }
        return values[0]!;
    }

    /// <summary>Compares secrets-derived texts in constant time.</summary>
    private static bool SameText(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    private sealed class CouponRefusal : Exception
    {
        /// <summary>
        /// The reason becomes both the logged text and the errmsg sent to the client, so word it
        /// for the player.
        /// </summary>
        public CouponRefusal(int status, string errno, string reason, int? retryAfterSeconds = null) : base(reason)
        {
            Status = status;
            Errno = errno;
            RetryAfterSeconds = retryAfterSeconds;
        }

        public int Status { get; }

        public string Errno { get; }

        /// <summary>
        /// Null means that no Retry-After header is sent.
        /// </summary>
        public int? RetryAfterSeconds { get; }
    }
}
