using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// A one-line text field fed by the window's text input while it has the keyboard. A filter decides
/// what may be typed (the nickname field drops characters no font can draw and keeps the length rule).
/// Enter submits.
/// </summary>
public sealed class TextField : Widget
{
    private readonly Func<string, string, string> append;
    private float caretTime;
    private TextInputRoute? route;

    public TextField(Func<string, string, string> append)
    {
        this.append = append;
    }

    public string Text { get; set; } = "";
    public Func<string> Placeholder { get; set; } = () => "";
    public float FontSize { get; set; } = 22f;

    /// <summary>Has the keyboard: typed characters come here.</summary>
    public bool Focused { get; private set; }

    /// <summary>Raised when the player presses Enter in the field.</summary>
    public event Action<string>? Submitted;

    protected override void UpdateShown(UiFrame f, bool focused)
    {
        caretTime += f.Dt;
        route = f.TextRoute;
        if (!Enabled)
        {
            Blur();
            return;
        }
        UiInput input = f.Input;
        if (input.LeftPressed)
        {
            if (Hovered(f) && !input.ClickConsumed)
            {
                input.ClickConsumed = true;
                Focus(f.TextRoute);
            }
            else
            {
                Blur();
            }
        }
        if (focused && f.KeyboardNavigation && !Focused)
        {
            Focus(f.TextRoute);
        }
        else if (!focused && f.KeyboardNavigation && Focused)
        {
            Blur();
        }
        if (Focused && input.KeyPressed(Keys.Enter))
        {
            Submitted?.Invoke(Text);
        }
    }

    protected override void ActivateShown(UiFrame f)
    {
        if (Focused)
        {
            Submitted?.Invoke(Text);
        }
        else
        {
            Focus(f.TextRoute);
        }
    }

    public void Focus(TextInputRoute textRoute)
    {
        route = textRoute;
        Focused = true;
        caretTime = 0f;
        textRoute.Focus(this);
    }

    protected override void OnHidden() => Blur();

    public void Blur()
    {
        Focused = false;
        route?.Release(this);
    }

    /// <summary>A character from the window's text input event.</summary>
    public void OnTextInput(char character, Keys key)
    {
        if (!Focused)
        {
            return;
        }
        if (key == Keys.Back || character == '\b')
        {
            if (Text.Length > 0)
            {
                int cut = Text.Length - 1;
                if (cut > 0 && char.IsLowSurrogate(Text[cut]))
                {
                    cut--;
                }
                Text = Text[..cut];
            }
            return;
        }
        if (char.IsControl(character))
        {
            return;
        }
        Text = append(Text, character.ToString());
        caretTime = 0f;
    }

    protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused)
    {
        WidgetPaint.Box(batch, f, Area, Palette.Field * 0.95f, Focused ? Palette.Accent : Palette.PanelLight);
        var font = f.Font(FontSize, bold: false);
        var left = new Vector2(Area.X + f.Px(16), Area.Center.Y);
        float room = Area.Width - f.Px(32);
        if (Text.Length == 0 && !Focused)
        {
            TextDraw.Plain(batch, font, TextDraw.Fit(font, Placeholder(), room), left, Palette.TextDim, new Vector2(0f, 0.5f), f.Alpha);
            return;
        }
        // A long text shows its end, where the caret is.
        string shown = Text;
        while (shown.Length > 1 && TextDraw.Measure(font, shown).X > room)
        {
            shown = shown[(char.IsHighSurrogate(shown[0]) ? 2 : 1)..];
        }
        TextDraw.Plain(batch, font, shown, left, Palette.Text, new Vector2(0f, 0.5f), f.Alpha);
        if (Focused && caretTime % 1f < 0.55f)
        {
            float w = TextDraw.Measure(font, shown).X;
            WidgetPaint.Rect(batch, f, new Rectangle((int)(left.X + w + 2), Area.Y + Area.Height / 4, Math.Max(2, f.Px(2)), Area.Height / 2), Palette.Accent);
        }
    }
}
