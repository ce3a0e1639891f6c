using Microsoft.Xna.Framework;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// A set of widgets shown together: a page behind a tab, or the contents of a scroll view. A page
/// not shown hides every widget on it (and on pages inside it); a page with a view shows, and lets
/// the pointer reach, only what lies inside that view.
/// </summary>
public sealed class WidgetPage(Func<bool>? shownWhen = null)
{
    public bool Visible { get; set; } = true;

    /// <summary>The page this one sits on (a scroll view on a tab's page), if any.</summary>
    public WidgetPage? Parent { get; init; }

    /// <summary>For a scroll view: the area that shows its contents; none shows all of them.</summary>
    public Rectangle? View { get; set; }

    /// <summary>Shown, and every page it sits on shown too. The condition is read live, so a page switch holds at once.</summary>
    public bool IsShown => Visible && (shownWhen?.Invoke() ?? true) && (Parent?.IsShown ?? true);

    /// <summary>The part of an area that the views of this page and its parents show.</summary>
    public Rectangle Clip(Rectangle area)
    {
        Rectangle clipped = View is Rectangle view ? Rectangle.Intersect(area, view) : area;
        return Parent is null ? clipped : Parent.Clip(clipped);
    }

    /// <summary>True when this page is shown and, where it has a view, some of the area lies inside it.</summary>
    public bool Shows(Rectangle area)
    {
        if (!IsShown)
        {
            return false;
        }
        if (!HasView)
        {
            return true;
        }
        Rectangle visible = Clip(area);
        return visible.Width > 0 && visible.Height > 0;
    }

    private bool HasView => View is not null || Parent is { HasView: true };
}
