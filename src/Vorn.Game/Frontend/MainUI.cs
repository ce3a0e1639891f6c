using Microsoft.Xna.Framework;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Game.Frontend.Menu;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Camera;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Localisation;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;
using Vorn.Services;

namespace Vorn.Game.Frontend;

/// <summary>
/// The main menu: the arena drifting behind the logo, the selected tank turning on its stand, the
/// play panel, the flag, the day's best and the column of menu buttons, each shown or hidden by the
/// channel's rules. It runs the start routine (login, then filling the menu) and the back-key rules.
/// </summary>
public sealed partial class MainUI
{
    private readonly UiKit ui;
    private readonly UiFrame frame;
    private readonly TankSprites tanks;
    private readonly DialogHost dialogs;
    private readonly OnlineServices services;
    private readonly FrontEnd frontEnd;
    private readonly Localizer text;
    private readonly GroundLayer ground = new();
    private readonly FollowCamera camera = new();
    private readonly FocusChain focus = new();
    private readonly MainMenuStart start;
    private bool pending;
    private float time;
    private Point lastViewport = new(UiScale.DesignWidth, UiScale.DesignHeight);
    private UILoadingPopup? loadingPopup;

    public MainUI(UiKit ui, UiFrame frame, TankSprites tanks, DialogHost dialogs, GlyphCoverage glyphs, OnlineServices services, FrontEnd frontEnd, Localizer text)
    {
        this.text = text;
        this.ui = ui;
        this.frame = frame;
        this.tanks = tanks;
        this.dialogs = dialogs;
        this.services = services;
        this.frontEnd = frontEnd;
        Nickname = new TextField((current, typed) => NicknameRules.Append(current, typed, glyphs.CanDraw))
        {
            Placeholder = () => ui.Texts["MAIN_NICKNAME_HINT"],
        };
        uiGamePlayInfo = new UIGamePlayInfo(ui, Nickname);
        uiGamePlayInfo.Play.Clicked += () => PlayRequested?.Invoke(false, Nickname.Text);
        uiGamePlayInfo.PlaySingle.Clicked += () => PlayRequested?.Invoke(true, Nickname.Text);
        Nickname.Submitted += name =>
        {
            if (uiGamePlayInfo.LockMessage is null)
            {
                PlayRequested?.Invoke(true, name);
            }
        };

        btnShop = MenuButton("MAIN_SHOP", "$", () => dialogs.Open("shop"));
        btnSetting = MenuButton("MAIN_SETTINGS", "⚙", () => dialogs.Open("settings"));
        btnTankInfo = MenuButton("MAIN_TANKINFO", "i", OnClickTankInfo);
        btnLeaderBoard = MenuButton("MAIN_LEADERBOARD", "≡", () => dialogs.Open("leaderboard"));
        btnAchivement = MenuButton("MAIN_ACHIEVEMENT", "★", () => dialogs.Open("achievements"));
        btnHelp = MenuButton("MAIN_HELP", "?", OnOpenHelp);
        btnShare = MenuButton("MAIN_SHARE", "↗", () => dialogs.Open("share"));
        btnCoupon = MenuButton("MAIN_COUPON", "✂", () => dialogs.Open("coupon"));
        btnSendPoint = MenuButton("MAIN_SHARE", "➜", () => { });
        btnNotice = MenuButton("MAIN_HELP", "!", OnNotice);
        btnFriend = MenuButton("MAIN_FRIENDS", "☺", () => { });
        btnHallOfFame = MenuButton("MAIN_HALLOFFAME", "♛", () => dialogs.Open("hall-of-fame"));
        ServersButton = MenuButton("SERVERS_TITLE", "⇄", () => dialogs.Open("servers"));
        InviteButton = MenuButton("INVITE_TITLE", "✉", () => dialogs.Open("invite"));
        btnFlag = new Button(() => "") { FontSize = 14f };
        btnFlag.Clicked += OnClickFlagMain;
        btnPrevTank = new Button(() => "‹") { FontSize = 30f };
        btnNextTank = new Button(() => "›") { FontSize = 30f };
        btnPrevTank.Clicked += () => StepTank(-1);
        btnNextTank.Clicked += () => StepTank(1);

        // At creation: the shop, help, notice and friend buttons wait for the menu to fill.
        btnShop.Visible = btnHelp.Visible = btnNotice.Visible = btnFriend.Visible = false;
        // Nothing on the desktop answers the send-point button, so it is never offered.
        btnSendPoint.Visible = false;

        start = new MainMenuStart(() => services.Account.isLoginStatus, StartLogin, OnLoggedIn, OnStartSettled);
        dialogs.Stack.Emptied += () => uiGamePlayInfo.StartEffects = true;
        UIPopupDlg.OnPopupOpened += _ => uiGamePlayInfo.StartEffects = false;
        Current = this;
    }

