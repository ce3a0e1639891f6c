namespace Vorn.Data;

/// <summary>The localisation table.</summary>
public class LanguageDataObject
{
    public LanguageData[] dataArray = [];
}
