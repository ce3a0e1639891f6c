/*
 * Carries the stored desktop settings over to the window, the back buffer and the sound. Setup
 * calls ApplyDesktopSettings once and subscribes it to the settings' Changed event. Sound levels
 * are set on each call, while the display is touched only when its four values differ from the
 * last ones tried.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Settings;
using Vorn.Game.Presentation.Sound;

namespace Vorn.Game;

public sealed partial class VornGame
{
    /// <summary>
    /// Last values tried; null at first, which equals no setting, so the first call goes through.
    /// </summary>
    private (WindowMode, int, int, bool)? appliedDisplay;

    /// <summary>Puts the stored window mode, size, vertical sync and sound levels into effect; the display only when it changed.</summary>
    private void ApplyDesktopSettings()
    {
        ApplySoundLevels();
        var wanted = (desktop.WindowMode, desktop.Resolution.Width, desktop.Resolution.Height, desktop.VSync);
        if (appliedDisplay == wanted)
        {
            return;
        }
        // Recorded before the attempt, so a combination the device refuses is not retried until a
        // setting changes.
        appliedDisplay = wanted;
        // Without the Windowed option the stored mode is overridden by full screen.
        WindowMode mode = options.Windowed ? desktop.WindowMode : WindowMode.FullScreen;
        DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        (int width, int height) = desktop.Resolution;
        switch (mode)
        {
            case WindowMode.FullScreen:
                (width, height) = SplashResolution.For(display.Width, display.Height);
                // Asks for a real change of display mode rather than a borderless window stretched
                // over the desktop.
                graphics.HardwareModeSwitch = true;
                graphics.IsFullScreen = true;
                Window.IsBorderless = false;
                break;
            // Uses the desktop's current size and ignores the stored resolution.
            case WindowMode.Borderless:
                (width, height) = (display.Width, display.Height);
                graphics.IsFullScreen = false;
                Window.IsBorderless = true;
                Window.Position = Point.Zero;
                break;
            default:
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
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            GameLog.Error("The display settings could not be applied: " + ex.Message);
        }
    }

    private void ApplySoundLevels()
    {
        try
        {
            // MasterVolume throws for values outside 0 to 1, hence the clamp.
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