    /// <summary>The main menu of this process, once made.</summary>
    public static MainUI? Current { get; private set; }

    public TextField Nickname { get; }
    public UIGamePlayInfo uiGamePlayInfo { get; }
    public HealthNotice Health { get; } = new();

    public Button btnShop { get; }
    public Button btnSetting { get; }
    public Button btnTankInfo { get; }
    public Button btnLeaderBoard { get; }
    public Button btnAchivement { get; }
    public Button btnHelp { get; }
    public Button btnShare { get; }
    public Button btnCoupon { get; }
    public Button btnSendPoint { get; }
    public Button btnNotice { get; }
    public Button btnFriend { get; }
    public Button btnHallOfFame { get; }
    public Button btnFlag { get; }

    /// <summary>Opens the server browser; below the channel's column, on every channel.</summary>
    public Button ServersButton { get; }

    /// <summary>Opens the invite popup: a code that brings friends to the server of the last online game.</summary>
    public Button InviteButton { get; }
    public Button btnPrevTank { get; }
    public Button btnNextTank { get; }

    /// <summary>The twelve menu buttons in the order of the column.</summary>
    public IReadOnlyList<Button> MenuButtons =>
        [btnShop, btnTankInfo, btnLeaderBoard, btnAchivement, btnHallOfFame, btnFriend, btnCoupon, btnShare, btnSendPoint, btnNotice, btnHelp, btnSetting];

    /// <summary>Asked to start an online (false) or single-player (true) game with the chosen name.</summary>
    public event Action<bool, string>? PlayRequested;

    /// <summary>The start routine has filled the menu (isStarted).</summary>
    public bool isStarted => start.IsStarted;

    public int SelectedTank { get; private set; }
    public int SelectedSkin { get; private set; }

    /// <summary>The day's best from the web API, shown under the flag.</summary>
    public (int Score, string Nickname)? BestPlayer { get; set; }

    /// <summary>
    /// Gold and gems, read from the record each time they are drawn: every credit and spend, from
    /// whichever dialog or service, shows in the same frame without a refresh.
    /// </summary>
    public (long Gold, long Gems) Wallet => (services.UserData.Current.Gold, services.UserData.Current.Gem);

    /// <summary>A red dot on the friend button while requests wait.</summary>
    public bool btnFriendAlarm { get; set; }

    public bool IsPending => pending;

    /// <summary>Shows or hides the pending overlay while a server exchange runs; nothing without a main menu.</summary>
    public static void ShowUIPending(bool isShow)
    {
        if (Current is not null)
        {
            Current.pending = isShow;
        }
    }

    private Button MenuButton(string key, string glyph, Action click)
    {
        var button = new Button(() => ui.Texts[key]) { FontSize = 16f, IconGlyph = glyph };
        button.Clicked += click;
        return button;
    }

    /// <summary>Opens the loading popup and runs the start routine's first step: which buttons this channel has.</summary>
    public void Begin()
    {
        loadingPopup = dialogs.Open(new UILoadingPopup());
        loadingPopup.Open(Popups.CommonPopupType.WAITING, "");
        AndroidConnectChannelOptions channel = frontEnd.CHANNELOPTIONS;
        btnShare.Visible = channel.bCAN_SHARE_PHOTO;
        ApplyInternationalRule();
        btnCoupon.Visible = false;
        if (!channel.IsInternational)
        {
            services.Coupons.CheckCouponOpen();
        }
        OnMenuShown();
    }

