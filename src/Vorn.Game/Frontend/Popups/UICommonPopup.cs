using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// The common message dialog: OK only, yes and no, yes and no with a countdown that answers no
/// when it runs out, or a waiting message without buttons.
/// </summary>
public class UICommonPopup : WidgetDialog
{
    private readonly Button ok;
    private readonly Button yes;
    private readonly Button no;
    private Action<bool>? onResult;
    private float timerLeft;

    public UICommonPopup() : base(null)
    {
        ok = new Button(() => CurrentFrame?.Caps("COMMON_OK") ?? "OK", ButtonStyle.Primary);
        yes = new Button(() => CurrentFrame?.Caps("COMMON_YES") ?? "YES", ButtonStyle.Primary);
        no = new Button(() => CurrentFrame?.Caps("COMMON_NO") ?? "NO");
        ok.Clicked += () => Answer(true);
        yes.Clicked += () => Answer(true);
        no.Clicked += () => Answer(false);
    }

    public CommonPopupType Type { get; private set; }

    /// <summary>The "yes" of a yes/no question: answers true.</summary>
    public Button YesButton => yes;

    /// <summary>The "no" of a yes/no question: answers false.</summary>
    public Button NoButton => no;
    public string Message { get; private set; } = "";
    public float Height { get; private set; } = 300f;

    /// <summary>Remaining whole seconds of a timed question.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(timerLeft);

    /// <summary>Where the panel is on screen this frame.</summary>
    public Rectangle PanelArea { get; private set; }

    public UICommonPopup Open(CommonPopupType type, string msg, float height, Action<bool>? onResult, float timerClose)
    {
        Type = type;
        Message = msg ?? "";
        Height = height > 0 ? Math.Clamp(height * 0.6f, 200f, 420f) : 240f;
        this.onResult = onResult;
        timerLeft = timerClose;
        base.Open();
        FocusOn(Type == CommonPopupType.SIMPLE ? ok : Type is CommonPopupType.YESNO or CommonPopupType.YESNO_TIMER ? yes : null);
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

    protected override void EveryFrame(float dt) => Tick(dt);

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
    public override IEnumerable<Widget> Widgets => Type switch
    {
        CommonPopupType.SIMPLE => [ok],
        CommonPopupType.YESNO or CommonPopupType.YESNO_TIMER => [no, yes],
        _ => [],
    };

    protected override void Place(UiFrame f, Point viewport)
    {
        PanelArea = Layout.Centred(new Rectangle(0, 0, viewport.X, viewport.Y), new Point(f.Px(500), f.Px(Height)));
        var buttons = new Rectangle(PanelArea.X, PanelArea.Bottom - f.Px(74), PanelArea.Width, f.Px(52));
        // The answer that goes ahead on the right, the way back on the left.
        Rectangle[] cells = Layout.CentredRow(buttons, Widgets.Count(), new Point(f.Px(170), f.Px(52)), f.Px(20));
        foreach ((Widget button, Rectangle cell) in Widgets.Zip(cells))
        {
            button.Area = cell;
        }
    }

    protected override void DrawPanel(SpriteBatch batch, UiFrame f, Point viewport)
    {
        Rectangle area = PanelArea;
        f.Ui.Panel(batch, area, 0.96f * f.Alpha, Palette.Accent * 0.6f);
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
        if (Type == CommonPopupType.WAITING)
        {
            WidgetPaint.Spinner(batch, f, new Vector2(area.Center.X, area.Bottom - f.Px(50)), f.Px(18));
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
