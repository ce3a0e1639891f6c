namespace Vorn.Client.Presentation;

/// <summary>How the player left the result popup.</summary>
public enum ResultAnswer
{
    /// <summary>Home, or the popup closed any other way.</summary>
    Home = 2,

    /// <summary>Play again in the last game's mode.</summary>
    Retry = 3,
}
