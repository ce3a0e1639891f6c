namespace Vorn.Client.Presentation;

/// <summary>
/// The screens and popups the client drives, implemented by the window. Texts are localisation
/// keys unless stated otherwise. Calls come on the main loop.
/// </summary>
public interface IClientPresenter
{
    /// <summary>Opens the loading popup in its waiting mode with a text ("LOADING_01").</summary>
    void ShowLoading(string textKey);

    /// <summary>Shows the name of the server being joined on the loading popup.</summary>
    void SetLoadingServerName(string name);

    void CloseLoading();

    /// <summary>Hides the full-screen loading object.</summary>
    void HideLoadingScreen();

    /// <summary>True: close the menu and show the arena, the game camera and canvas. False: hide them and reopen the main menu.</summary>
    void SetGameVisual(bool inGame);

    /// <summary>Shows or hides the in-game interface root (HUD, joystick, buttons).</summary>
    void SetGameInterface(bool active);

    /// <summary>
    /// Opens a yes/no popup (depth -500, width 450) with a text formatted with <paramref name="formatArgument"/>
    /// when given. The answer goes to <paramref name="onAnswer"/>; the popup stays open until the client closes it.
    /// </summary>
    IClientDialog OpenYesNo(string textKey, string? formatArgument, Action<bool> onAnswer);

    /// <summary>Opens the common message popup with one text and an OK button.</summary>
    IClientDialog OpenCommonPopup(string textKey);

    /// <summary>
    /// Opens the shop in its revive mode on top of the revive offer, so the player can get the gems
    /// the revive costs; the offer stays open under it. A window without a shop tells the player
    /// plainly that the gems are too few.
    /// </summary>
    IClientDialog OpenReviveShop() => OpenCommonPopup(ClientTexts.NotEnoughGems);

    /// <summary>Opens the result popup for a round with this many kills (gold won = kills). Closing it any way but retry answers Home.</summary>
    IClientDialog OpenResult(int killCount, Action<ResultAnswer> onAnswer);

    /// <summary>
    /// The network warning: an online game's server never answered. Asks the player whether to play a
    /// single-player game instead, and starts one on yes. False when this window has no such
    /// question; the client then goes into a single-player game by itself.
    /// </summary>
    bool OpenNetWarnPopup() => false;

    /// <summary>Tells the player plainly that something failed (a message in English, not a key); the game carries on.</summary>
    void ShowError(string message);

    /// <summary>
    /// Tells the player why a round ended or what failed, as <see cref="ShowError"/> does, with a
    /// localised text formatted with <paramref name="formatArgument"/> when given. A presenter
    /// without the localised texts passes the key and the argument on as they are.
    /// </summary>
    void ShowNotice(string textKey, string? formatArgument) =>
        ShowError(formatArgument is null ? textKey : textKey + " (" + formatArgument + ")");
}
