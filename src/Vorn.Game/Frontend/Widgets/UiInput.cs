using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>This frame's and last frame's mouse and keyboard, for click and key-press tests.</summary>
public sealed class UiInput
{
    public MouseState Mouse { get; private set; }
    public MouseState PreviousMouse { get; private set; }
    public KeyboardState Keys { get; private set; }
    public KeyboardState PreviousKeys { get; private set; }
    public GamePadState Pad { get; private set; }
    public GamePadState PreviousPad { get; private set; }

    /// <summary>Set when a widget used this frame's click, so the game does not also fire.</summary>
    public bool ClickConsumed { get; set; }

    public Point Pointer => Mouse.Position;

    public void Update(bool windowActive)
    {
        PreviousMouse = Mouse;
        PreviousKeys = Keys;
        PreviousPad = Pad;
        Mouse = windowActive ? Microsoft.Xna.Framework.Input.Mouse.GetState() : default;
        Keys = windowActive ? Keyboard.GetState() : default;
        Pad = GamePad.GetState(PlayerIndex.One);
        ClickConsumed = false;
    }

    public bool LeftPressed => Mouse.LeftButton == ButtonState.Pressed && PreviousMouse.LeftButton == ButtonState.Released;
    public bool LeftReleased => Mouse.LeftButton == ButtonState.Released && PreviousMouse.LeftButton == ButtonState.Pressed;
    public bool LeftHeld => Mouse.LeftButton == ButtonState.Pressed;
    public bool RightHeld => Mouse.RightButton == ButtonState.Pressed;

    public bool KeyPressed(Keys key) => Keys.IsKeyDown(key) && !PreviousKeys.IsKeyDown(key);
    public bool KeyReleased(Keys key) => !Keys.IsKeyDown(key) && PreviousKeys.IsKeyDown(key);
    public bool PadPressed(Buttons b) => Pad.IsButtonDown(b) && !PreviousPad.IsButtonDown(b);
}
