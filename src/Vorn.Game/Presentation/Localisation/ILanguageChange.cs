namespace Vorn.Game.Presentation.Localisation;

/// <summary>A piece of the interface that follows the user's language.</summary>
public interface ILanguageChange
{
    void OnLanguageChange();
}
