namespace Vorn.Services.Coupons;

/// <summary>The coupon service's redemption reply.</summary>
public sealed class CouponResult
{
    public string errno = "";
    public string errmsg = "";
    public string code = "";
    public string sign = "";
    public List<rewardItem>? data;

    public sealed class rewardItem
    {
        /// <summary>"gold" or "diamonds" (gems).</summary>
        public string name = "";
        public int count;
    }
}

/// <summary>The coupon service's switch reply.</summary>
public sealed class CouponOpenResult
{
    public string errno = "";
    public string errmsg = "";

    /// <summary>"1" when coupons are enabled.</summary>
    public string isOpen = "";
}
