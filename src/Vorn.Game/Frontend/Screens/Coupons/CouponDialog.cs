/*
 * Takes a coupon code and hands it to CouponScreen, which decides whether it can be sent and sends
 * it. The field's text is copied into the screen on each body update and again on sending.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;

namespace Vorn.Game.Frontend.Screens.Coupons;

/// <summary>The coupon popup: a code field and the redeem button; the reward arrives as the coupon result.</summary>
[DialogName("coupon")]
public sealed class CouponDialog : DialogWindow
{
    private readonly CouponScreen screen;
    private readonly TextField code;
    private readonly Button send;
    private Rectangle hint;

    public CouponDialog(DialogServices services) : base(services)
    {
        screen = new CouponScreen(services.Services);
        // Text that would pass the limit is refused whole, so an overlong paste leaves the field
        // unchanged.
        code = new TextField((current, typed) => (current + typed).Length <= CouponScreen.MaxCodeLength ? current + typed : current)
        {
            Placeholder = () => Frame.Text("COUPONPOP_HINT"),
        };
        code.Submitted += _ => Send();
        send = new Button(() => Frame.Text("COUPONPOP_SEND"), ButtonStyle.Primary);
        send.Clicked += Send;
        Body.Add(code);
        Footer.Add(send);
        FocusOn(code);
    }

    protected override string Title => Frame.Text("COUPONPOP_TITLE");

    protected override Vector2 DesignSize => new(600f, 330f);

    /// <summary>
    /// When CanClose refuses, given whether the pending overlay is shown, base.Close is not called
    /// and the popup stays open.
    /// </summary>
    public override bool Close() => CouponScreen.CanClose(pendingShown: Services.PendingShown()) && base.Close();

    protected override void UpdateBody(UiFrame f)
    {
        // Copied before CanSend is read, so the button matches what was typed this frame.
        screen.Code = code.Text;
        send.Enabled = screen.CanSend;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        hint = Layout.Top(ref body, f.Px(40), f.Px(Spacing));
        code.Area = Layout.Top(ref body, f.Px(56));
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body) =>
        ScreenPaint.Paragraph(batch, f, Frame.Text("COUPONPOP_DESC"), hint, 16f, Palette.TextDim);

    private void Send()
    {
        // Submit and click arrive during widget input, ahead of UpdateBody, so without this copy
        // the screen would send the text of an earlier frame.
        screen.Code = code.Text;
        screen.Send();
    }
}
