/*
 * Shows the guest id, a reward line and a column of login buttons, with BindScreen deciding which
 * of them apply. The buttons are built once in the constructor from the screen's label keys, while
 * the id and the reward are read again on every draw. Clicking a login button just puts a message
 * in the status line, which UpdateBody ages and DrawBody paints.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// The bind popup: the guest id, the reward for linking, and the channel's login buttons. The
/// desktop has no social login, so a login button says so instead of starting one.
/// </summary>
[DialogName("bind")]
public sealed class BindDialog : DialogWindow
{
    /// <summary>The channel option for which login buttons the popup shows (2: Facebook or the channel's own).</summary>
    public const int LoginSupportPlatform = 2;

    private readonly BindScreen screen;
    private readonly List<Button> logins = [];
    private readonly StatusLine status = new();
    private Rectangle info;
    private Rectangle statusArea;

    public BindDialog(DialogServices services) : base(services)
    {
        screen = new BindScreen(services.Services, LoginSupportPlatform);
        foreach (string key in screen.LoginButtons)
        {
            // The label is a function over the captured key, so the text is looked up when the
            // button asks for it.
            var button = new Button(() => Frame.Text(key), ButtonStyle.Primary);
            button.Clicked += () => status.Bad("BINDACCOUNT_UNAVAILABLE");
            logins.Add(button);
            Body.Add(button);
        }
        // The guard keeps logins[0] from failing on an empty list.
        if (logins.Count > 0)
        {
            FocusOn(logins[0]);
        }
    }

    protected override string Title => Frame.Text("MAIN_BIND");

    protected override Vector2 DesignSize => new(600f, 420f);

    protected override void UpdateBody(UiFrame f) => status.Update(f.Dt);

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        info = new Rectangle(body.X, body.Y, body.Width, f.Px(110));
        int y = info.Bottom + f.Px(Spacing);
        foreach (Button button in logins)
        {
            // A sixth of the width on the left and two thirds for the button centre it: a body 600
            // wide gives an offset of 100 and a width of 400.
            button.Area = new Rectangle(body.X + body.Width / 6, y, body.Width * 2 / 3, f.Px(RowHeight));
            y += f.Px(RowHeight) + f.Px(Spacing);
        }
        statusArea = new Rectangle(body.X, body.Bottom - f.Px(28), body.Width, f.Px(28));
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        var font = f.Font(18f);
        TextDraw.Outlined(batch, font, Frame.Text("BINDACCOUNT_GUESTID") + " " + screen.GuestId, new Vector2(info.X, info.Y + f.Px(14)), Palette.Text,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        if (screen.ShowsReward)
        {
            // Starts 40 units in to leave room for the coin and 38 down to clear the id line,
            // which leaves 72 of the 110 units for the text.
            var reward = new Rectangle(info.X + f.Px(40), info.Y + f.Px(38), info.Width - f.Px(40), info.Height - f.Px(38));
            f.Ui.Icon(batch, SpriteNames.Coin, new Vector2(info.X + f.Px(16), reward.Y + f.Px(12)), f.Px(14), Color.White * f.Alpha);
            ScreenPaint.Paragraph(batch, f, Frame.Text(screen.RewardKey), reward, 16f, Palette.Accent);
        }
        status.Draw(batch, f, statusArea);
    }
}
