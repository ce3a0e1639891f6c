using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vorn.Client.Input;
using Vorn.Game.Frontend.Settings;
using Vorn.Game.Frontend.Widgets;

namespace Vorn.Game.Frontend.Input;

/// <summary>
/// Fills the client's device-neutral input each frame: the stick from the on-screen joystick,
/// WASD or the arrows, the gamepad's left stick, or else the mouse (the vector from the own tank on
/// screen to the cursor, deflected by distance); fire (pressed and held), boost, upgrades and the back key.
/// </summary>
public static class InputMapper
{
    /// <summary>Share of the shorter screen side at which the mouse gives full deflection.</summary>
    public const float MouseFullDeflection = 0.3f;

    /// <summary>Share of the shorter screen side around the own tank in which the mouse does not steer,
    /// so a cursor resting on the tank (where PLAY was clicked, say) leaves its heading alone.</summary>
    public const float MouseDeadZone = 0.1f;
    public const float PadDeadZone = 0.2f;

    public static InputSnapshot Read(UiInput input, OnScreenJoystick joystick, Vector2? ownTankOnScreen, Point viewport,
        bool fireButtonClicked, int upgradeClicked, KeyBindings? bindings = null)
    {
        KeyBindings b = bindings ?? KeyBindings.Defaults;
        var snapshot = InputSnapshot.None;
        KeyboardState keys = input.Keys;
        GamePadState pad = input.Pad;

        Vector2 keyStick = Vector2.Zero;
        if (b.KeyDown(keys, InputAction.SteerLeft) || keys.IsKeyDown(Keys.Left) || b.ButtonDown(pad, InputAction.SteerLeft)) keyStick.X -= 1;
        if (b.KeyDown(keys, InputAction.SteerRight) || keys.IsKeyDown(Keys.Right) || b.ButtonDown(pad, InputAction.SteerRight)) keyStick.X += 1;
        if (b.KeyDown(keys, InputAction.SteerUp) || keys.IsKeyDown(Keys.Up) || b.ButtonDown(pad, InputAction.SteerUp)) keyStick.Y += 1;
        if (b.KeyDown(keys, InputAction.SteerDown) || keys.IsKeyDown(Keys.Down) || b.ButtonDown(pad, InputAction.SteerDown)) keyStick.Y -= 1;

        if (joystick.Dragging)
        {
            snapshot.Stick = ToNumerics(joystick.Value);
            snapshot.StickFromOnScreenJoystick = true;
        }
        else if (keyStick != Vector2.Zero)
        {
            snapshot.Stick = ToNumerics(Vector2.Normalize(keyStick));
        }
        else if (pad.IsConnected && pad.ThumbSticks.Left.Length() > PadDeadZone)
        {
            snapshot.Stick = ToNumerics(pad.ThumbSticks.Left);
        }
        else if (ownTankOnScreen is Vector2 tank && new Rectangle(0, 0, viewport.X, viewport.Y).Contains(input.Pointer))
        {
            snapshot.Stick = ToNumerics(MouseStick(input.Pointer.ToVector2(), tank, viewport));
        }

        bool mouseFire = input.LeftPressed && !input.ClickConsumed;
        snapshot.Fire1Pressed = mouseFire || fireButtonClicked || input.KeyPressed(b.KeyOf(InputAction.Fire)) || input.PadPressed(b.ButtonOf(InputAction.Fire));
        // Holding the button keeps firing at the reload rate; a drag of the on-screen stick is steering, not fire.
        bool mouseHeld = input.LeftHeld && !input.ClickConsumed && !joystick.Dragging;
        snapshot.Fire1Held = snapshot.Fire1Pressed || mouseHeld || b.KeyDown(keys, InputAction.Fire) || b.ButtonDown(pad, InputAction.Fire);
        snapshot.Fire2Held = input.RightHeld || b.KeyDown(keys, InputAction.Dash) || b.ButtonDown(pad, InputAction.Dash);
        snapshot.UpgradePressed = upgradeClicked;
        if (input.KeyPressed(b.KeyOf(InputAction.UpgradeDamage)) || input.KeyPressed(Keys.NumPad1) || input.PadPressed(b.ButtonOf(InputAction.UpgradeDamage))) snapshot.UpgradePressed = 0;
        if (input.KeyPressed(b.KeyOf(InputAction.UpgradeReload)) || input.KeyPressed(Keys.NumPad2) || input.PadPressed(b.ButtonOf(InputAction.UpgradeReload))) snapshot.UpgradePressed = 1;
        if (input.KeyPressed(b.KeyOf(InputAction.UpgradeHp)) || input.KeyPressed(Keys.NumPad3) || input.PadPressed(b.ButtonOf(InputAction.UpgradeHp))) snapshot.UpgradePressed = 2;
        snapshot.ContinuePressed = input.ConfirmPressed;
        snapshot.BackPressed = input.KeyReleased(Keys.Escape) || (input.Pad.IsConnected && !pad.IsButtonDown(Buttons.Back) && input.PreviousPad.IsButtonDown(Buttons.Back));
        return snapshot;
    }

    /// <summary>Screen y grows downward, world y upward; no deflection inside the dead zone, then growing
    /// with distance up to full.</summary>
    public static Vector2 MouseStick(Vector2 cursor, Vector2 tankOnScreen, Point viewport)
    {
        Vector2 d = cursor - tankOnScreen;
        float full = Math.Max(1f, Math.Min(viewport.X, viewport.Y) * MouseFullDeflection);
        float length = d.Length();
        if (length < Math.Min(viewport.X, viewport.Y) * MouseDeadZone)
        {
            return Vector2.Zero;
        }
        float deflection = Math.Clamp(length / full, 0f, 1f);
        return new Vector2(d.X, -d.Y) / length * deflection;
    }

    private static System.Numerics.Vector2 ToNumerics(Vector2 v) => new(v.X, v.Y);
}
