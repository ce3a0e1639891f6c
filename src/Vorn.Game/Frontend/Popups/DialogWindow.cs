using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// A dialog in the game's look: a dark glass panel with the title in accent capitals, the close
/// button (x) at the top right, the body, and a footer with the primary action on the right and the
/// secondary ones on the left. Sizes are in design units (1280x720) and scale with the window.
/// Subclasses add their widgets to <see cref="Body"/> in reading order, place them in
/// <see cref="LayoutBody"/> and draw anything else in <see cref="DrawBody"/>.
/// </summary>
public abstract class DialogWindow : UIPopupDlg
{
    public const float Padding = 24f;
    public const float Spacing = 12f;
    public const float RowHeight = 52f;
    private const float TitleHeight = 76f;
    private const float FooterHeight = 84f;

    private readonly FocusChain focus = new();
    private readonly List<Widget> chain = [];

    protected DialogWindow(DialogServices services)
    {
        Services = services;
        btnClose = new Button(() => "✕") { FontSize = 20f };
        btnClose.Clicked += () => Close();
    }

    protected DialogServices Services { get; }
    protected UiKit Ui => Services.Ui;
    protected UiFrame Frame => Services.Frame;

    /// <summary>The close button (x) at the top right.</summary>
    public Button btnClose { get; }

    /// <summary>The body's widgets in reading order (their focus order).</summary>
    protected List<Widget> Body { get; } = [];

    /// <summary>Footer buttons: the one marked primary goes right, the others left in order.</summary>
    protected List<Button> Footer { get; } = [];

    /// <summary>The title, already in the user's language (upper-cased when drawn).</summary>
    protected abstract string Title { get; }

    /// <summary>The panel's size at 1280x720, in design units.</summary>
    protected virtual Vector2 DesignSize => new(640f, 480f);

    /// <summary>The pending overlay over this dialog: a spinner, and the dialog takes no input.</summary>
    public bool Pending { get; set; }

    /// <summary>Where the panel is on screen this frame.</summary>
    public Rectangle PanelArea { get; private set; }

    /// <summary>The batch transform this dialog is drawn with (its opening zoom).</summary>
    public Matrix Transform { get; internal set; } = Matrix.Identity;

    public Widget? Focused => focus.Focused;

    /// <summary>Every widget of the dialog in focus order: the body's, the footer's and the close button.</summary>
    public IEnumerable<Widget> Widgets => [.. Body, .. Footer, btnClose];

    /// <summary>Gives focus to a widget (for the pad: the first thing to press).</summary>
    protected void FocusOn(Widget widget) => focus.Focus(widget);

    protected abstract void LayoutBody(UiFrame f, Rectangle body);

