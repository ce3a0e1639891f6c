using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Primitives;
using Vorn.Services.Api;
using Vorn.Services.Coupons;
using Vorn.WebApi.Api;
using Vorn.WebApi.Api.Commands;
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
        if (code.Length > MaxCodeLength || userId.Length > ApiRequest.MaxIdLength)
        {
            throw new CouponRefusal(StatusCodes.Status400BadRequest, "1", "code or user id too long");
        }
        string expected = CouponDigest.RequestSign(context.Settings.CouponAppKey, code, userId, context.Settings.CouponSignString);
        if (!SameText(sign.ToLowerInvariant(), expected))
        {
            throw new CouponRefusal(StatusCodes.Status403Forbidden, "3", "bad signature");
        }
        RedeemOutcome outcome = await context.Store.RedeemCouponAsync(code, userId, context.Now, http.RequestAborted);
        if (outcome.Status == RedeemStatus.Redeemed)
        {
            logger.LogInformation("Coupon {Code} redeemed by user {User}: {Gold} gold, {Gems} gems", code, userId, outcome.Gold, outcome.Gems);
        }
        return outcome.Status switch
        {
            RedeemStatus.Redeemed => (StatusCodes.Status200OK, Redeemed(code, outcome)),
            RedeemStatus.Closed => throw new CouponRefusal(StatusCodes.Status403Forbidden, "4", "Coupons are not available right now"),
            RedeemStatus.Unknown => throw new CouponRefusal(StatusCodes.Status404NotFound, "5", "This coupon code does not exist"),
            RedeemStatus.AlreadyUsed => throw new CouponRefusal(StatusCodes.Status409Conflict, "6", "You have already used this coupon"),
            _ => throw new CouponRefusal(StatusCodes.Status409Conflict, "7", "This coupon has been used up"),
        };
    });

    private CouponResult Redeemed(string code, RedeemOutcome outcome)
    {
        var rewards = new List<CouponResult.rewardItem>();
        if (outcome.Gold > 0)
        {
            rewards.Add(new CouponResult.rewardItem { name = "gold", count = outcome.Gold });
        }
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
        try
        {
            (status, reply) = await handle(await ReadFormAsync(http));
        }
        catch (CouponRefusal refusal)
        {
            logger.LogWarning("Refused coupon request {Name}: {Reason}", name, refusal.Message);
            (status, reply) = (refusal.Status, new { errno = refusal.Errno, errmsg = refusal.Message });
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.WriteAsync(JsonSerializer.Serialize(reply, reply.GetType(), ApiJson.ReplyOptions), http.RequestAborted);
    }

    private async Task<Dictionary<string, StringValues>> ReadFormAsync(HttpContext http)
    {
        if (!http.Request.HasFormContentType || http.Request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) != true)
        {
            throw new CouponRefusal(StatusCodes.Status400BadRequest, "1", "expected a URL-encoded form");
        }
        try
        {
            string body = await RequestBody.ReadTextAsync(http.Request, context.Settings.MaxBodyBytes, http.RequestAborted);
            return QueryHelpers.ParseQuery(body);
        }
        catch (ApiRejection rejection)
        {
            throw new CouponRefusal(rejection.Status, "1", rejection.Message);
        }
    }

    private void CheckAppKey(Dictionary<string, StringValues> form)
    {
        if (!SameText(Field(form, "pemmick_key"), context.Settings.CouponAppKey))
        {
            throw new CouponRefusal(StatusCodes.Status403Forbidden, "2", "unknown app key");
        }
    }

    private static string Field(Dictionary<string, StringValues> form, string name)
    {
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
        public CouponRefusal(int status, string errno, string reason) : base(reason)
        {
            Status = status;
            Errno = errno;
        }

        public int Status { get; }

        public string Errno { get; }
    }
}
