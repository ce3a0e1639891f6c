using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Settings;
using Vorn.Game.Presentation.Sound;

namespace Vorn.Game;

public sealed partial class VornGame
{
    private (WindowMode, int, int, bool)? appliedDisplay;
    private bool mutedUnfocused;
    private bool leftCommandLineFullScreen;

    /// <summary>Puts the stored window mode, size, vertical sync and sound levels into effect; the display only when it changed.</summary>
    private void ApplyDesktopSettings()
    {
        ApplySoundLevels();
        var wanted = (desktop.WindowMode, desktop.Resolution.Width, desktop.Resolution.Height, desktop.VSync);
        if (appliedDisplay == wanted)
        {
            return;
        }
        appliedDisplay = wanted;
        WindowMode mode = options.Windowed || leftCommandLineFullScreen ? desktop.WindowMode : WindowMode.FullScreen;
        DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        desktop.Display = (display.Width, display.Height);
        (int width, int height) = desktop.Resolution;
        switch (mode)
        {
            case WindowMode.FullScreen:
                (width, height) = SplashResolution.For(display.Width, display.Height);
                graphics.HardwareModeSwitch = true;
                graphics.IsFullScreen = true;
                Window.IsBorderless = false;
                break;
            case WindowMode.Borderless:
                (width, height) = (display.Width, display.Height);
                graphics.IsFullScreen = false;
                Window.IsBorderless = true;
                Window.Position = Point.Zero;
                break;
            default:
                // A size larger than the display would put the controls out of reach.
                (width, height) = DesktopSettings.FitOnScreen((width, height), (display.Width, display.Height));
                graphics.IsFullScreen = false;
                Window.IsBorderless = false;
                break;
        }
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.SynchronizeWithVerticalRetrace = desktop.VSync;
        try
        {
            graphics.ApplyChanges();
            if (mode == WindowMode.Windowed)
            {
                (int left, int top) = DesktopSettings.PlaceOnScreen(desktop.WindowPosition, (width, height), (display.Width, display.Height));
                Window.Position = new Point(left, top);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            GameLog.Error("The display settings could not be applied: " + ex.Message);
        }
    }

    /// <summary>F11 and Alt+Enter: full screen or back to a window, stored, so the settings' Display tab shows it.</summary>
    private void ToggleFullScreen()
    {
        WindowMode next = graphics.IsFullScreen ? WindowMode.Windowed : WindowMode.FullScreen;
        // --fullscreen only chose how the game starts.
        leftCommandLineFullScreen = true;
        desktop.Changed -= ApplyDesktopSettings;
        desktop.WindowMode = next;
        desktop.Changed += ApplyDesktopSettings;
        appliedDisplay = null;
        ApplyDesktopSettings();
    }

    /// <summary>At the end of a windowed run: the size the player dragged the window to, and where it was.</summary>
    private void RememberWindow()
    {
        if (graphics.IsFullScreen || Window.IsBorderless)
        {
            return;
        }
        desktop.Changed -= ApplyDesktopSettings;
        Rectangle bounds = Window.ClientBounds;
        desktop.Resolution = (bounds.Width, bounds.Height);
        desktop.WindowPosition = (Window.Position.X, Window.Position.Y);
    }

    /// <summary>Silent while another window has the focus, when the player wants it so; the levels come back with the focus.</summary>
    private void MuteWhileUnfocused()
    {
        bool mute = desktop.MuteWhenUnfocused && !IsActive && !options.Autoplay;
        if (mute == mutedUnfocused)
        {
            return;
        }
        mutedUnfocused = mute;
        if (!mute)
        {
            ApplySoundLevels();
            return;
        }
        try
        {
            SoundEffect.MasterVolume = 0f;
        }
        catch (NoAudioHardwareException)
        {
            // No sound card: nothing to silence.
        }
        SoundManager.Instance.SetBGMVolume(0f);
    }

    /// <summary>Frames a second when the display does not say its refresh rate.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>Frames never come faster than this, even on a display that claims more.</summary>
    public const int MaxFrameRate = 360;

    private int frameRate;
    private double frameRateCheckedAt = double.NegativeInfinity;

    /// <summary>
    /// Frames follow the refresh rate of the display the window is on (144 Hz and up included),
    /// checked once a second so a window dragged to another display follows it. The game's own
    /// steps do not depend on it: every update is measured in seconds, and what goes to the server
    /// is held to the server's step whatever the frame rate.
    /// </summary>
    private void PaceFrames()
    {
        if (clock - frameRateCheckedAt < 1.0)
        {
            return;
        }
        frameRateCheckedAt = clock;
        int rate = Math.Clamp(Platform.Sdl.RefreshRate(Window.Handle) ?? DefaultFrameRate, DefaultFrameRate / 2, MaxFrameRate);
        if (rate == frameRate)
        {
            return;
        }
        frameRate = rate;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / rate);
        GameLog.Info("Drawing at " + rate + " frames a second");
    }

    private void ApplySoundLevels()
    {
        if (mutedUnfocused)
        {
            return;
        }
        try
        {
            SoundEffect.MasterVolume = Math.Clamp(desktop.MasterVolume, 0f, 1f);
        }
        catch (NoAudioHardwareException)
        {
            // No sound card: the levels still apply to what the silent backend is asked to play.
        }
        SoundManager.Instance.SetBGMVolume(desktop.MusicVolume);
        SoundManager.Instance.EffectsVolume = desktop.EffectsVolume;
    }
}
