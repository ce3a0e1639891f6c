using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Connection;

namespace Vorn.Game;

public sealed partial class VornGame
{
    private const double DrawCallLogInterval = 5.0;
    /// <summary>The start of the log line that tells when the first frame was on screen.</summary>
    public const string FirstFrameLine = "First frame drawn ";

    private bool autoplayStarted;
    private bool firstFrameNoted;
    private bool resized;
    private bool quitting;
    private bool screenshotTaken;
    private bool screenshotRequested;
    private double lastDrawCallLog = -DrawCallLogInterval;
    private int maxWorldDrawCalls;
    private int framesSinceLog;
    private bool dialogOpened;
    private double? ownTankSince;
    private Vorn.Data.SystemLanguage? languageBeforeRun;
    private Frontend.Automation.DialogTour? dialogTour;
    private Frontend.Automation.ClickScript? clickScript;

    /// <summary>
    /// With --dialog-tour, once the menu is up, the tour's made-up input replaces the devices for the
    /// frame; when every dialog has been visited the game quits. False when the devices are read.
    /// </summary>
    private bool FeedDialogTour(Point viewport)
    {
        // The tour holds back until the menu is up and the login status is no longer negative, and
        // pauses during a round or while connecting.
        if (!options.DialogTour || !mainUI.isStarted || services.Account.isLoginStatus < 0 || presenter.InGame || client.isConnecting)
        {
            return false;
        }
        dialogTour ??= new Frontend.Automation.DialogTour(Frontend.Popups.DialogRegistry.Names);
        if (dialogTour.Done)
        {
            // Exit lets the current frame finish, so this may be reached again; the flag keeps the
            // summary to one line.
            if (!quitting)
            {
                quitting = true;
                GameLog.Info(Frontend.Automation.DialogTour.LinePrefix + dialogTour.Visits + " visits, " + dialogTour.Failures + " not closed");
                Exit();
            }
            return false;
        }
        var (mouse, keys, pad) = dialogTour.Step(dialogs.Open, GameLog.Info, viewport);
        input.Feed(mouse, keys, pad);
        return true;
    }

    /// <summary>
    /// With --click, once the menu is up and the --open-dialog dialog (if any) has opened, the
    /// script's mouse replaces the devices; when every click is done the game saves the
    /// --screenshot picture, if one was asked for, and quits. False when the devices are read.
    /// </summary>
    private bool FeedClickScript()
    {
        if (options.Clicks.Count == 0 || !mainUI.isStarted || services.Account.isLoginStatus < 0 || (options.OpenDialog is not null && !dialogOpened))
        {
            return false;
        }
        clickScript ??= new Frontend.Automation.ClickScript(options.Clicks);
        if (clickScript.Done)
        {
            if (!quitting)
            {
                quitting = true;
                GameLog.Info(Frontend.Automation.ClickScript.LinePrefix + "done, " + clickScript.Missed + " not on screen");
                if (options.ScreenshotFile is { } file)
                {
                    screenshotTaken = true;
                    SaveBackBuffer(file);
                }
                Exit();
            }
            return false;
        }
        var (mouse, keys, pad) = clickScript.Step(popups, GameLog.Info);
        input.Feed(mouse, keys, pad);
        return true;
    }

