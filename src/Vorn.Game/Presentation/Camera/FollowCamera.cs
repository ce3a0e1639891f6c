using Microsoft.Xna.Framework;

namespace Vorn.Game.Presentation.Camera;

/// <summary>
/// The top-down camera over the own tank. World y points up, screen y down; the zoom is chosen so
/// the circle the server shows a player (20 units around the own tank) spans the window's longer
/// side: nothing the server sends lies beyond the edge of the screen, and tanks stay large.
/// </summary>
public sealed class FollowCamera
{
    /// <summary>Radius around the own tank within which the server sends other tanks.</summary>
    public const float ViewRadius = 20f;


    /// <summary>How fast the camera closes on its target, per second (exponential approach).</summary>
    public const float FollowRate = 10f;

    public Vector2 Centre { get; private set; }

    /// <summary>Screen pixels per world unit.</summary>
    public float Zoom { get; private set; } = 20f;

    public Point Viewport { get; private set; } = new(1280, 720);

    public static float ZoomFor(int width, int height) =>
        Math.Max(1, Math.Max(width, height)) / (2f * ViewRadius);

    public void Resize(int width, int height)
    {
        Viewport = new Point(Math.Max(1, width), Math.Max(1, height));
        Zoom = ZoomFor(width, height);
    }

    /// <summary>Puts the camera on a point at once (first sight of the own tank).</summary>
    public void SnapTo(Vector2 world) => Centre = world;

    /// <summary>Moves towards the target, frame-rate independent.</summary>
    public void Follow(Vector2 target, float deltaSeconds)
    {
        float t = 1f - MathF.Exp(-FollowRate * Math.Max(0f, deltaSeconds));
        Centre = Vector2.Lerp(Centre, target, t);
    }

    public Vector2 WorldToScreen(Vector2 world) =>
        new(Viewport.X / 2f + (world.X - Centre.X) * Zoom, Viewport.Y / 2f - (world.Y - Centre.Y) * Zoom);

    public Vector2 ScreenToWorld(Vector2 screen) =>
        new(Centre.X + (screen.X - Viewport.X / 2f) / Zoom, Centre.Y - (screen.Y - Viewport.Y / 2f) / Zoom);

    /// <summary>The world rectangle on screen, grown by margin world units.</summary>
    public (Vector2 Min, Vector2 Max) VisibleWorld(float margin)
    {
        Vector2 half = new(Viewport.X / 2f / Zoom + margin, Viewport.Y / 2f / Zoom + margin);
        return (Centre - half, Centre + half);
    }

    public bool IsVisible(Vector2 world, float radius)
    {
        (Vector2 min, Vector2 max) = VisibleWorld(radius);
        return world.X >= min.X && world.X <= max.X && world.Y >= min.Y && world.Y <= max.Y;
    }

    /// <summary>Screen rotation (radians, clockwise) of a world heading in degrees counter-clockwise from +x.</summary>
    public static float ScreenRotation(float worldDegrees) => -MathHelper.ToRadians(worldDegrees);
}
