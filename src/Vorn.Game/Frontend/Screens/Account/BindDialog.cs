/*
 * Shows the guest id and why linking is unavailable, with a footer button that leads on to the
 * account transfer. BindScreen supplies the id and the online check. LayoutBody keeps the body
 * rectangle that DrawBody paints in, so layout has to come before drawing.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// The bind popup: the guest id the progress is kept under, why linking is not offered on the
/// desktop, and, online, the button that moves the account to another computer.
/// </summary>
[DialogName("bind")]
public sealed class BindDialog : DialogWindow
{
    private readonly BindScreen screen;
    private readonly Button move;
    private Rectangle info;

    public BindDialog(DialogServices services) : base(services)
    {
        screen = new BindScreen(services.Services);
        // The caption is a function because a dialog without a shared frame gets one only when
        // first drawn, after this constructor. Visible is decided once, here.
        move = new Button(() => Frame.Text("TRANSFER_TITLE"), ButtonStyle.Primary) { Visible = screen.OffersMove };
        move.Clicked += () => Services.Dialogs.Open(new TransferDialog(Services));
        Footer.Add(move);
        if (move.Visible)
        {
            FocusOn(move);
        }
    }

    protected override string Title => Frame.Text("MAIN_BIND");

    protected override Vector2 DesignSize => new(600f, 360f);

    protected override void LayoutBody(UiFrame f, Rectangle body) => info = body;

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        var font = f.Font(18f);
        TextDraw.Outlined(batch, font, Frame.Text("BINDACCOUNT_GUESTID") + " " + screen.GuestId, new Vector2(info.X, info.Y + f.Px(14)), Palette.Text,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        // The id line is centred 14 px down, so the paragraph starts at 44; its height loses the
        // same 44 to end at the body's bottom.
        var text = new Rectangle(info.X, info.Y + f.Px(44), info.Width, info.Height - f.Px(44));
        string why = Frame.Text("BINDACCOUNT_UNAVAILABLE") + (screen.OffersMove ? " " + Frame.Text("BINDACCOUNT_MOVE_HINT") : "");
        ScreenPaint.Paragraph(batch, f, why, text, 16f, Palette.TextDim);
    }
}
