namespace Vorn.Client.Aim;

/// <summary>The shot pattern names of the projectile table.</summary>
public static class ProjectilePatterns
{
    public const string Single = "single";
    public const string Double = "double";
    public const string Triple = "triple";
    public const string Line2 = "line2";
    public const string Quad = "quad";

    /// <summary>How many markers a pattern shows, or 0 for a name the game does not know.</summary>
    public static int MarkerCount(string type) => type switch
    {
        Single => 1,
        Double or Line2 => 2,
        Triple => 3,
        Quad => 4,
        _ => 0,
    };
}
