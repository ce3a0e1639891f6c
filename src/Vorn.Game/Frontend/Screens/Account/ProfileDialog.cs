/*
 * Shows the player's record and lets the nickname be edited, with footer buttons for logging out,
 * linking and transferring the account. ProfileScreen reads the live record and makes the changes,
 * while this class holds the widgets and paints. A nickname is stored when the field is submitted
 * or when the popup closes with an edit left in it. LayoutBody sets the rectangles that DrawBody
 * uses, so it has to run first.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// The profile popup: portrait, user id, the nickname (changed through the blocked-word check),
/// best kills and overall rank, with linking the account and logging out (after a question).
/// </summary>
[DialogName("profile")]
public sealed class ProfileDialog : DialogWindow
{
    private readonly ProfileScreen screen;
    private readonly TextField nickname;
    private readonly Button link;
    private readonly Button logout;
    private readonly Button transfer;
    private readonly StatusLine status = new();
    private Rectangle card;
    private Rectangle statusArea;

    public ProfileDialog(DialogServices services) : base(services)
    {
        screen = new ProfileScreen(services.Services);
        // Typed text passes through NicknameRules.Append along with a check of what the loaded
        // fonts can draw; the blocked-word check comes later, in SaveNickname.
        nickname = new TextField((current, typed) => NicknameRules.Append(current, typed, services.Fonts.Coverage.CanDraw))
        {
            Text = screen.Nickname,
            Placeholder = () => Frame.Text("MAIN_NICKNAME_HINT"),
        };
        nickname.Submitted += SaveNickname;
        link = new Button(() => Frame.Text("MAIN_BIND"));
        link.Clicked += () => Services.Dialogs.Open("bind");
        logout = new Button(() => Frame.Text("MYSTATINFO_LOGOUT"), ButtonStyle.Danger);
        logout.Clicked += AskLogout;
        transfer = new Button(() => Frame.Text("TRANSFER_TITLE"));
        transfer.Clicked += () => Services.Dialogs.Open(new TransferDialog(Services));
        Body.Add(nickname);
        Footer.Add(logout);
        Footer.Add(link);
        Footer.Add(transfer);
    }

    protected override string Title => Frame.Text("MAIN_PROFILE");

    protected override Vector2 DesignSize => new(640f, 440f);

    public override bool Close()
    {
        // Keeps an edit that was typed but not submitted. The comparison trims the field, so added
        // spaces alone store nothing, and a dialog already destroyed does not save again. A
        // refused nickname does not stop the closing.
        if (!IsDestroyed && nickname.Text.Trim() != screen.Nickname)
        {
            SaveNickname(nickname.Text);
        }
        return base.Close();
    }

    /// <summary>
    /// The base runs this only while the dialog is on top and not pending, so the status line gets
    /// no time while another dialog covers it.
    /// </summary>
    protected override void UpdateBody(UiFrame f) => status.Update(f.Dt);

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        // Each call cuts its strip off body, so the order sets the places: status at the bottom,
        // then the card, then the field. The 30 px gap under the card holds the nickname caption,
        // which DrawBody centres 14 px above the field.
        statusArea = Layout.Bottom(ref body, f.Px(28));
        card = Layout.Top(ref body, f.Px(120), f.Px(30));
        nickname.Area = Layout.Top(ref body, f.Px(54));
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        float radius = f.Px(52);
        var centre = new Vector2(card.X + radius + f.Px(6), card.Center.Y);
        WidgetPaint.Disc(batch, f, centre, radius + f.Px(4), Palette.Accent * 0.6f);
        ScreenPaint.Portrait(batch, f, Services.Pictures?.For(screen.PictureUrl), centre, radius);
        // Text starts right of the portrait: at a scale of 1 that is 6 + 52 + 52 + 24 = 134 px
        // from the card's left edge, and width is what remains up to its right edge.
        int x = (int)(centre.X + radius + f.Px(24));
        int width = card.Right - x;
        var big = f.Font(24f);
        var small = f.Font(16f, bold: false);
        TextDraw.Outlined(batch, big, TextDraw.Fit(big, screen.Nickname, width), new Vector2(x, card.Y + f.Px(24)), Palette.Text, new Vector2(0f, 0.5f), outline: 2, alpha: f.Alpha);
        TextDraw.Outlined(batch, small, TextDraw.Fit(small, Frame.Text("MYSTATINFO_USERID") + " " + screen.ShownId, width), new Vector2(x, card.Y + f.Px(56)),
            Palette.TextDim, new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        int half = width / 2;
        Stat(batch, f, SpriteNames.Skull, Frame.Text("MYSTATINFO_BESTKILL"), screen.BestKill.ToString(System.Globalization.CultureInfo.InvariantCulture), new Rectangle(x, card.Y + f.Px(76), half, f.Px(40)));
        Stat(batch, f, SpriteNames.Trophy, Frame.Text("MYSTATINFO_RANK"), screen.RankText, new Rectangle(x + half, card.Y + f.Px(76), half, f.Px(40)));
        TextDraw.Outlined(batch, f.Font(14f), Frame.Caps("MYSTATINFO_NICKNAME"), new Vector2(nickname.Area.X, nickname.Area.Y - f.Px(14)), Palette.TextDim,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        status.Draw(batch, f, statusArea);
    }

    /// <summary>
    /// Draws one figure as an icon with its label above its value. Text starts 30 px in to clear
    /// the icon, and the label is fitted to the area less 36 px, which leaves 6 px free on the
    /// right; the value is drawn unfitted.
    /// </summary>
    private static void Stat(SpriteBatch batch, UiFrame f, string icon, string label, string value, Rectangle area)
    {
        f.Ui.Icon(batch, icon, new Vector2(area.X + f.Px(12), area.Center.Y), f.Px(12), Color.White * f.Alpha);
        var font = f.Font(14f, bold: false);
        string shownLabel = TextDraw.Fit(font, label, area.Width - f.Px(36));
        TextDraw.Outlined(batch, font, shownLabel, new Vector2(area.X + f.Px(30), area.Y + f.Px(10)), Palette.TextDim, new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        TextDraw.Outlined(batch, f.Font(20f), value, new Vector2(area.X + f.Px(30), area.Y + f.Px(32)), Palette.Accent, new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
    }

    private void SaveNickname(string text)
    {
        // True also covers a name that is unchanged after trimming. Both branches reload the field
        // from the record, so it shows the trimmed name after a success and the old one after a
        // refusal.
        if (screen.ChangeNickname(text))
        {
            nickname.Text = screen.Nickname;
            status.Good("PROFILE_NICKNAME_SAVED");
        }
        else
        {
            nickname.Text = screen.Nickname;
            status.Bad("MAIN_NICKNAME_BLOCKED");
        }
    }

    private void AskLogout()
    {
        // Opening the question returns at once; the logout happens only in the callback. Either
        // answer closes the question, and a no leaves the profile open as it was.
        var question = new UICommonPopup();
        question.Open(CommonPopupType.YESNO, Frame.Text("PROFILE_LOGOUT_CONFIRM"), 360f, yes =>
        {
            question.Close();
            if (yes)
            {
                screen.Logout();
                Close();
            }
        }, 0f);
        Services.Dialogs.Open(question);
    }
}
