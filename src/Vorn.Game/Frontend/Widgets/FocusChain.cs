namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// Keyboard and pad focus over a list of widgets in reading order: Tab / Shift+Tab, the arrows and the
/// pad's d-pad or stick move it (unless the focused widget uses those keys itself), Enter / pad A
/// activate. A click focuses what it hits; moving the mouse hides the focus ring.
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
                if (w.CanFocus && w.Area.Contains(input.Pointer))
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
        if (input.TabPressed)
        {
            step = input.Shift ? -1 : 1;
        }
        else if (!vertical && input.UpPressed)
        {
            step = -1;
        }
        else if (!vertical && input.DownPressed)
        {
            step = 1;
        }
        else if (!horizontal && input.LeftKeyPressed)
        {
            step = -1;
        }
        else if (!horizontal && input.RightKeyPressed)
        {
            step = 1;
        }
        if (step != 0)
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
}
