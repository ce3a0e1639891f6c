using Microsoft.Xna.Framework;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// Keyboard and pad focus over a list of widgets in reading order: Tab / Shift+Tab and left / right
/// step through them, up / down go to the nearest widget in the row above or below (so a grid moves
/// by rows), each unless the focused widget uses those keys itself; Enter / pad A activate. A click
/// focuses what it hits; moving the mouse hides the focus ring.
/// </summary>
public sealed class FocusChain
{
    public Widget? Focused { get; private set; }

    public void Focus(Widget? widget) => Focused = widget;

    /// <summary>Updates the widgets, then moves focus or activates by this frame's keys.</summary>
    public void Update(UiFrame f, IReadOnlyList<Widget> widgets)
    {
        UiInput input = f.Input;
        if (Focused is not null && (!widgets.Contains(Focused) || !Focused.CanFocus))
        {
            Focused = null;
        }
        if (input.LeftPressed)
        {
            f.KeyboardNavigation = false;
            foreach (Widget w in widgets)
            {
                if (w.CanFocus && w.HitArea.Contains(input.Pointer))
                {
                    Focused = w;
                }
            }
        }
        else if (input.PointerMoved && input.Mouse.LeftButton == Microsoft.Xna.Framework.Input.ButtonState.Released)
        {
            f.KeyboardNavigation = false;
        }
        Widget? before = Focused;
        foreach (Widget w in widgets)
        {
            w.Update(f, w == Focused);
        }
        bool vertical = before?.UsesVerticalKeys ?? false;
        bool horizontal = before?.UsesHorizontalKeys ?? false;
        int step = 0;
        int rows = 0;
        if (input.TabPressed)
        {
            step = input.Shift ? -1 : 1;
        }
        else if (!vertical && input.UpPressed)
        {
            rows = -1;
        }
        else if (!vertical && input.DownPressed)
        {
            rows = 1;
        }
        else if (!horizontal && input.LeftKeyPressed)
        {
            step = -1;
        }
        else if (!horizontal && input.RightKeyPressed)
        {
            step = 1;
        }
        if (rows != 0)
        {
            f.KeyboardNavigation = true;
            MoveRow(widgets, rows);
        }
        else if (step != 0)
        {
            f.KeyboardNavigation = true;
            Move(widgets, step);
        }
        else if (input.ConfirmPressed && Focused is { } focused && focused == before)
        {
            f.KeyboardNavigation = true;
            focused.Activate(f);
        }
        else if (input.ConfirmPressed || vertical && (input.UpPressed || input.DownPressed) || horizontal && (input.LeftKeyPressed || input.RightKeyPressed))
        {
            f.KeyboardNavigation = true;
        }
    }

    /// <summary>Moves focus to the next (1) or previous (-1) focusable widget, wrapping round.</summary>
    public void Move(IReadOnlyList<Widget> widgets, int step)
    {
        var focusable = widgets.Where(w => w.CanFocus).ToList();
        if (focusable.Count == 0)
        {
            Focused = null;
            return;
        }
        int at = Focused is null ? (step > 0 ? -1 : 0) : focusable.IndexOf(Focused);
        at = ((at + step) % focusable.Count + focusable.Count) % focusable.Count;
        Focused = focusable[at];
    }

    /// <summary>
    /// Moves focus to the nearest widget in the row below (1) or above (-1), keeping the column as
    /// well as it can; past the last row it wraps to the first. Widgets all on one row (or not laid
    /// out yet) step in reading order instead.
    /// </summary>
    public void MoveRow(IReadOnlyList<Widget> widgets, int direction)
    {
        if (Focused is not { } from)
        {
            Move(widgets, direction);
            return;
        }
        Rectangle a = from.Area;
        var ahead = new List<(Widget Widget, int Distance)>();
        var behind = new List<(Widget Widget, int Distance)>();
        foreach (Widget w in widgets)
        {
            if (w == from || !w.CanFocus)
            {
                continue;
            }
            Rectangle b = w.Area;
            if (b.Top >= a.Center.Y && b.Center.Y > a.Center.Y)
            {
                (direction > 0 ? ahead : behind).Add((w, Math.Max(0, b.Top - a.Bottom)));
            }
            else if (b.Bottom <= a.Center.Y && b.Center.Y < a.Center.Y)
            {
                (direction > 0 ? behind : ahead).Add((w, Math.Max(0, a.Top - b.Bottom)));
            }
        }
        if (ahead.Count == 0 && behind.Count == 0)
        {
            Move(widgets, direction);
            return;
        }
        // The row wanted: the nearest one ahead, or when there is none the farthest one behind.
        List<(Widget Widget, int Distance)> pool = ahead.Count > 0 ? ahead : behind;
        int slack = Math.Max(1, a.Height / 2);
        int rowDistance = ahead.Count > 0 ? pool.Min(c => c.Distance) : pool.Max(c => c.Distance);
        Widget? best = null;
        int bestOffset = int.MaxValue;
        foreach ((Widget w, int distance) in pool)
        {
            if (Math.Abs(distance - rowDistance) > slack)
            {
                continue;
            }
            int offset = Math.Abs(w.Area.Center.X - a.Center.X);
            if (offset < bestOffset)
            {
                best = w;
                bestOffset = offset;
            }
        }
        Focused = best;
    }
}
