using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// One control of a dialog: placed by its dialog each frame, fed input while its dialog is on top,
/// and drawn with the focus ring when the keyboard or pad has it.
/// </summary>
public abstract class Widget
{
    public Rectangle Area { get; set; }
    public bool Visible { get; set; } = true;
    public bool Enabled { get; set; } = true;

    public virtual bool CanFocus => Visible && Enabled;

    /// <summary>Up and down keys belong to the widget while it has focus (lists), not to focus movement.</summary>
    public virtual bool UsesVerticalKeys => false;

    /// <summary>Left and right keys belong to the widget while it has focus (sliders, choices).</summary>
    public virtual bool UsesHorizontalKeys => false;

    public bool Hovered(UiFrame f) => Visible && Area.Contains(f.Input.Pointer);

    /// <summary>Mouse and, when focused, key handling for this frame.</summary>
    public abstract void Update(UiFrame f, bool focused);

    /// <summary>Enter or the pad's A while focused.</summary>
    public virtual void Activate(UiFrame f)
    {
    }

    public abstract void Draw(SpriteBatch batch, UiFrame f, bool focused);
}
