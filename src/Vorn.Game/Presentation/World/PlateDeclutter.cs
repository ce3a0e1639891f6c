namespace Vorn.Game.Presentation.World;

/// <summary>
/// Keeps the name plates of a melee readable: plates are placed in order of importance (the own
/// tank first), each one rises a line at a time until it is clear of the plates already placed
/// and of the areas kept free (the on-screen notices); one that finds no clear line within
/// <see cref="MaxRaise"/> steps is left out, so no two names are ever drawn over each other.
/// </summary>
public sealed class PlateDeclutter
{
    public const int MaxRaise = 2;
    public const float HiddenAlpha = 0f;

    private readonly List<RectangleF> placed = new(64);

    /// <summary>Where each plate ends up: how far it rose (pixels, upward positive) and its opacity.</summary>
    public readonly record struct Placement(float Raise, float Alpha);

    public void Reset() => placed.Clear();

    /// <summary>Keeps an area free of plates for this frame (a notice's text).</summary>
    public void Block(RectangleF area) => placed.Add(area);

    /// <summary>Places the next plate, given in importance order; <paramref name="step"/> is one line's height.</summary>
    public Placement Place(RectangleF plate, float step)
    {
        for (int k = 0; k <= MaxRaise; k++)
        {
            RectangleF raised = plate with { Y = plate.Y - k * step };
            if (!placed.Exists(raised.Intersects))
            {
                placed.Add(raised);
                return new Placement(k * step, 1f);
            }
        }
        return new Placement(0f, HiddenAlpha);
    }
}

/// <summary>A screen rectangle in floating point, for plates measured from text widths.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public bool Intersects(RectangleF other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;
}
