namespace Vorn.Data;

/// <summary>One localisation key with its text in every language column.</summary>
public class LanguageData
{
    public string key = "";
    public string[] languages = [];
}
