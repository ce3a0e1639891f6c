using System.Numerics;

namespace Vorn.Game.Presentation.Atlas;

/// <summary>Signed distance to a shape in pixels: negative inside, positive outside.</summary>
public delegate float Sdf(float x, float y);

/// <summary>The shapes sprites are drawn from, as signed distance functions.</summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Sdf Ring(float cx, float cy, float r, float thickness) =>
        (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness * 0.5f;

    /// <summary>A rectangle of half sizes hw, hh with rounded corners, turned by angle radians.</summary>
    public static Sdf Box(float cx, float cy, float hw, float hh, float corner = 0f, float angle = 0f)
    {
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle);
        corner = MathF.Min(corner, MathF.Min(hw, hh));
        return (x, y) =>
        {
            float lx = (x - cx) * c - (y - cy) * s;
            float ly = (x - cx) * s + (y - cy) * c;
            float qx = MathF.Abs(lx) - hw + corner;
            float qy = MathF.Abs(ly) - hh + corner;
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - corner;
        };
    }

    /// <summary>A capsule: every point within r of the segment a-b.</summary>
    public static Sdf Segment(float ax, float ay, float bx, float by, float r) =>
        (x, y) =>
        {
            float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
            float len2 = dx * dx + dy * dy;
            float h = len2 <= 0 ? 0 : Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
            float ex = px - dx * h, ey = py - dy * h;
            return MathF.Sqrt(ex * ex + ey * ey) - r;
        };

    /// <summary>Any simple polygon (points in order).</summary>
    public static Sdf Polygon(params Vector2[] points) =>
        (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                Vector2 a = points[j], b = points[i];
                Vector2 e = b - a, w = p - a;
                float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, (w - e * h).LengthSquared());
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X)
                {
                    inside = !inside;
                }
            }
            float dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        };

    /// <summary>A regular star or polygon with n points (inner = outer gives a polygon).</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        var verts = new Vector2[points * 2];
        for (int i = 0; i < verts.Length; i++)
        {
            float a = rotation + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            verts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(verts);
    }

    public static Sdf Union(Sdf a, Sdf b) => (x, y) => MathF.Min(a(x, y), b(x, y));

    public static Sdf Subtract(Sdf a, Sdf cut) => (x, y) => MathF.Max(a(x, y), -cut(x, y));

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>The shape grown by width pixels (negative width shrinks it).</summary>
    public static Sdf Grow(Sdf a, float width) => (x, y) => a(x, y) - width;

    public static Sdf Offset(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);
}
