/*
 * Steps an index through a number of options; the options stay with the caller, which supplies the
 * count and a function giving each one's text. UpdateShown turns a mouse press or a Left/Right key
 * into a call to Step, and ActivateShown steps forward. Step works out the new index, stores it,
 * plays the click and raises Changed. ValueArea serves both the hit test and the drawing, so the
 * two agree on where the box is.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// A label with "‹ value ›" stepping through a list of options: the arrows, a click on either half,
/// or Left/Right while focused. Wrapping is the caller's choice.
/// </summary>
public sealed class Choice(Func<string> label, Func<int, string> optionText) : Widget
{
    public Func<string> Label { get; set; } = label;
    public Func<int, string> OptionText { get; set; } = optionText;
    public int Count { get; set; }
    /// <summary>
    /// Setting this directly is not clamped and raises no Changed; keep it within 0 to Count - 1,
    /// since drawing hands it to OptionText.
    /// </summary>
    public int Index { get; set; }
    public bool Wrap { get; set; } = true;

    /// <summary>Raised with the new index when the player steps.</summary>
    public event Action<int>? Changed;

    /// <summary>
    /// FocusChain reads this and leaves Left/Right alone; otherwise one key press would step the
    /// value and move focus too.
    /// </summary>
    public override bool UsesHorizontalKeys => true;

    /// <summary>
    /// The box sits at the right end, 320 design units wide or half the widget if that is less,
    /// leaving the rest for the label.
    /// </summary>
    public Rectangle ValueArea(UiFrame f)
    {
        int w = Math.Min(f.Px(320), Area.Width / 2);
        return new Rectangle(Area.Right - f.Px(8) - w, Area.Y + f.Px(4), w, Area.Height - f.Px(8));
    }

    protected override void UpdateShown(UiFrame f, bool focused)
    {
        if (!Enabled || Count <= 0)
        {
            return;
        }
        UiInput input = f.Input;
        Rectangle value = ValueArea(f);
        // Acts on the press, not the release, and takes the click so that widgets updated later
        // ignore it.
        if (input.LeftPressed && !input.ClickConsumed && value.Contains(input.Pointer) && Hovered(f))
        {
            input.ClickConsumed = true;
            Step(input.Pointer.X < value.Center.X ? -1 : 1);
        }
        if (focused)
        {
            if (input.LeftKeyPressed)
            {
                Step(-1);
            }
            else if (input.RightKeyPressed)
            {
                Step(1);
            }
        }
    }

    protected override void ActivateShown(UiFrame f) => Step(1);

    public void Step(int direction)
    {
        if (Count <= 0)
        {
            return;
        }
        int next = Index + direction;
        // C# keeps the sign in a remainder, so Count is added before the second one: from 0 of 5,
        // stepping -1 gives -1, then 4. Without Wrap the index stops at the ends.
        next = Wrap ? ((next % Count) + Count) % Count : Math.Clamp(next, 0, Count - 1);
        // Nothing moved (at an end, or a single option), so there is no sound and no event.
        if (next == Index)
        {
            return;
        }
        Index = next;
        SoundManager.Instance.PlaySFX(SoundIds.Click, 0.6f);
        Changed?.Invoke(Index);
    }

    protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused)
    {
        if (focused && f.KeyboardNavigation)
        {
            WidgetPaint.FocusRing(batch, f, Area);
        }
        Rectangle value = ValueArea(f);
        bool over = Enabled && value.Contains(f.Input.Pointer);
        WidgetPaint.Box(batch, f, value, over ? Palette.SlateHover : Palette.Slate, Color.White * 0.15f);
        var arrowFont = f.Font(22f);
        bool canLeft = Enabled && (Wrap || Index > 0), canRight = Enabled && (Wrap || Index < Count - 1);
        TextDraw.Outlined(batch, arrowFont, "‹", new Vector2(value.X + f.Px(18), value.Center.Y - f.Px(2)), canLeft ? Palette.Accent : Palette.TextDisabled,
            new Vector2(0.5f, 0.5f), outline: 0, alpha: f.Alpha);
        TextDraw.Outlined(batch, arrowFont, "›", new Vector2(value.Right - f.Px(18), value.Center.Y - f.Px(2)), canRight ? Palette.Accent : Palette.TextDisabled,
            new Vector2(0.5f, 0.5f), outline: 0, alpha: f.Alpha);
        var font = f.Font(17f);
        string shown = Count > 0 ? OptionText(Index) : "";
        // The arrows are centred 18 units in from each side; holding back 64 units keeps long text
        // off them.
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, shown, value.Width - f.Px(64)), new Vector2(value.Center.X, value.Center.Y), Enabled ? Palette.Text : Palette.TextDisabled,
            new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        var labelFont = f.Font(18f, bold: false);
        TextDraw.Outlined(batch, labelFont, TextDraw.Fit(labelFont, Label(), value.X - Area.X - f.Px(24)), new Vector2(Area.X + f.Px(12), Area.Center.Y),
            Enabled ? Palette.Text : Palette.TextDisabled, new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
    }
}
