using Microsoft.Xna.Framework;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>Menus are designed at 1280x720 and scaled to the window, never below three quarters.</summary>
public static class UiScale
{
    public const int DesignWidth = 1280;
    public const int DesignHeight = 720;
    public const float Minimum = 0.75f;

    public static float For(Point viewport) =>
        Math.Max(Minimum, Math.Min(viewport.X / (float)DesignWidth, viewport.Y / (float)DesignHeight));
}
