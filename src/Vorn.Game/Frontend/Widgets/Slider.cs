/*
 * Keeps a value from 0 to 1 that the player drags, clicks or steps with the arrow keys, and draws
 * it as a bar with a knob. Each update turns pointer or key input into a call to Set, which
 * clamps, rounds and raises Changed. Track gives both the update and the drawing their geometry,
 * so the knob sits where the pointer grabs it. A drag lasts across frames through the dragging
 * flag.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>A 0..1 slider with its label and percentage: drag or click the track, or Left/Right in steps.</summary>
public sealed class Slider(Func<string> label) : Widget
{
    public const float KeyStep = 0.05f;
    private bool dragging;

    public Func<string> Label { get; set; } = label;
    /// <summary>
    /// Assigning this directly neither clamps, rounds nor raises Changed; Set does all three.
    /// </summary>
    public float Value { get; set; } = 1f;

    /// <summary>Raised with the new value while the player moves it.</summary>
    public event Action<float>? Changed;

    public override bool UsesHorizontalKeys => true;

    /// <summary>The track, right of the label; laid out from the area so hit tests and drawing agree.</summary>
    public Rectangle Track(UiFrame f)
    {
        // Half the area's width is the cap, so a narrow slider keeps room for its label. The 84 on
        // the right leaves space for the percentage.
        int w = Math.Min(f.Px(300), Area.Width / 2);
        int h = f.Px(10);
        return new Rectangle(Area.Right - f.Px(84) - w, Area.Center.Y - h / 2, w, h);
    }

    protected override void UpdateShown(UiFrame f, bool focused)
    {
        if (!Enabled)
        {
            dragging = false;
            return;
        }
        UiInput input = f.Input;
        Rectangle track = Track(f);
        // Wider than the track by 12 at each end and as tall as the area, so the knob can be
        // grabbed at 0 and at 1.
        var grab = new Rectangle(track.X - f.Px(12), Area.Y, track.Width + f.Px(24), Area.Height);
        if (input.LeftPressed && !input.ClickConsumed && grab.Contains(input.Pointer) && Hovered(f))
        {
            dragging = true;
            input.ClickConsumed = true;
        }
        // Checked before the drag is applied, so the frame of release no longer moves the value.
        if (!input.LeftHeld)
        {
            dragging = false;
        }
        if (dragging)
        {
            // A pointer 75 pixels into a 300 pixel track gives 0.25. Past either end the ratio
            // leaves 0..1 and Set clamps it, so a drag may run off the track.
            Set((input.Pointer.X - track.X) / (float)Math.Max(1, track.Width));
        }
        if (focused)
        {
            if (input.LeftKeyPressed)
            {
                Set(Value - KeyStep);
            }
            else if (input.RightKeyPressed)
            {
                Set(Value + KeyStep);
            }
        }
    }

    protected override void OnHidden() => dragging = false;

    public void Set(float value)
    {
        // Whole percents only: 0.333 becomes 0.33, and a key step from 0.98 to 1.03 stops at 1.
        // Pointer moves within the same percent therefore raise nothing.
        float next = MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;
        if (next != Value)
        {
            Value = next;
            Changed?.Invoke(Value);
        }
    }

    protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused)
    {
        if (focused && f.KeyboardNavigation)
        {
            WidgetPaint.FocusRing(batch, f, Area);
        }
        Rectangle track = Track(f);
        WidgetPaint.Bar(batch, f, track, Palette.SlateShadow);
        int fill = (int)(track.Width * Value);
        // A fill shorter than the track is high is left out: with a height of 10, a fill of 9
        // shows just the knob.
        if (fill >= track.Height)
        {
            WidgetPaint.Bar(batch, f, new Rectangle(track.X, track.Y, fill, track.Height), Enabled ? Palette.Accent : Palette.Disabled);
        }
        var knob = new Vector2(track.X + fill, track.Center.Y);
        WidgetPaint.Disc(batch, f, knob + new Vector2(0, 1), f.Px(13), Color.Black * 0.35f);
        WidgetPaint.Disc(batch, f, knob, f.Px(12), dragging ? Palette.AccentHover : Palette.Text);
        var font = f.Font(18f, bold: false);
        Color ink = Enabled ? Palette.Text : Palette.TextDisabled;
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, Label(), track.X - Area.X - f.Px(36)), new Vector2(Area.X + f.Px(12), Area.Center.Y), ink,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        TextDraw.Outlined(batch, f.Font(17f), ((int)MathF.Round(Value * 100)).ToString(CultureInfo.InvariantCulture) + "%",
            new Vector2(Area.Right - f.Px(12), Area.Center.Y), Palette.TextDim, new Vector2(1f, 0.5f), outline: 1, alpha: f.Alpha);
    }
}
