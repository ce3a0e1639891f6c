using Vorn.Data;
using Vorn.Services.User;

namespace Vorn.Game.Presentation.Localisation;

/// <summary>
/// A new stored language reaches every live text at once: the game data looks up in it from now on
/// and every registered text refreshes (menus, HUD and open dialogs draw from those texts).
/// </summary>
public sealed class LanguageSwitch : IDisposable
{
    private readonly UserData user;
    private readonly GameData data;

    public LanguageSwitch(UserData user, GameData data)
    {
        this.user = user;
        this.data = data;
        user.LanguageChanged += OnLanguageChanged;
    }

    private void OnLanguageChanged(SystemLanguage language)
    {
        data.currentLanguage = language;
        LocalizeText.LocalizeChange();
        GameLog.Info("Language: " + data.GetLastLanuageKey());
    }

    public void Dispose() => user.LanguageChanged -= OnLanguageChanged;
}
