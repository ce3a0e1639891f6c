/*
 * Builds the game's objects and keeps the helpers that build step needs. Setup runs once, either
 * straight from LoadContent or from Update after the splash's first frame, and fills fields that
 * the rest of the class uses without null checks. Several objects refer to each other, so some are
 * handed lambdas that read a field only when called. Sound comes in two stages: SetupSound
 * installs a silent backend and starts a worker, and InstallSoundWhenReady, polled from Update
 * through clipsInTheMaking, later swaps in the real one.
 */
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Connection;
using Vorn.Client.Discovery;
using Vorn.Client.User;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Game.Frontend;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Localisation;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;
using Vorn.Protocol.Transport;
using Vorn.Services;
using Vorn.Services.Config;

namespace Vorn.Game;

public sealed partial class VornGame
{
    /// <summary>Builds everything the window needs, in the order each piece depends on the last.</summary>
    private void Setup()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        // Resolved first because the atlas cache, the online settings, the services and the local
        // server are all given this folder.
        dataDir = DataFolder.Resolve(options.DataDir);
        GameLog.Info("Data folder: " + dataDir);
        mainLoop.OnError = ex => GameLog.Error("Exception " + ex.Message + Environment.NewLine + ex.StackTrace);

        GameDataObject asset = BuiltInData.Load();
        asset.Log = GameDataLog.Instance;
        VornDatacontainer tables = asset.data;
        ArtInputs artInputs = ArtInputs.For(asset);
        atlas = new SpriteAtlas(GraphicsDevice, LoadOrPaintAtlas(artInputs));
        GameLog.Info("Atlas: " + atlas.SpriteCount + " sprites on " + atlas.Texture.Width + "x" + atlas.Texture.Height + " in " + started.ElapsedMilliseconds + " ms");

        // VORN_SYSTEM_FONTS=0 draws with the shipped faces only, as on a machine without CJK fonts.
        fonts = new GameFonts(AppContext.BaseDirectory, Environment.GetEnvironmentVariable("VORN_SYSTEM_FONTS") != "0");
        // LoadContent has already made a batch when the splash is shown, and the splash draws with
        // it, so that one is kept; a start without a splash makes it here.
        batch ??= new SpriteBatch(GraphicsDevice);
        var tankSprites = new TankSprites(atlas, artInputs);
        world = new WorldRenderer(GraphicsDevice, batch, atlas, fonts, tankSprites, new LevelIcons(tables.levelNewData));

        SetupSound();

        OnlineSettings settings = OnlineSettings.Load(dataDir, GameDataLog.Instance);
        // The real lookup needs services, which does not exist yet, so the field holds a Localizer
        // without one until it is replaced below.
        text = new Localizer(null);
        // Built before services, hud, mainUI and client, so it gets lambdas that read those fields
        // at call time. The services and client lambdas tolerate null; the notice and nickname
        // lambdas do not, so they must not be called before hud and mainUI are assigned. A
        // nickname from the options wins over the name passed in.
        var servicesPresenter = new ServicesPresenter(new Localizer(k => services?.GameData.GetLanguage(k) ?? ""),
            message => hud.Notices.Show(message, Palette.Text, 1.5f, 1f, 0), name => mainUI.Nickname.Text = fonts.Coverage.Filter(NicknameRules.Clamp(options.Nickname ?? name)), () => client?.isConnecting ?? false, RefreshMenu);
        services = new OnlineServices(dataDir, settings, asset, mainLoop, servicesPresenter, GameDataLog.Instance);
        text = new Localizer(key => services.GameData.GetLanguage(key), () => Vorn.Data.GameData.GetLanguageIdx(services.GameData.userData.LastLanguage));
        texts = new UiTexts(text, () => (int)services.GameData.userData.LastLanguage);
        ui = new UiKit(atlas, fonts, texts);
        hud = new Hud(ui);
        presenter = new GamePresenter(popups, text, options.Autoplay);
        presenter.GameVisualChanged += OnGameVisualChanged;