    /// <summary>The international channel has no hall of fame, leaderboard or achievement buttons.</summary>
    private void ApplyInternationalRule()
    {
        bool regional = !frontEnd.CHANNELOPTIONS.IsInternational;
        btnHallOfFame.Visible = btnLeaderBoard.Visible = btnAchivement.Visible = regional;
    }

    /// <summary>The coupon switch's answer: the button shows exactly when coupons are on.</summary>
    public void SetCouponButtonVisible(bool visible) => btnCoupon.Visible = visible && !frontEnd.CHANNELOPTIONS.IsInternational;

    private void StartLogin()
    {
        try
        {
            services.Account.StartLogin();
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or HttpRequestException)
        {
            GameLog.Error("Login could not start: " + ex.Message);
        }
    }

    private void OnLoggedIn()
    {
        SetData();
        RefreshData();
    }

    private void OnStartSettled()
    {
        loadingPopup?.Close();
        loadingPopup = null;
        if (frontEnd.CHANNELOPTIONS.IsInternational)
        {
            // Only records the day; the international channel has no hall of fame popup.
            _ = services.UserData.IsShowHallOfFamePopup;
        }
        Health.Start(SystemLanguages.Current());
    }

    /// <summary>The menu ground's style this time: the stored one, or a random fixed one for style 3.</summary>
    public int GroundStyle { get; private set; }

    private int groundShownFor = -1;

    /// <summary>Follows the stored ground style; the random style draws again each time the menu shows.</summary>
    private void PickGround(bool again)
    {
        int stored = Dialogs.SettingsDialog.StoredGroundStyle(services.Store);
        if (stored == groundShownFor && !again)
        {
            return;
        }
        groundShownFor = stored;
        GroundStyle = stored < Dialogs.SettingsDialog.DefaultGroundStyle ? stored : Random.Shared.Next(Dialogs.SettingsDialog.DefaultGroundStyle);
    }

    /// <summary>The menu is on screen again (at start and after every game).</summary>
    public void OnMenuShown()
    {
        PickGround(again: true);
        if (start.IsStarted)
        {
            SetData();
        }
        ApplyInternationalRule();
    }

    /// <summary>After a logout the menu starts over as for a new scene.</summary>
    public void OnLogoutSuccess()
    {
        btnShop.Visible = btnHelp.Visible = false;
        start.Restart();
        Begin();
    }

    /// <summary>Rebuilds the tank display and the play panel, and offers the shop and help.</summary>
    public void SetData()
    {
        SelectedTank = Math.Max(0, services.GameData.GetSelectedTankIndex());
        RefreshData();
        btnShop.Visible = true;
        btnHelp.Visible = true;
    }

    /// <summary>Puts the selected skin on the displayed tank and refreshes the play panel.</summary>
    public void RefreshData()
    {
        var record = services.UserData.Current;
        int skins = services.GameData.tankSkinData.dataArray.Length;
        SelectedSkin = record.SelectedSkin >= 0 && record.SelectedSkin < skins ? record.SelectedSkin : 0;
        uiGamePlayInfo.BestScore = record.LastLevel > 0 ? record.BestKill : 0;
        uiGamePlayInfo.SetLock(LockMessageFor(SelectedTank));
    }

    /// <summary>The lock message of a tank, or null when it may be played.</summary>
    public string? LockMessageFor(int tankIndex) => TankLock.MessageFor(services.GameData, services.Inventory, text, tankIndex);

    /// <summary>Steps the displayed tank through the playable ones.</summary>
    public void StepTank(int direction)
    {
        TankData[] table = services.GameData.GetTankData();
        var playable = Enumerable.Range(0, table.Length).Where(i => table[i].t_type != TankTypes.Boss).OrderBy(i => table[i].order).ToList();
        if (playable.Count == 0)
        {
            return;
        }
        int at = playable.IndexOf(SelectedTank);
        int next = playable[((at < 0 ? 0 : at + direction) % playable.Count + playable.Count) % playable.Count];
        services.UserData.selectedTankID = table[next].id;
        SetData();
    }

    /// <summary>The flag image shows the chosen flag.</summary>
    public int CheckFlag() => Math.Max(0, services.UserData.Current.LastFlag);

    public void OnClickFlagMain() => dialogs.Open("flag");

