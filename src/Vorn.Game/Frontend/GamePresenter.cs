using Vorn.Client.Presentation;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Presentation.Localisation;

namespace Vorn.Game.Frontend;

/// <summary>
/// The client's screens and popups in this window. With autoplay on, questions answer themselves
/// after a moment: no revive, and another round from the result.
/// </summary>
public sealed class GamePresenter(PopupLayer popups, Localizer text, bool autoplay) : IClientPresenter
{
    public const float AutoAnswerSeconds = 1.5f;
    private readonly List<(float Left, Action Act)> autoAnswers = [];
    private readonly List<UICommonPopup> errors = [];
    private UILoadingPopup? loading;

    /// <summary>The arena is shown (true) or the main menu (false).</summary>
    public bool InGame { get; private set; }

    public bool GameInterfaceActive { get; private set; }

    /// <summary>Raised when the view switches between menu and arena.</summary>
    public event Action<bool>? GameVisualChanged;

    /// <summary>Opens the shop in its revive mode; set once the dialogs exist.</summary>
    public Func<IClientDialog>? ReviveShop { get; set; }

    /// <summary>Opens the result share screen for a round's kills; set once the dialogs exist.</summary>
    public Func<int, UIPopupDlg>? ShareResult { get; set; }

    /// <summary>Opens the invite popup over the result; offered only while <see cref="CanInvite"/> holds (the round was online).</summary>
    public Func<UIPopupDlg>? InviteFriends { get; set; }

    public Func<bool> CanInvite { get; set; } = () => false;

    /// <summary>Opens the menu's network warning; set once the menu exists.</summary>
    public Action? NetWarning { get; set; }

    public bool OpenNetWarnPopup()
    {
        if (NetWarning is null)
        {
            return false;
        }
        NetWarning();
        return true;
    }

    public IClientDialog OpenReviveShop() => ReviveShop is { } open ? open() : OpenCommonPopup(ClientTexts.NotEnoughGems);

    public void ShowLoading(string textKey)
    {
        loading?.Close();
        loading = popups.Show(new UILoadingPopup().Open(CommonPopupType.WAITING, text.Get(textKey)));
    }

    public void SetLoadingServerName(string name) => loading?.SetServerLine(text.Format("LOADING_SERVER", name));

    public void CloseLoading()
    {
        loading?.Close();
        loading = null;
    }

    public void HideLoadingScreen() => CloseLoading();

    public void SetGameVisual(bool inGame)
    {
        InGame = inGame;
        GameVisualChanged?.Invoke(inGame);
    }

    public void SetGameInterface(bool active) => GameInterfaceActive = active;

    public IClientDialog OpenYesNo(string textKey, string? formatArgument, Action<bool> onAnswer)
    {
        var popup = new UICommonPopup();
        popups.Show(popup.Open(CommonPopupType.YESNO, text.Format(textKey, formatArgument), 450f, onAnswer, 0f));
        if (autoplay)
        {
            autoAnswers.Add((AutoAnswerSeconds, () => popup.Answer(false)));
        }
        return popup;
    }

    public IClientDialog OpenCommonPopup(string textKey) => ShowMessage(text.Get(textKey));

    public IClientDialog OpenResult(int killCount, Action<ResultAnswer> onAnswer)
    {
        var popup = new UIResultPopup();
        if (ShareResult is { } share)
        {
            popup.ShareScreen = () => share(killCount);
        }
        if (InviteFriends is { } invite && CanInvite())
        {
            popup.InviteScreen = invite;
        }
        popup.Open(killCount, text.Format("RESULT_ADD_05", killCount.ToString(System.Globalization.CultureInfo.InvariantCulture)), answer =>
        {
            onAnswer(answer);
            popup.Close();
        });
        popups.Show(popup);
        // The result of a round that ended by a lost connection opens in the same frame as the
        // error; the error stays on top so the player reads why before seeing the result.
        errors.RemoveAll(e => e.IsDestroyed);
        foreach (UICommonPopup error in errors)
        {
            popups.Show(error);
        }
        if (autoplay)
        {
            autoAnswers.Add((AutoAnswerSeconds, () => popup.Answer(ResultAnswer.Retry)));
        }
        return popup;
    }

    public void ShowError(string message)
    {
        GameLog.Info("Shown to the player: " + message);
        errors.RemoveAll(e => e.IsDestroyed);
        errors.Add(ShowMessage(message));
    }

    public void ShowNotice(string textKey, string? formatArgument) => ShowError(text.Format(textKey, formatArgument));

    /// <summary>An OK message; with autoplay it goes away by itself.</summary>
    public UICommonPopup ShowMessage(string message)
    {
        var popup = new UICommonPopup();
        popups.Show(popup.Open(CommonPopupType.SIMPLE, message, 300f, null, 0f));
        if (autoplay)
        {
            autoAnswers.Add((AutoAnswerSeconds, () => popup.Answer(true)));
        }
        return popup;
    }

    public void Update(float dt)
    {
        for (int i = autoAnswers.Count - 1; i >= 0; i--)
        {
            (float left, Action act) = autoAnswers[i];
            left -= dt;
            if (left <= 0f)
            {
                autoAnswers.RemoveAt(i);
                act();
            }
            else
            {
                autoAnswers[i] = (left, act);
            }
        }
    }
}
