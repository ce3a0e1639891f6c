using Vorn.Services;

namespace Vorn.Game.Frontend.Screens.Coupons;

/// <summary>
/// The coupon popup without drawing: the code typed, sending it to the coupon service, and the
/// rule that the popup stays while the pending overlay waits for the coupon service's reply.
/// </summary>
public sealed class CouponScreen(OnlineServices services)
{
    /// <summary>Codes are short; anything longer is cut so the field stays readable.</summary>
    public const int MaxCodeLength = 32;

    private string code = "";

    public string Code
    {
        get => code;
        set => code = Clean(value);
    }

    /// <summary>Sending needs a code.</summary>
    public bool CanSend => code.Length > 0;

    /// <summary>Sends the code; the reply arrives through the services (result popup or notice).</summary>
    public bool Send()
    {
        if (!CanSend)
        {
            return false;
        }
        services.Coupons.ClickSendCoupon(code);
        return true;
    }

    public static bool CanClose(bool pendingShown) => !pendingShown;

    // Codes are typed or pasted: surrounding blanks and control characters never belong to one.
    private static string Clean(string? value)
    {
        string text = new((value ?? "").Where(c => !char.IsControl(c)).ToArray());
        text = text.Trim();
        return text.Length > MaxCodeLength ? text[..MaxCodeLength] : text;
    }
}
