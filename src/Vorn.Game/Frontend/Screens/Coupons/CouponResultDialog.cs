/*
 * Shows a payout message under pulsing coin and gem icons, with a single OK button that also takes
 * the focus. The button goes through the Close override, so the reward sound is tied to the window
 * closing and not to the click. Layout only stores the body rectangle, which drawing then splits
 * into an icon strip and a text area.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;

namespace Vorn.Game.Frontend.Screens.Coupons;

/// <summary>What a coupon or a gift paid: the message with the gold and gem icons; closing it plays the reward sound.</summary>
[DialogName("coupon-result")]
public sealed class CouponResultDialog : DialogWindow
{
    public const int RewardSound = 8;

    private readonly Button ok;
    private Rectangle message;

    public CouponResultDialog(DialogServices services) : this(services, services.Text.Get("COUPONPOP_NOTI_DESC"))
    {
    }

    public CouponResultDialog(DialogServices services, string text) : base(services)
    {
        Message = text;
        ok = new Button(() => Frame.Text("COMMON_OK"), ButtonStyle.Primary);
        ok.Clicked += () => Close();
        Footer.Add(ok);
        FocusOn(ok);
    }

    public string Message { get; }

    protected override string Title => Frame.Text("COUPONPOP_RESULT_TITLE");

    protected override Vector2 DesignSize => new(560f, 340f);

    public override bool Close()
    {
        // A call on a destroyed window skips both base.Close and the sound, yet still returns true
        // because the window is gone.
        bool closed = !IsDestroyed && base.Close();
        if (closed)
        {
            SoundManager.Instance.PlaySFX(RewardSound, 1f);
        }
        return closed || IsDestroyed;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body) => message = body;

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        // The icons swing between 0.94 and 1.06 of their base size.
        float pulse = 1f + 0.06f * MathF.Sin(f.Time * 3f);
        var centre = new Vector2(message.Center.X, message.Y + f.Px(40));
        f.Ui.Icon(batch, SpriteNames.Coin, centre + new Vector2(-f.Px(26), 0), f.Px(26) * pulse, Color.White * f.Alpha);
        f.Ui.Icon(batch, SpriteNames.Gem, centre + new Vector2(f.Px(26), f.Px(4)), f.Px(24) * pulse, Color.White * f.Alpha);
        // The height shrinks by the same 86 scaled pixels as the top moves down, so the text still
        // ends at the body's bottom edge.
        var text = new Rectangle(message.X, message.Y + f.Px(86), message.Width, message.Height - f.Px(86));
        ScreenPaint.Paragraph(batch, f, Message, text, 20f, Palette.Text, centred: true);
    }
}
