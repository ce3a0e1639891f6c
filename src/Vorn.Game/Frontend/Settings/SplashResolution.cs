namespace Vorn.Game.Frontend.Settings;

/// <summary>
/// The start-up resolution rule: a screen wider than 1280 pixels runs at 1280 wide with its own
/// aspect (a 2560x1440 screen at 1280x720); smaller screens keep their size.
/// </summary>
public static class SplashResolution
{
    public const int MaxWidth = 1280;

    public static (int Width, int Height) For(int screenWidth, int screenHeight) =>
        screenWidth > MaxWidth ? (MaxWidth, (int)((long)MaxWidth * screenHeight / screenWidth)) : (screenWidth, screenHeight);
}
