using Microsoft.Xna.Framework;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// A mouse click as players expect it: pressed on the widget and released on it. The press is
/// taken so widgets underneath never see it.
/// </summary>
public struct ClickTracker
{
    private bool armed;

    /// <summary>True on the frame a click on <paramref name="area"/> completes.</summary>
    public bool Clicked(UiInput input, Rectangle area)
    {
        bool over = area.Contains(input.Pointer);
        if (input.LeftPressed && over && !input.ClickConsumed)
        {
            armed = true;
            input.ClickConsumed = true;
        }
        if (!input.LeftReleased)
        {
            return false;
        }
        bool clicked = armed && over;
        armed = false;
        if (clicked)
        {
            input.ClickConsumed = true;
        }
        return clicked;
    }

    /// <summary>Forgets a press in progress (the widget was hidden or disabled).</summary>
    public void Reset() => armed = false;

    /// <summary>A press on the widget is held (drawn pushed down while the pointer stays on it).</summary>
    public readonly bool Pressed => armed;
}
