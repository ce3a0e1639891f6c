namespace Vorn.Game.Presentation.Localisation;

/// <summary>The interface's fixed labels by localisation key, each a live <see cref="LocalizeText"/>.</summary>
public sealed class UiTexts : IDisposable
{
    private readonly Dictionary<string, LocalizeText> texts = new(StringComparer.Ordinal);
    private readonly Localizer localizer;
    private readonly Func<int> language;

    public UiTexts(Localizer localizer, Func<int> language)
    {
        this.localizer = localizer;
        this.language = language;
    }

    /// <summary>The label's text in the current language (the game's English one when the table lacks it).</summary>
    public string this[string key] => Get(key).Text;

    /// <summary>Looks up texts that take a value, which change too often to keep live.</summary>
    public Localizer Localizer => localizer;

    public FontFace Face => language() == LocalizeText.ChineseSimplified ? FontFace.SimplifiedChinese : FontFace.Default;

    public LocalizeText Get(string key)
    {
        if (!texts.TryGetValue(key, out LocalizeText? text))
        {
            text = new LocalizeText(key, localizer.Get, language) { Active = true };
            texts[key] = text;
        }
        return text;
    }

    public void Dispose()
    {
        foreach (LocalizeText text in texts.Values)
        {
            text.Dispose();
        }
        texts.Clear();
    }
}
