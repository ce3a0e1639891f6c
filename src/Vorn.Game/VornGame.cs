using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vorn.Client.Autoplay;
using Vorn.Client.Connection;
using Vorn.Client.Input;
using Vorn.Client.Tanks;
using Vorn.Data.Common;
using Vorn.Game.Frontend;
using Vorn.Game.Frontend.Automation;
using Vorn.Game.Frontend.Input;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Localisation;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;
using Vorn.Services;

namespace Vorn.Game;

/// <summary>
/// The game window: a resizable MonoGame window drawn at the display's refresh rate that shows the title screen or the arena,
/// feeds the client its input each frame, plays its events and draws its world.
/// </summary>
public sealed partial class VornGame : Microsoft.Xna.Framework.Game
{
    private readonly GameOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly MainLoopDispatcher mainLoop = new();
    private readonly UiInput input = new();
    private readonly PopupLayer popups = new();
    private readonly TextInputRoute textRoute = new();
    private Platform.SdlEventHook? eventHook;
    private readonly DialogStack dialogStack = new();
    private UiFrame frame = null!;
    private DialogHost dialogs = null!;
    private DialogServices dialogServices = null!;
    private Frontend.Settings.DesktopSettings desktop = null!;
    private FrontEnd frontEnd = null!;
    private Frontend.Settings.KeyBindings bindings = null!;
    private Frontend.Splash.UISplash? splash;
    /// <summary>True from launch until the game has loaded behind the splash's first frame.</summary>
    private bool loadingBehindSplash;
    private LanguageSwitch? languageSwitch;
    private Frontend.Screens.ProfilePictures? pictures;
    private readonly Frontend.Push.OstrelReceiver pushReceiver = new(new Frontend.Push.DesktopPushPlugin(), GameLog.Info);
    private ServicesPresenter servicesPresenter = null!;
    private readonly OnScreenJoystick joystick = new();
    private readonly RandomSource random = new(Environment.TickCount);
    private string dataDir = "";
    private SpriteAtlas atlas = null!;
    private GameFonts fonts = null!;
    private UiKit ui = null!;
    private SpriteBatch batch = null!;
    private WorldRenderer world = null!;
    private Hud hud = null!;
    private Localizer text = null!;
    private UiTexts texts = null!;
    private OnlineServices services = null!;
    private GamePresenter presenter = null!;
    private MainUI mainUI = null!;
    private TankClient3 client = null!;
    private LocalServerHost localServer = null!;
    private EventPlayer events = null!;
    private Autopilot? autopilot;
    private readonly AutoplayRounds autoplayRounds;
    private double clock;
    private bool cameraPlaced;
    private bool shutDown;
    private bool joinCodeTried;
    private Task<Dictionary<int, Presentation.Sound.PcmClip>>? clipsInTheMaking;

