using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Hud;

namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// A dialog made of widgets: each frame it is laid out for the window, its widgets take the input
/// while it is on top (not while a request is pending), keys and the pad move the focus through
/// them, and they are drawn over the dialog's own panel. The message popups, the result and every
/// windowed dialog share this; they differ only in their panel and where their widgets go.
/// </summary>
public abstract class WidgetDialog : UIPopupDlg
{
    private readonly FocusChain focus = new();
    private readonly List<Widget> chain = [];
    private UiFrame? frame;
    private bool ownFrame;

    /// <param name="frame">The game's shared frame, or none: the dialog makes its own when it is first drawn.</param>
    protected WidgetDialog(UiFrame? frame)
    {
        this.frame = frame;
    }

    /// <summary>The frame the dialog lays out and draws with; null until a dialog without a shared one is first drawn.</summary>
    protected UiFrame? CurrentFrame => frame;

    /// <summary>Every widget of the dialog in focus order.</summary>
    public abstract IEnumerable<Widget> Widgets { get; }

    public Widget? Focused => focus.Focused;

    /// <summary>The pending overlay over this dialog: a spinner, and the dialog takes no input.</summary>
    public bool Pending { get; set; }

    /// <summary>The batch transform this dialog is drawn with (its opening zoom).</summary>
    public Matrix Transform { get; internal set; } = Matrix.Identity;

    /// <summary>Gives focus to a widget (for the pad: the first thing to press).</summary>
    protected void FocusOn(Widget? widget) => focus.Focus(widget);

    /// <summary>Places the panel and the widgets for a window size.</summary>
    protected abstract void Place(UiFrame f, Point viewport);

    /// <summary>Draws the panel and whatever is not a widget, under the widgets.</summary>
    protected abstract void DrawPanel(SpriteBatch batch, UiFrame f, Point viewport);

    /// <summary>Draws over the widgets (badges and icons that sit on a control).</summary>
    protected virtual void DrawOverWidgets(SpriteBatch batch, UiFrame f, Point viewport)
    {
    }

    /// <summary>Where the pending overlay goes.</summary>
    protected virtual Rectangle PendingArea(Point viewport) => new(0, 0, viewport.X, viewport.Y);

    /// <summary>Runs every frame, on top or not (countdowns).</summary>
    protected virtual void EveryFrame(float dt)
    {
    }

    /// <summary>Runs before the widgets; true takes this frame's input away from them (a key capture).</summary>
    protected virtual bool TakeInput(UiFrame f) => false;

    /// <summary>Runs each frame after the widgets took their input (react to clicks here).</summary>
    protected virtual void UpdateBody(UiFrame f)
    {
    }

    protected sealed override void UpdateLogic(UiInput input, float dt, bool isTop)
    {
        EveryFrame(dt);
        if (frame is null)
        {
            return;
        }
        UiFrame f = Prepare(Viewport);
        f.Dt = dt;
        if (!isTop || IsDestroyed || Pending || TakeInput(f))
        {
            return;
        }
        chain.Clear();
        chain.AddRange(Widgets);
        focus.Update(f, chain);
        if (!IsDestroyed)
        {
            UpdateBody(f);
        }
    }

    /// <summary>Readies the frame for this dialog and a window size, and lays the dialog out.</summary>
    protected UiFrame Prepare(Point viewport)
    {
        UiFrame f = frame!;
        f.Scale = UiScale.For(viewport);
        f.Alpha = Presence;
        f.Transform = Transform;
        Place(f, viewport);
        return f;
    }

    public override void Draw(SpriteBatch batch, UiKit ui, UiInput input, Point viewport)
    {
        if (frame is null)
        {
            frame = new UiFrame(ui, input, new TextInputRoute());
            ownFrame = true;
        }
        UiFrame f = Prepare(viewport);
        if (ownFrame)
        {
            // A frame of its own keeps the dialog's time (focus ring pulse, spinner); the shared one keeps the game's.
            f.Time = OpenAge;
        }
        DrawPanel(batch, f, viewport);
        Widget? focused = focus.Focused;
        foreach (Widget widget in Widgets)
        {
            widget.Draw(batch, f, widget == focused);
        }
        DrawOverWidgets(batch, f, viewport);
        if (Pending)
        {
            Rectangle area = PendingArea(viewport);
            WidgetPaint.Box(batch, f, area, Presentation.Art.Palette.Backdrop * 0.7f);
            WidgetPaint.Spinner(batch, f, area.Center.ToVector2(), f.Px(22));
        }
    }
}
