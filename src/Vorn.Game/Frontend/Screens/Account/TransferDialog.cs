/*
 * Makes a move code for this account and takes over another account from a typed code.
 * TransferScreen sends both requests and holds the code made last; this dialog sets Pending before
 * each request and clears it in the callback, and the base withholds input in between. DrawBody
 * reads the code afresh each time, so the box follows it without being told. Results other than a
 * new code are reported through the status line.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Services.Account;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// Carrying the account to another computer: a button that stores the progress online and makes a
/// move code to type on the other computer, and a field to take over an account from such a code,
/// after a question.
/// </summary>
[DialogName("account-transfer")]
public sealed class TransferDialog : DialogWindow
{
    private readonly TransferScreen screen;
    private readonly Button make;
    private readonly TextField code;
    private readonly Button import;
    private readonly StatusLine status = new();
    private Rectangle codeArea;
    private Rectangle statusArea;

    public TransferDialog(DialogServices services) : base(services)
    {
        screen = new TransferScreen(services.Services);
        make = new Button(() => Frame.Text("TRANSFER_MAKE"), ButtonStyle.Primary);
        make.Clicked += MakeCode;
        // An addition is taken whole or not at all: with 30 characters present, 2 more fit, but a
        // paste of 3 is dropped entirely instead of being cut to 32.
        code = new TextField((current, typed) => current.Length + typed.Length <= 32 ? current + typed : current)
        {
            Placeholder = () => Frame.Text("TRANSFER_IMPORT_HINT"),
            FontSize = 16f,
        };
        import = new Button(() => Frame.Text("TRANSFER_IMPORT"));
        import.Clicked += AskImport;
        Body.AddRange([make, code, import]);
        FocusOn(make);
    }

    protected override string Title => Frame.Text("TRANSFER_TITLE");

    protected override Vector2 DesignSize => new(720f, 520f);

    protected override void UpdateBody(UiFrame f)
    {
        status.Update(f.Dt);
        // This runs after the widgets took their input, so a click on make has already set Pending
        // and the buttons go disabled in that same frame. The base skips this method while Pending
        // lasts, so they are enabled again only on the first update after the answer.
        make.Enabled = screen.IsOnline && !Pending;
        import.Enabled = screen.IsOnline && !Pending;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        int gap = f.Px(Spacing);
        // The status strip comes off the bottom first, then the rows from the top down. The 48 px
        // after the make row, in place of the usual gap, sets the import part apart.
        statusArea = Layout.Bottom(ref body, f.Px(26));
        codeArea = Layout.Top(ref body, f.Px(120), gap);
        Rectangle makeRow = Layout.Top(ref body, f.Px(RowHeight), f.Px(48));
        make.Area = Layout.Right(ref makeRow, f.Px(260));
        code.Area = Layout.Top(ref body, f.Px(54), gap);
        Rectangle importRow = Layout.Top(ref body, f.Px(RowHeight));
        import.Area = Layout.Right(ref importRow, f.Px(260));
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        Rectangle inside = ScreenPaint.CodeBox(batch, f, Frame.Text("TRANSFER_DESC"), codeArea);
        // Code turns null once it expires, so the box falls back to the dash by itself.
        if (screen.Code is { } made)
        {
            ScreenPaint.CodeWithNote(batch, f, inside, made.Code, 26f,
                Frame.Ui.Texts.Localizer.Format("TRANSFER_CODE_READY", screen.MinutesLeft.ToString(CultureInfo.InvariantCulture)));
        }
        else
        {
            ScreenPaint.Paragraph(batch, f, Pending ? Frame.Text("TRANSFER_MAKING") : "—", inside, 16f, Palette.TextDim);
        }
        if (!screen.IsOnline)
        {
            // The offline note fills the space left of the import button, ending 12 px short of
            // it: with the body at 0 and the button at 400 it is 388 wide.
            ScreenPaint.Paragraph(batch, f, Frame.Text("ERROR_LOGIN_01"), new Rectangle(body.X, import.Area.Y, import.Area.X - body.X - f.Px(12), import.Area.Height), 14f, Palette.Danger);
        }
        status.Draw(batch, f, statusArea);
    }

    private void MakeCode()
    {
        // Set before the request, so that a callback answering at once still clears it; set
        // afterwards, it would stay on and block the dialog.
        Pending = true;
        screen.MakeCode(made =>
        {
            Pending = false;
            // Success needs no message because the code itself appears in the box. A failure also
            // replaces the earlier code with null, so that one is no longer shown.
            if (!made)
            {
                status.Bad("TRANSFER_MAKE_FAILED");
            }
        });
    }

    private void AskImport()
    {
        var question = new UICommonPopup();
        question.Open(CommonPopupType.YESNO, Frame.Text("TRANSFER_IMPORT_CONFIRM"), 360f, yes =>
        {
            question.Close();
            if (yes)
            {
                // The field is read when yes is pressed, and its text is passed on as typed.
                Pending = true;
                screen.Import(code.Text, Imported);
            }
        }, 0f);
        Services.Dialogs.Open(question);
    }

    private void Imported(AccountTransfer.Outcome outcome)
    {
        // Cleared for every outcome, or the dialog would take no more input. The field is emptied
        // only after a success, so a mistyped code can be corrected; outcomes without a case of
        // their own share the default message.
        Pending = false;
        switch (outcome)
        {
            case AccountTransfer.Outcome.Imported:
                status.Good("TRANSFER_IMPORTED");
                code.Text = "";
                break;
            case AccountTransfer.Outcome.BadCode:
                status.Bad("TRANSFER_BAD_CODE");
                break;
            case AccountTransfer.Outcome.UnknownCode:
                status.Bad("TRANSFER_UNKNOWN");
                break;
            case AccountTransfer.Outcome.UsedCode:
                status.Bad("TRANSFER_USED");
                break;
            case AccountTransfer.Outcome.ExpiredCode:
                status.Bad("TRANSFER_EXPIRED");
                break;
            default:
                status.Bad("MAIN_12");
                break;
        }
    }
}
