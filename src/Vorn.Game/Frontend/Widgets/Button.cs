using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// A push button: clicked when the mouse goes down and up on it, or by Enter / pad A while focused.
/// Hover lightens it, pressing sinks the face, disabled greys it out and ignores input; every click clicks.
/// </summary>
public sealed class Button(Func<string> label, ButtonStyle style = ButtonStyle.Secondary) : Widget
{
    private ClickTracker click;

    public Func<string> Label { get; set; } = label;
    public ButtonStyle Style { get; set; } = style;
    public float FontSize { get; set; } = 20f;

    /// <summary>An atlas sprite drawn left of the label (coin, trophy), or none.</summary>
    public string? Icon { get; set; }

    /// <summary>A symbol drawn left of the label in the accent colour ("⚙", "?"), or none.</summary>
    public string? IconGlyph { get; set; }

    /// <summary>Labels sit left beside the icon (menu columns) instead of centred.</summary>
    public bool AlignLeft { get; set; }

    /// <summary>The sound of a click (the button's ClickAudID).</summary>
    public int ClickAudID { get; set; } = SoundIds.Click;

    /// <summary>True on the frame the button was clicked.</summary>
    public bool WasClicked { get; private set; }

    public event Action? Clicked;

    protected override void UpdateShown(UiFrame f, bool focused)
    {
        WasClicked = false;
        if (!Enabled)
        {
            click.Reset();
            return;
        }
        if (click.Clicked(f.Input, HitArea))
        {
            Click();
        }
    }

    protected override void OnHidden()
    {
        WasClicked = false;
        click.Reset();
    }

    protected override void ActivateShown(UiFrame f) => Click();

    /// <summary>Clicks the button as the player would.</summary>
    public void Click()
    {
        SoundManager.Instance.PlaySFX(ClickAudID, 0.6f);
        WasClicked = true;
        Clicked?.Invoke();
    }

    protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused)
    {
        bool over = Enabled && Hovered(f);
        bool pressed = click.Pressed && over;
        WidgetPaint.ButtonFace(batch, f, Area, Style, over, pressed, Enabled);
        if (focused && f.KeyboardNavigation)
        {
            WidgetPaint.FocusRing(batch, f, Area);
        }
        var font = f.Font(FontSize);
        int drop = pressed ? Math.Max(2, f.Px(3)) : 0;
        Color ink = !Enabled ? Palette.TextDisabled : Style == ButtonStyle.Primary ? Palette.TextOnAccent : Palette.Text;
        bool hasIcon = Icon is not null || IconGlyph is not null;
        float iconRoom = hasIcon ? f.Px(FontSize * 1.6f) : 0;
        string text = TextDraw.Fit(font, Label(), Area.Width - f.Px(20) - iconRoom);
        float width = TextDraw.Measure(font, text).X + iconRoom;
        float left = AlignLeft ? Area.X + f.Px(12) : Area.Center.X - width / 2f;
        var iconCentre = new Vector2(left + iconRoom * 0.4f, Area.Center.Y + drop);
        if (Icon is not null)
        {
            f.Ui.Icon(batch, Icon, iconCentre, f.Px(FontSize * 0.6f), Color.White * f.Alpha);
        }
        else if (IconGlyph is not null)
        {
            TextDraw.Outlined(batch, f.Font(FontSize * 1.25f), IconGlyph, iconCentre, Enabled ? Palette.Accent : Palette.TextDisabled, new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        }
        var at = new Vector2(left + iconRoom, Area.Center.Y + drop);
        TextDraw.Outlined(batch, font, text, at, ink, new Vector2(0f, 0.5f), outline: Style == ButtonStyle.Secondary && Enabled ? 2 : 0, alpha: f.Alpha);
    }
}
