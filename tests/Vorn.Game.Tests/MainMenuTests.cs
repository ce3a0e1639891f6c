/*
 * Drives the main menu and its dialogs by calling their methods, with a services fixture behind
 * them and nulls where drawing parts would go. Make builds one complete menu, and Run moves its
 * time forward while letting service replies arrive. Dialogs that a test creates itself get their
 * services from ServicesOf, which shares the menu's popup layer, records and store. Closing popups
 * is announced through a static event, so each handler added must be removed when the test ends.
 * The start routine, splash fade and resolution rules are tested alone, without a menu.
 */
using Vorn.Client.Connection;
using Vorn.Client.Input;
using Vorn.Client.User;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Game.Frontend;
using Vorn.Game.Frontend.Dialogs;
using Vorn.Game.Frontend.Menu;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Localisation;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Frontend.Screens.ServerBrowser;
using Vorn.Game.Tests.Screens;
using Vorn.Protocol.Transport;
using Vorn.Server.Room;
using Vorn.Services.Config;
using Vorn.Testing;
using Vorn.Testing.Lockstep;

namespace Vorn.Game.Tests;

/// <summary>The main menu's rules over a real services stack, without a window: buttons by channel, the start routine, the back key.</summary>
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// Every fixture Make creates, kept so that Dispose can release them even when an assertion
    /// fails halfway.
    /// </summary>
    private readonly List<ScreenFixture> fixtures = [];

    /// <summary>
    /// Runs after each test case, since xunit makes a new instance per case. The handlers sit on a
    /// static event and would otherwise outlive the test, so that a popup closed in a later test
    /// would still reach this one's dialog stack.
    /// </summary>
    public void Dispose()
    {
        foreach (Action<UIPopupDlg> closer in closers)
        {
            UIPopupDlg.OnPopupClosed -= closer;
        }
        foreach (ScreenFixture fixture in fixtures)
        {
            fixture.Dispose();
        }
    }

    /// <summary>
    /// Quits gains one entry each time the quit callback runs, so a test can tell asking to quit
    /// from quitting.
    /// </summary>
    internal sealed record Menu(MainUI Main, PopupLayer Popups, ScreenFixture Fixture, List<string> Quits);

    /// <summary>
    /// Builds a menu as the game would for the given channel; a null channel id leaves the default.
    /// Passing a reply makes the fixture online and answers its requests with that function;
    /// without one it stays offline. The configure callback runs after the channel id is set, so it
    /// has the last word on the settings.
    /// </summary>
    internal Menu Make(string? channelEnvironment, bool quitByChannel = false, Func<string, string, string?>? reply = null, Action<OnlineSettings>? configure = null)
    {
        // The channel comes from VORN_CHANNEL_ID exactly as the game reads it.
        OnlineSettings read = OnlineSettings.Load(null, Quiet.Instance, name => name == "VORN_CHANNEL_ID" ? channelEnvironment : null, programDir: Path.GetTempPath());
        var fixture = new ScreenFixture(online: reply is not null, configure: s =>
        {
            s.ChannelId = read.ChannelId;
            configure?.Invoke(s);
        });
        if (reply is not null)
        {
            fixture.Api.Reply = reply;
        }
        fixtures.Add(fixture);
        var popups = new PopupLayer();
        var stack = new DialogStack();
        var host = new DialogHost(popups, stack);
        var input = new UiInput();
        // Null takes the place of the drawing part here and in the services below. That holds only
        // while the tests update and click without drawing.
        var frame = new UiFrame(null!, input, new TextInputRoute());
        var text = new Localizer(key => fixture.Services.GameData.GetLanguage(key));
        var quits = new List<string>();
        // The host and its services refer to each other, so the host is created first and gets the
        // services afterwards. A dialog opened through the host before this would have none.
        host.Attach(new DialogServices
        {
            Ui = null!,
            Frame = frame,
            Text = text,
            Popups = popups,
            Dialogs = host,
            Services = fixture.Services,
            Atlas = null!,
            Tanks = null!,
            Fonts = null!,
            DataDir = fixture.DataDir,
            Desktop = new Frontend.Settings.DesktopSettings(fixture.Services.Store),
            Bindings = new Frontend.Settings.KeyBindings(fixture.Services.Store),
            Quit = () => quits.Add("quit"),
        });
        // Tells the stack when a popup has closed, so that it can follow which dialogs are open.
        // The same handler is remembered for Dispose to take off again.
        UIPopupDlg.OnPopupClosed += stack.OnClosed;
        closers.Add(stack.OnClosed);
        // Only the quit flag is overridden; the rest of the channel's options follow from the
        // settings, as in the game.
        var channel = AndroidConnectChannelOptions.From(fixture.Services.Settings) with { bQUIT = quitByChannel };
        var main = new MainUI(null!, frame, null!, host, new GlyphCoverage(), fixture.Services, new FrontEnd(channel, fixture.Services.Coupons), text);
        return new Menu(main, popups, fixture, quits);
    }

    /// <summary>
    /// Handlers this instance has put on the static popup event, in the form needed to remove them.
    /// </summary>
    private readonly List<Action<UIPopupDlg>> closers = [];

    /// <summary>
    /// Advances the menu in steps of 0.05 seconds and settles the fixture after each, so a reply to
    /// a request made in one step is there for the next. Small steps matter: one long update would
    /// leave no room for replies between the stages of the start. Input is empty and blocked, so
    /// nothing is clicked.
    /// </summary>
    private static void Run(Menu menu, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f)
        {
            menu.Main.Update(new UiInput(), 0.05f, blocked: true);
            menu.Fixture.Settle();
        }
    }

    [Fact]
    public void The_default_channel_is_international_and_a_set_channel_id_is_regional()
    {
        // The lookup function replaces the process environment, so a variable set on the machine
        // running the tests cannot change the result.
        OnlineSettings international = OnlineSettings.Load(null, Quiet.Instance, _ => null, programDir: Path.GetTempPath());
        OnlineSettings regional = OnlineSettings.Load(null, Quiet.Instance, name => name == "VORN_CHANNEL_ID" ? "pq017" : null, programDir: Path.GetTempPath());
        Assert.Equal("pq001", AndroidConnectChannelOptions.From(international).sPEMMICKID);
        Assert.True(AndroidConnectChannelOptions.From(international).IsInternational);
        Assert.Equal("pq017", AndroidConnectChannelOptions.From(regional).sPEMMICKID);
        Assert.False(AndroidConnectChannelOptions.From(regional).IsInternational);
    }

    /// <summary>
    /// The coupon button needs both a regional channel and an open coupon service: "pq017" shows it
    /// for "1" and not for "0". Friends, share and send point are in none of the lists, so they
    /// must stay hidden on both channels.
    /// </summary>
    [Theory]
    [InlineData(null, "0", new[] { "MAIN_SHOP", "MAIN_TANKINFO", "MAIN_HELP", "MAIN_SETTINGS" })]
    [InlineData("pq017", "0", new[] { "MAIN_SHOP", "MAIN_TANKINFO", "MAIN_LEADERBOARD", "MAIN_ACHIEVEMENT", "MAIN_HALLOFFAME", "MAIN_HELP", "MAIN_SETTINGS" })]
    [InlineData("pq017", "1", new[] { "MAIN_SHOP", "MAIN_TANKINFO", "MAIN_LEADERBOARD", "MAIN_ACHIEVEMENT", "MAIN_HALLOFFAME", "MAIN_COUPON", "MAIN_HELP", "MAIN_SETTINGS" })]
    public void Each_channel_shows_exactly_its_menu_buttons(string? channel, string couponOpen, string[] shown)
    {
        // The coupon path answers whether coupons are open, and other requests get a plain
        // success, which is enough for the login to go through.
        Menu menu = Make(channel, reply: (path, _) => path.StartsWith("/newCdkey/", StringComparison.Ordinal)
            ? "{\"errno\":\"0\",\"errmsg\":\"\",\"isOpen\":\"" + couponOpen + "\"}"
            : "{\"STATUS\":true}");
        // Buttons are looked up by object, so the final comparison checks the menu's own order as
        // well as which buttons are visible.
        var labels = new Dictionary<Button, string>();
        MainUI main = menu.Main;
        foreach ((Button b, string key) in new[]
        {
            (main.btnShop, "MAIN_SHOP"), (main.btnTankInfo, "MAIN_TANKINFO"), (main.btnLeaderBoard, "MAIN_LEADERBOARD"), (main.btnAchivement, "MAIN_ACHIEVEMENT"),
            (main.btnHallOfFame, "MAIN_HALLOFFAME"), (main.btnFriend, "MAIN_FRIENDS"), (main.btnCoupon, "MAIN_COUPON"), (main.btnShare, "MAIN_SHARE"),
            (main.btnSendPoint, "SENDPOINT"), (main.btnNotice, "NOTICE"), (main.btnHelp, "MAIN_HELP"), (main.btnSetting, "MAIN_SETTINGS"),
        })
        {
            labels[b] = key;
        }
        // Guards the table above: a button added to the menu without a label would otherwise
        // surface only once it was visible.
        Assert.Equal(12, main.MenuButtons.Count);

        main.Begin();
        Assert.False(main.btnShop.Visible, "the shop waits for the login");
        Assert.False(main.btnHelp.Visible);
        // Long enough for the login and the one second wait that follows it.
        Run(menu, 1.5f);
        Assert.True(main.isStarted);
        main.SetCouponButtonVisible(menu.Fixture.Services.Coupons.IS_COUPON_OPEN);
        Assert.Equal(shown, main.MenuButtons.Where(b => b.Visible).Select(b => labels[b]).ToArray());

        // Result "2" brings the notice button up and "4" takes it away again, independent of the
        // channel.
        main.OnGGResult("2");
        Assert.True(main.btnNotice.Visible);
        main.OnGGResult("4");
        Assert.False(main.btnNotice.Visible);
    }

    [Fact]
    public void Every_credit_and_spend_shows_on_the_menu_and_in_the_shop_without_a_refresh()
    {
        Menu menu = Make("cn001", configure: s => s.DevelopmentStore = true);
        menu.Main.Begin();
        Run(menu, 1.5f);
        ScreenFixture fx = menu.Fixture;
        // The gems every later total starts from; the gold starts at zero, as the first expected
        // pair shows.
        fx.Record.Gem = 100;
        var shop = new Frontend.Screens.Shop.ShopScreen(fx.Services, fx.Services.PurchaseStore, _ => { }, forRevive: false);
        // Offers are picked by price and type, not by position, so reordering the shop tables does
        // not break the test. The skin must cost exactly 300 gold for the totals below to hold.
        PemmickShopData exchange = shop.GoldOffers.First(o => o.defprice == "20");
        PemmickShopData pack = shop.Offers.First(o => o.type == PemmickShopData.Type.CURRENCY);
        int goldSkin = shop.Cells.ToList().FindIndex(c => c.Skin.type == PayType.PAY && c.Skin.price == 300);
        // Running totals, so the steps depend on their order. From 0 gold and 100 gems, each
        // exchange turns 20 gems into 200 gold, giving 400 and 60 after two. The pack adds its own
        // quantity of gems, the skin takes 300 gold, the coupon adds 5 gold and 1 gem, and the
        // revive costs 10 gems: 105 gold and 51 gems plus the pack.
        var steps = new (string What, Action Act, long Gold, long Gems)[]
        {
            ("exchange", () => shop.Buy(exchange, _ => { }), 200, 80),
            ("second exchange", () => shop.Buy(exchange, _ => { }), 400, 60),
            ("gem pack", () => shop.Buy(pack, _ => { }), 400, 60 + pack.rwdQuantity),
            ("skin", () => shop.Choose(goldSkin), 100, 60 + pack.rwdQuantity),
            ("coupon", () => Vorn.Services.Account.RewardPayout.Credit(5, 1, fx.Services.UserData, fx.Presenter), 105, 61 + pack.rwdQuantity),
            ("revive", () => fx.Services.PayRevive(), 105, 51 + pack.rwdQuantity),
        };

        foreach ((string what, Action act, long gold, long gems) in steps)
        {
            act();
            // Lets a purchase finish before the totals are read. Neither the menu nor the shop is
            // told to refresh, which is the point of the test.
            fx.Settle();
            Assert.True((gold, gems) == menu.Main.Wallet, what + ": the menu shows " + menu.Main.Wallet);
            Assert.True((gold, gems) == (shop.Gold, shop.Gem), what + ": the shop shows " + (shop.Gold, shop.Gem));
        }
    }

    [Theory]
    [InlineData("coupon")]
    [InlineData("friends")]
    [InlineData("shop")]
    public void A_dialog_stays_open_while_the_pending_overlay_waits_for_its_reply(string name)
    {
        Menu menu = Make("cn001");
        // The dialog gets a function and not a value, so changing this variable later changes what
        // it sees at its next Close.
        bool pending = true;
        UIPopupDlg dialog = DialogRegistry.Create(name, ServicesOf(menu, pendingShown: () => pending))!;
        dialog.Open();

        // A refused close must leave the dialog whole: it returns false and destroys nothing, and
        // the same call succeeds once the reply is in.
        Assert.False(dialog.Close(), name + " closed while its request was pending");
        Assert.False(dialog.IsDestroyed);
        pending = false;
        Assert.True(dialog.Close());
        Assert.True(dialog.IsDestroyed);
    }

    [Fact]
    public void The_start_routine_retries_a_failed_login_after_two_seconds_then_settles_after_one()
    {
        // A hand-made login state: -1 means no attempt yet, -99 a failure and 1 success. The
        // routine only reads it and reports through the callbacks, which count their calls.
        int status = -1, logins = 0, loggedIn = 0, settled = 0;
        var start = new MainMenuStart(() => status, () => logins++, () => loggedIn++, () => settled++);
        start.Update(0.1f);
        Assert.Equal(1, logins);
        status = -99;
        // Nineteen steps of 0.1 make 1.9 seconds, still short of the two second wait, so no second
        // login may start. The next step is 0.11 and not 0.1, which lands clearly past 2 whatever
        // the float rounding.
        for (int i = 0; i < 19; i++)
        {
            start.Update(0.1f);
        }
        Assert.Equal(1, logins);
        start.Update(0.11f);
        Assert.Equal(2, logins);
        status = 1;
        start.Update(0.1f);
        Assert.Equal(1, loggedIn);
        Assert.True(start.IsStarted);
        // The settle wait is one second: 0.5 is too early, and 1.1 in total is past it. The menu
        // already counts as started during this wait.
        start.Update(0.5f);
        Assert.Equal(0, settled);
        start.Update(0.6f);
        Assert.Equal(1, settled);
        Assert.True(start.IsDone);
    }

    [Fact]
    public void Back_opens_the_yes_no_quit_question_and_a_second_back_closes_it_without_quitting()
    {
        Menu menu = Make(null);
        menu.Main.OnBack(connecting: false);
        var quit = Assert.IsType<QuitDialog>(menu.Popups.Top);
        Assert.Equal(CommonPopupType.YESNO, quit.Type);
        Assert.Equal(menu.Fixture.Services.GameData.GetLanguage("MAIN_01"), quit.Message);
        // The same key toggles the question: with it open, back means "no" and leaves the quit
        // list empty. A third press asks again with a new dialog, and only answering yes runs the
        // quit callback.
        menu.Main.OnBack(connecting: false);
        Assert.True(quit.IsDestroyed);
        Assert.Empty(menu.Quits);

        menu.Main.OnBack(connecting: false);
        var again = Assert.IsType<QuitDialog>(menu.Popups.Top);
        again.Answer(true);
        Assert.Equal(["quit"], menu.Quits);
        Assert.True(again.IsDestroyed);
    }

    /// <summary>
    /// One reason at a time is true, so each is shown to be enough by itself to keep the question
    /// from opening.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Back_does_nothing_while_connecting_or_when_the_channel_quits_by_itself(bool connecting, bool channelQuits)
    {
        Menu menu = Make(null, quitByChannel: channelQuits);
        menu.Main.OnBack(connecting);
        Assert.Null(menu.Popups.Top);
    }

    /// <summary>
    /// Help has three pages, 0 to 2. In the last case two turns reach page 2 and the third advance
    /// closes the dialog instead of turning.
    /// </summary>
    [Theory]
    // pages turned before closing, how it closes
    [InlineData(0, "back")]
    [InlineData(1, "back")]
    [InlineData(1, "close button")]
    [InlineData(3, "last page")]
    public void Help_pages_turn_with_next_and_close_at_once_by_back_or_the_close_button(int turns, string how)
    {
        Menu menu = Make(null);
        menu.Main.OnOpenHelp();
        var help = Assert.IsType<HelpDialog>(menu.Popups.Top);
        Assert.Equal(0, help.Help.Page);
        // Stops at two turns so that each one lands on a page that exists; the advance that closes
        // is made in the switch below.
        for (int i = 0; i < Math.Min(turns, 2); i++)
        {
            help.Advance();
            Assert.Equal(i + 1, help.Help.Page);
        }
        switch (how)
        {
            case "back":
                menu.Main.OnBack(connecting: false);
                break;
            case "close button":
                help.CloseButton.Click();
                break;
            default:
                help.Advance();
                break;
        }
        Assert.True(help.IsDestroyed);
        // The page counter has to be back at zero after closing, and a dialog opened anew starts
        // at the first page however far the last one got.
        Assert.Equal(0, help.Help.helpScreen_seq);
        Assert.Null(menu.Popups.Top);
        menu.Main.OnOpenHelp();
        Assert.Equal(0, Assert.IsType<HelpDialog>(menu.Popups.Top).Help.Page);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_network_warning_asks_and_yes_plays_single_player_with_the_typed_name(bool yes)
    {
        Menu menu = Make(null);
        var plays = new List<(bool Single, string Name)>();
        // Records each request to play, so answering no can be shown to start nothing at all,
        // while yes gives one single player request with the typed name.
        menu.Main.PlayRequested += (single, name) => plays.Add((single, name));
        menu.Main.Nickname.Text = "Ace";
        menu.Main.OpenNetWarnPopup();
        var warning = Assert.IsType<UICommonPopup>(menu.Popups.Top);
        GameData data = menu.Fixture.Services.GameData;
        Assert.Equal((CommonPopupType.YESNO, data.GetLanguage("MAIN_12") + "\n" + data.GetLanguage("MAIN_13")), (warning.Type, warning.Message));

        warning.Answer(yes);

        Assert.True(warning.IsDestroyed);
        Assert.Equal(yes ? [(true, "Ace")] : [], plays);
    }

    [Fact]
    public void A_tank_that_rewards_an_achievement_is_locked_until_it_is_earned()
    {
        Menu menu = Make(null);
        GameData data = menu.Fixture.Services.GameData;
        TankData[] tanks = data.GetTankData();
        // Takes the first achievement whose reward is a tank in the table, so the test holds no
        // ids of its own. The lock is asked for by position in the tank table, not by tank id,
        // hence the index lookup.
        AchivementData reward = data.achievementData.dataArray.First(a => tanks.Any(t => t.id == a.reward_tank));
        int index = Array.FindIndex(tanks, t => t.id == reward.reward_tank);
        string? message = menu.Main.LockMessageFor(index);
        Assert.NotNull(message);
        Assert.Contains(reward.target_value.ToString(System.Globalization.CultureInfo.InvariantCulture), message);
        // An inventory entry of "1" under the achievement's id marks it as earned. The lock reads
        // it at the time of the call, so the same menu answers differently afterwards.
        menu.Fixture.Services.Inventory.SetItem(reward.id, "1");
        Assert.Null(menu.Main.LockMessageFor(index));
        int free = Array.FindIndex(tanks, t => data.GetAchievementDataByRewardTank(t.id) is null);
        Assert.Null(menu.Main.LockMessageFor(free));
    }

    /// <summary>
    /// The positions run from 0 to 118. Position 0 can be chosen and stored like the others but has
    /// no picture, so code that draws a flag must accept null.
    /// </summary>
    [Theory]
    [InlineData(41, "flag/41")]
    [InlineData(0, null)]                  // the first cell: no flag, as the round shows index 0
    [InlineData(FlagDialog.Positions - 1, "flag/118")]
    public void Choosing_a_flag_stores_its_place_and_the_menu_and_the_round_show_the_same_picture(int position, string? picture)
    {
        Menu menu = Make(null);
        // A starting value that differs from every case, so the dialog is seen to read it and each
        // choice is seen to change it.
        menu.Fixture.Record.LastFlag = 7;
        var flags = new FlagDialog(ServicesOf(menu));
        Assert.Equal(7, flags.Chosen);

        flags.Choose(position);

        Assert.Equal(position, menu.Fixture.Record.LastFlag);
        Assert.Equal(position, menu.Main.CheckFlag());
        // The login carries the index and the round draws picture "flag/<index>": the cell's own picture.
        Assert.Equal(position, new ServicesUserData(menu.Fixture.Services.UserData, null, null, null).LastFlag);
        Assert.Equal(picture, SpriteNames.FlagOf(position));
        // One past the end and -1 are both ignored and keep the earlier choice, since a stored
        // index out of range would later be used to look up a picture.
        flags.Choose(FlagDialog.Positions);
        flags.Choose(-1);
        Assert.Equal(position, menu.Fixture.Record.LastFlag);
    }

    /// <summary>
    /// A null expected name covers two outcomes: the empty field gets a generated name and still
    /// joins, while the blocked one does not join at all.
    /// </summary>
    [Theory]
    [InlineData("  Alpha ", "Alpha")]
    [InlineData("", null)]        // an empty field plays under a made-up "Player" name, shown in the field
    [InlineData("blocked", null)] // a blocked word: refused, and no game starts
    public void A_server_joined_from_the_browser_plays_under_the_name_in_the_play_panel(string typed, string? played)
    {
        Menu menu = Make(null);
        string blocked = menu.Fixture.Services.GameData.blockWordData.dataArray[0];
        menu.Fixture.Record.lastNickName = "Player123456";
        // The blocked word gets a letter in front, so the check must find it inside a longer name
        // and not only as the whole name.
        menu.Main.Nickname.Text = typed == "blocked" ? "x" + blocked : typed;
        using var server = new LockstepServer();
        using var dataDir = new TempDir("vorn-join-");
        // The client gets its connections from the lockstep server, so both sides run in this test
        // and move only when the loop below steps them. Being declared last, it is also disposed
        // before the server and the folder.
        using var client = new TankClient3(new TankClientOptions
        {
            DataDir = dataDir.Path,
            User = new ServicesUserData(menu.Fixture.Services.UserData, null, null, null),
            Presenter = new GamePresenter(menu.Popups, new Localizer(null), autoplay: false),
            LocalServer = server,
            PeerFactory = server,
        });
        // The nickname function is what lets the menu's play panel decide: returning false stops
        // the join. The fixed random seed keeps the generated name the same from run to run.
        var browser = new ServerBrowserDialog(
            ServicesOf(menu, () => client, () => menu.Main.TakePlayNickname(new RandomSource(3))));

        browser.Join(new HostAndPort("127.0.0.1", 45000));

        // A refusal must leave no trace: the client is not connecting, the server has no link, and
        // the last name on record is the old one.
        if (typed == "blocked")
        {
            Assert.False(client.isConnecting);
            Assert.Empty(server.Links);
            Assert.Equal("Player123456", menu.Fixture.Record.lastNickName);
            return;
        }
        // Login takes several exchanges, so client and server take turns, one step each per tick.
        // The limit of 200 turns a login that never completes into a failure instead of an endless
        // loop.
        for (int tick = 0; client.clientStat != ClientStat.LOGIN_SUCCESS; tick++)
        {
            Assert.True(tick < 200, "never logged in");
            client.Update(GameRoom.TickSeconds, InputSnapshot.None);
            server.Step();
        }
        // A generated name is not known beforehand, so it is read from the field and checked for
        // its prefix. The field, the saved record and the server's player list must then agree.
        string name = played ?? menu.Main.Nickname.Text;
        Assert.StartsWith(played ?? "Player", name);
        Assert.Equal(name, menu.Fixture.Record.lastNickName);
        Assert.Equal(name, server.Room.PlayerNameArray[client.World.readyMyUID]);
    }

    /// <summary>
    /// Each ramp lasts 0.35 seconds, so 0.175 is halfway up, and the whole phase lasts 2.5 seconds,
    /// after which the logo is gone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.175f, 0.5f)]
    [InlineData(1.25f, 1f)]
    [InlineData(2.5f, 0f)]
    public void Splash_logos_fade_in_and_out_at_the_ends_of_their_time(float phaseTime, float visible) =>
        Assert.Equal(visible, Frontend.Splash.UISplash.Fade(phaseTime), 3);

    /// <summary>
    /// Wider screens shrink in proportion: 1200 * 1280 / 1920 = 800. At 1280 or less the size is
    /// kept, even when the height is unusual for the width, as with 1280 x 1024.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 1280, 720)]
    [InlineData(1920, 1200, 1280, 800)]
    [InlineData(1280, 1024, 1280, 1024)]
    [InlineData(1024, 768, 1024, 768)]
    public void Screens_wider_than_1280_run_at_1280_wide(int w, int h, int expectedW, int expectedH) =>
        Assert.Equal((expectedW, expectedH), Frontend.Settings.SplashResolution.For(w, h));

    /// <summary>
    /// Services for a dialog built directly by a test. The defaults mean no client, a nickname that
    /// is accepted and no request pending, so a test passes only the function it is about. The
    /// dialog host is new but uses the menu's popup layer, so dialogs appear in the same place;
    /// quitting does nothing and is not recorded in the menu's list.
    /// </summary>
    internal static DialogServices ServicesOf(Menu menu, Func<TankClient3?>? client = null, Func<bool>? takeNickname = null, Func<bool>? pendingShown = null) => new()
    {
        Client = client ?? (() => null),
        TakeNickname = takeNickname ?? (() => true),
        PendingShown = pendingShown ?? (() => false),
        Ui = null!,
        Frame = new UiFrame(null!, new UiInput(), new TextInputRoute()),
        Text = new Localizer(null),
        Popups = menu.Popups,
        Dialogs = new DialogHost(menu.Popups, new DialogStack()),
        Services = menu.Fixture.Services,
        Atlas = null!,
        Tanks = null!,
        Fonts = null!,
        DataDir = menu.Fixture.DataDir,
        Desktop = new Frontend.Settings.DesktopSettings(menu.Fixture.Services.Store),
        Bindings = new Frontend.Settings.KeyBindings(menu.Fixture.Services.Store),
        Quit = () => { },
    };

    /// <summary>
    /// Drops every message, for loading settings where the log is not under test. It holds no
    /// state, so one instance serves all callers.
    /// </summary>
    private sealed class Quiet : Vorn.Data.IDataLog
    {
        public static readonly Quiet Instance = new();

        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}
