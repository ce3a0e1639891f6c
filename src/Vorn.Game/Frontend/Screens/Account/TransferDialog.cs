/*
 * Shows this player's transfer code, saves it to a file and takes over another account from a
 * typed code or that same file. TransferScreen does the file and service work; this class turns
 * its results into status messages. An import runs from AskImport through the question's "yes" to
 * screen.Import, and ends when Imported is called with the outcome. Pending is set for that whole
 * stretch, and UpdateBody keeps the import button disabled while it is.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Services.Account;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// Carrying the account to another computer: this player's code with a button that saves it to the
/// data folder, and a field to take over an account from a code, after a question.
/// </summary>
[DialogName("account-transfer")]
public sealed class TransferDialog : DialogWindow
{
    private readonly TransferScreen screen;
    private readonly Button save;
    private readonly TextField code;
    private readonly Button import;
    private readonly StatusLine status = new();
    private Rectangle codeArea;
    private Rectangle statusArea;

    public TransferDialog(DialogServices services) : base(services)
    {
        screen = new TransferScreen(services.Services, services.DataDir);
        save = new Button(() => Frame.Text("TRANSFER_SAVE"), ButtonStyle.Primary);
        save.Clicked += Save;
        // Text that would pass 160 characters is refused whole, not cut: with 150 in the field, a
        // further 10 are taken but 11 leave it as it was.
        code = new TextField((current, typed) => current.Length + typed.Length <= 160 ? current + typed : current)
        {
            Placeholder = () => Frame.Text("TRANSFER_IMPORT_HINT"),
            FontSize = 16f,
        };
        import = new Button(() => Frame.Text("TRANSFER_IMPORT"));
        import.Clicked += AskImport;
        Body.AddRange([save, code, import]);
        FocusOn(save);
    }

    protected override string Title => Frame.Text("TRANSFER_TITLE");

    protected override Vector2 DesignSize => new(720f, 520f);

    protected override void UpdateBody(UiFrame f)
    {
        status.Update(f.Dt);
        // Checked on every update, so the button follows the code as it comes or goes.
        save.Enabled = screen.Code is not null;
        import.Enabled = screen.CanImport && !Pending;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        codeArea = new Rectangle(body.X, body.Y, body.Width, f.Px(120));
        save.Area = new Rectangle(body.Right - f.Px(260), codeArea.Bottom + f.Px(Spacing), f.Px(260), f.Px(RowHeight));
        code.Area = new Rectangle(body.X, save.Area.Bottom + f.Px(48), body.Width, f.Px(54));
        import.Area = new Rectangle(body.Right - f.Px(260), code.Area.Bottom + f.Px(Spacing), f.Px(260), f.Px(RowHeight));
        statusArea = new Rectangle(body.X, body.Bottom - f.Px(26), body.Width, f.Px(26));
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        int used = ScreenPaint.Paragraph(batch, f, Frame.Text("TRANSFER_DESC"), codeArea, 15f, Palette.TextDim);
        // Paragraph returns the height it used, and the box takes the rest of codeArea below it:
        // 40 used of 120 at scale 1 leaves a box 74 high, starting 46 down.
        var box = new Rectangle(codeArea.X, codeArea.Y + used + f.Px(6), codeArea.Width, codeArea.Bottom - codeArea.Y - used - f.Px(6));
        WidgetPaint.Box(batch, f, box, Palette.Field, Palette.PanelLight);
        // The space after each dash gives the long code places to wrap. Import drops white space,
        // so a code typed with those spaces still reads the same. A dash stands in when there is
        // no code.
        ScreenPaint.Paragraph(batch, f, (screen.Code ?? "—").Replace("-", "- ", StringComparison.Ordinal), new Rectangle(box.X + f.Px(10), box.Y + f.Px(6), box.Width - f.Px(20), box.Height - f.Px(12)), 14f, Palette.Text);
        // Without a web API importing is impossible, so the reason is written in the space left of
        // the disabled button.
        if (!screen.CanImport)
        {
            ScreenPaint.Paragraph(batch, f, Frame.Text("ERROR_LOGIN_01"), new Rectangle(body.X, import.Area.Y, import.Area.X - body.X - f.Px(12), import.Area.Height), 14f, Palette.Danger);
        }
        status.Draw(batch, f, statusArea);
    }

    private void Save()
    {
        string? path = screen.Export(GameLog.Error);
        // Null covers both a missing code and a failed write; the details of a failed write go to
        // GameLog.Error.
        if (path is null)
        {
            status.Bad("TRANSFER_SAVE_FAILED");
        }
        else
        {
            status.Good("TRANSFER_SAVED_TO", path);
        }
    }

    private void AskImport()
    {
        var question = new UICommonPopup();
        question.Open(CommonPopupType.YESNO, Frame.Text("TRANSFER_IMPORT_CONFIRM"), 360f, yes =>
        {
            question.Close();
            if (yes)
            {
                // Set before the call because Imported clears it: if the outcome came back at
                // once, setting it afterwards would leave the import button disabled.
                Pending = true;
                // The field is read when the question is answered. If it is blank, the screen
                // tries the saved file instead.
                screen.Import(code.Text, Imported);
            }
        }, 0f);
        Services.Dialogs.Open(question);
    }

    private void Imported(AccountTransfer.Outcome outcome)
    {
        Pending = false;
        switch (outcome)
        {
            case AccountTransfer.Outcome.Imported:
                status.Good("TRANSFER_IMPORTED");
                // Cleared on success alone, so that after a failure the code is still there to
                // correct or retry.
                code.Text = "";
                break;
            case AccountTransfer.Outcome.BadCode:
                status.Bad("TRANSFER_BAD_CODE");
                break;
            case AccountTransfer.Outcome.UnknownAccount:
                status.Bad("TRANSFER_UNKNOWN");
                break;
            // Outcomes not named above share one general failure message.
            default:
                status.Bad("MAIN_12");
                break;
        }
    }
}
