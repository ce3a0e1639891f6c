/*
 * Lets the player rebind actions in a scrolling list with one row per action, where the nullable
 * Capturing decides how input is read. With no capture active, pressing a chip or activating a row
 * starts one. During a capture, TakeInput takes the input each frame until a bindable key or
 * button is newly pressed or Escape is released. Hit testing and drawing get their chips from the
 * same two helpers, so the clickable area follows the visible one. A new binding goes straight
 * into KeyBindings, with no separate apply step.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Settings;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Dialogs;

/// <summary>
/// The key bindings: each action with its key and its pad button. Click a key (or select the row and
/// press Enter) and press the new key; click the pad button (or press pad A on the row) and press the
/// new button. Escape cancels a capture. The footer puts every binding back to the defaults.
/// </summary>
[DialogName("controls")]
public sealed class ControlsDialog : DialogWindow
{
    private readonly KeyBindings bindings;
    private readonly ScrollList list;
    private readonly Button reset;
    private readonly Button done;

    public ControlsDialog(DialogServices services) : base(services)
    {
        bindings = services.Bindings;
        // The list knows rows only by index, and that index is also the position in
        // KeyBindings.Actions, here as in TakeInput and DrawRow.
        list = new ScrollList(() => KeyBindings.Actions.Count, DrawRow) { RowHeight = 52f, Selected = 0 };
        // One event serves both devices, so the pad's A state in this frame decides what is
        // captured: Enter gives Pad false, pad A gives Pad true.
        list.Activated += index => Capturing = (KeyBindings.Actions[index], Frame.Input.PadPressed(Buttons.A));
        reset = new Button(() => Frame.Text("DESKTOP_RESET_DEFAULTS"));
        reset.Clicked += bindings.ResetToDefaults;
        done = new Button(() => Frame.Caps("COMMON_CLOSE"), ButtonStyle.Primary);
        done.Clicked += () => Close();
        Body.Add(list);
        Footer.AddRange([reset, done]);
        FocusOn(list);
    }

    /// <summary>The action waiting for a new key (Pad false) or pad button (Pad true).</summary>
    public (InputAction Action, bool Pad)? Capturing { get; private set; }

    protected override string Title => Frame.Text("DESKTOP_KEY_BINDINGS");

    protected override Vector2 DesignSize => new(720f, 600f);

    /// <summary>
    /// Builds the text key from the enum member's name, so a member named Fire would need
    /// DESKTOP_ACTION_FIRE. Renaming a member changes the key that is looked up.
    /// </summary>
    public static string ActionKey(InputAction action) => "DESKTOP_ACTION_" + action.ToString().ToUpperInvariant();

    /// <summary>While a key is awaited the dialog stays; Escape only cancels the capture.</summary>
    public override bool Close()
    {
        // Applies to every caller of Close, the footer button included: the first call only ends
        // the capture and returns false, the next one closes.
        if (Capturing is not null)
        {
            Capturing = null;
            return false;
        }
        return base.Close();
    }

    protected override bool TakeInput(UiFrame f)
    {
        if (Capturing is not { } capture)
        {
            // A click on a row's key or pad chip starts a capture of that one.
            if (f.Input.LeftPressed && list.ItemAt(f, f.Input.Pointer) is int row && row >= 0)
            {
                // ItemAt gives only the row, so the chips are worked out again here. A click
                // elsewhere on the row falls through to the return of false and starts nothing.
                Rectangle padChip = PadChip(f, RowArea(f, row));
                if (padChip.Contains(f.Input.Pointer) || KeyChip(f, RowArea(f, row)).Contains(f.Input.Pointer))
                {
                    list.Selected = row;
                    Capturing = (KeyBindings.Actions[row], padChip.Contains(f.Input.Pointer));
                    f.Input.ClickConsumed = true;
                    return true;
                }
            }
            return false;
        }
        UiInput input = f.Input;
        // Tested before the device branches, so Escape cancels a pad capture too. BackConsumed
        // marks the release as used, so it is not also taken as a request to go back.
        if (input.KeyReleased(Keys.Escape))
        {
            input.BackConsumed = true;
            Capturing = null;
            return true;
        }
        if (capture.Pad)
        {
            foreach (Buttons button in Enum.GetValues<Buttons>())
            {
                // Start, Back and BigButton cannot be bound. The name test drops stick directions
                // such as LeftThumbstickUp, while the stick click LeftStick passes. If several
                // buttons go down in one frame, the first in enum order wins.
                if (input.PadPressed(button) && button is not (Buttons.Start or Buttons.Back or Buttons.BigButton) && !button.ToString().Contains("Thumbstick", StringComparison.Ordinal))
                {
                    bindings.BindButton(capture.Action, button);
                    input.BackConsumed = true;
                    Capturing = null;
                    return true;
                }
            }
            // Still waiting: the frame's input counts as taken, and keys other than Escape have no
            // effect on a pad capture.
            return true;
        }
        foreach (Keys key in input.Keys.GetPressedKeys())
        {
            // Only a key that was up in the previous frame counts, so the Enter that started the
            // capture is not bound while it is still held. A key that CanBind refuses is skipped
            // and the wait goes on.
            if (!input.PreviousKeys.IsKeyDown(key) && KeyBindings.CanBind(key))
            {
                bindings.BindKey(capture.Action, key);
                Capturing = null;
                return true;
            }
        }
        return true;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        // The 34 units on top hold the column headings drawn in DrawBody; the other 6 of the 40
        // stay free below the list.
        list.Area = new Rectangle(body.X, body.Y + f.Px(34), body.Width, body.Height - f.Px(40));
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        var head = f.Font(14f);
        // Only the X centres of row 0's chips are used, so the headings stay in place when the
        // list scrolls.
        Rectangle sample = RowArea(f, 0);
        TextDraw.Outlined(batch, head, Frame.Caps("DESKTOP_KEYBOARD"), new Vector2(KeyChip(f, sample).Center.X, body.Y + f.Px(14)), Palette.TextDim, new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        TextDraw.Outlined(batch, head, Frame.Caps("DESKTOP_GAMEPAD"), new Vector2(PadChip(f, sample).Center.X, body.Y + f.Px(14)), Palette.TextDim, new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
    }

    private Rectangle RowArea(UiFrame f, int row)
    {
        int h = list.RowPixels(f);
        // Row position in pixels, less the scroll offset: with rows 52 high and an offset of 60,
        // row 2 starts 44 below the list's top. It must agree with the rectangles the list passes
        // to DrawRow, or clicks miss the chips.
        return new Rectangle(list.Area.X, list.Area.Y + row * h - (int)list.Offset, list.CellWidth(f), h);
    }

    /// <summary>
    /// Spans 340 to 180 units from the row's right edge; the pad chip spans 170 to 10, so the two
    /// never overlap.
    /// </summary>
    private static Rectangle KeyChip(UiFrame f, Rectangle row) => new(row.Right - f.Px(340), row.Y + f.Px(8), f.Px(160), row.Height - f.Px(16));

    private static Rectangle PadChip(UiFrame f, Rectangle row) => new(row.Right - f.Px(170), row.Y + f.Px(8), f.Px(160), row.Height - f.Px(16));

    private void DrawRow(SpriteBatch batch, UiFrame f, int index, Rectangle row, bool selected)
    {
        InputAction action = KeyBindings.Actions[index];
        var label = f.Font(17f, bold: false);
        Rectangle keyChip = KeyChip(f, row), padChip = PadChip(f, row);
        // The label starts 14 units in and is fitted to the space before the key chip less 24,
        // which leaves a gap of 10.
        TextDraw.Outlined(batch, label, TextDraw.Fit(label, Frame.Text(ActionKey(action)), keyChip.X - row.X - f.Px(24)), new Vector2(row.X + f.Px(14), row.Center.Y),
            Palette.Text, new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        bool waitingKey = Capturing is { } c && c.Action == action && !c.Pad;
        bool waitingPad = Capturing is { } p && p.Action == action && p.Pad;
        Chip(batch, f, keyChip, waitingKey ? Frame.Text("DESKTOP_PRESS_KEY") : KeyBindings.KeyName(bindings.KeyOf(action)), waitingKey);
        Chip(batch, f, padChip, waitingPad ? Frame.Text("DESKTOP_PRESS_BUTTON") : KeyBindings.ButtonName(bindings.ButtonOf(action)), waitingPad);
    }

    private static void Chip(SpriteBatch batch, UiFrame f, Rectangle chip, string text, bool waiting)
    {
        bool over = chip.Contains(f.Input.Pointer);
        // Swings between 0.2 and 1.0 and affects only the fill of a waiting chip, which takes
        // precedence over the hover colour.
        float pulse = 0.6f + 0.4f * MathF.Sin(f.Time * 8f);
        WidgetPaint.Box(batch, f, chip, waiting ? Palette.AccentDark * pulse : over ? Palette.SlateHover : Palette.Slate, waiting ? Palette.Accent : Color.White * 0.15f);
        var font = f.Font(15f);
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, text, chip.Width - f.Px(12)), chip.Center.ToVector2(), waiting ? Palette.TextOnAccent : Palette.Text,
            new Vector2(0.5f, 0.5f), outline: waiting ? 0 : 1, alpha: f.Alpha);
    }
}
