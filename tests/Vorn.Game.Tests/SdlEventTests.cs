/*
 * Writes raw SDL events into a block of unmanaged memory, hands them to SdlEventHook.Read and
 * checks what arrives in a focused TextField or in UiInput. An event is built by zeroing the block
 * with Clear, then writing its type at offset 0 and its fields at the offsets the hook itself
 * defines. Text reaches the field through the route. Buttons are only noted by Read, so those
 * tests go on to call WithNotedChanges, which merges the notes with the device state of a frame;
 * the touch flag can be read at once.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Platform;

namespace Vorn.Game.Tests;

/// <summary>The window's raw events as SDL 2 lays them out, read into compositions and button presses.</summary>
public sealed class SdlEventTests : IDisposable
{
    // SDL_Event is a 56-byte union.
    private readonly IntPtr sdlEvent = Marshal.AllocHGlobal(56);
    private readonly UiInput input = new();
    private readonly TextInputRoute route = new();

    /// <summary>
    /// AllocHGlobal does not clear its memory and some tests reuse the block, so stale bytes would
    /// be read as fields of the next event.
    /// </summary>
    private void Clear()
    {
        for (int i = 0; i < 56; i++)
        {
            Marshal.WriteByte(sdlEvent, i, 0);
        }
    }

    [Theory]
    [InlineData("한", 1, 1)]
    [InlineData("汉字", 1, 1)]
    [InlineData("a😀b", 2, 3)]   // two characters in: past the pair of UTF-16 units
    [InlineData("", 0, 0)]
    public void A_text_editing_event_becomes_the_fields_composition_with_its_cursor(string text, int start, int cursor)
    {
        var field = new TextField((t, typed) => t + typed);
        // Read is given only the route, so the field must have the focus to receive the
        // composition.
        field.Focus(route);
        Clear();
        Marshal.WriteInt32(sdlEvent, SdlEventHook.TextEditing);
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        // No terminator is copied: the zeros from Clear end the string.
        Marshal.Copy(utf8, 0, sdlEvent + SdlEventHook.EditingText, utf8.Length);
        // SDL's start counts characters, the field's cursor UTF-16 units: in "a😀b" a start of 2 is
        // 1 unit for the letter and 2 for the emoji, so 3.
        Marshal.WriteInt32(sdlEvent, SdlEventHook.EditingStart, start);

        SdlEventHook.Read(sdlEvent, input, route);

        Assert.Equal((text, cursor), (field.Composition, field.CompositionCursor));
        // A composition is provisional and must not enter the text.
        Assert.Equal("", field.Text);
    }

    [Theory]
    [InlineData(SdlEventHook.MouseButtonDown, 1, true)]
    [InlineData(SdlEventHook.MouseButtonUp, 1, false)]
    [InlineData(SdlEventHook.MouseButtonDown, 3, null)]   // the right button is not the click
    [InlineData(SdlEventHook.MouseButtonDown, 2, null)]   // nor the middle one
    public void A_left_button_event_is_noted_where_it_happened(int type, byte button, bool? down)
    {
        Clear();
        Marshal.WriteInt32(sdlEvent, type);
        Marshal.WriteByte(sdlEvent, SdlEventHook.ButtonIndex, button);
        Marshal.WriteInt32(sdlEvent, SdlEventHook.ButtonX, 321);
        Marshal.WriteInt32(sdlEvent, SdlEventHook.ButtonY, 123);
        // The pointer read at the frame has moved on; a press counts where it was made.
        var later = new MouseState(500, 500, 0, down == false ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);

        // For the release the device state still says Pressed, so a Released result can only come
        // from the noted event.
        SdlEventHook.Read(sdlEvent, input, route);
        (MouseState mouse, _) = input.WithNotedChanges(later, default, windowActive: true);

        Assert.Equal(down switch
        {
            true => (ButtonState.Pressed, new Point(321, 123)),
            false => (ButtonState.Released, new Point(500, 500)),
            null => (ButtonState.Released, new Point(500, 500)),
        }, (mouse.LeftButton, mouse.Position));
    }

    /// <summary>
    /// The steps run against one UiInput and the flag carries over, so their order matters: a
    /// copied mouse event keeps touch on only because a finger came before it.
    /// </summary>
    [Fact]
    public void A_finger_turns_the_touch_controls_on_and_a_mouse_turns_them_off()
    {
        (int Type, uint Which, bool Touch)[] steps =
        [
            (SdlEventHook.MouseMotion, 0, false),
            (SdlEventHook.FingerDown, 0, true),
            (SdlEventHook.MouseButtonDown, SdlEventHook.TouchMouseId, true),   // SDL's mouse copy of a tap
            (SdlEventHook.MouseMotion, SdlEventHook.TouchMouseId, true),
            (SdlEventHook.MouseMotion, 0, false),                              // the real mouse moved
            (SdlEventHook.MouseButtonDown, SdlEventHook.TouchMouseId, true),
            (SdlEventHook.MouseButtonUp, 1, false),
        ];
        foreach ((int type, uint which, bool touch) in steps)
        {
            Clear();
            Marshal.WriteInt32(sdlEvent, type);
            // WriteInt32 takes a signed value; unchecked keeps the id's 32 bits as they are.
            Marshal.WriteInt32(sdlEvent, SdlEventHook.MouseWhich, unchecked((int)which));
            Marshal.WriteByte(sdlEvent, SdlEventHook.ButtonIndex, 1);

            SdlEventHook.Read(sdlEvent, input, route);

            Assert.Equal(touch, input.TouchActive);
        }
    }

    [Fact]
    public void A_right_button_tap_holds_the_right_button_for_one_frame()
    {
        // Both events are read before any frame runs, so the press would be lost if only the
        // latest state were kept.
        foreach (int type in new[] { SdlEventHook.MouseButtonDown, SdlEventHook.MouseButtonUp })
        {
            Clear();
            Marshal.WriteInt32(sdlEvent, type);
            Marshal.WriteByte(sdlEvent, SdlEventHook.ButtonIndex, SdlEventHook.RightButton);
            SdlEventHook.Read(sdlEvent, input, route);
        }
        var seen = new List<ButtonState>();
        // The device reads all buttons up throughout, so Pressed in the first frame comes from the
        // notes alone, and the third frame shows that it does not come back.
        for (int frame = 0; frame < 3; frame++)
        {
            (MouseState mouse, _) = input.WithNotedChanges(default, default, windowActive: true);
            seen.Add(mouse.RightButton);
        }
        Assert.Equal([ButtonState.Pressed, ButtonState.Released, ButtonState.Released], seen);
    }

    public void Dispose() => Marshal.FreeHGlobal(sdlEvent);
}
