/*
 * Turns a tank's radius into upgrade stages, each a list of part indices with fire points.
 * GetStages answers from a per-instance cache and on a miss runs the boss or the normal builder.
 * Both builders scale fixed factors by the radius through Point and Stage.
 */
using System.Numerics;
using Vorn.Data;

namespace Vorn.Client.Aim;

/// <summary>
/// The built-in model stages: six stages per model, each showing one more part, the first four
/// adding barrels, placed in proportion to the tank's radius. Bosses have one stage with four barrels.
/// </summary>
public sealed class StandardTankModels : ITankModelCatalog
{
    /// <summary>
    /// The key alone decides a hit, so the first tank's type and radius fix that key's stages for
    /// later calls.
    /// </summary>
    private readonly Dictionary<string, IReadOnlyList<UpgradeSet>> cache = new(StringComparer.Ordinal);

    public IReadOnlyList<UpgradeSet> GetStages(string modelKey, TankData tank)
    {
        ArgumentNullException.ThrowIfNull(tank);
        if (!cache.TryGetValue(modelKey, out IReadOnlyList<UpgradeSet>? stages))
        {
            stages = tank.t_type == TankTypes.Boss ? BuildBoss(tank.radius) : BuildNormal(tank.radius);
            cache[modelKey] = stages;
        }
        return stages;
    }

    /// <summary>
    /// With radius 2, the second stage has muzzles 2.3 ahead and 0.36 to either side.
    /// </summary>
    private static IReadOnlyList<UpgradeSet> BuildNormal(float radius)
    {
        // A zero, negative or NaN radius becomes 1, so the points never collapse onto the turret.
        float r = radius > 0f ? radius : 1f;
        return
        [
            Stage(1, Point(0, 1.1f * r, 0f)),
            Stage(2, Point(0, 1.15f * r, 0.18f * r), Point(0, 1.15f * r, -0.18f * r)),
            Stage(3, Point(0, 1.2f * r, 0.22f * r), Point(0, 1.2f * r, -0.22f * r), Point(1, 0.9f * r, 0f)),
            Stage(4, Point(0, 1.25f * r, 0.3f * r), Point(0, 1.3f * r, 0f), Point(0, 1.25f * r, -0.3f * r)),
            Stage(5, Point(0, 1.35f * r, 0.3f * r), Point(0, 1.4f * r, 0f), Point(0, 1.35f * r, -0.3f * r)),
            Stage(6, Point(0, 1.35f * r, 0.3f * r), Point(0, 1.4f * r, 0f), Point(0, 1.35f * r, -0.3f * r)),
        ];
    }

    private static IReadOnlyList<UpgradeSet> BuildBoss(float radius)
    {
        float r = radius > 0f ? radius : 1f;
        return
        [
            Stage(4, Point(0, 1.2f * r, 0.35f * r), Point(0, 1.2f * r, -0.35f * r),
                Point(1, 1.0f * r, 0.12f * r), Point(1, 1.0f * r, -0.12f * r)),
        ];
    }

    private static FirePointSet Point(int type, float ahead, float left) => new(type, new Vector2(ahead, left));

    /// <summary>
    /// The first argument is a count: 3 gives parts 0, 1 and 2.
    /// </summary>
    private static UpgradeSet Stage(int parts, params FirePointSet[] points) =>
        new(Enumerable.Range(0, parts).ToArray(), points);
}
