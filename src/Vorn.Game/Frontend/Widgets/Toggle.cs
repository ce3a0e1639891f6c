/*
 * Draws and runs a labelled on/off row. A click found during the update and an activation from the
 * base class both end in Flip, which changes On, plays a sound and raises Changed. The drawn knob
 * position is separate state: each shown update moves it towards On, and drawing only reads it.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>An on/off switch with its label: the row is clickable, Enter / pad A flip it too.</summary>
public sealed class Toggle(Func<string> label) : Widget
{
    private float knob;

    public Func<string> Label { get; set; } = label;
    /// <summary>
    /// Assigning this directly plays no sound and raises no Changed; the knob still slides to the
    /// new value.
    /// </summary>
    public bool On { get; set; }

    /// <summary>Raised with the new value when the player flips the switch.</summary>
    public event Action<bool>? Changed;

    protected override void UpdateShown(UiFrame f, bool focused)
    {
        // Covers a share of the remaining gap, about 23% at 1/60 s. The cap stops frames longer
        // than 1/14 s overshooting. It runs before the Enabled check so a disabled switch still
        // settles.
        knob += ((On ? 1f : 0f) - knob) * Math.Min(1f, f.Dt * 14f);
        if (!Enabled)
        {
            return;
        }
        if (f.Input.LeftPressed && !f.Input.ClickConsumed && Hovered(f))
        {
            f.Input.ClickConsumed = true;
            Flip();
        }
    }

    protected override void ActivateShown(UiFrame f) => Flip();

    public void Flip()
    {
        if (!Enabled)
        {
            return;
        }
        On = !On;
        SoundManager.Instance.PlaySFX(SoundIds.Click, 0.6f);
        Changed?.Invoke(On);
    }

    protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused)
    {
        bool over = Enabled && Hovered(f);
        if (over)
        {
            WidgetPaint.Box(batch, f, Area, Color.White * 0.05f);
        }
        if (focused && f.KeyboardNavigation)
        {
            WidgetPaint.FocusRing(batch, f, Area);
        }
        int w = f.Px(60), h = f.Px(32);
        var track = new Rectangle(Area.Right - f.Px(12) - w, Area.Center.Y - h / 2, w, h);
        Color trackColour = !Enabled ? Palette.Disabled : Color.Lerp(Palette.SlateShadow, Palette.Accent, knob);
        WidgetPaint.Bar(batch, f, track, trackColour);
        // Half a track height is kept free at each end, so at scale 1 the knob travels 28 px.
        float x = MathHelper.Lerp(track.X + h / 2f, track.Right - h / 2f, knob);
        WidgetPaint.Disc(batch, f, new Vector2(x, track.Center.Y + 1), h * 0.42f, Color.Black * 0.35f);
        WidgetPaint.Disc(batch, f, new Vector2(x, track.Center.Y), h * 0.4f, Enabled ? Palette.Text : Palette.TextDisabled);
        var font = f.Font(18f, bold: false);
        // The 24 units are the left inset plus an equal gap before the track.
        string text = TextDraw.Fit(font, Label(), track.X - Area.X - f.Px(24));
        TextDraw.Outlined(batch, font, text, new Vector2(Area.X + f.Px(12), Area.Center.Y), Enabled ? Palette.Text : Palette.TextDisabled,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
    }
}
