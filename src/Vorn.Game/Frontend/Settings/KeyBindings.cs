using Microsoft.Xna.Framework.Input;
using Vorn.Services.User;

namespace Vorn.Game.Frontend.Settings;

/// <summary>
/// The player's keys and pad buttons for each action, kept in the settings store. A key or button
/// belongs to one action at most: binding it elsewhere swaps the two. The arrows always steer and
/// the pad's left stick always drives, whatever the bindings.
/// </summary>
public sealed class KeyBindings
{
    private static readonly Dictionary<InputAction, (Keys Key, Buttons Button)> DefaultBindings = new()
    {
        [InputAction.SteerUp] = (Keys.W, Buttons.DPadUp),
        [InputAction.SteerDown] = (Keys.S, Buttons.DPadDown),
        [InputAction.SteerLeft] = (Keys.A, Buttons.DPadLeft),
        [InputAction.SteerRight] = (Keys.D, Buttons.DPadRight),
        [InputAction.Fire] = (Keys.Space, Buttons.A),
        [InputAction.Dash] = (Keys.LeftShift, Buttons.B),
        [InputAction.UpgradeDamage] = (Keys.D1, Buttons.X),
        [InputAction.UpgradeReload] = (Keys.D2, Buttons.Y),
        [InputAction.UpgradeHp] = (Keys.D3, Buttons.RightShoulder),
    };

    /// <summary>Keys that stay the menus' own and are never bound.</summary>
    private static readonly HashSet<Keys> Reserved = [Keys.Escape, Keys.Enter, Keys.Tab, Keys.F11, Keys.F12, Keys.Up, Keys.Down, Keys.Left, Keys.Right];

    private readonly SettingsStore? store;
    private readonly Dictionary<InputAction, (Keys Key, Buttons Button)> bindings = new(DefaultBindings);

    /// <summary>The bindings in the store (defaults for anything missing or unreadable); null keeps them in memory only.</summary>
    public KeyBindings(SettingsStore? store)
    {
        this.store = store;
        if (store is null)
        {
            return;
        }
        foreach (InputAction action in Enum.GetValues<InputAction>())
        {
            int key = store.GetInt(StoredKeyName(action), (int)bindings[action].Key);
            int button = store.GetInt(StoredPadName(action), (int)bindings[action].Button);
            bindings[action] = (Enum.IsDefined((Keys)key) && !Reserved.Contains((Keys)key) ? (Keys)key : bindings[action].Key,
                Enum.IsDefined((Buttons)button) ? (Buttons)button : bindings[action].Button);
        }
    }

    /// <summary>The bindings every new player starts with.</summary>
    public static KeyBindings Defaults { get; } = new(null);

    public static IReadOnlyList<InputAction> Actions { get; } = Enum.GetValues<InputAction>();

    public Keys KeyOf(InputAction action) => bindings[action].Key;

    public Buttons ButtonOf(InputAction action) => bindings[action].Button;

    public static bool CanBind(Keys key) => key != Keys.None && !Reserved.Contains(key);

    /// <summary>Binds a key; the action that had it takes this action's old key. False for a reserved key.</summary>
    public bool BindKey(InputAction action, Keys key)
    {
        if (!CanBind(key))
        {
            return false;
        }
        Keys old = bindings[action].Key;
        foreach (InputAction other in Actions)
        {
            if (other != action && bindings[other].Key == key)
            {
                bindings[other] = (old, bindings[other].Button);
                Store(other);
            }
        }
        bindings[action] = (key, bindings[action].Button);
        Store(action);
        return true;
    }

    /// <summary>Binds a pad button; the action that had it takes this action's old button.</summary>
    public void BindButton(InputAction action, Buttons button)
    {
        Buttons old = bindings[action].Button;
        foreach (InputAction other in Actions)
        {
            if (other != action && bindings[other].Button == button)
            {
                bindings[other] = (bindings[other].Key, old);
                Store(other);
            }
        }
        bindings[action] = (bindings[action].Key, button);
        Store(action);
    }

    public void ResetToDefaults()
    {
        foreach (InputAction action in Actions)
        {
            bindings[action] = DefaultBindings[action];
            Store(action);
        }
    }

    public bool KeyDown(KeyboardState keys, InputAction action) => keys.IsKeyDown(KeyOf(action));

    public bool ButtonDown(GamePadState pad, InputAction action) => pad.IsConnected && pad.IsButtonDown(ButtonOf(action));

    private void Store(InputAction action)
    {
        store?.SetInt(StoredKeyName(action), (int)bindings[action].Key);
        store?.SetInt(StoredPadName(action), (int)bindings[action].Button);
    }

    private static string StoredKeyName(InputAction action) => "DESKTOP_KEY_" + action.ToString().ToUpperInvariant();

    private static string StoredPadName(InputAction action) => "DESKTOP_PAD_" + action.ToString().ToUpperInvariant();

    /// <summary>A key as the player reads it: "1" for D1, "Left Shift" for LeftShift.</summary>
    public static string KeyName(Keys key) => key switch
    {
        >= Keys.D0 and <= Keys.D9 => ((int)(key - Keys.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Keys.NumPad0 and <= Keys.NumPad9 => "Num " + (int)(key - Keys.NumPad0),
        Keys.LeftShift => "Left Shift",
        Keys.RightShift => "Right Shift",
        Keys.LeftControl => "Left Ctrl",
        Keys.RightControl => "Right Ctrl",
        Keys.LeftAlt => "Left Alt",
        Keys.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    /// <summary>A pad button as printed on the pad.</summary>
    public static string ButtonName(Buttons button) => button switch
    {
        Buttons.RightShoulder => "RB",
        Buttons.LeftShoulder => "LB",
        Buttons.RightTrigger => "RT",
        Buttons.LeftTrigger => "LT",
        Buttons.DPadUp => "D-pad ↑",
        Buttons.DPadDown => "D-pad ↓",
        Buttons.DPadLeft => "D-pad ←",
        Buttons.DPadRight => "D-pad →",
        Buttons.LeftStick => "L3",
        Buttons.RightStick => "R3",
        _ => button.ToString(),
    };
}
