using System.Numerics;

namespace Vorn.Client.Autoplay;

/// <summary>
/// How well the autopilot plays. <see cref="Skilled"/> reacts fast, sees everything the server sends,
/// reads the enemies' turrets to keep out of their line of fire and fires the moment its reload ends.
/// <see cref="Human"/> plays as a person at a 1280x720 window does: it acts on what it saw a good
/// reaction time ago (positions, HP, levels, protection, shells, deaths), sees only the screen, aims
/// a few degrees off, dodges only the landing points drawn on the ground, and holds the fire button
/// while an enemy is about ahead instead of timing the reload.
/// </summary>
public sealed record PilotSkill(
    string Name,
    double ReactionSeconds,
    Vector2? SightHalfExtents,
    float AimNoiseDegrees,
    bool TimesReload,
    bool ReadsTurrets)
{
    /// <summary>World units from the window's centre to its edges at 1280x720 and the game's zoom (32 pixels a unit).</summary>
    public static readonly Vector2 ScreenHalfExtents = new(20f, 11.25f);

    public static readonly PilotSkill Skilled = new("skilled", 0.25, null, 0f, TimesReload: true, ReadsTurrets: true);

    public static readonly PilotSkill Human = new("human", 0.45, ScreenHalfExtents, 10f, TimesReload: false, ReadsTurrets: false);

    /// <summary>The skill of a command-line name ("skilled" or "human"), or none.</summary>
    public static PilotSkill? Parse(string name) => name switch
    {
        "skilled" => Skilled,
        "human" => Human,
        _ => null,
    };

    /// <summary>Whether a point lies within what this pilot sees from <paramref name="centre"/>.</summary>
    public bool Sees(Vector2 centre, Vector2 point)
    {
        if (SightHalfExtents is not { } half)
        {
            return true;
        }
        Vector2 d = point - centre;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }
}
