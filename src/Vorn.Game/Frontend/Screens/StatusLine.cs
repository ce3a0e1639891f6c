using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Screens;

/// <summary>
/// The line at the foot of a service dialog that says how the last action went, so every reply
/// or failure is seen in the dialog itself. It holds a text key, so it shows in the language of
/// the moment, and fades after a few seconds.
/// </summary>
public sealed class StatusLine
{
    public const float ShownSeconds = 4f;

    public string Key { get; private set; } = "";
    public string? Argument { get; private set; }
    public Color Colour { get; private set; } = Palette.Text;
    public float Left { get; private set; }

    public void Show(string key, string? argument, Color colour)
    {
        Key = key;
        Argument = argument;
        Colour = colour;
        Left = ShownSeconds;
    }

    public void Good(string key, string? argument = null) => Show(key, argument, Palette.Good);

    public void Bad(string key, string? argument = null) => Show(key, argument, Palette.Danger);

    public void Update(float dt) => Left = Math.Max(0f, Left - dt);

    public void Draw(SpriteBatch batch, UiFrame f, Rectangle area)
    {
        if (Left <= 0f || Key.Length == 0)
        {
            return;
        }
        float fade = Math.Min(1f, Left / 0.5f);
        var font = f.Font(16f);
        string text = TextDraw.Fit(font, f.Ui.Texts.Localizer.Format(Key, Argument), area.Width);
        TextDraw.Outlined(batch, font, text, area.Center.ToVector2(), Colour, new Vector2(0.5f, 0.5f), outline: 2, alpha: f.Alpha * fade);
    }
}