        frame = new UiFrame(ui, input, textRoute);
        dialogs = new DialogHost(popups, dialogStack);
        desktop = new Frontend.Settings.DesktopSettings(services.Store);
        bindings = new Frontend.Settings.KeyBindings(services.Store);
        pictures = new Frontend.Screens.ProfilePictures(GraphicsDevice, mainLoop, GameDataLog.Instance);
        // Client and PendingShown are lambdas because client and mainUI are assigned further down;
        // until mainUI exists, PendingShown gives false.
        dialogServices = new DialogServices
        {
            Pictures = pictures,
            Ui = ui,
            Frame = frame,
            Text = text,
            Popups = popups,
            Dialogs = dialogs,
            Services = services,
            Atlas = atlas,
            Tanks = tankSprites,
            Fonts = fonts,
            DataDir = dataDir,
            Client = () => client,
            TakeNickname = TakePlayNickname,
            Desktop = desktop,
            Bindings = bindings,
            PendingShown = () => mainUI?.IsPending ?? false,
            Quit = Exit,
        };
        // The dialog host and these services refer to each other, so the host is created first and
        // given the services here.
        dialogs.Attach(dialogServices);
        // The subscription covers later changes, while the direct call puts the stored values into
        // effect now. That call also sets sound levels, so SetupSound must have run before it.
        desktop.Changed += ApplyDesktopSettings;
        ApplyDesktopSettings();
        // This event is static, so the handler stays attached until ShutDown removes it.
        UIPopupDlg.OnPopupClosed += dialogStack.OnClosed;
        languageSwitch = new LanguageSwitch(services.UserData, services.GameData);
        ApplyForcedLanguage();
        frontEnd = new FrontEnd(AndroidConnectChannelOptions.From(settings), services.Coupons);
        mainUI = new MainUI(ui, frame, tankSprites, dialogs, fonts.Coverage, services, frontEnd, text);
        var hints = new Frontend.Settings.ControlHints(bindings);
        mainUI.FillHint = hints.Fill;
        hud.FillHint = hints.Fill;
        mainUI.PlayRequested += OnPlayRequested;
        WireServiceScreens(servicesPresenter);
        this.servicesPresenter = servicesPresenter;
        var user = new ServicesUserData(services.UserData, services.GameData, services.Api, services.Account, services.UploadRecord);
        // The options' nickname comes first, then the stored one, then an empty name. It is
        // clamped before the font coverage filter sees it.
        mainUI.Nickname.Text = fonts.Coverage.Filter(NicknameRules.Clamp(options.Nickname ?? user.LastNickName ?? ""));
        ApplyStoredSoundSwitches();

