/*
 * Shows an invite code for the server of the last online game, with InviteScreen asking for the
 * code and judging whether it still works. Open and the button both go through MakeCode, which
 * holds Pending until the reply; UpdateBody and DrawBody read that flag and the screen's state to
 * choose what can be pressed and shown.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;

namespace Vorn.Game.Frontend.Screens.Friends;

/// <summary>
/// The invite popup, from the main menu and the round's result: a code for the server of the last
/// online game, made as the popup opens, and a button for a fresh one.
/// </summary>
[DialogName("invite")]
public sealed class InviteDialog : DialogWindow
{
    private readonly InviteScreen screen;
    private readonly Button make;
    private readonly StatusLine status = new();
    private Rectangle codeArea;
    private Rectangle statusArea;

    public InviteDialog(DialogServices services) : base(services)
    {
        screen = new InviteScreen(services.Services, services.Client);
        make = new Button(() => Frame.Text("INVITE_MAKE"), ButtonStyle.Primary);
        make.Clicked += MakeCode;
        Body.Add(make);
        FocusOn(make);
    }

    protected override string Title => Frame.Text("INVITE_TITLE");

    protected override Vector2 DesignSize => new(680f, 420f);

    public override void Open()
    {
        base.Open();
        // The same test as for the button: without the web API or a round there is nothing to make
        // a code for, and DrawBody tells the player which is missing.
        if (screen.IsOnline && screen.Server.InRound)
        {
            MakeCode();
        }
    }

    protected override void UpdateBody(UiFrame f)
    {
        status.Update(f.Dt);
        // Pending keeps a second request from starting while the first is out.
        make.Enabled = screen.IsOnline && screen.Server.InRound && !Pending;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        codeArea = new Rectangle(body.X, body.Y, body.Width, f.Px(170));
        make.Area = new Rectangle(body.Right - f.Px(260), codeArea.Bottom + f.Px(Spacing), f.Px(260), f.Px(RowHeight));
        statusArea = new Rectangle(body.X, body.Bottom - f.Px(26), body.Width, f.Px(26));
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        Rectangle inside = ScreenPaint.CodeBox(batch, f, Frame.Text("INVITE_DESC"), codeArea);
        // Code turns null once it expires, so the box falls back to the text below with no timer
        // here.
        if (screen.Code is { } shown)
        {
            string ready = shown.Server.Name + " · "
                + Frame.Ui.Texts.Localizer.Format("INVITE_CODE_READY", screen.MinutesLeft.ToString(CultureInfo.InvariantCulture));
            ScreenPaint.CodeWithNote(batch, f, inside, shown.Code.Code, 30f, ready);
        }
        else
        {
            // The first obstacle wins: offline, then no server, then a request under way; the dash
            // is left for when a code could be made but none is there.
            string text = !screen.IsOnline ? Frame.Text("ERROR_LOGIN_01")
                : !screen.Server.InRound ? Frame.Text("INVITE_NO_SERVER")
                : Pending ? Frame.Text("INVITE_MAKING") : "—";
            ScreenPaint.Paragraph(batch, f, text, inside, 16f, screen.IsOnline ? Palette.TextDim : Palette.Danger);
        }
        status.Draw(batch, f, statusArea);
    }

    private void MakeCode()
    {
        // Set before the request, so that the reply is what clears it. A failed request also drops
        // the earlier code, as the screen stores the empty answer over it.
        Pending = true;
        screen.Make(made =>
        {
            Pending = false;
            if (!made)
            {
                status.Bad("FRIENDS_ONLINE_FAILED");
            }
        });
    }
}
