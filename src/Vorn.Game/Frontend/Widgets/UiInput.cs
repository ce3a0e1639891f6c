using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>This frame's and last frame's mouse, keyboard and pad, for click and key-press tests.</summary>
public sealed class UiInput
{
    private const float StickThreshold = 0.5f;

    public MouseState Mouse { get; private set; }
    public MouseState PreviousMouse { get; private set; }
    public KeyboardState Keys { get; private set; }
    public KeyboardState PreviousKeys { get; private set; }
    public GamePadState Pad { get; private set; }
    public GamePadState PreviousPad { get; private set; }

    /// <summary>Set when a widget used this frame's click, so the game does not also fire.</summary>
    public bool ClickConsumed { get; set; }

    /// <summary>Set when a dialog used this frame's back key itself (to cancel a key capture).</summary>
    public bool BackConsumed { get; set; }

    /// <summary>Set when a widget used this frame's wheel turn, so nothing behind it scrolls too.</summary>
    public bool WheelConsumed { get; set; }

    public Point Pointer => Mouse.Position;

    private const int MaxNotedChanges = 16;
    private readonly object noted = new();
    private readonly Queue<(bool Down, Point At)> leftChanges = new();
    private readonly Queue<bool> rightChanges = new();
    private readonly HashSet<Keys> keysDownSinceFrame = [];

    /// <summary>
    /// The window reported the left button going down or up. Devices are read once a frame, so a tap
    /// shorter than a frame would be missed: each reported change is shown for a frame of its own.
    /// </summary>
    public void NoteLeftButton(bool down, Point at)
    {
        lock (noted)
        {
            if (leftChanges.Count < MaxNotedChanges)
            {
                leftChanges.Enqueue((down, at));
            }
        }
    }

    /// <summary>The same for the right button (the dash in a round).</summary>
    public void NoteRightButton(bool down)
    {
        lock (noted)
        {
            if (rightChanges.Count < MaxNotedChanges)
            {
                rightChanges.Enqueue(down);
            }
        }
    }

    /// <summary>
    /// True while the pointer is a finger: the last pointer event came from a touch screen. The
    /// on-screen stick and fire button are for touch only; a mouse moved or clicked hides them again.
    /// </summary>
    public bool TouchActive { get; private set; }

    /// <summary>The window reported a pointer event from a finger (true) or a mouse (false).</summary>
    public void NoteTouch(bool touch) => TouchActive = touch;

    /// <summary>The window reported a key going down: it counts as held next frame even if it is already up again.</summary>
    public void NoteKeyDown(Keys key)
    {
        lock (noted)
        {
            keysDownSinceFrame.Add(key);
        }
    }

    public void Update(bool windowActive)
    {
        MouseState mouse = windowActive ? Microsoft.Xna.Framework.Input.Mouse.GetState() : default;
        KeyboardState keys = windowActive ? Keyboard.GetState() : default;
        (mouse, keys) = WithNotedChanges(mouse, keys, windowActive);
        Feed(mouse, keys, GamePad.GetState(PlayerIndex.One));
    }

    /// <summary>This frame's device state with the presses the window reported since the last frame that the state no longer shows.</summary>
    public (MouseState Mouse, KeyboardState Keys) WithNotedChanges(MouseState mouse, KeyboardState keys, bool windowActive)
    {
        lock (noted)
        {
            if (!windowActive)
            {
                leftChanges.Clear();
                rightChanges.Clear();
                keysDownSinceFrame.Clear();
                return (mouse, keys);
            }
            Point at = mouse.Position;
            ButtonState left = mouse.LeftButton, right = mouse.RightButton;
            if (leftChanges.TryDequeue(out (bool Down, Point At) change))
            {
                at = change.Down ? change.At : at;
                left = change.Down ? ButtonState.Pressed : ButtonState.Released;
            }
            if (rightChanges.TryDequeue(out bool rightDown))
            {
                right = rightDown ? ButtonState.Pressed : ButtonState.Released;
            }
            mouse = new MouseState(at.X, at.Y, mouse.ScrollWheelValue, left, mouse.MiddleButton, right, mouse.XButton1, mouse.XButton2, mouse.HorizontalScrollWheelValue);
            if (keysDownSinceFrame.Count > 0)
            {
                keys = new KeyboardState([.. keys.GetPressedKeys().Union(keysDownSinceFrame)], keys.CapsLock, keys.NumLock);
                keysDownSinceFrame.Clear();
            }
            return (mouse, keys);
        }
    }

