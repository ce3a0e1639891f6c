namespace Vorn.Game.Frontend.Settings;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    Windowed = 0,
    Borderless = 1,
    FullScreen = 2,
}
