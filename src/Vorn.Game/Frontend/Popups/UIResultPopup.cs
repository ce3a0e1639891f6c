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
/// The round's result: kills, the gold won, the way home or into another round, and the result
/// share screen (a picture of the round saved for the player) when the window offers one.
/// </summary>
public sealed class UIResultPopup : UIPopupDlg
{
    private readonly Button home;
    private readonly Button retry;
    private readonly Button share;
    private readonly Button invite;
    private UIPopupDlg? shareScreen;
    private UIPopupDlg? inviteScreen;
    private readonly FocusChain focus = new();
    private UiFrame? frame;
    private Action<ResultAnswer>? onAnswer;

    public UIResultPopup()
    {
        home = new Button(() => frame?.Caps("RESULT_HOME") ?? "HOME");
        retry = new Button(() => frame?.Caps("RESULT_RETRY") ?? "RETRY", ButtonStyle.Primary);
        share = new Button(() => frame?.Text("RESULT_SHARE") ?? "Share") { FontSize = 16f, IconGlyph = "↗" };
        invite = new Button(() => frame?.Text("INVITE_TITLE") ?? "Invite friends") { FontSize = 16f, IconGlyph = "✉" };
        home.Clicked += () => Answer(ResultAnswer.Home);
        retry.Clicked += () => Answer(ResultAnswer.Retry);
        share.Clicked += OpenShare;
        invite.Clicked += OpenInvite;
        focus.Focus(retry);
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

    protected override void UpdateLogic(UiInput input, float dt, bool isTop)
    {
        if (!isTop || IsDestroyed || frame is null)
        {
            return;
        }
        frame.Dt = dt;
        frame.Scale = UiScale.For(Viewport);
        share.Visible = ShareScreen is not null;
        invite.Visible = InviteScreen is not null;
        focus.Update(frame, [home, share, invite, retry]);
    }

    public override void Draw(SpriteBatch batch, UiKit ui, UiInput input, Point viewport)
    {
        frame ??= new UiFrame(ui, input, new TextInputRoute());
        UiFrame f = frame;
        f.Scale = UiScale.For(viewport);
        f.Alpha = Presence;
        f.Time = OpenAge;
        float a = f.Alpha;
        bool sharing = ShareScreen is not null || InviteScreen is not null;
        int w = f.Px(500), h = f.Px(sharing ? 426 : 370);
        var area = new Rectangle(viewport.X / 2 - w / 2, viewport.Y / 2 - h / 2, w, h);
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
        string gold = "x " + KillCount.ToString(CultureInfo.InvariantCulture) + "  " + ui.Caps("RESULT_GOLD_EARNED");
        var goldFont = f.Font(22f);
        gold = TextDraw.Fit(goldFont, gold, area.Width - f.Px(120));
        int goldWidth = (int)TextDraw.Measure(goldFont, gold).X + f.Px(80);
        var goldArea = new Rectangle(area.Center.X - goldWidth / 2, area.Y + f.Px(200), goldWidth, f.Px(48));
        ui.Panel(batch, goldArea, 0.9f * a, Palette.Accent * 0.5f, new Color(40, 32, 10));
        var coin = new Vector2(goldArea.X + f.Px(28), goldArea.Center.Y);
        ui.Icon(batch, SpriteNames.UiDisc, coin, f.Px(14), Palette.AccentDark * a);
        ui.Icon(batch, SpriteNames.UiDisc, coin - new Vector2(0, 1.5f), f.Px(12), Palette.Accent * a);
        ui.Icon(batch, SpriteNames.UiRing, coin - new Vector2(0, 1.5f), f.Px(8.5f), Palette.AccentDark * a);
        TextDraw.Outlined(batch, goldFont, gold, new Vector2(goldArea.X + f.Px(54), goldArea.Center.Y), Palette.Accent, new Vector2(0f, 0.5f), outline: 2, alpha: a);
        int bw = f.Px(170), bh = f.Px(54);
        home.Area = new Rectangle(area.Center.X - bw - f.Px(10), area.Bottom - f.Px(78), bw, bh);
        retry.Area = new Rectangle(area.Center.X + f.Px(10), area.Bottom - f.Px(78), bw, bh);
        home.Draw(batch, f, home == focus.Focused);
        retry.Draw(batch, f, retry == focus.Focused);
        if (sharing)
        {
            // Share and invite side by side under the gold, each as wide as its label.
            Button[] extras = [.. new[] { share, invite }.Where(b => b == share ? ShareScreen is not null : InviteScreen is not null)];
            var extraFont = f.Font(share.FontSize);
            int gap = f.Px(12);
            int[] widths = [.. extras.Select(b => (int)TextDraw.Measure(extraFont, b.Label()).X + f.Px(76))];
            int total = widths.Sum() + gap * (extras.Length - 1);
            float shrink = Math.Min(1f, (area.Width - f.Px(40)) / (float)total);
            int x = area.Center.X - (int)(total * shrink) / 2;
            for (int i = 0; i < extras.Length; i++)
            {
                int width = (int)(widths[i] * shrink);
                extras[i].Area = new Rectangle(x, goldArea.Bottom + f.Px(16), width, f.Px(44));
                extras[i].Draw(batch, f, extras[i] == focus.Focused);
                x += width + (int)(gap * shrink);
            }
        }
    }
}
