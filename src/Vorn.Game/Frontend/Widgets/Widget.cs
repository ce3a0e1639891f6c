using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// One control of a dialog: placed by its dialog each frame, fed input while its dialog is on top,
/// and drawn with the focus ring when the keyboard or pad has it. A widget that is not shown (hidden
/// itself, on a hidden page, or scrolled out of its page's view) is neither updated, activated nor
/// drawn, and the pointer reaches only the part of it that shows: subclasses cannot forget it.
/// </summary>
public abstract class Widget
{
    public Rectangle Area { get; set; }
    public bool Visible { get; set; } = true;
    public bool Enabled { get; set; } = true;

    /// <summary>The page or scroll view the widget sits on; none for a widget always on its dialog.</summary>
    public WidgetPage? Page { get; set; }

    /// <summary>On screen this frame: visible, its page shown, and some of it inside the page's view.</summary>
    public bool Shown => Visible && (Page is null || Page.Shows(Area));

    /// <summary>The part of the widget the pointer can reach: all of it, or what its page's view shows.</summary>
    public Rectangle HitArea => !Shown ? Rectangle.Empty : Page?.Clip(Area) ?? Area;

    public virtual bool CanFocus => Shown && Enabled;

    /// <summary>Up and down keys belong to the widget while it has focus (lists), not to focus movement.</summary>
    public virtual bool UsesVerticalKeys => false;

    /// <summary>Left and right keys belong to the widget while it has focus (sliders, choices).</summary>
    public virtual bool UsesHorizontalKeys => false;

    public bool Hovered(UiFrame f) => HitArea.Contains(f.Input.Pointer);

    /// <summary>Mouse and, when focused, key handling for this frame; a widget not shown only forgets a press in progress.</summary>
    public void Update(UiFrame f, bool focused)
    {
        if (!Shown)
        {
            OnHidden();
            return;
        }
        UpdateShown(f, focused);
    }

    /// <summary>Enter or the pad's A while focused; nothing while the widget is not shown or disabled.</summary>
    public void Activate(UiFrame f)
    {
        if (Shown && Enabled)
        {
            ActivateShown(f);
        }
    }

    /// <summary>Draws the widget when it is shown, clipped to its page's view when it sticks out of it.</summary>
    public void Draw(SpriteBatch batch, UiFrame f, bool focused)
    {
        if (!Shown)
        {
            return;
        }
        Rectangle visible = HitArea;
        if (visible == Area)
        {
            DrawShown(batch, f, focused);
            return;
        }
        f.BeginClip(batch, visible);
        DrawShown(batch, f, focused);
        f.EndClip(batch);
    }

    protected abstract void UpdateShown(UiFrame f, bool focused);

    /// <summary>Runs instead of the update while the widget is not shown (drop a press or a drag).</summary>
    protected virtual void OnHidden()
    {
    }

    protected virtual void ActivateShown(UiFrame f)
    {
    }

    protected abstract void DrawShown(SpriteBatch batch, UiFrame f, bool focused);
}
