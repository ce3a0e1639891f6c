using Vorn.Services.Coupons;

namespace Vorn.Game.Frontend;

/// <summary>
/// The front end of this run: the channel's options, made once at start, and the coupon switch as
/// the coupon service last reported it.
/// </summary>
public sealed class FrontEnd
{
    private readonly CouponService? coupons;

    public FrontEnd(AndroidConnectChannelOptions channel, CouponService? coupons)
    {
        CHANNELOPTIONS = channel;
        this.coupons = coupons;
        GameLog.Info("Vorn " + GameVersion.Text + " on channel " + channel.sPEMMICKID + (channel.IsInternational ? " (international)" : " (regional)"));
    }

    public AndroidConnectChannelOptions CHANNELOPTIONS { get; }

    /// <summary>Coupons enabled: only a regional channel asks, and only a reply of "1" turns it on.</summary>
    public bool IS_COUPON_OPEN => coupons?.IS_COUPON_OPEN ?? false;
}
