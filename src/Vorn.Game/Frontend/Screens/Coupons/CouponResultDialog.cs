using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;
using Vorn.Services.Account;

namespace Vorn.Game.Frontend.Screens.Coupons;

/// <summary>What a coupon or a gift paid: the message under an icon for each kind paid; closing it plays the reward sound.</summary>
[DialogName("coupon-result")]
public sealed class CouponResultDialog : DialogWindow
{
    public const int RewardSound = 8;

    private readonly Button ok;
    private Rectangle message;

    /// <summary>The popup as a preview shows it: the bare notice over both icons.</summary>
    public CouponResultDialog(DialogServices services) : this(services, services.Text.Get("COUPONPOP_NOTI_DESC"), new Reward(1, 1))
    {
    }

    public CouponResultDialog(DialogServices services, string text, Reward reward) : base(services)
    {
        Message = text;
        Icons = IconsFor(reward);
        ok = new Button(() => Frame.Text("COMMON_OK"), ButtonStyle.Primary);
        ok.Clicked += () => Close();
        Footer.Add(ok);
        FocusOn(ok);
    }

    public string Message { get; }

    /// <summary>The icons over the message, left to right.</summary>
    public IReadOnlyList<string> Icons { get; }

    /// <summary>A coin when gold was paid, a gem when gems were: a gold-only gift shows no gem.</summary>
    public static IReadOnlyList<string> IconsFor(Reward reward)
    {
        var icons = new List<string>(2);
        if (reward.Gold > 0)
        {
            icons.Add(SpriteNames.Coin);
        }
        if (reward.Gems > 0)
        {
            icons.Add(SpriteNames.Gem);
        }
        return icons;
    }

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
        float pulse = 1f + 0.06f * MathF.Sin(f.Time * 3f);
        var centre = new Vector2(message.Center.X, message.Y + f.Px(40));
        float spacing = f.Px(52);
        float left = -spacing * (Icons.Count - 1) / 2f;
        for (int i = 0; i < Icons.Count; i++)
        {
            // The gem sprite sits a little high beside the coin; both are drawn about the same size.
            bool gem = Icons[i] == SpriteNames.Gem;
            var at = centre + new Vector2(left + (spacing * i), gem ? f.Px(4) : 0f);
            f.Ui.Icon(batch, Icons[i], at, (gem ? f.Px(24) : f.Px(26)) * pulse, Color.White * f.Alpha);
        }
        var text = new Rectangle(message.X, message.Y + f.Px(86), message.Width, message.Height - f.Px(86));
        ScreenPaint.Paragraph(batch, f, Message, text, 20f, Palette.Text, centred: true);
    }
}
