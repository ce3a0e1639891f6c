/*
 * Shows equal-width tabs and keeps the index of the current one. Clicks and keys in an update go
 * through Select, which clamps the index, plays a click and raises Changed if it differs. The
 * underline has its own fractional position, which each update moves towards Selected and drawing
 * turns into pixels.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// A row of tabs: the current one underlined in the accent colour. Click a tab, or Q/E and the pad's
/// shoulders (wherever the focus is, unless a text field has the keyboard), or Left/Right while focused.
/// </summary>
public sealed class TabStrip(params Func<string>[] labels) : Widget
{
    /// <summary>
    /// Position in tab units, so 1.5 is halfway between the second and third tabs; negative means
    /// no update has placed it yet.
    /// </summary>
    private float underline = -1f;

    public IReadOnlyList<Func<string>> Labels { get; } = labels;
    /// <summary>
    /// Setting this directly skips the clamp, the sound and Changed, but the underline still slides
    /// to the new tab.
    /// </summary>
    public int Selected { get; set; }

    public event Action<int>? Changed;

    public override bool UsesHorizontalKeys => true;

    public Rectangle TabArea(int index)
    {
        int w = Area.Width / Math.Max(1, Labels.Count);
        return new Rectangle(Area.X + index * w, Area.Y, w, Area.Height);
    }

    protected override void UpdateShown(UiFrame f, bool focused)
    {
        float target = Selected;
        // The first update jumps straight to the tab; later ones cover part of the gap, 16% of it
        // at a Dt of 0.01. The cap at 1 stops a long frame from overshooting. This runs before the
        // Enabled check, so a disabled strip still settles.
        underline = underline < 0 ? target : underline + (target - underline) * Math.Min(1f, f.Dt * 16f);
        if (!Enabled)
        {
            return;
        }
        UiInput input = f.Input;
        if (input.LeftPressed && !input.ClickConsumed && Hovered(f))
        {
            input.ClickConsumed = true;
            // Multiplying before dividing keeps the integer result exact: 150 pixels into a 300
            // pixel strip of three tabs gives 450 / 300, tab 1.
            Select((input.Pointer.X - Area.X) * Labels.Count / Math.Max(1, Area.Width));
        }
        // While a text field has the keyboard, the letters that switch tabs belong to its text.
        bool typing = f.TextRoute.Target is not null;
        if ((!typing && input.PreviousTabPressed) || (focused && input.LeftKeyPressed))
        {
            Select(Selected - 1);
        }
        else if ((!typing && input.NextTabPressed) || (focused && input.RightKeyPressed))
        {
            Select(Selected + 1);
        }
    }

    public void Select(int index)
    {
        // Stepping past either end stays on that tab rather than wrapping. At least one label is
        // needed, since Math.Clamp throws when its maximum is below its minimum.
        int next = Math.Clamp(index, 0, Labels.Count - 1);
        if (next == Selected)
        {
            return;
        }
        // Stored before Changed is raised, so a handler reading Selected sees the new tab.
        Selected = next;
        SoundManager.Instance.PlaySFX(SoundIds.Click, 0.6f);
        Changed?.Invoke(Selected);
    }

    protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused)
    {
        WidgetPaint.Rect(batch, f, new Rectangle(Area.X, Area.Bottom - f.Px(2), Area.Width, Math.Max(1, f.Px(2))), Palette.PanelLight);
        var font = f.Font(17f);
        for (int i = 0; i < Labels.Count; i++)
        {
            Rectangle tab = TabArea(i);
            bool over = tab.Contains(f.Input.Pointer);
            if (over && i != Selected)
            {
                WidgetPaint.Box(batch, f, tab, Color.White * 0.06f);
            }
            string text = TextDraw.Fit(font, Labels[i]().ToUpperInvariant(), tab.Width - f.Px(16));
            Color ink = i == Selected ? Palette.Accent : over ? Palette.Text : Palette.TextDim;
            TextDraw.Outlined(batch, font, text, new Vector2(tab.Center.X, tab.Center.Y - f.Px(1)), ink, new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        }
        float at = underline < 0 ? Selected : underline;
        int w = Area.Width / Math.Max(1, Labels.Count);
        int h = Math.Max(2, f.Px(3));
        // Covers the middle 70% of a tab: with tabs 100 wide and a position of 1.5, it starts 165
        // from the left and is 70 wide.
        WidgetPaint.Bar(batch, f, new Rectangle((int)(Area.X + at * w + w * 0.15f), Area.Bottom - h, (int)(w * 0.7f), h), Palette.Accent);
        if (focused && f.KeyboardNavigation)
        {
            WidgetPaint.FocusRing(batch, f, TabArea(Selected));
        }
    }
}
