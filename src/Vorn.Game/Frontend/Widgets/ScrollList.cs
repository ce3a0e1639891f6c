/*
 * Scrolls, selects and draws a list whose items stay with the owner: count is asked afresh at each
 * use and drawRow paints each visible cell. Wheel, drag and selection set target, the wanted
 * scroll position in pixels; UpdateShown then clamps it and eases offset towards it. Drawing and
 * ItemAt both use offset, so a click hits what is on screen. Select handles clicks and keys alike,
 * scrolling the item into view and raising SelectionChanged when the selection differs.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// A scrolling list of items drawn by its owner, one a row or several a row (a grid of cells): wheel,
/// drag, arrows, Page Up/Down, Home/End and the pad move it; a scroll bar shows when it overflows; the
/// selected item has an accent outline. Clicking an item selects it; a click on the selected one,
/// Enter or pad A activates it.
/// </summary>
public sealed class ScrollList(Func<int> count, Action<SpriteBatch, UiFrame, int, Rectangle, bool> drawRow) : Widget
{
    private const float DragThreshold = 6f;
    private float offset;
    private float target;
    /// <summary>
    /// Where the current press began, or null when none is in progress.
    /// </summary>
    private Point? pressAt;
    /// <summary>
    /// The value of target at the press; a content drag is measured from it.
    /// </summary>
    private float pressOffset;
    private bool dragging;

    /// <summary>Row height in design units (44 at least, for pointer and pad).</summary>
    public float RowHeight { get; set; } = 52f;

    /// <summary>
    /// -1 means none. Setting it directly neither scrolls nor raises SelectionChanged; Select does
    /// both.
    /// </summary>
    public int Selected { get; set; } = -1;

    /// <summary>Items side by side in a row; above 1 the list is a grid and Left/Right move too.</summary>
    public int Columns { get; set; } = 1;

    public int Count => count();

    /// <summary>
    /// Rounds up so a part-filled last row counts: 7 items in 3 columns give 9 / 3 = 3 rows.
    /// </summary>
    public int RowCount => (Count + Columns - 1) / Math.Max(1, Columns);

    /// <summary>Pixels scrolled from the top.</summary>
    public float Offset => offset;

    public event Action<int>? SelectionChanged;
    public event Action<int>? Activated;

    public override bool UsesVerticalKeys => true;

    public override bool UsesHorizontalKeys => Columns > 1;

    /// <summary>
    /// At least 1, because other methods divide by it.
    /// </summary>
    public int RowPixels(UiFrame f) => Math.Max(1, f.Px(RowHeight));

    /// <summary>
    /// Zero when everything fits; 20 rows of 52 pixels in a 400 pixel area give 1040 - 400 = 640.
    /// </summary>
    public float MaxOffset(UiFrame f) => Math.Max(0, RowCount * RowPixels(f) - Area.Height);

    /// <summary>The width of one item: the list's width (less the scroll bar) shared by the columns.</summary>
    public int CellWidth(UiFrame f) => (Area.Width - (Overflows(f) ? f.Px(20) : 0)) / Math.Max(1, Columns);

    /// <summary>The item under a point, or -1.</summary>
    public int ItemAt(UiFrame f, Point p)
    {
        if (!HitArea.Contains(p))
        {
            return -1;
        }
        int row = (int)((p.Y - Area.Y + offset) / RowPixels(f));
        int column = (p.X - Area.X) / Math.Max(1, CellWidth(f));
        // Right of the last column lie the scroll bar strip and any pixels left over from dividing
        // the width.
        if (column >= Columns)
        {
            return -1;
        }
        int index = row * Columns + column;
        return index >= 0 && index < Count ? index : -1;
    }

    public bool Overflows(UiFrame f) => MaxOffset(f) > 0;

    protected override void UpdateShown(UiFrame f, bool focused)
    {
        UiInput input = f.Input;
        int row = RowPixels(f);
        bool over = Hovered(f);
        if (over && input.WheelNotches != 0 && !input.WheelConsumed)
        {
            input.WheelConsumed = true;
            // A notch moves one and a half rows; changing target alone lets the easing below
            // smooth it.
            target -= input.WheelNotches * row * 1.5f;
        }
        if (Enabled && input.LeftPressed && over && !input.ClickConsumed)
        {
            input.ClickConsumed = true;
            pressAt = input.Pointer;
            pressOffset = target;
            dragging = false;
            // A press on the bar counts as a drag at once, so releasing it selects nothing.
            if (Overflows(f) && ScrollBar(f).Contains(input.Pointer))
            {
                dragging = true;
            }
        }
        if (pressAt is Point start)
        {
            // Both kinds of drag set dragging, so the starting point tells a bar drag from a
            // content drag.
            if (dragging && ScrollBar(f).Contains(start))
            {
                // Centres the view on the pointer's share of the content: halfway down a 400 pixel
                // area over 1040 pixels of rows gives 520 - 200 = 320.
                target = (input.Pointer.Y - Area.Y) / (float)Area.Height * RowCount * row - Area.Height / 2f;
            }
            else
            {
                float moved = input.Pointer.Y - start.Y;
                // Smaller movements still count as a click, so a slightly shaky press selects.
                if (!dragging && Math.Abs(moved) > DragThreshold * f.Scale)
                {
                    dragging = true;
                }
                if (dragging)
                {
                    target = pressOffset - moved;
                    // Skips the easing so the content stays under the pointer.
                    offset = target;
                }
            }
            // Checking LeftHeld too ends a press whose release frame was missed.
            if (input.LeftReleased || !input.LeftHeld)
            {
                if (!dragging && Hovered(f))
                {
                    int hit = ItemAt(f, input.Pointer);
                    if (hit >= 0)
                    {
                        if (hit == Selected)
                        {
                            SoundManager.Instance.PlaySFX(SoundIds.Click, 0.6f);
                            Activated?.Invoke(hit);
                        }
                        else
                        {
                            Select(hit, f);
                        }
                    }
                }
                pressAt = null;
                dragging = false;
            }
        }
        if (focused && Count > 0)
        {
            // One row less than fits, so a row stays in view for context: 400 / 52 = 7, less 1, is
            // 6 rows, times Columns.
            int page = Math.Max(1, Area.Height / row - 1) * Columns;
            if (input.UpPressed)
            {
                Select(Math.Max(0, Selected - Columns), f);
            }
            else if (input.DownPressed)
            {
                // With nothing selected, Down starts at the first item; adding Columns to -1 would
                // skip past it in a grid.
                Select(Selected < 0 ? 0 : Math.Min(Count - 1, Selected + Columns), f);
            }
            else if (Columns > 1 && input.LeftKeyPressed)
            {
                Select(Math.Max(0, Selected - 1), f);
            }
            else if (Columns > 1 && input.RightKeyPressed)
            {
                Select(Math.Min(Count - 1, Selected + 1), f);
            }
            else if (input.KeyPressed(Microsoft.Xna.Framework.Input.Keys.PageUp))
            {
                Select(Math.Max(0, Selected - page), f);
            }
            else if (input.KeyPressed(Microsoft.Xna.Framework.Input.Keys.PageDown))
            {
                Select(Math.Min(Count - 1, Selected + page), f);
            }
            else if (input.KeyPressed(Microsoft.Xna.Framework.Input.Keys.Home))
            {
                Select(0, f);
            }
            else if (input.KeyPressed(Microsoft.Xna.Framework.Input.Keys.End))
            {
                Select(Count - 1, f);
            }
        }
        // Clamped after all input, since wheel and drags can overshoot and the list may have
        // shrunk.
        target = Math.Clamp(target, 0, MaxOffset(f));
        // Covers a share of the remaining distance: 0.3 of it when Dt is 1/60. The cap of 1 stops
        // a long frame overshooting.
        offset += (target - offset) * Math.Min(1f, f.Dt * 18f);
        if (Math.Abs(target - offset) < 0.5f)
        {
            offset = target;
        }
        offset = Math.Clamp(offset, 0, MaxOffset(f));
    }

    protected override void OnHidden()
    {
        // Drops the press so a drag does not resume when the list is shown again; selection and
        // scroll position stay.
        pressAt = null;
        dragging = false;
    }

    protected override void ActivateShown(UiFrame f)
    {
        // Selected can be -1, or past the end after the list shrinks.
        if (Selected >= 0 && Selected < Count)
        {
            SoundManager.Instance.PlaySFX(SoundIds.Click, 0.6f);
            Activated?.Invoke(Selected);
        }
    }

    /// <summary>Selects a row and scrolls it into view.</summary>
    public void Select(int index, UiFrame f)
    {
        if (index < 0 || index >= Count)
        {
            return;
        }
        bool changed = index != Selected;
        Selected = index;
        int row = RowPixels(f);
        float top = index / Math.Max(1, Columns) * row, bottom = top + row;
        // Scrolls just far enough to show the row. It compares with target, not offset, so
        // repeated key presses add up while the easing is still running.
        if (top < target)
        {
            target = top;
        }
        else if (bottom > target + Area.Height)
        {
            target = bottom - Area.Height;
        }
        if (changed)
        {
            SelectionChanged?.Invoke(index);
        }
    }

    /// <summary>The strip along the right edge where the scroll bar runs.</summary>
    public Rectangle ScrollBar(UiFrame f) => new(Area.Right - f.Px(14), Area.Y, f.Px(14), Area.Height);

    protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused)
    {
        int row = RowPixels(f);
        bool overflow = Overflows(f);
        int cell = CellWidth(f);
        f.BeginClip(batch, Area);
        int first = Math.Max(0, (int)(offset / row)) * Columns;
        // Takes in the row cut by the bottom edge: offset 130, height 400, rows of 52 and 3
        // columns give items 6 to 32, capped at the last item.
        int last = Math.Min(Count - 1, ((int)((offset + Area.Height) / row) + 1) * Columns - 1);
        for (int i = first; i <= last; i++)
        {
            var r = new Rectangle(Area.X + i % Columns * cell, Area.Y + i / Columns * row - (int)offset, cell, row);
            var inner = new Rectangle(r.X + f.Px(2), r.Y + f.Px(3), r.Width - f.Px(4), r.Height - f.Px(6));
            bool selected = i == Selected;
            bool hover = !dragging && inner.Contains(f.Input.Pointer) && Hovered(f);
            WidgetPaint.Box(batch, f, inner, hover ? Palette.SlateHover * 0.9f : (i / Columns % 2 == 0 ? Palette.PanelLight : Palette.PanelLight * 0.75f),
                selected ? Palette.Accent : null);
            drawRow(batch, f, i, inner, selected);
        }
        f.EndClip(batch);
        if (overflow)
        {
            Rectangle bar = ScrollBar(f);
            var track = new Rectangle(bar.Center.X - f.Px(3), bar.Y, Math.Max(2, f.Px(6)), bar.Height);
            WidgetPaint.Bar(batch, f, track, Palette.SlateShadow);
            float total = RowCount * row;
            // The thumb's share of the bar matches the visible share of the content, but stays at
            // least 28 units tall so it can be seen in long lists.
            int thumbHeight = Math.Max(f.Px(28), (int)(bar.Height * Area.Height / total));
            // The thumb travels the bar's height less its own, so it touches the bottom exactly at
            // the maximum offset.
            int thumbY = bar.Y + (int)((bar.Height - thumbHeight) * (offset / Math.Max(1, MaxOffset(f))));
            WidgetPaint.Box(batch, f, new Rectangle(track.X - 1, thumbY, track.Width + 2, thumbHeight), Palette.TextDim);
        }
        if (focused && f.KeyboardNavigation)
        {
            WidgetPaint.FocusRing(batch, f, Area);
        }
    }
}
