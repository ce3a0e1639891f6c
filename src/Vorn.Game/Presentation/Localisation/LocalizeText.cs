namespace Vorn.Game.Presentation.Localisation;

/// <summary>
/// A text of the interface with its localisation key. It looks its key up when it becomes active
/// and, while active, whenever the language changes; a key the table lacks gives an empty text.
/// Every live one is listed so that a change of language reaches it at once.
/// </summary>
public sealed class LocalizeText : ILanguageChange, IDisposable
{
    /// <summary>The system-language number of Simplified Chinese, which takes its own font.</summary>
    public const int ChineseSimplified = 40;

    private static readonly List<LocalizeText> Live = [];
    private readonly Func<string, string> lookUp;
    private readonly Func<int> language;
    private bool active;

    public LocalizeText(string key, Func<string, string> lookUp, Func<int> language)
    {
        lang_Key = key ?? "";
        this.lookUp = lookUp;
        this.language = language;
        lock (Live)
        {
            Live.Add(this);
        }
    }

    public string lang_Key { get; private set; }

    public string Text { get; private set; } = "";

    public FontFace Face { get; private set; }

    /// <summary>Shown in the interface; becoming active refreshes the text.</summary>
    public bool Active
    {
        get => active;
        set
        {
            bool wasActive = active;
            active = value;
            if (value && !wasActive)
            {
                Refresh();
            }
        }
    }

    public static int LiveCount
    {
        get
        {
            lock (Live)
            {
                return Live.Count;
            }
        }
    }

    /// <summary>Refreshes every live text that is active, in the order they were made.</summary>
    public static void LocalizeChange()
    {
        LocalizeText[] all;
        lock (Live)
        {
            all = [.. Live];
        }
        foreach (LocalizeText text in all)
        {
            text.OnLanguageChange();
        }
    }

    public void OnLanguageChange()
    {
        if (active)
        {
            Refresh();
        }
    }

    /// <summary>Takes a new key; the text follows at once while active.</summary>
    public void ForceKeyChange(string key)
    {
        lang_Key = key ?? "";
        if (active)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        Face = language() == ChineseSimplified ? FontFace.SimplifiedChinese : FontFace.Default;
        if (lang_Key.Length > 0)
        {
            Text = lookUp(lang_Key) ?? "";
        }
    }

    public void Dispose()
    {
        lock (Live)
        {
            Live.Remove(this);
        }
    }
}
