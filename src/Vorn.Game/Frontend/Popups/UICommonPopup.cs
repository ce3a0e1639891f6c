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
    private readonly Button ok = new("OK", primary: true);
    private readonly Button yes = new("YES", primary: true);
    private readonly Button no = new("NO");
    private Action<bool>? onResult;
    private float timerLeft;

    public CommonPopupType Type { get; private set; }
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
        Open();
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

    protected override void UpdateLogic(UiInput input, float dt, bool isTop)
    {
        Tick(dt);
        if (!isTop || IsDestroyed)
        {
            return;
        }
        switch (Type)
        {
            case CommonPopupType.SIMPLE:
                if (ok.Update(input) || input.KeyPressed(Microsoft.Xna.Framework.Input.Keys.Enter))
                {
                    Answer(true);
                }
                break;
            case CommonPopupType.YESNO:
            case CommonPopupType.YESNO_TIMER:
                if (yes.Update(input) || input.KeyPressed(Microsoft.Xna.Framework.Input.Keys.Enter))
                {
                    Answer(true);
                }
                else if (no.Update(input))
                {
                    Answer(false);
                }
                break;
        }
    }

    public override void Draw(SpriteBatch batch, UiKit ui, UiInput input, Point viewport)
    {
        float s = OpenScale();
        int w = (int)(460 * s), h = (int)(Height * s);
        var area = new Rectangle(viewport.X / 2 - w / 2, viewport.Y / 2 - h / 2, w, h);
        ui.Panel(batch, area, 0.96f, Palette.Accent * 0.6f);
        var font = ui.Font(20f, bold: false);
        List<string> lines = Wrap(ShownText, font, area.Width - 60);
        // The text sits in the middle of the room above the buttons.
        float room = area.Height - (Type == CommonPopupType.NONE ? 0 : 90);
        float y = area.Y + Math.Max(40f, (room - (lines.Count - 1) * 28) / 2f);
        foreach (string line in lines)
        {
            TextDraw.Outlined(batch, font, line, new Vector2(area.Center.X, y), Palette.Text, new Vector2(0.5f, 0.5f), outline: 1);
            y += 28;
        }
        ok.Text = ui.Caps("COMMON_OK");
        yes.Text = ui.Caps("COMMON_YES");
        no.Text = ui.Caps("COMMON_NO");
        int by = area.Bottom - 70;
        switch (Type)
        {
            case CommonPopupType.SIMPLE:
                ok.Area = new Rectangle(area.Center.X - 80, by, 160, 50);
                ok.Draw(batch, ui, input);
                break;
            case CommonPopupType.YESNO:
            case CommonPopupType.YESNO_TIMER:
                yes.Area = new Rectangle(area.Center.X - 170, by, 150, 50);
                no.Area = new Rectangle(area.Center.X + 20, by, 150, 50);
                yes.Draw(batch, ui, input);
                no.Draw(batch, ui, input);
                break;
            case CommonPopupType.WAITING:
                DrawSpinner(batch, ui, new Vector2(area.Center.X, area.Bottom - 50), OpenAge);
                break;
        }
    }

    protected static void DrawSpinner(SpriteBatch batch, UiKit ui, Vector2 centre, float time)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4 + time * 5f;
            float k = ((i + (int)(time * 10)) % 8) / 8f;
            ui.Icon(batch, SpriteNames.UiDisc, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 18f, 4f, Palette.Accent * (0.3f + 0.7f * k));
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