        // The initializer also assigns the localServer field, which Update uses to pause and
        // resume the server with the round. A LanBroadcast or ConnectTo text that does not parse
        // becomes null here and does not stop the start.
        client = new TankClient3(new TankClientOptions
        {
            DataDir = dataDir,
            User = user,
            Presenter = presenter,
            LocalServer = localServer = new LocalServerHost(mainLoop, dataDir, options.MapRadius),
            Skins = asset.tankSkinData.dataArray,
            InitialTables = tables,
            Models = new AtlasTankModels(atlas),
            Dispatcher = mainLoop,
            ChannelId = settings.ChannelId,
            MasterServer = MasterServerSetting(settings),
            LanBroadcast = System.Net.IPAddress.TryParse(settings.LanBroadcast, out System.Net.IPAddress? lan) ? lan : null,
            DirectServer = HostAndPort.TryParse(options.ConnectTo, 0, out HostAndPort direct) ? direct : null,
            Log = GameLog.Info,
            LogError = GameLog.Error,
        });
        // The client keeps its own stack of open dialogs for the back key: tell it about every
        // dialog the window closes, whichever button closed it.
        UIPopupDlg.OnPopupClosed += ReportClosedDialog;
        events = new EventPlayer(world, hud.Notices, text);
        // Null means a person plays: ReadPlayerInput tests this field to choose between the
        // autopilot and the real controls.
        autopilot = options.Autoplay ? new Vorn.Client.Autoplay.Autopilot(new RandomSource(Environment.TickCount), options.AutoplaySkill) : null;
        // With a splash still showing, UpdateSplash calls Begin when it ends, so the menu is begun
        // by one of the two and not by both.
        if (splash is null)
        {
            mainUI.Begin();
        }
        GameLog.Info("Ready in " + started.ElapsedMilliseconds + " ms");
    }

    /// <summary>The atlas from the data folder's cache when it was painted from this art; otherwise painted
    /// now and cached in the background for the next start.</summary>
    private AtlasImage LoadOrPaintAtlas(ArtInputs artInputs)
    {
        string path = Path.Combine(dataDir, AtlasCache.FileName);
        string key = AtlasCache.KeyFor(artInputs);
        AtlasImage? cached = AtlasCache.TryLoad(path, key, GameArt.MaxPage, out string why);
        if (cached is not null)
        {
            GameLog.Info("Atlas: from the cache");
            return cached;
        }
        GameLog.Info("Atlas: painting (" + why + ")");
        AtlasImage painted = GameArt.Describe(artInputs).Build(GameArt.MaxPage);
        // The caller gets the same image while the worker is still saving it, so its contents must
        // stay unchanged until the save ends.
        Task.Run(() =>
        {
            if (!AtlasCache.TrySave(path, key, painted, out string failure))
            {
                GameLog.Info("Atlas cache not saved (" + failure + "); the next start paints again");
            }
        });
        return painted;
    }

    /// <summary>The configured master server; a setting that is not HOST[:PORT] is reported and ignored.</summary>
    private static HostAndPort? MasterServerSetting(OnlineSettings settings)
    {
        // An empty setting means no master server is configured, which is not an error and is not
        // logged.
        if (settings.MasterServer.Length == 0)
        {
            return null;
        }
        if (HostAndPort.TryParse(settings.MasterServer, MasterServerManager.DefaultMasterServerPort, out HostAndPort master))
        {
            GameLog.Info("Master server: " + master);
            return master;
        }
        GameLog.Error("Online setting MasterServer \"" + settings.MasterServer + "\" is not HOST or HOST:PORT; PLAY stays single-player");
        return null;
    }

    /// <summary>
    /// A named method rather than a lambda, so that ShutDown can unsubscribe the same handler. It
    /// needs client, hence the subscription only after the client is built.
    /// </summary>
    private void ReportClosedDialog(UIPopupDlg dialog) => client.OnDialogClosed(dialog);

    /// <summary>The menu's best score, wallet and tank follow the stored record.</summary>
    private void RefreshMenu() => mainUI?.RefreshData();

    /// <summary>The clips are synthesised on a worker so the first frames need not wait; until they
    /// are ready the game is silent.</summary>
    private void SetupSound()
    {
        // Installed before anything else in Setup touches SoundManager.Instance, so levels and
        // switches can be set while the clips are still being made.
        SoundManager.Install(new SilentAudio());
        clipsInTheMaking = Task.Run(ClipLibrary.BuildAll);
    }

    /// <summary>Once the clips are ready, puts them on the sound card and takes up the music asked for meanwhile.</summary>
    private void InstallSoundWhenReady()
    {
        // No match both while the worker runs and after the result has been taken, so calling this
        // every frame costs little. Update returns early during the splash, so the swap waits
        // until that is over.
        if (clipsInTheMaking is not { IsCompleted: true } made)
        {
            return;
        }
        // Cleared before the outcome is looked at, so success and failure are each handled once
        // and a failure is not retried.
        clipsInTheMaking = null;
        // Covers a faulted and a cancelled task; a cancelled one has no Exception, hence the null
        // check in the message.
        if (!made.IsCompletedSuccessfully)
        {
            GameLog.Error("Sound could not be made (" + made.Exception?.GetBaseException().Message + "): the game runs silent.");
            return;
        }
        // The task has completed, so reading Result does not block the frame.
        Dictionary<int, PcmClip> clips = made.Result;
        IAudioBackend? backend = MonoGameAudio.TryCreate(clips);
        // Without a backend the silent one stays installed and the game goes on.
        if (backend is null)
        {
            return;
        }
        // Read before the swap, so the wanted music does not depend on what Install carries over.
        // A negative number counts as no request, while 0 is played.
        int music = SoundManager.Instance.RequestedBgm;
        SoundManager.Install(backend);
        ApplyStoredSoundSwitches();
        if (music >= 0)
        {
            SoundManager.Instance.PlayBGM(music);
        }
        GameLog.Info("Sound: " + clips.Count + " clips synthesised");
    }

    /// <summary>
    /// Runs twice when a sound backend is found: in Setup on the silent one, then again after the
    /// swap so the player's choices hold there too. The second run must come before the music
    /// starts.
    /// </summary>
    private void ApplyStoredSoundSwitches()
    {
        SoundManager.Instance.EnableBGM = services.UserData.LastMusicSetting;
        SoundManager.Instance.EnableSFX = services.UserData.LastSoundSetting;
    }
}
