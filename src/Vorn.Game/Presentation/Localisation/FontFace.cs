namespace Vorn.Game.Presentation.Localisation;

/// <summary>Which face a text is drawn in: the Simplified-Chinese face for that language, else the default.</summary>
public enum FontFace
{
    Default,
    SimplifiedChinese,
}
