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
public abstract class DialogWindow : WidgetDialog
{
    public const float Padding = 24f;
    public const float Spacing = 12f;
    public const float RowHeight = 52f;
    private const float TitleHeight = 76f;
    private const float FooterHeight = 84f;

    protected DialogWindow(DialogServices services) : base(services.Frame)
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

    /// <summary>Where the panel is on screen this frame.</summary>
    public Rectangle PanelArea { get; private set; }

    /// <summary>Every widget of the dialog in focus order: the body's, the footer's and the close button.</summary>
    public override IEnumerable<Widget> Widgets => [.. Body, .. Footer, btnClose];

    protected abstract void LayoutBody(UiFrame f, Rectangle body);

    protected virtual void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
    }

    /// <summary>Draws over the widgets (badges and icons that sit on a control).</summary>
    protected virtual void DrawOver(SpriteBatch batch, UiFrame f, Rectangle body)
    {
    }

    protected sealed override void DrawOverWidgets(SpriteBatch batch, UiFrame f, Point viewport) => DrawOver(batch, f, BodyArea);

    protected override Rectangle PendingArea(Point viewport) => PanelArea;

    public override bool Close()
    {
        foreach (TextField field in Body.OfType<TextField>())
        {
            field.Blur();
        }
        return base.Close();
    }

    /// <summary>Lays the dialog out for a window size: the panel in the middle, the close button, the footer, then the body.</summary>
    protected sealed override void Place(UiFrame f, Point viewport)
    {
        Vector2 size = DesignSize * f.Scale;
        // Footer labels run longer in some languages: the panel widens to fit them before they are cut.
        int w = (int)Math.Min(Math.Max(size.X, FooterWidth(f)), viewport.X - 16), h = (int)Math.Min(size.Y, viewport.Y - 16);
        PanelArea = Layout.Centred(new Rectangle(0, 0, viewport.X, viewport.Y), new Point(w, h));
        int pad = f.Px(Padding);
        int close = f.Px(44);
        btnClose.Area = new Rectangle(PanelArea.Right - pad / 2 - close, PanelArea.Y + pad / 2, close, close);
        int footer = Footer.Any(b => b.Visible) ? f.Px(FooterHeight) : 0;
        var body = new Rectangle(PanelArea.X + pad, PanelArea.Y + f.Px(TitleHeight), PanelArea.Width - pad * 2,
            PanelArea.Height - f.Px(TitleHeight) - footer - (footer > 0 ? 0 : pad));
        LayoutFooter(f, footer);
        LayoutBody(f, body);
        BodyArea = body;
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
        var strip = new Rectangle(PanelArea.X + pad, PanelArea.Bottom - pad - h, PanelArea.Width - pad * 2, h);
        bool fits = FooterWidth(f) <= PanelArea.Width;
        foreach (Button button in Footer.Where(b => b.Visible))
        {
            int w = FooterButtonWidth(f, button);
            if (!fits)
            {
                w = Math.Min(w, (PanelArea.Width - pad * 2 - gap) / Math.Max(1, Footer.Count(b => b.Visible)));
            }
            // The primary action goes right, the others line up from the left.
            button.Area = button.Style == ButtonStyle.Primary ? Layout.Right(ref strip, w, gap) : Layout.Left(ref strip, w, gap);
        }
    }

    protected sealed override void DrawPanel(SpriteBatch batch, UiFrame f, Point viewport)
    {
        float a = f.Alpha;
        Ui.Panel(batch, PanelArea, 0.96f * a, Palette.Accent * 0.45f);
        int pad = f.Px(Padding);
        var titleFont = f.Font(30f);
        string title = TextDraw.Fit(titleFont, Title.ToUpper(System.Globalization.CultureInfo.CurrentCulture), btnClose.Area.X - PanelArea.X - pad * 2);
        TextDraw.Outlined(batch, titleFont, title, new Vector2(PanelArea.X + pad, PanelArea.Y + f.Px(TitleHeight) / 2f + f.Px(2)), Palette.Accent,
            new Vector2(0f, 0.5f), outline: 2, alpha: a);
        WidgetPaint.Rect(batch, f, new Rectangle(PanelArea.X + pad, PanelArea.Y + f.Px(TitleHeight) - f.Px(8), PanelArea.Width - pad * 2, Math.Max(1, f.Px(1))),
            Palette.PanelLight);
        DrawBody(batch, f, BodyArea);
    }

    /// <summary>A body row of the standard height at a row index, for simple forms.</summary>
    protected static Rectangle Row(UiFrame f, Rectangle body, int index, float height = RowHeight) =>
        new(body.X, body.Y + index * (f.Px(height) + f.Px(Spacing / 2)), body.Width, f.Px(height));
}