    public VornGame(GameOptions options)
    {
        this.options = options;
        autoplayRounds = new AutoplayRounds(options.AutoplayRoundSeconds);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            IsFullScreen = !options.Windowed,
            PreferMultiSampling = false,
        };
        // A fixed step asks for 60 updates a second, each reporting 1/60 s (about 0.0167) as
        // elapsed time. The autopilot is handed this same target step instead of dt.
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Vorn";
    }

    protected override void LoadContent()
    {
        Window.TextInput += (_, e) => textRoute.Type(e.Character, e.Key);
        Window.KeyDown += (_, e) =>
        {
            input.NoteKeyDown(e.Key);
            KeyboardState keys = Keyboard.GetState();
            textRoute.Key(e.Key, keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift), keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl));
        };
        textRoute.ReadClipboard = Platform.Sdl.ClipboardText;
        textRoute.WriteClipboard = text =>
        {
            if (!Platform.Sdl.SetClipboardText(text))
            {
                GameLog.Error("The clipboard could not be written.");
            }
        };
        textRoute.PlaceCandidates = Platform.Sdl.SetTextInputRect;
        textRoute.TextInputActive = Platform.Sdl.SetTextInput;
        Platform.Sdl.SetTextInput(textRoute.Target is not null);
        eventHook = new Platform.SdlEventHook(input, textRoute);
        if (options.NoSplash || options.Autoplay || options.OpenDialog is not null || options.DialogTour)
        {
            Setup();
        }
        else
        {
            // The splash is the first frame; the game loads behind it, after that frame is on screen.
            batch = new SpriteBatch(GraphicsDevice);
            splash = new Frontend.Splash.UISplash(GraphicsDevice, AppContext.BaseDirectory);
            loadingBehindSplash = true;
        }
        base.LoadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        if (loadingBehindSplash)
        {
            if (firstFrameNoted)
            {
                Setup();
                loadingBehindSplash = false;
            }
            base.Update(gameTime);
            return;
        }
        float dt = (float)Math.Min(0.1, gameTime.ElapsedGameTime.TotalSeconds);
        clock += gameTime.ElapsedGameTime.TotalSeconds;
        PaceFrames();
        FillWindow();
        Point viewport = new(GraphicsDevice.Viewport.Width, GraphicsDevice.Viewport.Height);
        if (!FeedDialogTour(viewport) && !FeedClickScript())
        {
            input.Update(IsActive || options.Autoplay);
        }
        HandleWindowKeys();
        MuteWhileUnfocused();
        world.Camera.Resize(viewport.X, viewport.Y);
        hud.TouchControls = input.TouchActive && autopilot is null;
        hud.Layout(viewport);
        joystick.ScaleX = client.JoystickScaleX;
        joystick.Layout(viewport);

        pushReceiver.Update();
        if (UpdateSplash(dt))
        {
            SoundManager.Instance.Update(gameTime.ElapsedGameTime.TotalSeconds);
            UpdateAutomation();
            base.Update(gameTime);
            return;
        }
        bool dialogOpen = popups.AnyOpen;
        frame.Time = (float)clock;
        popups.Update(input, dt, viewport);
        presenter.Update(dt);
        if (!presenter.InGame)
        {
            mainUI.BestPlayer = servicesPresenter.BestPlayer;
            mainUI.btnFriendAlarm = servicesPresenter.FriendAlarm;
            mainUI.SetCouponButtonVisible(servicesPresenter.CouponButtonVisible);
            if (input.BackPressed)
            {
                mainUI.OnBack(client.isConnecting);
            }
            mainUI.Update(input, dt, dialogOpen || client.isConnecting);
        }

        InputSnapshot snapshot = ReadPlayerInput(viewport, dialogOpen);
        client.Update(dt, snapshot);
        if (localServer.Paused != client.RoundHeld)
        {
            localServer.Paused = client.RoundHeld;
        }
        services.Play.Report(Vorn.Client.Discovery.FriendServerCheck.PlaceOf(client.RoundServer));
        JoinByCodeOnceReady();
        events.Drain(client.Events);

        world.Update(dt, client.World);
        // A record or settings file set aside at start is told as soon as the window runs.
        foreach (string message in services.Notices.Drain())
        {
            hud.Notices.Show(message, Presentation.Art.Palette.Text, 8f, 0.8f, 0);
        }
        hud.Notices.Update(dt);
        hud.Edge.Update(client.World, presenter.InGame ? dt : 0f);
        FollowOwnTank(dt);
        InstallSoundWhenReady();
        SoundManager.Instance.ListenerPosition = new System.Numerics.Vector2(world.Camera.Centre.X, world.Camera.Centre.Y);
        SoundManager.Instance.Update(gameTime.ElapsedGameTime.TotalSeconds);
        UpdateAutomation();
        base.Update(gameTime);
    }

    /// <summary>Runs the splash while it shows (a click or key skips it); true while it still does.</summary>
    private bool UpdateSplash(float dt)
    {
        if (splash is null)
        {
            return false;
        }
        splash.Update(dt);
        // Skip comes before the IsDone test, so a skip that finishes the splash takes effect in
        // this same update.
        if (input.LeftPressed || input.ConfirmPressed || input.BackPressed)
        {
            splash.Skip();
        }
        if (!splash.IsDone)
        {
            return true;
        }
        splash.Dispose();
        splash = null;
        mainUI.Begin();
        return false;
    }

    private InputSnapshot ReadPlayerInput(Point viewport, bool dialogOpen)
    {
        if (!presenter.InGame || !presenter.GameInterfaceActive)
        {
            return InputSnapshot.None with { BackPressed = presenter.InGame && input.BackPressed };
        }
        if (autopilot is not null)
        {
            InputSnapshot auto = autopilot.Next(client.World, (float)TargetElapsedTime.TotalSeconds);
            TankPlayer2? me = client.World.myTank;
            return autoplayRounds.Steer(auto, me is { isDead: false } ? me.Position : null, clock);
        }
        if (dialogOpen)
        {
            return InputSnapshot.None with { BackPressed = input.BackPressed };
        }
        // The stick and the fire button are touch controls: with a mouse, a press anywhere is fire.
        if (hud.TouchControls)
        {
            joystick.Update(input);
        }
        else
        {
            joystick.Release();
        }
        int upgrade = -1;
        bool fireClicked = false;
        if (input.LeftPressed && !input.ClickConsumed)
        {
            upgrade = hud.UpgradeAt(input.Pointer);
            fireClicked = hud.FireButtonAt(input.Pointer);
            if (upgrade >= 0 || fireClicked)
            {
                input.ClickConsumed = !fireClicked;
            }
        }
        Vector2? own = client.World.myTank is { } tank ? world.Camera.WorldToScreen(tank.Position.ToXna()) : null;
        return InputMapper.Read(input, joystick, own, viewport, fireClicked, upgrade, bindings);
    }

    private void FollowOwnTank(float dt)
    {
        if (client.World.CameraTarget is { } tank)
        {
            Vector2 p = tank.Position.ToXna();
            // A new target is snapped to first, so the camera does not travel across the map from
            // where it last stood.
            if (!cameraPlaced)
            {
                world.Camera.SnapTo(p);
                cameraPlaced = true;
            }
            world.Camera.Follow(p, dt);
        }
        else
        {
            cameraPlaced = false;
        }
    }

    private void HandleWindowKeys()
    {
        if (input.KeyPressed(Keys.F11) || input.WindowTogglePressed)
        {
            ToggleFullScreen();
        }
        if (input.KeyPressed(Keys.F12))
        {
            screenshotRequested = true;
        }
    }

    private void OnPlayRequested(bool single, string _)
    {
        if (!TakePlayNickname())
        {
            return;
        }
        if (single)
        {
            client.OnConnectSingle();
        }
        else
        {
            client.OnConnect();
        }
    }

    /// <summary>The play panel's name becomes the player's before any game starts; false, and the player told, when refused.</summary>
    private bool TakePlayNickname()
    {
        if (mainUI.TakePlayNickname(random))
        {
            return true;
        }
        hud.Notices.Show(text.Get("MAIN_NICKNAME_BLOCKED"), Presentation.Art.Palette.Danger, 2f, 1f, 0);
        return false;
    }

    /// <summary>"--join CODE": once the login has settled in the menu, the code's server is joined like a friend's.</summary>
    private void JoinByCodeOnceReady()
    {
        if (options.JoinCode is not { } code || joinCodeTried || !mainUI.isStarted || services.Account.isLoginStatus < 0
            || presenter.InGame || client.isConnecting || popups.AnyOpen)
        {
            return;
        }
        joinCodeTried = true;
        if (!TakePlayNickname())
        {
            return;
        }
        GameLog.Info("Joining by invite code");
        Frontend.Screens.Friends.FriendJoin.ByCode(services, client, code, problem =>
        {
            if (problem is not null)
            {
                GameLog.Info("The invite code led nowhere: " + problem);
                presenter.ShowError(text.Get(problem));
            }
        });
    }

    private void OnGameVisualChanged(bool inGame)
    {
        // Effects, damage marks and notices belong to the scene being left, so they are cleared in
        // both directions.
        world.Effects.Clear();
        world.Damage.Clear();
        hud.Notices.Clear();
        cameraPlaced = false;
        if (!inGame)
        {
            mainUI.OnMenuShown();
            SoundManager.Instance.StopBGM();
            SoundManager.Instance.PlayBGM(SoundIds.MenuMusic);
        }
        else
        {
            SoundManager.Instance.StopBGM();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        FillWindow();
        Point viewport = new(GraphicsDevice.Viewport.Width, GraphicsDevice.Viewport.Height);
        GraphicsDevice.Clear(Presentation.Art.Palette.Void);
        if (splash is not null)
        {
            splash.Draw(batch, loadingBehindSplash ? null : ui, viewport);
            if (!loadingBehindSplash)
            {
                CaptureScreenshotIfDue();
            }
            NoteFirstFrame();
            base.Draw(gameTime);
            return;
        }
        if (presenter.InGame)
        {
            hud.Layout(viewport);
            hud.KeptFreeAreas(world.Panels.KeptFree);
            world.Draw(client.World, (float)clock);
            if (presenter.GameInterfaceActive)
            {
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, transformMatrix: hud.Transform);
                hud.Draw(batch, client.World, viewport, (float)clock, input.Pointer);
                batch.End();
                if (hud.TouchControls)
                {
                    batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
                    joystick.Draw(batch, ui);
                    batch.End();
                }
            }
            NoteDrawCalls();
        }
        else
        {
            mainUI.Draw(batch, atlas, input, viewport);
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        popups.Draw(batch, ui, input, viewport);
        if (!presenter.InGame)
        {
            // Service notices (requests sent, rewards, refusals) show on the menu too, over its dialogs.
            hud.Notices.Draw(batch, ui, viewport);
        }
        mainUI.DrawPending(batch, viewport);
        batch.End();
        CaptureScreenshotIfDue();
        NoteFirstFrame();
        base.Draw(gameTime);
    }

    /// <summary>
    /// Every frame is drawn over the whole window: a back buffer left behind by a resize (or by a
    /// start under load) is brought to the window's size, and the viewport always covers it. The
    /// size that counts is the one the GL context really draws into: when the window system sizes
    /// the window late, what the window reports and what the back buffer assumes can both lag
    /// behind it, and the frame then lands in a corner.
    /// </summary>
    private void FillWindow()
    {
        Rectangle window = Window.ClientBounds;
        PresentationParameters back = GraphicsDevice.PresentationParameters;
        if (window.Width > 0 && window.Height > 0 && !graphics.IsFullScreen
            && (back.BackBufferWidth != window.Width || back.BackBufferHeight != window.Height))
        {
            graphics.PreferredBackBufferWidth = window.Width;
            graphics.PreferredBackBufferHeight = window.Height;
            graphics.ApplyChanges();
            back = GraphicsDevice.PresentationParameters;
        }
        if (Platform.Sdl.DrawableSize(Window.Handle) is Point drawable && (drawable.X != back.BackBufferWidth || drawable.Y != back.BackBufferHeight))
        {
            // The GL back buffer is the drawable itself: only the device's idea of its size follows,
            // the window is left as the window system made it.
            GameLog.Info("The window draws into " + drawable.X + "x" + drawable.Y + ", not the " + back.BackBufferWidth + "x" + back.BackBufferHeight
                + " the back buffer was set to: the frame follows the drawable");
            back.BackBufferWidth = drawable.X;
            back.BackBufferHeight = drawable.Y;
        }
        // Set every frame, not only when the device's record differs: the record can say the whole
        // window while the context still has the viewport it was created with, and one call is cheap.
        GraphicsDevice.Viewport = new Viewport(0, 0, back.BackBufferWidth, back.BackBufferHeight);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        ShutDown();
        base.OnExiting(sender, args);
    }

    /// <summary>Stops the in-process server (it saves its bots) and saves the user record, once.</summary>
    private void ShutDown()
    {
        if (shutDown)
        {
            return;
        }
        shutDown = true;
        eventHook?.Dispose();
        if (loadingBehindSplash)
        {
            // Closed before the game had loaded: nothing was started and nothing is there to save.
            splash?.Dispose();
            return;
        }
        RememberWindow();
        UIPopupDlg.OnPopupClosed -= ReportClosedDialog;
        UIPopupDlg.OnPopupClosed -= dialogStack.OnClosed;
        splash?.Dispose();
        languageSwitch?.Dispose();
        RestoreForcedLanguage();
        try
        {
            client.OnApplicationQuit();
            client.Dispose();
        }
        catch (Exception ex)
        {
            GameLog.Error("Stopping the game: " + ex.Message);
        }
        if (!services.UserData.SaveLoginData())
        {
            GameLog.Error("The user record could not be saved.");
        }
        else
        {
            GameLog.Info("User record saved.");
        }
        pictures?.Dispose();
        services.Dispose();
        SoundManager.Instance.Dispose();
    }
}
