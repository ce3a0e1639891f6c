/*
 * Drives the widgets, focus chain, popups and dialog stack without a window. Widget tests feed one
 * made-up mouse and keyboard state per frame into the shared input and then run the focus chain,
 * which reads that input through the shared frame. The order matters: each Feed must be followed
 * by an update before the next one, or the widgets miss that frame's presses and releases. Popup
 * tests update the layer directly with their own time steps, using two small dialog classes
 * declared at the end.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;

namespace Vorn.Game.Tests;

/// <summary>The dialog kit's behaviour, driven frame by frame with made-up input (no window).</summary>
public sealed class DialogFrameworkTests
{
    private readonly UiInput input = new();
    /// <summary>
    /// It holds the same input object that Frame feeds, so an update sees the newest state without
    /// being handed it. Its Dt of 1/60 second is what animated widgets advance by per update.
    /// </summary>
    private readonly UiFrame frame;

    public DialogFrameworkTests()
    {
        // Widget input never touches the look, so no atlas is needed here.
        frame = new UiFrame(null!, input, new TextInputRoute()) { Dt = 1f / 60f };
    }

    /// <summary>
    /// Running wheel total, because MouseState carries a cumulative value and not the turn of one
    /// frame. It must keep its value between frames, or a frame without a turn would look like a
    /// turn back.
    /// </summary>
    private int wheelValue;

    /// <summary>One frame of input; the wheel turns by whole notches (negative toward the player).</summary>
    private void Frame(Point? pointer = null, bool leftDown = false, int wheel = 0, params Keys[] keys)
    {
        // Without a pointer the mouse is parked off the screen, so key tests don't hover over or
        // click a widget by chance.
        Point at = pointer ?? new Point(-100, -100);
        // One notch is 120 units, so wheel: -2 lowers the total by 240.
        wheelValue += wheel * 120;
        wheel = wheelValue;
        input.Feed(new MouseState(at.X, at.Y, wheel, leftDown ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released), new KeyboardState(keys), default);
    }

    /// <summary>Presses and releases keys over two frames, running the chain on each.</summary>
    private void Press(FocusChain chain, IReadOnlyList<Widget> widgets, params Keys[] keys)
    {
        // The second, empty frame releases the keys, so that pressing the same key again counts as
        // a new press.
        Frame(keys: keys);
        chain.Update(frame, widgets);
        Frame();
        chain.Update(frame, widgets);
    }

    /// <summary>
    /// The rows fit the smaller of width / 1280 and height / 720, with a floor of 0.75: 2560 by 720
    /// gives min(2, 1) = 1, and 800 by 600 gives 0.625, raised to 0.75.
    /// </summary>
    [Theory]
    [InlineData(960, 600, 0.75f)]
    [InlineData(800, 600, 0.75f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(2560, 720, 1f)]
    public void Menus_scale_with_the_smaller_side_and_never_below_three_quarters(int w, int h, float expected) =>
        Assert.Equal(expected, UiScale.For(new Point(w, h)), 3);

    [Fact]
    public void Tab_and_arrows_move_focus_past_disabled_widgets_and_enter_clicks()
    {
        var first = new Button(() => "one");
        var disabled = new Button(() => "two") { Enabled = false };
        var third = new Button(() => "three");
        int clicks = 0;
        third.Clicked += () => clicks++;
        Widget[] widgets = [first, disabled, third];
        var chain = new FocusChain();

        // Focus starts on nothing and Tab takes the first widget. Down skips the disabled one, the
        // next Tab wraps from the last to the first, and Shift with Tab wraps back again.
        Press(chain, widgets, Keys.Tab);
        Assert.Same(first, chain.Focused);
        Press(chain, widgets, Keys.Down);
        Assert.Same(third, chain.Focused);
        Assert.True(frame.KeyboardNavigation, "keys show the focus ring");
        Press(chain, widgets, Keys.Tab);
        Assert.Same(first, chain.Focused);
        Press(chain, widgets, Keys.LeftShift, Keys.Tab);
        Assert.Same(third, chain.Focused);
        Press(chain, widgets, Keys.Enter);
        Assert.Equal(1, clicks);
        // Even a direct call, which goes round the focus chain, must not click a disabled button.
        disabled.Activate(frame);
        Assert.False(disabled.WasClicked);
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_and_not_when_dragged_off()
    {
        var button = new Button(() => "go") { Area = new Rectangle(0, 0, 100, 50) };
        int clicks = 0;
        button.Clicked += () => clicks++;
        var chain = new FocusChain();
        (Point At, bool Down)[] steps = [(new(10, 10), true), (new(10, 10), false), (new(10, 10), true), (new(300, 10), false)];
        foreach ((Point at, bool down) in steps)
        {
            Frame(at, down);
            chain.Update(frame, [button]);
        }
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_slider_owns_left_and_right_while_a_choice_steps_and_wraps()
    {
        var slider = new Slider(() => "Music") { Value = 0.5f, Area = new Rectangle(0, 0, 600, 52) };
        var choice = new Choice(() => "Language", i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Count = 3, Index = 0, Area = new Rectangle(0, 60, 600, 52) };
        Widget[] widgets = [slider, choice];
        var chain = new FocusChain();
        chain.Focus(slider);
        Press(chain, widgets, Keys.Right);
        Press(chain, widgets, Keys.Right);
        // Both presses of Right go to the slider's value, so focus stays on it until Down moves
        // on.
        Assert.Equal(0.5f + 2 * Slider.KeyStep, slider.Value, 3);
        Assert.Same(slider, chain.Focused);
        Press(chain, widgets, Keys.Down);
        Assert.Same(choice, chain.Focused);
        Press(chain, widgets, Keys.Left);
        // Left from index 0 wraps to the last of three, which is 2. With Wrap off, Right at index
        // 2 stays there.
        Assert.Equal(2, choice.Index);
        choice.Wrap = false;
        Press(chain, widgets, Keys.Right);
        Press(chain, widgets, Keys.Right);
        Assert.Equal(2, choice.Index);
    }

    [Fact]
    public void A_list_scrolls_by_wheel_and_keys_and_keeps_the_selection_in_view()
    {
        // 40 rows of 50 make 2000 pixels of content in a view of 300, so the offset can reach 1700
        // at most.
        var list = new ScrollList(() => 40, (_, _, _, _, _) => { }) { RowHeight = 50f, Area = new Rectangle(0, 0, 400, 300) };
        var chain = new FocusChain();
        chain.Focus(list);
        Widget[] widgets = [list];
        float Settle()
        {
            // Scrolling glides to its target, so 120 frames of 1/60 second give it two seconds to
            // come to rest before the offset is read.
            for (int i = 0; i < 120; i++)
            {
                Frame(new Point(200, 150));
                chain.Update(frame, widgets);
            }
            return list.Offset;
        }

        Frame(new Point(200, 150), wheel: -2);
        chain.Update(frame, widgets);
        // Two notches toward the player scroll 150 pixels, or 75 each.
        Assert.Equal(150f, Settle(), 0);

        Press(chain, widgets, Keys.End);
        Assert.Equal(39, list.Selected);
        Assert.Equal(40 * 50 - 300, Settle(), 0);
        Press(chain, widgets, Keys.Home);
        Press(chain, widgets, Keys.Down);
        Assert.Equal(1, list.Selected);
        // Row 1 covers 50 to 100, already in view from the top, so selecting it must not scroll.
        Assert.Equal(0f, Settle(), 0);
        Assert.Same(list, chain.Focused);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_without_selecting_and_a_click_selects()
    {
        var list = new ScrollList(() => 40, (_, _, _, _, _) => { }) { RowHeight = 50f, Area = new Rectangle(0, 0, 400, 300) };
        var chain = new FocusChain();
        // The pointer goes from 250 up to 100 with the button down, which moves the content by
        // 150. The release ends a drag and so selects nothing, leaving Selected at -1.
        foreach ((int y, bool down) in new[] { (250, true), (200, true), (100, true), (100, false) })
        {
            Frame(new Point(100, y), down);
            chain.Update(frame, [list]);
        }
        Assert.Equal(150f, list.Offset, 0);
        Assert.Equal(-1, list.Selected);
        Frame(new Point(100, 20), true);
        chain.Update(frame, [list]);
        Frame(new Point(100, 20), false);
        chain.Update(frame, [list]);
        // The list is still scrolled by 150, so a click at 20 hits content at 170, and 170 / 50
        // falls in row 3.
        Assert.Equal(3, list.Selected);
    }

    [Fact]
    public void Tabs_switch_with_q_and_e_but_not_while_typing()
    {
        var tabs = new TabStrip(() => "a", () => "b", () => "c");
        var field = new TextField((text, typed) => text + typed) { Area = new Rectangle(0, 100, 300, 50) };
        var chain = new FocusChain();
        Widget[] widgets = [tabs, field];
        Press(chain, widgets, Keys.E);
        Press(chain, widgets, Keys.E);
        Press(chain, widgets, Keys.E);
        // Three presses from the first of three tabs end on the last, so the strip stops at its
        // end and doesn't wrap.
        Assert.Equal(2, tabs.Selected);
        Press(chain, widgets, Keys.Q);
        Assert.Equal(1, tabs.Selected);
        field.Focus(frame.TextRoute);
        // Typed characters arrive by the text route, apart from the key state, so the test sends
        // the letter and then the key press as well. The letter must reach the field while the key
        // leaves the tabs alone.
        frame.TextRoute.Type('q', Keys.Q);
        Press(chain, widgets, Keys.Q);
        Assert.Equal(1, tabs.Selected);
        Assert.Equal("q", field.Text);
    }

    [Fact]
    public void Alt_and_enter_in_a_text_field_toggles_the_window_and_submits_nothing()
    {
        var field = new TextField((text, typed) => text + typed) { Area = new Rectangle(0, 100, 300, 50) };
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        var chain = new FocusChain();
        field.Focus(frame.TextRoute);

        Frame(keys: [Keys.LeftAlt, Keys.Enter]);
        // The flags belong to the frame just fed, so they are read before the next Frame call
        // replaces it.
        Assert.True(input.WindowTogglePressed);
        Assert.False(input.ConfirmPressed);
        chain.Update(frame, [field]);
        Frame();
        chain.Update(frame, [field]);
        Assert.Empty(submitted);

        Press(chain, [field], Keys.Enter);
        Assert.Single(submitted);
        Assert.False(input.WindowTogglePressed);
    }

    [Fact]
    public void Opening_the_same_dialog_twice_keeps_one_and_the_back_key_closes_newest_first()
    {
        var popups = new PopupLayer();
        var stack = new DialogStack();
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion fails.
        UIPopupDlg.OnPopupClosed += stack.OnClosed;
        try
        {
            var host = new DialogHost(popups, stack);
            Probe first = host.Open(new Probe());
            Probe again = host.Open(new Probe());
            Assert.Same(first, again);
            Assert.Equal(1, popups.Count);
            // Stubborn derives from Probe yet opens beside it, so a subclass doesn't count as the
            // same dialog.
            var stubborn = host.Open(new Stubborn());
            Assert.Equal(2, stack.Count);

            // Back reports that the key was used, not that a dialog closed. The newest dialog
            // refuses here, and the older one beneath must not be closed in its place.
            Assert.True(stack.Back(), "a refusing dialog still takes the key");
            Assert.False(stubborn.IsDestroyed);
            stubborn.Refuse = false;
            Assert.True(stack.Back());
            Assert.True(stubborn.IsDestroyed);
            Assert.True(stack.Back());
            Assert.True(first.IsDestroyed);
            Assert.False(stack.Back(), "with nothing open the key goes on");
        }
        finally
        {
            UIPopupDlg.OnPopupClosed -= stack.OnClosed;
        }
    }

    [Theory]
    [InlineData(0f, 0.94f)]
    [InlineData(1f, 1f)]
    public void Dialogs_zoom_from_094_to_1(float presence, float zoom) => Assert.Equal(zoom, UIPopupDlg.ZoomFor(presence), 3);

    [Fact]
    public void A_closed_dialog_leaves_the_layer_at_once_and_its_fade_takes_no_input()
    {
        var popups = new PopupLayer();
        var dialog = new Probe();
        dialog.Open();
        popups.Show(dialog);
        Frame();
        // After 0.1 second the dialog is still opening, and after 0.2 it is done. Its logic runs
        // during the opening too, hence two updates.
        popups.Update(input, 0.1f, new Point(1280, 720));
        Assert.Equal(UIPopupDlg.eSTATE.open, dialog.m_state);
        popups.Update(input, 0.1f, new Point(1280, 720));
        Assert.Equal(UIPopupDlg.eSTATE.none, dialog.m_state);
        Assert.Equal(1f, dialog.OpenProgress);
        Assert.Equal(2, dialog.Updates);
        dialog.Close();
        // The closing fade may still be showing, but the layer no longer counts the dialog as open
        // and its logic isn't run again.
        popups.Update(input, 0.05f, new Point(1280, 720));
        Assert.False(popups.AnyOpen);
        Assert.Equal(2, dialog.Updates);
    }

    [Fact]
    public void Every_registered_dialog_has_a_unique_name()
    {
        IReadOnlyList<string> names = DialogRegistry.Names;
        Assert.Contains("settings", names);
        Assert.Contains("quit", names);
        // Dialogs are looked up by name, so a repeated name would make one of them ambiguous.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Null(DialogRegistry.TypeOf("no-such-dialog"));
    }

    /// <summary>
    /// Smallest concrete dialog: it draws nothing and counts how often its logic ran, which shows
    /// whether the layer still feeds it.
    /// </summary>
    private class Probe : UIPopupDlg
    {
        public int Updates { get; private set; }

        protected override void UpdateLogic(UiInput input, float dt, bool isTop) => Updates++;

        public override void Draw(SpriteBatch batch, Presentation.Hud.UiKit ui, UiInput input, Point viewport)
        {
        }
    }

    private sealed class Stubborn : Probe
    {
        public bool Refuse { get; set; } = true;

        /// <summary>
        /// While Refuse is set, the base Close isn't reached, so the dialog stays open and the
        /// caller gets false.
        /// </summary>
        public override bool Close() => !Refuse && base.Close();
    }
}
