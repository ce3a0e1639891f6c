using System.Numerics;

namespace Vorn.Client.Input;

/// <summary>
/// What the player's devices said this frame, filled by the window (or the autopilot) and handed
/// to <see cref="Connection.TankClient3.Update"/>.
/// </summary>
public struct InputSnapshot
{
    /// <summary>Steering stick: x to the right, y up on screen (world orientation), length 0..1 is the
    /// deflection. From the mouse it is the vector from the own tank on screen to the cursor, scaled by
    /// distance; from keys or a gamepad the direction held.</summary>
    public Vector2 Stick;

    /// <summary>True when <see cref="Stick"/> came from the on-screen joystick, in that joystick's own frame:
    /// only then does the stored controller setting mirror its horizontal axis. Mouse, keys and gamepad are
    /// never mirrored.</summary>
    public bool StickFromOnScreenJoystick;

    /// <summary>"Fire1" went down this frame (left mouse button, Space, gamepad A).</summary>
    public bool Fire1Pressed;

    /// <summary>"Fire1" is held down (the frame it went down included): the gun fires again as soon as it has reloaded.</summary>
    public bool Fire1Held;

    /// <summary>"Fire2" is held (right mouse button, Shift, gamepad B): dash.</summary>
    public bool Fire2Held;

    /// <summary>Upgrade asked this frame: 0 damage, 1 reload, 2 health (keys 1, 2, 3 or the on-screen
    /// buttons); -1 for none.</summary>
    public int UpgradePressed;

    /// <summary>The back key (Escape) was released this frame.</summary>
    public bool BackPressed;

    /// <summary>Enter or the pad's A went down this frame: after a death, on to the result at once.</summary>
    public bool ContinuePressed;

    public static InputSnapshot None => new() { UpgradePressed = -1 };
}
