using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Presentation;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// The round's result: kills, the gold won, the way home or into another round, the result share
/// screen (a picture of the round saved for the player) and, after an online round, the invite
/// popup, when the window offers them.
/// </summary>
public sealed class UIResultPopup : WidgetDialog
{
    private readonly Button home;
    private readonly Button retry;
    private readonly Button share;
    private readonly Button invite;
    private UIPopupDlg? shareScreen;
    private UIPopupDlg? inviteScreen;
    private Action<ResultAnswer>? onAnswer;
    private Rectangle panel;
    private Rectangle goldArea;

    public UIResultPopup() : base(null)
    {
        home = new Button(() => CurrentFrame?.Caps("RESULT_HOME") ?? "HOME");
        retry = new Button(() => CurrentFrame?.Caps("RESULT_RETRY") ?? "RETRY", ButtonStyle.Primary);
        share = new Button(() => CurrentFrame?.Text("RESULT_SHARE") ?? "Share") { FontSize = 16f, IconGlyph = "↗" };
        invite = new Button(() => CurrentFrame?.Text("INVITE_TITLE") ?? "Invite friends") { FontSize = 16f, IconGlyph = "✉" };
        home.Clicked += () => Answer(ResultAnswer.Home);
        retry.Clicked += () => Answer(ResultAnswer.Retry);
        share.Clicked += OpenShare;
        invite.Clicked += OpenInvite;
        FocusOn(retry);
    }

    /// <summary>Opens the result share screen over this popup; none hides the share button.</summary>
    public Func<UIPopupDlg>? ShareScreen { get; set; }

    /// <summary>The share screen opened from here, while it is open.</summary>
    public UIPopupDlg? OpenShareScreen => shareScreen is { IsDestroyed: false } open ? open : null;

    public void OpenShare()
    {
        if (answered || ShareScreen is null || OpenOver is not null)
        {
            return;
        }
        shareScreen = ShareScreen();
    }

    /// <summary>Opens the invite popup over this one (after an online round); none hides the invite button.</summary>
    public Func<UIPopupDlg>? InviteScreen { get; set; }

    /// <summary>The popup opened over this one from here (share or invite), while it is open.</summary>
    private UIPopupDlg? OpenOver => OpenShareScreen ?? (inviteScreen is { IsDestroyed: false } open ? open : null);

    public void OpenInvite()
    {
        if (answered || InviteScreen is null || OpenOver is not null)
        {
            return;
        }
        inviteScreen = InviteScreen();
    }

    private bool answered;

    public int KillCount { get; private set; }
    public string Headline { get; private set; } = "";

    public UIResultPopup Open(int killCount, string headline, Action<ResultAnswer> answer)
    {
        KillCount = killCount;
        Headline = headline;
        onAnswer = answer;
        // Must come before Open, which notifies listeners at once; a reused popup would otherwise
        // ignore its next answer.
        answered = false;
        Open();
        return this;
    }

    /// <summary>Home, and any other way of closing, answers Home; retry answers Retry.</summary>
    public void Answer(ResultAnswer answer)
    {
        if (answered)
        {
            return;
        }
        // Set before the callback runs. If the callback calls Close, the nested Answer(Home)
        // returns at once and the first answer stands. Answer itself does not close the popup.
        answered = true;
        onAnswer?.Invoke(answer);
    }

    /// <summary>Back closes the share or invite screen first; after that it answers Home.</summary>
    public override bool Close()
    {
        if (OpenOver is { } open)
        {
            open.Close();
            return false;
        }
        Answer(ResultAnswer.Home);
        return base.Close();
    }

    public override IEnumerable<Widget> Widgets => [home, share, invite, retry];

