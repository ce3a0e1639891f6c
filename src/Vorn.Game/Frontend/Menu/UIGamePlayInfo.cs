using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Menu;

/// <summary>
/// The play panel: the nickname field, the best score, and the online and single-player buttons; when
/// the selected tank is still locked behind an achievement, the lock message stands where the buttons were.
/// </summary>
public sealed class UIGamePlayInfo
{
    public const float DesignWidth = 460f;
    public const float DesignHeight = 230f;
    private readonly UiKit ui;
    private float glow;

    public UIGamePlayInfo(UiKit ui, TextField nickname)
    {
        this.ui = ui;
        Nickname = nickname;
        Play = new Button(() => ui.Caps("MAIN_PLAY"), ButtonStyle.Primary) { FontSize = 22f };
        PlaySingle = new Button(() => ui.Caps("MAIN_PLAY_SINGLE")) { FontSize = 18f };
    }

    public TextField Nickname { get; }
    public Button Play { get; }
    public Button PlaySingle { get; }

    /// <summary>Best kills shown: the record's when it has played a level, else 0.</summary>
    public int BestScore { get; set; }

    /// <summary>The lock message of the selected tank, or null when it may be played.</summary>
    public string? LockMessage { get; private set; }

    /// <summary>The glow round the play button; off while a dialog is open.</summary>
    public bool StartEffects { get; set; } = true;

    public Rectangle Area { get; private set; }

    public IReadOnlyList<Widget> Widgets => [Nickname, Play, PlaySingle];

    public void SetLock(string? message)
    {
        LockMessage = string.IsNullOrEmpty(message) ? null : message;
        Play.Visible = PlaySingle.Visible = LockMessage is null;
    }

    /// <summary>Places the panel at the bottom middle, above the controls line, whatever the window's size.</summary>
    public void Layout(UiFrame f, Point viewport)
    {
        int w = f.Px(DesignWidth), h = f.Px(DesignHeight);
        int y = Math.Min((int)(viewport.Y * 0.62f), viewport.Y - h - f.Px(40));
        Area = new Rectangle(viewport.X / 2 - w / 2, y, w, h);
        Nickname.Area = new Rectangle(Area.X + f.Px(20), Area.Y + f.Px(40), Area.Width - f.Px(40), f.Px(54));
        Play.Area = new Rectangle(Area.X + f.Px(20), Area.Y + f.Px(112), Area.Width - f.Px(40), f.Px(50));
        PlaySingle.Area = new Rectangle(Area.X + f.Px(20), Area.Y + f.Px(170), Area.Width - f.Px(40), f.Px(44));
    }

    public void Draw(SpriteBatch batch, UiFrame f, Widget? focused)
    {
        glow += f.Dt;
        ui.Panel(batch, Area, 0.9f);
        var small = f.Font(14f);
        TextDraw.Outlined(batch, small, ui.Caps("MAIN_NICKNAME"), new Vector2(Area.X + f.Px(24), Area.Y + f.Px(22)), Palette.TextDim, new Vector2(0f, 0.5f), outline: 1);
        string best = ui.Texts["MAIN_BESTSCORE"] + "  " + BestScore.ToString(CultureInfo.InvariantCulture);
        float bestWidth = TextDraw.Measure(small, best).X;
        ui.Icon(batch, SpriteNames.Trophy, new Vector2(Area.Right - f.Px(24) - bestWidth - f.Px(16), Area.Y + f.Px(22)), f.Px(10));
        TextDraw.Outlined(batch, small, best, new Vector2(Area.Right - f.Px(24), Area.Y + f.Px(22)), Palette.Accent, new Vector2(1f, 0.5f), outline: 1);
        Nickname.Draw(batch, f, focused == Nickname);
        if (LockMessage is { } message)
        {
            var box = new Rectangle(Play.Area.X, Play.Area.Y, Play.Area.Width, PlaySingle.Area.Bottom - Play.Area.Y);
            WidgetPaint.Box(batch, f, box, Palette.Field, Palette.Danger * 0.7f);
            ui.Icon(batch, SpriteNames.Pin, new Vector2(box.X + f.Px(28), box.Center.Y), f.Px(12), Palette.Danger);
            var font = f.Font(16f, bold: false);
            List<string> lines = Popups.UICommonPopup.Wrap(message, font, box.Width - f.Px(72));
            float line = f.Px(22);
            float y = box.Center.Y - (lines.Count - 1) * line / 2f;
            foreach (string text in lines.Take(3))
            {
                TextDraw.Outlined(batch, font, text, new Vector2(box.X + f.Px(52), y), Palette.Text, new Vector2(0f, 0.5f), outline: 1);
                y += line;
            }
            return;
        }
        if (StartEffects)
        {
            float pulse = 0.5f + 0.5f * MathF.Sin(glow * 3f);
            int grow = f.Px(4 + 4 * pulse);
            var halo = new Rectangle(Play.Area.X - grow, Play.Area.Y - grow, Play.Area.Width + grow * 2, Play.Area.Height + grow * 2);
            WidgetPaint.Box(batch, f, halo, Palette.Accent * (0.12f + 0.12f * pulse));
        }
        Play.Draw(batch, f, focused == Play);
        PlaySingle.Draw(batch, f, focused == PlaySingle);
    }
}
