using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// The common message dialog: OK only, yes and no, yes and no with a countdown that answers no
/// when it runs out, or a waiting message without buttons.
/// </summary>
public class UICommonPopup : UIPopupDlg
{
    private readonly Button ok;
    private readonly Button yes;
    private readonly Button no;
    private readonly FocusChain focus = new();
    private UiFrame? frame;
    private Action<bool>? onResult;

    public UICommonPopup()
    {
        ok = new Button(() => frame?.Caps("COMMON_OK") ?? "OK", ButtonStyle.Primary);
        yes = new Button(() => frame?.Caps("COMMON_YES") ?? "YES", ButtonStyle.Primary);
        no = new Button(() => frame?.Caps("COMMON_NO") ?? "NO");
        ok.Clicked += () => Answer(true);
        yes.Clicked += () => Answer(true);
        no.Clicked += () => Answer(false);
    }
    private float timerLeft;

    public CommonPopupType Type { get; private set; }

    /// <summary>The "yes" of a yes/no question: answers true.</summary>
    public Button YesButton => yes;

    /// <summary>The "no" of a yes/no question: answers false.</summary>
    public Button NoButton => no;
    public string Message { get; private set; } = "";
    public float Height { get; private set; } = 300f;

    /// <summary>Remaining whole seconds of a timed question.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(timerLeft);

    public UICommonPopup Open(CommonPopupType type, string msg, float height, Action<bool>? onResult, float timerClose)
    {
        Type = type;
        Message = msg ?? "";
        Height = height > 0 ? Math.Clamp(height * 0.6f, 200f, 420f) : 240f;
        this.onResult = onResult;
        timerLeft = timerClose;
        base.Open();
        focus.Focus(Type == CommonPopupType.SIMPLE ? ok : Type is CommonPopupType.YESNO or CommonPopupType.YESNO_TIMER ? yes : null);
        return this;
    }

    /// <summary>The dialog's text as shown: a timed question appends a line with the seconds left.</summary>
    public string ShownText => Type == CommonPopupType.YESNO_TIMER ? Message + "\n" + SecondsLeft : Message;

    /// <summary>Answers for the player (a button, or the countdown).</summary>
    public void Answer(bool answer)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (onResult is null)
        {
            Close();
            return;
        }
        onResult(answer);
    }

    /// <summary>Advances the countdown of a timed question.</summary>
    public void Tick(float dt)
    {
        if (Type != CommonPopupType.YESNO_TIMER || IsDestroyed)
        {
            return;
        }
        timerLeft -= dt;
        if (timerLeft <= 0f)
        {
            timerLeft = 0f;
            Answer(false);
        }
    }

    /// <summary>The buttons this type shows, in reading order.</summary>
    private Widget[] Buttons => Type switch
    {
        CommonPopupType.SIMPLE => [ok],
        CommonPopupType.YESNO or CommonPopupType.YESNO_TIMER => [yes, no],
        _ => [],
    };

    protected override void UpdateLogic(UiInput input, float dt, bool isTop)
    {
        Tick(dt);
        if (!isTop || IsDestroyed || frame is null)
        {
            return;
        }
        frame.Dt = dt;
        frame.Scale = UiScale.For(Viewport);
        focus.Update(frame, Buttons);
    }

    public override void Draw(SpriteBatch batch, UiKit ui, UiInput input, Point viewport)
    {
        frame ??= new UiFrame(ui, input, new TextInputRoute());
        UiFrame f = frame;
        f.Scale = UiScale.For(viewport);
        f.Alpha = Presence;
        f.Time = OpenAge;
        int w = f.Px(500), h = f.Px(Height);
        var area = new Rectangle(viewport.X / 2 - w / 2, viewport.Y / 2 - h / 2, w, h);
        ui.Panel(batch, area, 0.96f * f.Alpha, Palette.Accent * 0.6f);
        var font = f.Font(20f, bold: false);
        int lineHeight = f.Px(28);
        List<string> lines = Wrap(ShownText, font, area.Width - f.Px(60));
        // The text sits in the middle of the room above the buttons.
        float room = area.Height - (Type == CommonPopupType.NONE ? 0 : f.Px(90));
        float y = area.Y + Math.Max(f.Px(40), (room - (lines.Count - 1) * lineHeight) / 2f);
        foreach (string line in lines)
        {
            TextDraw.Outlined(batch, font, line, new Vector2(area.Center.X, y), Palette.Text, new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
            y += lineHeight;
        }
        int by = area.Bottom - f.Px(74), bh = f.Px(52), bw = f.Px(170);
        switch (Type)
        {
            case CommonPopupType.SIMPLE:
                ok.Area = new Rectangle(area.Center.X - bw / 2, by, bw, bh);
                break;
            case CommonPopupType.YESNO:
            case CommonPopupType.YESNO_TIMER:
                // The answer that goes ahead on the right, the way back on the left.
                no.Area = new Rectangle(area.Center.X - bw - f.Px(10), by, bw, bh);
                yes.Area = new Rectangle(area.Center.X + f.Px(10), by, bw, bh);
                break;
            case CommonPopupType.WAITING:
                WidgetPaint.Spinner(batch, f, new Vector2(area.Center.X, area.Bottom - f.Px(50)), f.Px(18));
                break;
        }
        foreach (Widget button in Buttons)
        {
            button.Draw(batch, f, button == focus.Focused);
        }
    }

    /// <summary>Breaks text into lines that fit a width, keeping explicit line breaks.</summary>
    public static List<string> Wrap(string text, FontStashSharp.SpriteFontBase font, float width)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r", "").Split('\n'))
        {
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && TextDraw.Measure(font, candidate).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