    /// <summary>Autoplay starts a round at once (online when a server is configured); the quit timer closes the window cleanly.</summary>
    private void UpdateAutomation()
    {
        if (options.Autoplay && !autoplayStarted && mainUI.isStarted && clock > 0.5)
        {
            // Set before the round is requested, so autoplay asks only once per run.
            autoplayStarted = true;
            if (mainUI.Nickname.Text.Trim().Length == 0)
            {
                mainUI.Nickname.Text = "Autopilot";
            }
            // With a master server or a --connect server the autopilot presses PLAY like a player
            // would, and plays online; otherwise a single-player round.
            bool online = client.Discovery.IsConfigured || options.ConnectTo is not null;
            GameLog.Info(online ? "Autoplay: starting an online round" : "Autoplay: starting a single-player round");
            // The first argument asks for single-player, hence the negation.
            OnPlayRequested(!online, mainUI.Nickname.Text);
        }
        if (options.OpenDialog is { } name && !dialogOpened && services.Account.isLoginStatus >= 0 && !presenter.InGame && !client.isConnecting)
        {
            // Set before opening, so an unknown name is logged once and not tried again.
            dialogOpened = true;
            GameLog.Info(dialogs.Open(name) is { } dialog ? "Opened the dialog " + name + " (" + dialog.GetType().Name + ")" : "No dialog named " + name);
        }
        // Keeps the first time while the tank lives and forgets it on death: alive from 12 s stays
        // 12, death gives null, and a return at 30 s gives 30.
        ownTankSince = client.World.myTank is { isDead: false } ? ownTankSince ?? clock : null;
        // The observer is told on each call whether the client is in one of these two states; the
        // count of ended rounds tested below comes from it.
        autoplayRounds.ObserveRound(client.clientStat is ClientStat.LOGIN_SUCCESS or ClientStat.DISCONNECT_READY);
        if (options.QuitAfterRounds is int rounds && autoplayRounds.RoundsEnded >= rounds)
        {
            GameLog.Info("Quit after " + rounds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " rounds");
            Exit();
        }
        if (options.ResizeTo is (int width, int height) && !resized && clock >= options.ResizeAt)
        {
            // Raised first so the size is forced once; later changes to the window are left alone.
            resized = true;
            GameLog.Info("Resizing the window to " + width + "x" + height);
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            graphics.ApplyChanges();
        }
        if (options.QuitOnKill && !quitting && client.World.KillCountShown > 0)
        {
            quitting = true;
            GameLog.Info("Quit on the first kill: " + client.World.KillCountShown + " kill(s) after " + clock.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s");
            Exit();
        }
        if (options.QuitAfter is double quitAt && clock >= quitAt)
        {
            GameLog.Info("Quit after " + quitAt.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
            Exit();
        }
    }

    /// <summary>--language: this run speaks the given language; the player's own comes back at exit.</summary>
    private void ApplyForcedLanguage()
    {
        // A missing option or an unknown code returns before anything is saved or changed.
        if (options.Language is not { } code || Presentation.Localisation.LanguageCodes.Find(services.GameData.gameData, code) is not { } language)
        {
            return;
        }
        // Has to be read before the next line overwrites it, or the player's own choice would be
        // lost.
        languageBeforeRun = services.UserData.LastLanguage;
        services.UserData.LastLanguage = language;
    }

    private void RestoreForcedLanguage()
    {
        if (languageBeforeRun is { } language)
        {
            services.UserData.LastLanguage = language;
        }
    }

    private void NoteDrawCalls()
    {
        maxWorldDrawCalls = Math.Max(maxWorldDrawCalls, world.LastWorldDrawCalls);
        framesSinceLog++;
        if (clock - lastDrawCallLog >= DrawCallLogInterval)
        {
            // Average since the last log line: 300 frames over 5 s give 60. The 0.001 floor
            // prevents division by zero.
            double fps = framesSinceLog / Math.Max(0.001, clock - lastDrawCallLog);
            framesSinceLog = 0;
            lastDrawCallLog = clock;
            GameLog.Info("World draw calls: " + world.LastWorldDrawCalls + " (max " + maxWorldDrawCalls + "), "
                + fps.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " fps, sprites " + world.LastWorldSprites
                + ", tanks " + client.World.GameStatePlayer.Count + ", items " + client.World.ItemArray.Count + ", effects " + world.Effects.Count);
        }
    }

    /// <summary>Says once how long after the process started the first frame was drawn (the launch benchmark reads it).</summary>
    private void NoteFirstFrame()
    {
        if (firstFrameNoted)
        {
            return;
        }
        firstFrameNoted = true;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // StartTime is local time, so it is converted before being subtracted from the UTC clock.
        double ms = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        GameLog.Info(FirstFrameLine + ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms after launch");
    }

    /// <summary>Saves the back buffer as a PNG once the given time has passed, and whenever the player presses F12.</summary>
    private void CaptureScreenshotIfDue()
    {
        if (screenshotRequested)
        {
            // Cleared before saving, so a failed save is not repeated on the next call.
            screenshotRequested = false;
            string folder = Path.Combine(dataDir, "screenshots");
            // Milliseconds in the name keep shots taken within the same second apart.
            string file = Path.Combine(folder, "vorn-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png");
            if (SaveBackBuffer(file) && presenter.InGame)
            {
                hud.Notices.Show(text.Format("DESKTOP_SCREENSHOT_SAVED", Path.GetFileName(file)), Presentation.Art.Palette.Text, 1.5f, 0.8f, 0);
            }
        }
        // The in-round option wins over the absolute time. While ownTankSince is null the
        // comparison is false, so nothing is due without a living tank; alive since 12 s with a
        // setting of 3, the shot is due at 15 s.
        bool due = options.ScreenshotInRound is double inRound ? clock - ownTankSince >= inRound : clock >= options.ScreenshotAt;
        if (screenshotTaken || options.ScreenshotFile is null || !due)
        {
            return;
        }
        // Marked as taken whether or not the save succeeds, and the result is ignored, so a failed
        // shot cannot keep an unattended run from quitting.
        screenshotTaken = true;
        SaveBackBuffer(options.ScreenshotFile);
        if (options.QuitAfterScreenshot)
        {
            GameLog.Info("Quit after the screenshot");
            Exit();
        }
    }

    /// <summary>
    /// Copies the back buffer through a temporary texture to a PNG, creating the folder if needed.
    /// Returns false after logging file, access and invalid-operation errors; other exceptions
    /// reach the caller.
    /// </summary>
    private bool SaveBackBuffer(string file)
    {
        try
        {
            int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
            int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
            // One element per pixel, since GetBackBufferData fills the whole array.
            var pixels = new Color[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            for (int i = 0; i < pixels.Length; i++)
            {
                // Blending can leave alpha below 255 in the back buffer, which would make parts of
                // the PNG see-through.
                pixels[i].A = 255;
            }
            using var texture = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            // Made absolute first, so that a bare file name also yields a folder.
            string path = Path.GetFullPath(file);
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using (FileStream stream = File.Create(path))
            {
                texture.SaveAsPng(stream, w, h);
            }
            GameLog.Info("Screenshot saved: " + path + " (" + w + "x" + h + ", world draw calls " + world.LastWorldDrawCalls + ")");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            GameLog.Error("Screenshot failed: " + ex.Message);
            return false;
        }
    }
}
