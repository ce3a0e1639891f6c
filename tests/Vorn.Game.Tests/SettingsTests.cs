/*
 * Checks the settings popup, the control hints, live texts, key bindings and desktop settings,
 * mostly on the services of a menu built by MainMenuTests. A typical test changes the user data or
 * the settings store, then builds or asks the object that depends on it and compares the two.
 * Persistence is checked by opening a second store on the same data folder. The helper is shared
 * by the whole test instance and disposed with it.
 */
using Microsoft.Xna.Framework.Input;
using Vorn.Data;
using Vorn.Game.Frontend.Dialogs;
using Vorn.Game.Frontend.Settings;
using Vorn.Game.Presentation.Localisation;

namespace Vorn.Game.Tests;

/// <summary>The settings popup's language stepping and its broadcast, the desktop settings and the key bindings.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Another test class used as a builder: Make gives a menu with its own fixture, and ServicesOf
    /// gives what a dialog needs from it.
    /// </summary>
    private readonly MainMenuTests menus = new();

    public void Dispose() => menus.Dispose();

    /// <summary>
    /// Without a channel, Korean is the first language and French the last, so a step past either
    /// end lands on the other. On pq017 a step of 1 and a step of -1 from English both give
    /// Simplified Chinese, as in a cycle of two.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.English, 1, SystemLanguage.ChineseSimplified)]
    [InlineData(null, SystemLanguage.Korean, -1, SystemLanguage.French)]      // wraps round backwards
    [InlineData(null, SystemLanguage.French, 1, SystemLanguage.Korean)]       // and forwards
    [InlineData("pq017", SystemLanguage.English, 1, SystemLanguage.ChineseSimplified)]
    [InlineData("pq017", SystemLanguage.English, -1, SystemLanguage.ChineseSimplified)]
    public void The_language_buttons_step_through_nine_languages_only_on_the_international_channel(string? channel, SystemLanguage from, int step, SystemLanguage expected)
    {
        MainMenuTests.Menu menu = menus.Make(channel);
        menu.Fixture.Services.UserData.LastLanguage = from;
        var settings = new SettingsDialog(MainMenuTests.ServicesOf(menu));
        settings.Language.Step(step);
        Assert.Equal(expected, menu.Fixture.Services.UserData.LastLanguage);
        // The stepper's own index must agree with the stored language, or the popup would show one
        // language and save another.
        Assert.Equal(LanguageStepper.IndexOf(expected), settings.Language.Index);
    }

    /// <summary>
    /// Index 3 in the settings is the random choice, so the menu then draws 0, 1 or 2. A stored 7
    /// is out of range and is treated as if nothing had been chosen.
    /// </summary>
    [Theory]
    // stored style (null: never chosen), style settings shows, style the menu draws (-1: one of the fixed three at random)
    [InlineData(null, 3, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(7, 3, -1)]
    public void Settings_shows_the_ground_style_the_menu_draws(int? stored, int shown, int drawn)
    {
        MainMenuTests.Menu menu = menus.Make(null);
        // For null the key is left out of the store altogether, which is the state of a player who
        // never chose.
        if (stored is int style)
        {
            menu.Fixture.Services.Store.SetInt(SettingsDialog.GroundKey, style);
        }
        // The style has to be stored before the menu is shown, because the test expects the
        // showing to pick it up.
        menu.Main.OnMenuShown();
        var settings = new SettingsDialog(MainMenuTests.ServicesOf(menu));
        Assert.Equal(shown, settings.Ground.Index);
        if (drawn >= 0)
        {
            Assert.Equal(drawn, menu.Main.GroundStyle);
        }
        else
        {
            // InRange includes both ends, and a random pick can only be checked by its range.
            Assert.InRange(menu.Main.GroundStyle, 0, SettingsDialog.DefaultGroundStyle - 1);
        }
    }

    /// <summary>
    /// The expected lines may be fragments, since they are looked for inside the filled hint.
    /// Steering keys with one-letter names are run together, as in IASD; one longer name puts
    /// slashes between all four, as in W/Left Ctrl/S/D.
    /// </summary>
    [Theory]
    // action rebound (null: defaults), key, the menu's controls line, the arena's with the upgrade keys
    [InlineData(null, Keys.None, "Mouse or WASD to steer  ·  Left click / Space to fire  ·  Right click / Left Shift to dash",
        "Steer: mouse / WASD  ·  Fire: left click / Space  ·  Dash: right click / Left Shift  ·  Quit: Esc  ·  Upgrade: 1 2 3")]
    [InlineData(InputAction.Fire, Keys.F, "Left click / F to fire", "Fire: left click / F  ·")]
    [InlineData(InputAction.SteerUp, Keys.I, "Mouse or IASD to steer", "Steer: mouse / IASD")]
    [InlineData(InputAction.UpgradeHp, Keys.NumPad9, "Right click / Left Shift to dash", "Upgrade: 1 2 Num 9")]
    [InlineData(InputAction.SteerLeft, Keys.LeftControl, "Mouse or W/Left Ctrl/S/D to steer", "Steer: mouse / W/Left Ctrl/S/D")]
    public void Control_hints_name_the_keys_the_player_bound(InputAction? action, Keys key, string menuLine, string arenaLine)
    {
        MainMenuTests.Menu menu = menus.Make(null);
        GameData data = menu.Fixture.Services.GameData;
        menu.Fixture.Services.UserData.LastLanguage = SystemLanguage.English;
        var bindings = new KeyBindings(menu.Fixture.Services.Store);
        var hints = new ControlHints(bindings);
        string menuTemplate = data.GetLanguage("MAIN_CONTROLS_HINT");
        string arenaTemplate = data.GetLanguage("PLAY_CONTROLS_HINT") + "  ·  " + data.GetLanguage("PLAY_CONTROLS_UPGRADE");
        // Filling the template once with the defaults first means a line remembered from before
        // the rebinding would fail the checks below.
        Assert.Contains("Space to fire", hints.Fill(menuTemplate), StringComparison.Ordinal);

        if (action is InputAction rebound)
        {
            Assert.True(bindings.BindKey(rebound, key));
        }

        Assert.Contains(menuLine, hints.Fill(menuTemplate), StringComparison.Ordinal);
        Assert.Contains(arenaLine, hints.Fill(arenaTemplate), StringComparison.Ordinal);
        // With no change of binding in between, the very same string instance must come back, so a
        // caller can ask again without a new string being built.
        Assert.Same(hints.Fill(menuTemplate), hints.Fill(menuTemplate));
    }

    [Fact]
    public void A_new_language_changes_every_live_text_at_once_with_its_face()
    {
        MainMenuTests.Menu menu = menus.Make(null);
        var user = menu.Fixture.Services.UserData;
        GameData data = menu.Fixture.Services.GameData;
        user.LastLanguage = SystemLanguage.English;
        // Nothing below calls this object: setting LastLanguage alone has to reach the texts and
        // the game data while it is alive.
        using var change = new LanguageSwitch(user, data);
        // The language is passed as a delegate, so it is looked up when needed and follows later
        // changes without a new UiTexts.
        using var texts = new UiTexts(new Localizer(data.GetLanguage), () => (int)user.LastLanguage);
        Assert.Equal(data.GetLanguage("MAIN_PLAY", SystemLanguage.English), texts["MAIN_PLAY"]);
        Assert.Equal(FontFace.Default, texts.Get("MAIN_PLAY").Face);

        user.LastLanguage = SystemLanguage.Russian;
        Assert.Equal(data.GetLanguage("MAIN_PLAY", SystemLanguage.Russian), texts["MAIN_PLAY"]);
        user.LastLanguage = SystemLanguage.ChineseSimplified;
        Assert.Equal(data.GetLanguage("MAIN_PLAY", SystemLanguage.ChineseSimplified), texts["MAIN_PLAY"]);
        // The face must change along with the text: English uses the default one, Simplified
        // Chinese its own.
        Assert.Equal(FontFace.SimplifiedChinese, texts.Get("MAIN_PLAY").Face);
        Assert.Equal("zh-Hans", data.GetLastLanuageKey());
    }

    [Fact]
    public void Every_desktop_text_has_all_nine_languages()
    {
        foreach (string key in DesktopTexts.Keys)
        {
            for (int column = 0; column < GameData.LanguageCount; column++)
            {
                Assert.False(string.IsNullOrWhiteSpace(DesktopTexts.Get(key, column)), key + " in column " + column);
            }
        }
        // The loop looks at LanguageCount columns only, so a surplus column in the table is caught
        // here.
        Assert.Equal(GameData.LanguageCount, DesktopTexts.ColumnCount);
    }

    [Fact]
    public void A_bound_key_moves_from_the_action_that_had_it_and_survives_a_restart()
    {
        MainMenuTests.Menu menu = menus.Make(null);
        var bindings = new KeyBindings(menu.Fixture.Services.Store);
        Assert.Equal(Keys.Space, bindings.KeyOf(InputAction.Fire));
        // Binding a key that is in use swaps the two: Fire takes Left Shift from Dash, and Dash
        // gets Fire's former Space, so neither action is left without a key.
        Assert.True(bindings.BindKey(InputAction.Fire, Keys.LeftShift));
        Assert.Equal(Keys.LeftShift, bindings.KeyOf(InputAction.Fire));
        Assert.Equal(Keys.Space, bindings.KeyOf(InputAction.Dash));
        // Buttons swap in the same way: Dash takes A, and Fire is left with the B that Dash has by
        // default.
        bindings.BindButton(InputAction.Dash, Buttons.A);
        Assert.Equal(Buttons.B, bindings.ButtonOf(InputAction.Fire));

        // A new store on the same folder plays the restart. No save is called before it, so
        // binding must itself have written the change.
        var reloaded = new KeyBindings(new Vorn.Services.User.SettingsStore(menu.Fixture.DataDir, Vorn.Data.ConsoleDataLog.Instance));
        Assert.Equal(Keys.LeftShift, reloaded.KeyOf(InputAction.Fire));
        Assert.Equal(Buttons.A, reloaded.ButtonOf(InputAction.Dash));

        reloaded.ResetToDefaults();
        Assert.Equal(Keys.Space, reloaded.KeyOf(InputAction.Fire));
        Assert.Equal(Buttons.B, reloaded.ButtonOf(InputAction.Dash));
    }

    [Theory]
    [InlineData(Keys.Escape)]
    [InlineData(Keys.Enter)]
    [InlineData(Keys.F11)]
    [InlineData(Keys.Up)]
    public void Menu_keys_are_never_bound(Keys key)
    {
        // Without a store the bindings still work and start from the defaults.
        var bindings = new KeyBindings(null);
        // A refused key returns false and leaves the earlier binding in place.
        Assert.False(bindings.BindKey(InputAction.Fire, key));
        Assert.Equal(Keys.Space, bindings.KeyOf(InputAction.Fire));
    }

    [Fact]
    public void Damaged_stored_settings_read_as_their_defaults_and_sizes_stay_in_range()
    {
        MainMenuTests.Menu menu = menus.Make(null);
        var store = menu.Fixture.Services.Store;
        // Each value is bad in its own way: 42 is no window mode, 10 is too narrow, "loud" is no
        // number and -5 is no key.
        store.SetInt(DesktopSettings.WindowModeKey, 42);
        store.SetInt(DesktopSettings.WidthKey, 10);
        store.SetString(DesktopSettings.MasterKey, "loud");
        store.SetInt("DESKTOP_KEY_FIRE", -5);
        var desktop = new DesktopSettings(store);
        Assert.Equal(WindowMode.Windowed, desktop.WindowMode);
        // A width that is too small is raised to the minimum, not replaced by a default size.
        Assert.Equal(DesktopSettings.MinWidth, desktop.Resolution.Width);
        Assert.Equal(1f, desktop.MasterVolume);
        Assert.Equal(Keys.Space, new KeyBindings(store).KeyOf(InputAction.Fire));
        // The setter limits the value as well: 1.7 becomes 1.
        desktop.MusicVolume = 1.7f;
        Assert.Equal(1f, desktop.MusicVolume);
    }
}