    /// <summary>Takes one frame of device state; tests feed their own.</summary>
    public void Feed(MouseState mouse, KeyboardState keys, GamePadState pad)
    {
        PreviousMouse = Mouse;
        PreviousKeys = Keys;
        PreviousPad = Pad;
        Mouse = mouse;
        Keys = keys;
        Pad = pad;
        ClickConsumed = false;
        WheelConsumed = false;
        BackConsumed = false;
    }

    public bool LeftPressed => Mouse.LeftButton == ButtonState.Pressed && PreviousMouse.LeftButton == ButtonState.Released;
    public bool LeftReleased => Mouse.LeftButton == ButtonState.Released && PreviousMouse.LeftButton == ButtonState.Pressed;
    public bool LeftHeld => Mouse.LeftButton == ButtonState.Pressed;
    public bool RightHeld => Mouse.RightButton == ButtonState.Pressed;

    /// <summary>Wheel notches turned this frame: positive away from the player (scroll up).</summary>
    public int WheelNotches => (Mouse.ScrollWheelValue - PreviousMouse.ScrollWheelValue) / 120;

    public bool PointerMoved => Mouse.Position != PreviousMouse.Position;

    public bool Shift => Keys.IsKeyDown(Microsoft.Xna.Framework.Input.Keys.LeftShift) || Keys.IsKeyDown(Microsoft.Xna.Framework.Input.Keys.RightShift);

    public bool Alt => Keys.IsKeyDown(Microsoft.Xna.Framework.Input.Keys.LeftAlt) || Keys.IsKeyDown(Microsoft.Xna.Framework.Input.Keys.RightAlt);

    /// <summary>A key went down this frame. Enter with Alt held is the window's own (full screen), never a widget's.</summary>
    public bool KeyPressed(Keys key) => RawKeyPressed(key) && !(key == Microsoft.Xna.Framework.Input.Keys.Enter && Alt);

    /// <summary>Alt+Enter: toggles full screen and nothing else.</summary>
    public bool WindowTogglePressed => Alt && RawKeyPressed(Microsoft.Xna.Framework.Input.Keys.Enter);

    private bool RawKeyPressed(Keys key) => Keys.IsKeyDown(key) && !PreviousKeys.IsKeyDown(key);
    public bool KeyReleased(Keys key) => !Keys.IsKeyDown(key) && PreviousKeys.IsKeyDown(key);
    public bool PadPressed(Buttons b) => Pad.IsButtonDown(b) && !PreviousPad.IsButtonDown(b);

    /// <summary>Escape or the pad's B: the back key of menus and dialogs.</summary>
    public bool BackPressed => !BackConsumed && (KeyReleased(Microsoft.Xna.Framework.Input.Keys.Escape) || PadPressed(Buttons.B) || PadPressed(Buttons.Back));

    /// <summary>Enter or the pad's A: use the focused control.</summary>
    public bool ConfirmPressed => KeyPressed(Microsoft.Xna.Framework.Input.Keys.Enter) || PadPressed(Buttons.A);

    public bool UpPressed => KeyPressed(Microsoft.Xna.Framework.Input.Keys.Up) || PadPressed(Buttons.DPadUp) || StickCrossed(p => p.ThumbSticks.Left.Y, 1);
    public bool DownPressed => KeyPressed(Microsoft.Xna.Framework.Input.Keys.Down) || PadPressed(Buttons.DPadDown) || StickCrossed(p => p.ThumbSticks.Left.Y, -1);
    public bool LeftKeyPressed => KeyPressed(Microsoft.Xna.Framework.Input.Keys.Left) || PadPressed(Buttons.DPadLeft) || StickCrossed(p => p.ThumbSticks.Left.X, -1);
    public bool RightKeyPressed => KeyPressed(Microsoft.Xna.Framework.Input.Keys.Right) || PadPressed(Buttons.DPadRight) || StickCrossed(p => p.ThumbSticks.Left.X, 1);

    /// <summary>Tab forward, or the pad's right shoulder is not used here: shoulders switch tabs.</summary>
    public bool TabPressed => KeyPressed(Microsoft.Xna.Framework.Input.Keys.Tab);

    public bool PreviousTabPressed => KeyPressed(Microsoft.Xna.Framework.Input.Keys.Q) || PadPressed(Buttons.LeftShoulder);
    public bool NextTabPressed => KeyPressed(Microsoft.Xna.Framework.Input.Keys.E) || PadPressed(Buttons.RightShoulder);

    /// <summary>The stick pushed past the threshold this frame in one direction (one step per push).</summary>
    private bool StickCrossed(Func<GamePadState, float> axis, int sign) =>
        axis(Pad) * sign > StickThreshold && axis(PreviousPad) * sign <= StickThreshold;
}
