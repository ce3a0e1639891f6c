using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// A one-line text field fed by the window's text input. A filter decides what may be typed (the
/// nickname field drops characters no font can draw and keeps the length rule).
/// </summary>
public sealed class TextField
{
    private readonly Func<string, string, string> append;
    private float caretTime;

    public TextField(Func<string, string, string> append)
    {
        this.append = append;
    }

    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    public Rectangle Area { get; set; }
    public bool Focused { get; set; }

    public void Update(UiInput input, float dt)
    {
        caretTime += dt;
        if (input.LeftPressed)
        {
            Focused = Area.Contains(input.Pointer);
            if (Focused)
            {
                input.ClickConsumed = true;
            }
        }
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

    public void Draw(SpriteBatch batch, UiKit ui)
    {
        ui.Panel(batch, Area, 0.95f, Focused ? Palette.Accent : Palette.PanelLight, new Color(10, 14, 20));
        var font = ui.Font(22f, bold: false);
        var left = new Vector2(Area.X + 16, Area.Center.Y);
        if (Text.Length == 0 && !Focused)
        {
            TextDraw.Plain(batch, font, Placeholder, left, Palette.TextDim, new Vector2(0f, 0.5f));
            return;
        }
        TextDraw.Plain(batch, font, Text, left, Palette.Text, new Vector2(0f, 0.5f));
        if (Focused && caretTime % 1f < 0.55f)
        {
            float w = TextDraw.Measure(font, Text).X;
            batch.Draw(ui.Texture, new Rectangle((int)(left.X + w + 2), Area.Y + 12, 2, Area.Height - 24), ui.Atlas.White.Source, Palette.Accent);
        }
    }
}
