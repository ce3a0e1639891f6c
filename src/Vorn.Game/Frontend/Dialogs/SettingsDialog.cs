/*
 * Builds the settings rows once in the constructor, each filled from the user data, the settings
 * store or the desktop settings. A row's Changed handler writes the new value straight back, so
 * there is no apply or cancel step, and closing the popup undoes nothing. Handlers are attached
 * after the starting value is set, so filling a row writes nothing. The rows are split into three
 * pages tied to the selected tab, and LayoutBody stacks those that are shown. Window mode is also
 * read back on each update.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Data;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Settings;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Dialogs;

/// <summary>
/// The settings popup: the game tab (language, map style, controller side, music and sound), the
/// sound levels, and the window (mode, size, vertical sync). The footer opens the key bindings.
/// </summary>
[DialogName("settings")]
public sealed class SettingsDialog : DialogWindow
{
    /// <summary>The ground style stored for the menu: 0 to 2 fixed, 3 a random one each time.</summary>
    public const string GroundKey = "LASTGROUNDIDX";
    /// <summary>
    /// Counts the random style too, which takes the last index: 4 gives fixed styles 0 to 2 and
    /// random 3. The stepper's Count, the range check on the stored value and GroundName all follow
    /// from it.
    /// </summary>
    public const int GroundStyles = 4;

    /// <summary>The random style, which a player who never chose one has.</summary>
    public const int DefaultGroundStyle = GroundStyles - 1;

    /// <summary>
    /// The stored ground style; a missing or unknown one is the default, the same style the menu
    /// draws, so settings never shows one style while the menu uses another.
    /// </summary>
    public static int StoredGroundStyle(Vorn.Services.User.SettingsStore store) =>
        store.GetInt(GroundKey, DefaultGroundStyle) is int stored and >= 0 and < GroundStyles ? stored : DefaultGroundStyle;

    private readonly TabStrip tabs;
    private readonly Choice language;
    private readonly Choice ground;
    private readonly Choice controller;
    private readonly Button flag;
    private readonly Toggle music;
    private readonly Toggle sound;
    private readonly Slider master;
    private readonly Slider musicLevel;
    private readonly Slider effectsLevel;
    private readonly Choice windowMode;
    private readonly Choice resolution;
    private readonly Toggle vsync;
    private readonly Button controls;
    private readonly Button done;
    private readonly DesktopSettings desktop;

    /// <summary>The window sizes the display can show whole.</summary>
    private readonly (int Width, int Height)[] sizes;

    public SettingsDialog(DialogServices services) : base(services)
    {
        var user = services.Services.UserData;
        desktop = services.Desktop;
        // Set before the resolution row is built, because its label, its Count and NearestSize all
        // index this array. When the display is unknown, the full list of sizes is offered.
        sizes = desktop.Display is { } display ? DesktopSettings.SizesFor(display) : DesktopSettings.Sizes;
        // The order of the labels is the order of the page arrays further down: tab 0 game, 1
        // audio, 2 display. Labels are passed as functions, so a text is looked up when the widget
        // asks for it, not once here.
        tabs = new TabStrip(() => Frame.Text("DESKTOP_TAB_GAME"), () => Frame.Text("DESKTOP_TAB_AUDIO"), () => Frame.Text("DESKTOP_TAB_DISPLAY"));
        language = new Choice(() => Frame.Text("SETTING_LANGUAGE"), i => services.Services.GameData.GetLanguage("LANGUAGE_NAME", LanguageStepper.Languages[i]))
        {
            Count = LanguageStepper.Languages.Length,
            Index = LanguageStepper.IndexOf(user.LastLanguage),
        };
        language.Changed += i =>
        {
            // A regional build speaks Simplified Chinese whichever way the player steps.
            SystemLanguage chosen = services.Services.Settings.IsInternationalChannel ? LanguageStepper.Languages[i] : SystemLanguage.ChineseSimplified;
            // Puts the row on the language that is really stored. On a regional build this takes
            // back the player's step, so the row and the saved value agree.
            language.Index = LanguageStepper.IndexOf(chosen);
            user.LastLanguage = chosen;
        };
        ground = new Choice(() => Frame.Text("SETTING_MAP"), GroundName)
        {
            Count = GroundStyles,
            Index = StoredGroundStyle(services.Services.Store),
        };
        ground.Changed += i => services.Services.Store.SetInt(GroundKey, i);
        // Index 0 is the right side, stored as true, and index 1 the left, stored as false. The
        // handler below turns the index back by the same rule, so the two must change together.
        controller = new Choice(() => Frame.Text("SETTING_CONTROLLER"), i => Frame.Text(i == 0 ? "SETTING_CONTROLLER_RIGHT" : "SETTING_CONTROLLER_LEFT"))
        {
            Count = 2,
            Index = user.LastControllerSetting ? 0 : 1,
        };
        controller.Changed += i => user.LastControllerSetting = i == 0;
        flag = new Button(() => Frame.Text("SETTING_FLAG")) { FontSize = 18f, AlignLeft = true, IconGlyph = "⚑" };
        flag.Clicked += () => services.Dialogs.Open("flag");
        music = new Toggle(() => Frame.Text("SETTING_MUSIC")) { On = user.LastMusicSetting };
        // Writes both the user's setting and the switch of the running SoundManager, so the two
        // hold the same value after a change. The sound toggle does the same for effects.
        music.Changed += on =>
        {
            user.LastMusicSetting = on;
            SoundManager.Instance.EnableBGM = on;
        };
        sound = new Toggle(() => Frame.Text("SETTING_SOUND")) { On = user.LastSoundSetting };
        sound.Changed += on =>
        {
            user.LastSoundSetting = on;
            SoundManager.Instance.EnableSFX = on;
        };
        master = new Slider(() => Frame.Text("DESKTOP_VOLUME_MASTER")) { Value = desktop.MasterVolume };
        master.Changed += v => desktop.MasterVolume = v;
        musicLevel = new Slider(() => Frame.Text("DESKTOP_VOLUME_MUSIC")) { Value = desktop.MusicVolume };
        musicLevel.Changed += v => desktop.MusicVolume = v;
        effectsLevel = new Slider(() => Frame.Text("DESKTOP_VOLUME_EFFECTS")) { Value = desktop.EffectsVolume };
        effectsLevel.Changed += v => desktop.EffectsVolume = v;
        // The row index is the numeric value of WindowMode, cast in both directions. A further
        // mode needs a higher Count and its own label here, or it would read as windowed.
        windowMode = new Choice(() => Frame.Text("DESKTOP_WINDOW_MODE"), i => Frame.Text(((WindowMode)i) switch
        {
            WindowMode.Borderless => "DESKTOP_BORDERLESS",
            WindowMode.FullScreen => "SETTING_FULLSCREEN",
            _ => "DESKTOP_WINDOWED",
        }))
        {
            Count = 3,
            Index = (int)desktop.WindowMode,
        };
        windowMode.Changed += i => desktop.WindowMode = (WindowMode)i;
        // Starts on the listed size nearest to the stored one. That is display only: the stored
        // resolution stays as it is until the player steps the row.
        resolution = new Choice(() => Frame.Text("DESKTOP_RESOLUTION"),
            i => sizes[i].Width.ToString(CultureInfo.InvariantCulture) + " × " + sizes[i].Height.ToString(CultureInfo.InvariantCulture))
        {
            Count = sizes.Length,
            Index = NearestSize(desktop.Resolution),
            Wrap = false,
        };
        resolution.Changed += i => desktop.Resolution = sizes[i];
        vsync = new Toggle(() => Frame.Text("DESKTOP_VSYNC")) { On = desktop.VSync };
        vsync.Changed += on => desktop.VSync = on;
        controls = new Button(() => Frame.Text("DESKTOP_KEY_BINDINGS"));
        controls.Clicked += () => services.Dialogs.Open("controls");
        done = new Button(() => Frame.Caps("COMMON_CLOSE"), ButtonStyle.Primary);
        done.Clicked += () => Close();
        // The tab strip has to stay first, because LayoutBody skips one widget and lays out the
        // rest as rows.
        Body.AddRange([tabs, language, ground, controller, flag, music, sound, master, musicLevel, effectsLevel, windowMode, resolution, vsync]);
        Footer.AddRange([controls, done]);
        // One array per tab, in the order of the tab labels. A new row belongs both in Body and in
        // one of these; the footer buttons get no page.
        Widget[][] pages = [[language, ground, controller, flag, music, sound], [master, musicLevel, effectsLevel], [windowMode, resolution, vsync]];
        for (int i = 0; i < pages.Length; i++)
        {
            // A copy for the lambda to capture. All lambdas would otherwise share the loop
            // variable, which ends at 3, and no page would match tabs 0 to 2.
            int index = i;
            var page = new WidgetPage(() => tabs.Selected == index);
            foreach (Widget widget in pages[i])
            {
                widget.Page = page;
            }
        }
        FocusOn(tabs);
    }

    protected override string Title => Frame.Text("MAIN_SETTINGS");

    protected override Vector2 DesignSize => new(720f, 620f);

    public int Tab => tabs.Selected;

    /// <summary>The language stepper (for the pad and for tests, like every other row).</summary>
    internal Choice Language => language;

    internal Choice Ground => ground;

    /// <summary>
    /// Shows fixed styles counted from one: style 0 reads as the map label followed by 1, style 2
    /// by 3, and style 3 gets the random text.
    /// </summary>
    private string GroundName(int style) => style == GroundStyles - 1
        ? Frame.Text("SETTING_MAP_RANDOM")
        : Frame.Text("SETTING_MAP") + " " + (style + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>F11 may change the mode while the popup is open: the Display tab shows what the window does.</summary>
    protected override void UpdateBody(UiFrame f)
    {
        base.UpdateBody(f);
        windowMode.Index = (int)desktop.WindowMode;
    }

    /// <summary>
    /// Compares widths only; height plays no part. The strict comparison keeps the earlier entry on
    /// a tie: for widths 1280 and 1920, a stored 1500 gives index 0 (220 against 420), and so does
    /// 1600 (320 each).
    /// </summary>
    private int NearestSize((int Width, int Height) size)
    {
        int best = 0;
        for (int i = 1; i < sizes.Length; i++)
        {
            if (Math.Abs(sizes[i].Width - size.Width) < Math.Abs(sizes[best].Width - size.Width))
            {
                best = i;
            }
        }
        return best;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        tabs.Area = new Rectangle(body.X, body.Y, body.Width, f.Px(44));
        var rows = new Rectangle(body.X, body.Y + f.Px(60), body.Width, body.Height - f.Px(60));
        int index = 0;
        // The index advances only for shown rows, so the selected tab's rows start at the top
        // without gaps for hidden ones. Hidden rows keep their former area.
        foreach (Widget widget in Body.Skip(1).Where(w => w.Shown))
        {
            widget.Area = Row(f, rows, index++);
        }
    }

    protected override void DrawOver(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        // The mark is placed from the row's area, which is only kept current while the row is
        // shown. The flag is read at each draw, so a new choice appears without reopening the
        // popup.
        if (flag.Shown)
        {
            // The chosen flag on the right of its row; the button opens the flag dialog.
            FlagMark.Draw(batch, f, Services.Services.UserData.Current.LastFlag, new Vector2(flag.Area.Right - f.Px(40), flag.Area.Center.Y), 14f);
        }
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        string version = Services.Text.Format("SETTING_VERSION", GameVersion.Text);
        // Anchored by its bottom right corner and drawn whichever tab is selected.
        TextDraw.Outlined(batch, f.Font(14f, bold: false), version, new Vector2(body.Right, body.Bottom - f.Px(6)), Palette.TextDim,
            new Vector2(1f, 1f), outline: 1, alpha: f.Alpha);
    }
}
