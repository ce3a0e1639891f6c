using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>A push button: clicked when the mouse goes down and up on it, or by its shortcut key.</summary>
public sealed class Button(string text, bool primary = false)
{
    private bool armed;

    public string Text { get; set; } = text;
    public Rectangle Area { get; set; }
    public bool Primary { get; } = primary;
    public bool Visible { get; set; } = true;

    /// <summary>Returns true on the frame the button is clicked.</summary>
    public bool Update(UiInput input)
    {
        if (!Visible)
        {
            armed = false;
            return false;
        }
        bool over = Area.Contains(input.Pointer);
        if (input.LeftPressed && over)
        {
            armed = true;
            input.ClickConsumed = true;
        }
        if (input.LeftReleased)
        {
            bool clicked = armed && over;
            armed = false;
            if (clicked)
            {
                input.ClickConsumed = true;
                SoundManager.Instance.PlaySFX(SoundIds.Click, 0.6f);
                return true;
            }
        }
        return false;
    }

    public void Draw(SpriteBatch batch, UiKit ui, UiInput input, float fontSize = 20f)
    {
        if (!Visible)
        {
            return;
        }
        bool over = Area.Contains(input.Pointer);
        ui.Button(batch, Area, over, armed && over, Primary);
        TextDraw.Outlined(batch, ui.Font(fontSize), Text, new Vector2(Area.Center.X, Area.Center.Y + (armed && over ? 2 : 0)),
            Primary ? new Color(40, 26, 6) : Palette.Text, new Vector2(0.5f, 0.5f), outline: Primary ? 0 : 2);
    }
}
