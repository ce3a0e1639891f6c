using Vorn.Services.User;

namespace Vorn.Game.Frontend.Settings;

/// <summary>
/// The desktop's own settings, kept in the settings store beside the game's: window mode, resolution
/// and place, vertical sync, the three sound levels and muting in the background. Every change is
/// stored at once and announced.
/// </summary>
public sealed class DesktopSettings(SettingsStore store)
{
    public const string WindowModeKey = "DESKTOP_WINDOWMODE";
    public const string WidthKey = "DESKTOP_WIDTH";
    public const string HeightKey = "DESKTOP_HEIGHT";
    public const string VSyncKey = "DESKTOP_VSYNC";
    public const string MasterKey = "DESKTOP_VOLUME_MASTER";
    public const string MusicKey = "DESKTOP_VOLUME_MUSIC";
    public const string EffectsKey = "DESKTOP_VOLUME_EFFECTS";
    public const string MuteUnfocusedKey = "DESKTOP_MUTE_UNFOCUSED";
    public const string LeftKey = "DESKTOP_LEFT";
    public const string TopKey = "DESKTOP_TOP";

    /// <summary>The smallest window the menus are laid out for.</summary>
    public const int MinWidth = 960;
    public const int MinHeight = 600;

    /// <summary>Raised after any setting changed.</summary>
    public event Action? Changed;

    public SettingsStore Store { get; } = store;

    public WindowMode WindowMode
    {
        get => Enum.IsDefined((WindowMode)Store.GetInt(WindowModeKey, 0)) ? (WindowMode)Store.GetInt(WindowModeKey, 0) : WindowMode.Windowed;
        set => SetInt(WindowModeKey, (int)value);
    }

    /// <summary>The window's size in windowed mode (full screen takes the display's), never below the smallest layout.</summary>
    public (int Width, int Height) Resolution
    {
        get => (Math.Clamp(Store.GetInt(WidthKey, 1280), MinWidth, 7680), Math.Clamp(Store.GetInt(HeightKey, 720), MinHeight, 4320));
        set
        {
            Store.SetInt(WidthKey, Math.Clamp(value.Width, MinWidth, 7680));
            Store.SetInt(HeightKey, Math.Clamp(value.Height, MinHeight, 4320));
            Changed?.Invoke();
        }
    }

    public bool VSync
    {
        get => Store.GetInt(VSyncKey, 1) == 1;
        set => SetInt(VSyncKey, value ? 1 : 0);
    }

    /// <summary>Silence while another window has the focus (settings.json only; on unless set to 0).</summary>
    public bool MuteWhenUnfocused
    {
        get => Store.GetInt(MuteUnfocusedKey, 1) == 1;
        set => SetInt(MuteUnfocusedKey, value ? 1 : 0);
    }

    /// <summary>Where the window's top left corner was when the game last closed in windowed mode; null before that.</summary>
    public (int Left, int Top)? WindowPosition
    {
        get => Store.HasKey(LeftKey) && Store.HasKey(TopKey) ? (Store.GetInt(LeftKey, 0), Store.GetInt(TopKey, 0)) : null;
        set
        {
            if (value is { } position)
            {
                Store.SetInt(LeftKey, position.Left);
                Store.SetInt(TopKey, position.Top);
            }
        }
    }

    /// <summary>
    /// Where a window of <paramref name="size"/> goes on a display of <paramref name="display"/>: the
    /// remembered corner while the whole title bar row stays on that display, else centred.
    /// </summary>
    public static (int Left, int Top) PlaceOnScreen((int Left, int Top)? remembered, (int Width, int Height) size, (int Width, int Height) display)
    {
        if (remembered is { } at && at.Left >= 0 && at.Top >= 0 && at.Left + size.Width <= display.Width && at.Top + size.Height <= display.Height)
        {
            return at;
        }
        return (Math.Max(0, (display.Width - size.Width) / 2), Math.Max(0, (display.Height - size.Height) / 2));
    }

    /// <summary>The size of the display the window is on, as the window last found it; null before it looked.</summary>
    public (int Width, int Height)? Display { get; set; }

    /// <summary>The window sizes the settings offer.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(960, 600), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>The sizes a display of <paramref name="display"/> shows whole; the smallest always.</summary>
    public static (int Width, int Height)[] SizesFor((int Width, int Height) display) =>
        [Sizes[0], .. Sizes.Skip(1).Where(s => s.Width <= display.Width && s.Height <= display.Height)];

    /// <summary>A windowed size that fits on a display of <paramref name="display"/> (never below the smallest layout).</summary>
    public static (int Width, int Height) FitOnScreen((int Width, int Height) size, (int Width, int Height) display) =>
        (Math.Max(MinWidth, Math.Min(size.Width, display.Width)), Math.Max(MinHeight, Math.Min(size.Height, display.Height)));

    public float MasterVolume { get => Level(MasterKey); set => SetLevel(MasterKey, value); }
    public float MusicVolume { get => Level(MusicKey); set => SetLevel(MusicKey, value); }
    public float EffectsVolume { get => Level(EffectsKey); set => SetLevel(EffectsKey, value); }

    private float Level(string key) => Math.Clamp(Store.GetInt(key, 100), 0, 100) / 100f;

    private void SetLevel(string key, float value) => SetInt(key, (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f));

    private void SetInt(string key, int value)
    {
        if (Store.HasKey(key) && Store.GetInt(key, int.MinValue) == value)
        {
            return;
        }
        Store.SetInt(key, value);
        Changed?.Invoke();
    }
}
