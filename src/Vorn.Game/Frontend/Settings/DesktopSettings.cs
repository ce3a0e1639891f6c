using Vorn.Services.User;

namespace Vorn.Game.Frontend.Settings;

/// <summary>
/// The desktop's own settings, kept in the settings store beside the game's: window mode, resolution,
/// vertical sync and the three sound levels. Every change is stored at once and announced.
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