    /// <summary>Opens the tank information panel, or closes it when it is open.</summary>
    public void OnClickTankInfo()
    {
        if (DialogRegistry.TypeOf("tank-info") is { } type && dialogs.Popups.Find(type) is { } open)
        {
            open.Close();
            return;
        }
        dialogs.Open("tank-info");
    }

    /// <summary>The help button: the help pages from the first.</summary>
    public void OnOpenHelp() => dialogs.Open("help");

    /// <summary>The channel's notice result: the notice button shows exactly for "1", "2" or "3".</summary>
    public void OnGGResult(string text) => btnNotice.Visible = text is "1" or "2" or "3";

    /// <summary>The channel's notice board is its own; nothing to do in the game.</summary>
    public void OnNotice()
    {
    }

    public void OnGGClose()
    {
    }

    public void IAPFailed()
    {
    }

    /// <summary>No network: offer a single-player game instead.</summary>
    public void OpenNetWarnPopup()
    {
        var popup = new UICommonPopup();
        dialogs.Open(popup);
        popup.Open(Popups.CommonPopupType.YESNO, text.Get("MAIN_12") + "\n" + text.Get("MAIN_13"), 450f, yes =>
        {
            popup.Close();
            if (yes)
            {
                PlayRequested?.Invoke(true, Nickname.Text);
            }
        }, 0f);
    }

    /// <summary>Takes the play panel's name: the trimmed field, or a generated one written back into the field.</summary>
    public string TakeNickname(RandomSource random, out bool generated)
    {
        (string name, bool made) = NicknameRules.ForPlay(Nickname.Text, random);
        generated = made;
        if (made)
        {
            Nickname.Text = name;
        }
        return name;
    }

    /// <summary>
    /// The play panel's name becomes the player's before any game starts (PLAY, a server chosen in
    /// the browser, the --connect server): a nickname change like any other, so a blocked word
    /// refuses it and the game does not start. False when refused.
    /// </summary>
    public bool TakePlayNickname(RandomSource random)
    {
        string name = TakeNickname(random, out bool generated);
        if (name != services.UserData.Current.LastNickName)
        {
            services.Account.ChangeNickName(name);
            if (services.UserData.Current.LastNickName != name)
            {
                return false;
            }
        }
        if (generated)
        {
            services.UserData.IsLastPlayerNicknameSave = false;
        }
        return true;
    }

    public void OpenQuitDialog() => dialogs.Open("quit");

    /// <summary>
    /// The back key on the menu: nothing while connecting or pending; else the newest dialog the menu opened (the
    /// help pages too: back closes them, it does not turn the page); else any other dialog on top; else the quit
    /// question (unless the channel quits itself).
    /// </summary>
    public void OnBack(bool connecting)
    {
        if (connecting || pending)
        {
            return;
        }
        if (dialogs.Stack.Back())
        {
            return;
        }
        if (dialogs.Popups.Top is { } top and not UILoadingPopup)
        {
            top.Close();
            return;
        }
        if (dialogs.Popups.Top is null && !frontEnd.CHANNELOPTIONS.bQUIT)
        {
            OpenQuitDialog();
        }
    }

    /// <summary>One frame: the start routine, and the menu's own input when no dialog is in front.</summary>
    public void Update(UiInput input, float dt, bool blocked)
    {
        time += dt;
        start.Update(dt);
        Health.Update(dt);
        if (blocked || pending)
        {
            return;
        }
        frame.Dt = dt;
        frame.Scale = UiScale.For(lastViewport);
        frame.Alpha = 1f;
        frame.Transform = Matrix.Identity;
        focus.Update(frame, Widgets);
    }

    /// <summary>Everything on the menu the keyboard and pad can reach, in reading order.</summary>
    private List<Widget> Widgets =>
    [
        btnFlag, .. Corner?.Widgets ?? [], .. uiGamePlayInfo.Widgets, btnPrevTank, btnNextTank, .. MenuButtons.Where(b => b.Visible), ServersButton, InviteButton,
    ];

    /// <summary>Puts the player's keys into the controls line; the window sets it from the key bindings.</summary>
    public Func<string, string> FillHint { get; set; } = hint => hint;

    /// <summary>The account corner under the flag: portrait and name, the ranking strip and the friends button.</summary>
    public Screens.Account.AccountCorner? Corner { get; set; }
}
