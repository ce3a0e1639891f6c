using System.Security.Cryptography;
using System.Text;

namespace Vorn.Services.Coupons;

/// <summary>The coupon service's signatures: MD5 over ASCII text, as 32 lowercase hex digits.</summary>
public static class CouponDigest
{
    public static string Md5Hex(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(text)));

    /// <summary>The signature of a redemption request.</summary>
    public static string RequestSign(string appKey, string code, string userId, string signString) =>
        Md5Hex(appKey + code + userId + signString);

    /// <summary>True when a reply's signature matches its code.</summary>
    public static bool IsReplySigned(string? replyCode, string? replySign, string signString) =>
        replySign is not null && string.Equals(replySign, Md5Hex((replyCode ?? "") + signString), StringComparison.Ordinal);
}
