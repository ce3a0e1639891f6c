/*
 * Checks that a widget which is not shown is neither updated, clicked, activated, focused nor
 * drawn, and that a shown one is. A counting probe widget stands in for a real one, and each test
 * places it through its own visibility, its page or the page's scroll view. Mouse states are fed
 * into one input object that the shared frame also holds, so feeding must come before the update
 * that is to see it. A click takes two such rounds, one with the button down and one with it up.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Frontend.Widgets;

namespace Vorn.Game.Tests;

/// <summary>What a dialog does not show takes no input and is not drawn, whichever widget it is.</summary>
public sealed class WidgetVisibilityTests
{
    private readonly UiInput input = new();
    private readonly UiFrame frame;

    public WidgetVisibilityTests()
    {
        // The null in place of the first argument works here because the probe's overrides read
        // nothing from the frame but its input.
        frame = new UiFrame(null!, input, new TextInputRoute()) { Dt = 1f / 60f };
    }

    /// <summary>A widget that only counts what the kit lets through to it.</summary>
    private sealed class Probe : Widget
    {
        /// <summary>
        /// Carries a press from one update to the next, so the probe must be the same instance for
        /// both halves of a click.
        /// </summary>
        private ClickTracker click;

        public int Updates { get; private set; }
        public int Clicks { get; private set; }
        public int Activations { get; private set; }
        public int Draws { get; private set; }

        protected override void UpdateShown(UiFrame f, bool focused)
        {
            Updates++;
            if (click.Clicked(f.Input, HitArea))
            {
                Clicks++;
            }
        }

        /// <summary>
        /// Drops a press begun before the probe was hidden; kept, it could pair with a release that
        /// arrives once the probe shows again.
        /// </summary>
        protected override void OnHidden() => click.Reset();

        protected override void ActivateShown(UiFrame f) => Activations++;

        protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused) => Draws++;
    }

    /// <summary>
    /// Spans x 100 to 180 and y 100 to 140, so its centre is (140, 120); the views below are sized
    /// against these numbers.
    /// </summary>
    private static readonly Rectangle Cell = new(100, 100, 80, 40);

    /// <summary>How the probe is placed: hidden itself, on pages shown or not, inside or outside a scroll view.</summary>
    public enum Placement
    {
        Plain,
        Hidden,
        OnShownPage,
        OnHiddenPage,
        OnPageSwitchedAway,
        InsideHiddenParent,
        InsideView,
        BelowView,
    }

    /// <summary>
    /// The second value says whether the probe counts as shown in that placement.
    /// </summary>
    public static TheoryData<Placement, bool> Placements => new()
    {
        { Placement.Plain, true },
        { Placement.Hidden, false },
        { Placement.OnShownPage, true },
        { Placement.OnHiddenPage, false },
        { Placement.OnPageSwitchedAway, false },
        { Placement.InsideHiddenParent, false },
        { Placement.InsideView, true },
        { Placement.BelowView, false },
    };

    private static Probe Place(Placement placement)
    {
        int tab = 0;
        var probe = new Probe { Area = Cell };
        switch (placement)
        {
            case Placement.Hidden:
                probe.Visible = false;
                break;
            case Placement.OnShownPage:
                probe.Page = new WidgetPage();
                break;
            case Placement.OnHiddenPage:
                probe.Page = new WidgetPage { Visible = false };
                break;
            case Placement.OnPageSwitchedAway:
                probe.Page = new WidgetPage(() => tab == 0);
                // The page's condition reads this captured variable whenever it is evaluated, so
                // changing it after construction hides the page.
                tab = 1;
                break;
            case Placement.InsideHiddenParent:
                probe.Page = new WidgetPage { Parent = new WidgetPage { Visible = false } };
                break;
            case Placement.InsideView:
                probe.Page = new WidgetPage { View = new Rectangle(0, 0, 400, 400) };
                break;
            case Placement.BelowView:
                // The view ends at y 90, above the cell's top at 100, so no part of the cell is in
                // view.
                probe.Page = new WidgetPage { View = new Rectangle(0, 0, 400, 90) };
                break;
        }
        return probe;
    }

    private void Feed(Point at, bool down) =>
        input.Feed(new MouseState(at.X, at.Y, 0, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released), new KeyboardState(), default);

    [Theory]
    [MemberData(nameof(Placements))]
    public void Only_a_shown_widget_is_updated_clicked_focused_activated_and_drawn(Placement placement, bool shown)
    {
        Probe probe = Place(placement);
        var chain = new FocusChain();
        Widget[] widgets = [probe];

        Feed(Cell.Center, down: true);
        chain.Update(frame, widgets);
        Feed(Cell.Center, down: false);
        chain.Update(frame, widgets);
        probe.Activate(frame);
        probe.Draw(null!, frame, focused: false);
        // With a single widget in the list, a step of one focuses the probe if it is shown and
        // otherwise leaves the focus null.
        chain.Move(widgets, 1);

        int expected = shown ? 1 : 0;
        Assert.Equal(shown, probe.Shown);
        // A shown probe gives (2, 1, 1, 1): two updates, but one click, as press and release make
        // a single one. A hidden probe gives all zeros.
        Assert.Equal((shown ? 2 : 0, expected, expected, expected), (probe.Updates, probe.Clicks, probe.Activations, probe.Draws));
        Assert.Equal(shown ? probe : null, chain.Focused);
    }

    [Fact]
    public void A_widget_on_a_shown_page_counts_as_shown_before_it_is_laid_out()
    {
        // Dialogs lay out only what shows, so a page's widgets must show before they have an area.
        var page = new WidgetPage();
        Assert.True(new Probe { Page = page }.Shown);
        // A scroll view shows only what overlaps it, and a probe without an area overlaps nothing.
        Assert.False(new Probe { Page = new WidgetPage { View = new Rectangle(0, 0, 400, 400) } }.Shown);
    }

    [Fact]
    public void The_pointer_reaches_only_the_part_of_a_widget_its_scroll_view_shows()
    {
        // The cell runs from y 100 to 140; the view ends at 120.
        var probe = new Probe { Area = Cell, Page = new WidgetPage { View = new Rectangle(0, 0, 400, 120) } };
        Assert.Equal(new Rectangle(100, 100, 80, 20), probe.HitArea);

        // The count carries over between passes, so the point expecting no click, inside the cell
        // but below the view, must come first.
        foreach ((Point at, int clicks) in new[] { (new Point(140, 130), 0), (new Point(140, 110), 1) })
        {
            Feed(at, down: true);
            probe.Update(frame, focused: false);
            Feed(at, down: false);
            probe.Update(frame, focused: false);
            Assert.Equal(clicks, probe.Clicks);
        }
    }

    [Fact]
    public void A_press_held_while_the_page_goes_away_does_not_click_when_it_comes_back()
    {
        int tab = 0;
        var probe = new Probe { Area = Cell, Page = new WidgetPage(() => tab == 0) };
        Feed(Cell.Center, down: true);
        probe.Update(frame, focused: false);
        tab = 1;
        // The button stays down while the page is away, and this update lets the probe notice that
        // it is hidden; without it the press would still be pending at the release.
        Feed(Cell.Center, down: true);
        probe.Update(frame, focused: false);
        tab = 0;
        Feed(Cell.Center, down: false);
        probe.Update(frame, focused: false);
        Assert.Equal(0, probe.Clicks);
    }
}
