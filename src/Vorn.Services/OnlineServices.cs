using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Account;
using Vorn.Services.Api;
using Vorn.Services.Config;
using Vorn.Services.Coupons;
using Vorn.Services.Friends;
using Vorn.Services.Rankings;
using Vorn.Services.Share;
using Vorn.Services.Shop;
using Vorn.Services.Social;
using Vorn.Services.User;

namespace Vorn.Services;

/// <summary>
/// Builds the account and online services of one game process over its data folder, and holds
/// them for the game. Completions arrive on <see cref="MainLoop"/>, which the game pumps each frame.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    public const int ReviveGems = 10;

    /// <summary>A temporary file this old cannot belong to a save still running.</summary>
    public static readonly TimeSpan StaleSaveAge = TimeSpan.FromMinutes(1);

    private bool toldKeyRefused;
    private string? movedAwayUser;
    private int guestRedraws;
    private readonly RandomSource random;
    private readonly IDataLog log;

    /// <summary>What a host may replace; everything else has a working default.</summary>
    public sealed class Options
    {
        public HttpMessageHandler? ApiHandler { get; init; }
        public HttpMessageHandler? CouponHandler { get; init; }
        public IAnalyticsSink? Analytics { get; init; }
        public ISocialBase? SocialBackEnd { get; init; }
        public TimeProvider? Clock { get; init; }
        public RandomSource? Random { get; init; }
        public IFileWriter? Writer { get; init; }

        /// <summary>The store that confirms gem packs; without one, the DevelopmentStore setting decides.</summary>
        public IPurchaseService? PurchaseStore { get; init; }
    }

    public OnlineServices(string dataDir, OnlineSettings settings, GameDataObject asset, MainLoopDispatcher mainLoop,
        IServicesPresenter presenter, IDataLog log, Options? options = null)
    {
        options ??= new Options();
        random = options.Random ?? RandomSource.Shared;
        this.log = log;
        Settings = settings;
        MainLoop = mainLoop;
        log.Info("Online services: " + settings);
        var envelope = new ApiEnvelope(settings);
        int stale = AtomicFile.RemoveStaleTemporaries(dataDir, StaleSaveAge, options.Clock ?? TimeProvider.System);
        if (stale > 0)
        {
            log.Info("Removed " + stale + " temporary file(s) left by interrupted saves");
        }
        Notices = new FileNotices();
        Store = new SettingsStore(dataDir, log, options.Writer, Notices, options.Clock);
        Social = new SocialManager(options.SocialBackEnd ?? new SocialPlayformDummy(), log);
        UserData = new UserData(new LoginDataFile(dataDir, envelope, options.Writer), Store, asset, settings, Social, log,
            options.Clock, options.Random, Notices);
        Key = new InstallationKey(Store, log);
        Api = new APIManager(settings, mainLoop, log, options.ApiHandler, options.Analytics, options.Clock)
        {
            CurrentUserId = () => UserData.LastLoginInfo?.userid,
            InstallationKeyHeader = () => Key.HeaderValue,
        };
        Api.Refused += OnKeyRefused;
        Inventory = new UserInventory(Store, log);
        GameData = new GameData(asset, new ServicesGameDataUser(UserData, Inventory, Social, Api));
        UserData.gameData = GameData;
        Friends = new FriendCache(Api, presenter, log, options.Clock);
        Rankings = new RankingList(presenter);
        Sync = new RecordSync(UserData, Api, settings, mainLoop, options.Clock ?? TimeProvider.System, log);
        Account = new AccountManager(UserData, Api, settings, asset.blockWordData, Friends, Rankings, presenter, log, Sync,
            options.Clock ?? TimeProvider.System, mainLoop, options.Random);
        Account.TopPlayersArrived += Rankings.UpdateTopPlayers;
        FriendSearch = new FriendSearchSession(Friends, presenter, log);
        Skins = new SkinShop(UserData, asset.tankSkinData, Api, presenter);
        GemOffers = new GemOffers(UserData, asset.pemmickShopData, Api, settings, presenter, log, options.Clock);
        Coupons = new CouponService(settings, UserData, presenter, mainLoop, log, options.CouponHandler)
        {
            InstallationKeyHeader = () => Key.HeaderValue,
        };
        Transfer = new AccountTransfer(UserData, Api, Sync, Account, options.Clock ?? TimeProvider.System, log);
        Share = new ShareReward(UserData, Api, presenter, options.Clock);
        PurchaseStore = options.PurchaseStore ?? (settings.DevelopmentStore ? new DevelopmentStore(mainLoop) : null);
        if (PurchaseStore is DevelopmentStore)
        {
            log.Warning("The development store is on: gem packs are granted without payment");
        }
        Play = new FriendPlay(Api, UserData, options.Clock ?? TimeProvider.System, log);
    }

    public OnlineSettings Settings { get; }
    public MainLoopDispatcher MainLoop { get; }
    public SettingsStore Store { get; }

    /// <summary>Messages for the player about files set aside at start; the window shows them.</summary>
    public FileNotices Notices { get; }
    public InstallationKey Key { get; }
    public SocialManager Social { get; }
    public UserData UserData { get; }
    public APIManager Api { get; }
    public UserInventory Inventory { get; }
    public GameData GameData { get; }
    public FriendCache Friends { get; }
    public RankingList Rankings { get; }
    public AccountManager Account { get; }

    /// <summary>Keeps the web API's copy of the record up with every saved change.</summary>
    public RecordSync Sync { get; }
    public FriendSearchSession FriendSearch { get; }
    public SkinShop Skins { get; }
    public GemOffers GemOffers { get; }
    public CouponService Coupons { get; }
    public AccountTransfer Transfer { get; }
    public ShareReward Share { get; }

    /// <summary>Where gem packs are paid; null when this build has no store, and gem packs are not sold.</summary>
    public IPurchaseService? PurchaseStore { get; }

    /// <summary>Presence, the friends' places and invite codes.</summary>
    public FriendPlay Play { get; }

    /// <summary>The 10-gem revive: records the purchase, takes the gems and saves. False when the gems do not suffice.</summary>
    public bool PayRevive()
    {
        LoginInfo info = UserData.Current;
        if (info.Gem < ReviveGems)
        {
            return false;
        }
        Api.ProductBuy(PurchaseRecord.Revive);
        info.Gem -= ReviveGems;
        UserData.SaveLoginData();
        return true;
    }

    /// <summary>Sends the record to the web API soon after gold or gems were spent (every saved change goes up anyway).</summary>
    public void UploadRecord() => Sync.SendSoon();

    /// <summary>
    /// A guest whose id another installation holds takes a new id and uploads its record under it;
    /// anyone else is told once a session that the web API takes this player only from its own installation.
    /// </summary>
    private void OnKeyRefused(string api, int status, string reason)
    {
        if (status == 410)
        {
            OnMovedAway();
            return;
        }
        if (status != 403)
        {
            return;
        }
        if (reason == InstallationKey.OtherInstallationReason && guestRedraws < GuestId.MaxRedrawsPerSession
            && UserData.LastLoginInfo is { platform: PemmickPlatformType.PemmickVisitor } guest)
        {
            guestRedraws++;
            string taken = guest.userid;
            // After every listener has heard the refusal for the id it was about.
            MainLoop.Post(() => RedrawGuestId(taken));
            return;
        }
        if (toldKeyRefused)
        {
            return;
        }
        toldKeyRefused = true;
        Notices.Add("This player's online record belongs to another installation, so it cannot be saved online here. "
            + "Move it here with a move code made under Profile, Move account on the other machine.");
    }

    /// <summary>The guest still plays under the taken id: a new one, the record kept under it and sent up.</summary>
    private void RedrawGuestId(string taken)
    {
        if (UserData.LastLoginInfo is not { } record || record.userid != taken || !GuestId.TryRedraw(record, random))
        {
            return;
        }
        log.Info("Web API: guest id taken by another installation; this player is now " + record.userid);
        UserData.SaveLoginData();
        UploadRecord();
    }

    /// <summary>
    /// The account was moved to another installation: it is that one's now, so this one starts over
    /// as a new guest (after the replies still on their way have run for the old player).
    /// </summary>
    private void OnMovedAway()
    {
        string userId = UserData.Current.userid;
        if (userId == movedAwayUser)
        {
            return;
        }
        movedAwayUser = userId;
        log.Info("The account of user " + userId + " was moved to another installation; starting as a new guest");
        Notices.Add("This player was moved to another computer and now plays there. A new guest starts here.");
        MainLoop.Post(() =>
        {
            if (UserData.Current.userid != userId)
            {
                return;
            }
            UserData.DeleteLoginData();
            UserData.LoadLoginData();
            Account.StartLogin();
        });
    }

    public void Dispose()
    {
        Sync.Dispose();
        Account.Dispose();
        Api.Dispose();
        Coupons.Dispose();
    }
}