    protected virtual void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
    }

    /// <summary>Draws over the widgets (badges and icons that sit on a control).</summary>
    protected virtual void DrawOver(SpriteBatch batch, UiFrame f, Rectangle body)
    {
    }

    /// <summary>Runs before the widgets; true takes this frame's input away from them (a key capture).</summary>
    protected virtual bool TakeInput(UiFrame f) => false;

    /// <summary>Runs each frame after the widgets took their input (react to clicks here).</summary>
    protected virtual void UpdateBody(UiFrame f)
    {
    }

    public override bool Close()
    {
        foreach (TextField field in Body.OfType<TextField>())
        {
            field.Blur();
        }
        return base.Close();
    }

    protected override void UpdateLogic(UiInput input, float dt, bool isTop)
    {
        UiFrame f = Prepare(Viewport);
        f.Dt = dt;
        if (!isTop || IsDestroyed || Pending)
        {
            return;
        }
        if (TakeInput(f))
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

    /// <summary>Lays the dialog out for a window size and readies the shared frame for it.</summary>
    protected UiFrame Prepare(Point viewport)
    {
        UiFrame f = Frame;
        f.Scale = UiScale.For(viewport);
        f.Alpha = Presence;
        f.Transform = Transform;
        Vector2 size = DesignSize * f.Scale;
        // Footer labels run longer in some languages: the panel widens to fit them before they are cut.
        int w = (int)Math.Min(Math.Max(size.X, FooterWidth(f)), viewport.X - 16), h = (int)Math.Min(size.Y, viewport.Y - 16);
        PanelArea = new Rectangle((viewport.X - w) / 2, (viewport.Y - h) / 2, w, h);
        int pad = f.Px(Padding);
        int close = f.Px(44);
        btnClose.Area = new Rectangle(PanelArea.Right - pad / 2 - close, PanelArea.Y + pad / 2, close, close);
        int footer = Footer.Any(b => b.Visible) ? f.Px(FooterHeight) : 0;
        var body = new Rectangle(PanelArea.X + pad, PanelArea.Y + f.Px(TitleHeight), PanelArea.Width - pad * 2,
            PanelArea.Height - f.Px(TitleHeight) - footer - (footer > 0 ? 0 : pad));
        LayoutFooter(f, footer);
        LayoutBody(f, body);
        BodyArea = body;
        return f;
    }

    /// <summary>The body's area this frame.</summary>
    public Rectangle BodyArea { get; private set; }

    /// <summary>A footer button's width for its label.</summary>
    private static int FooterButtonWidth(UiFrame f, Button button) =>
        Math.Max(f.Px(150), (int)TextDraw.Measure(f.Font(button.FontSize), button.Label()).X + f.Px(48));

    /// <summary>The panel width the footer needs to show every label whole.</summary>
    private int FooterWidth(UiFrame f)
    {
        var shown = Footer.Where(b => b.Visible).ToList();
        return shown.Count == 0 ? 0 : shown.Sum(b => FooterButtonWidth(f, b)) + f.Px(Spacing) * (shown.Count - 1) + f.Px(Padding) * 2;
    }

    private void LayoutFooter(UiFrame f, int footer)
    {
        if (footer == 0)
        {
            return;
        }
        int pad = f.Px(Padding), gap = f.Px(Spacing), h = f.Px(RowHeight);
        int y = PanelArea.Bottom - pad - h;
        int left = PanelArea.X + pad, right = PanelArea.Right - pad;
        bool fits = FooterWidth(f) <= PanelArea.Width;
        foreach (Button button in Footer.Where(b => b.Visible))
        {
            int w = FooterButtonWidth(f, button);
            if (!fits)
            {
                w = Math.Min(w, (PanelArea.Width - pad * 2 - gap) / Math.Max(1, Footer.Count(b => b.Visible)));
            }
            if (button.Style == ButtonStyle.Primary)
            {
                button.Area = new Rectangle(right - w, y, w, h);
                right -= w + gap;
            }
            else
            {
                button.Area = new Rectangle(left, y, w, h);
                left += w + gap;
            }
        }
    }

    public override void Draw(SpriteBatch batch, UiKit ui, UiInput input, Point viewport)
    {
        UiFrame f = Prepare(viewport);
        float a = f.Alpha;
        ui.Panel(batch, PanelArea, 0.96f * a, Palette.Accent * 0.45f);
        int pad = f.Px(Padding);
        var titleFont = f.Font(30f);
        string title = TextDraw.Fit(titleFont, Title.ToUpper(System.Globalization.CultureInfo.CurrentCulture), btnClose.Area.X - PanelArea.X - pad * 2);
        TextDraw.Outlined(batch, titleFont, title, new Vector2(PanelArea.X + pad, PanelArea.Y + f.Px(TitleHeight) / 2f + f.Px(2)), Palette.Accent,
            new Vector2(0f, 0.5f), outline: 2, alpha: a);
        WidgetPaint.Rect(batch, f, new Rectangle(PanelArea.X + pad, PanelArea.Y + f.Px(TitleHeight) - f.Px(8), PanelArea.Width - pad * 2, Math.Max(1, f.Px(1))),
            Palette.PanelLight);
        DrawBody(batch, f, BodyArea);
        foreach (Widget widget in Body)
        {
            widget.Draw(batch, f, widget == focus.Focused);
        }
        foreach (Button button in Footer)
        {
            button.Draw(batch, f, button == focus.Focused);
        }
        btnClose.Draw(batch, f, btnClose == focus.Focused);
        DrawOver(batch, f, BodyArea);
        if (Pending)
        {
            WidgetPaint.Box(batch, f, PanelArea, Palette.Backdrop * 0.7f);
            WidgetPaint.Spinner(batch, f, PanelArea.Center.ToVector2(), f.Px(22));
        }
    }

    /// <summary>A body row of the standard height at a row index, for simple forms.</summary>
    protected static Rectangle Row(UiFrame f, Rectangle body, int index, float height = RowHeight) =>
        new(body.X, body.Y + index * (f.Px(height) + f.Px(Spacing / 2)), body.Width, f.Px(height));
}
