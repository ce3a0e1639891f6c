using System.Numerics;
using Vorn.Game.Presentation.Atlas;

namespace Vorn.Game.Presentation.Art;

/// <summary>
/// Paints on a sprite canvas in drawing units centred on the pivot, so a design is written once
/// and rendered at whatever pixel size the atlas can afford.
/// </summary>
public sealed class UnitCanvas
{
    private readonly SpriteCanvas canvas;
    private readonly float pivotX;
    private readonly float pivotY;

    public UnitCanvas(SpriteCanvas canvas, float unitPixels)
        : this(canvas, unitPixels, canvas.Width / 2f, canvas.Height / 2f)
    {
    }

    public UnitCanvas(SpriteCanvas canvas, float unitPixels, float pivotX, float pivotY)
    {
        this.canvas = canvas;
        UnitPixels = unitPixels;
        this.pivotX = pivotX;
        this.pivotY = pivotY;
    }

    public float UnitPixels { get; }

    public void Fill(Sdf unitShape, Paint unitPaint, float featherUnits = 0f, float opacity = 1f)
    {
        float u = UnitPixels;
        float px = pivotX, py = pivotY;
        canvas.Fill((x, y) => unitShape((x - px) / u, (y - py) / u) * u,
            (x, y) => unitPaint((x - px) / u, (y - py) / u), featherUnits * u, opacity);
    }

    public void Fill(Sdf unitShape, Vector4 colour, float featherUnits = 0f, float opacity = 1f) =>
        Fill(unitShape, Paints.Solid(colour), featherUnits, opacity);

    /// <summary>A dark outline of the given width behind a gradient-lit fill: the look of every solid part.</summary>
    public void Solid(Sdf shape, Vector4 colour, float outline = 0.05f, float light = 0.18f)
    {
        Fill(Shapes.Grow(shape, outline), Paints.Shade(colour, 0.32f));
        Fill(shape, Paints.Linear(-0.6f, -0.6f, Paints.Shade(colour, 1f + light), 0.6f, 0.6f, Paints.Shade(colour, 1f - light)));
    }
}