    /// <summary>
    /// The panel, the gold line's strip under the kills, and the buttons: home and retry side by side,
    /// share and invite (each as wide as its label) between them and the gold.
    /// </summary>
    protected override void Place(UiFrame f, Point viewport)
    {
        share.Visible = ShareScreen is not null;
        invite.Visible = InviteScreen is not null;
        bool extras = share.Visible || invite.Visible;
        panel = Layout.Centred(new Rectangle(0, 0, viewport.X, viewport.Y), new Point(f.Px(500), f.Px(extras ? 426 : 370)));
        string gold = GoldLine(f);
        int goldWidth = (int)TextDraw.Measure(f.Font(22f), gold).X + f.Px(80);
        goldArea = new Rectangle(panel.Center.X - goldWidth / 2, panel.Y + f.Px(200), goldWidth, f.Px(48));
        var buttons = new Rectangle(panel.X, panel.Bottom - f.Px(78), panel.Width, f.Px(54));
        Rectangle[] cells = Layout.CentredRow(buttons, 2, new Point(f.Px(170), f.Px(54)), f.Px(20));
        (home.Area, retry.Area) = (cells[0], cells[1]);
        Button[] shown = [.. new[] { share, invite }.Where(b => b.Visible)];
        if (shown.Length == 0)
        {
            return;
        }
        int gap = f.Px(12);
        int[] widths = [.. shown.Select(b => (int)TextDraw.Measure(f.Font(b.FontSize), b.Label()).X + f.Px(76))];
        int total = widths.Sum() + gap * (shown.Length - 1);
        float shrink = Math.Min(1f, (panel.Width - f.Px(40)) / (float)total);
        int x = panel.Center.X - (int)(total * shrink) / 2;
        for (int i = 0; i < shown.Length; i++)
        {
            int width = (int)(widths[i] * shrink);
            shown[i].Area = new Rectangle(x, goldArea.Bottom + f.Px(16), width, f.Px(44));
            x += width + (int)(gap * shrink);
        }
    }

    /// <summary>"x 5  GOLD EARNED", cut to the panel.</summary>
    private string GoldLine(UiFrame f)
    {
        string gold = "x " + KillCount.ToString(CultureInfo.InvariantCulture) + "  " + f.Caps("RESULT_GOLD_EARNED");
        return TextDraw.Fit(f.Font(22f), gold, f.Px(500) - f.Px(120));
    }

    protected override void DrawPanel(SpriteBatch batch, UiFrame f, Point viewport)
    {
        UiKit ui = f.Ui;
        float a = f.Alpha;
        Rectangle area = panel;
        ui.Panel(batch, area, 0.97f * a, Palette.Accent * 0.7f);
        TextDraw.Outlined(batch, f.Font(34f), ui.Caps("RESULT_TITLE"), new Vector2(area.Center.X, area.Y + f.Px(42)), Palette.Accent, new Vector2(0.5f, 0.5f), outline: 3, alpha: a);
        var headline = f.Font(19f, bold: false);
        TextDraw.Outlined(batch, headline, TextDraw.Fit(headline, Headline, area.Width - f.Px(40)), new Vector2(area.Center.X, area.Y + f.Px(92)), Palette.Text,
            new Vector2(0.5f, 0.5f), outline: 1, alpha: a);
        string kills = KillCount.ToString(CultureInfo.InvariantCulture);
        float killsWidth = TextDraw.Measure(f.Font(44f), kills).X;
        float left = area.Center.X - (killsWidth + f.Px(60)) / 2f;
        ui.Icon(batch, SpriteNames.Skull, new Vector2(left + f.Px(24), area.Y + f.Px(160)), f.Px(24), Color.White * a);
        TextDraw.Outlined(batch, f.Font(44f), kills, new Vector2(left + f.Px(60), area.Y + f.Px(160)), Palette.Text, new Vector2(0f, 0.5f), outline: 3, alpha: a);
        ui.Panel(batch, goldArea, 0.9f * a, Palette.Accent * 0.5f, new Color(40, 32, 10));
        var coin = new Vector2(goldArea.X + f.Px(28), goldArea.Center.Y);
        ui.Icon(batch, SpriteNames.UiDisc, coin, f.Px(14), Palette.AccentDark * a);
        ui.Icon(batch, SpriteNames.UiDisc, coin - new Vector2(0, 1.5f), f.Px(12), Palette.Accent * a);
        ui.Icon(batch, SpriteNames.UiRing, coin - new Vector2(0, 1.5f), f.Px(8.5f), Palette.AccentDark * a);
        TextDraw.Outlined(batch, f.Font(22f), GoldLine(f), new Vector2(goldArea.X + f.Px(54), goldArea.Center.Y), Palette.Accent, new Vector2(0f, 0.5f), outline: 2, alpha: a);
    }
}
