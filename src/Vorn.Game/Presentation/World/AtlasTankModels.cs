using System.Numerics;
using Vorn.Client.Aim;
using Vorn.Data;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;

namespace Vorn.Game.Presentation.World;

/// <summary>
/// The model stages as the atlas draws them: stage n shows n + 1 parts, and the fire points are the
/// barrel tips of that stage's turret sprite, scaled by the tank's radius, so shot tails leave the
/// barrels the player sees.
/// </summary>
public sealed class AtlasTankModels : ITankModelCatalog
{
    private readonly SpriteAtlas atlas;
    private readonly Dictionary<string, IReadOnlyList<UpgradeSet>> cache = new(StringComparer.Ordinal);

    public AtlasTankModels(SpriteAtlas atlas)
    {
        this.atlas = atlas;
    }

    public IReadOnlyList<UpgradeSet> GetStages(string modelKey, TankData tank)
    {
        ArgumentNullException.ThrowIfNull(tank);
        if (cache.TryGetValue(modelKey, out IReadOnlyList<UpgradeSet>? stages))
        {
            return stages;
        }
        float radius = tank.radius > 0f ? tank.radius : 1f;
        if (tank.t_type == TankTypes.Boss)
        {
            AtlasSprite turret = atlas.Get(SpriteNames.BossTurret);
            stages = [new UpgradeSet([0], Points(turret, TankSprites.BossHalfLength))];
        }
        else
        {
            var list = new List<UpgradeSet>(TankArt.Stages);
            for (int stage = 0; stage < TankArt.Stages; stage++)
            {
                // Barrels depend on the stage only, so any type's and skin's turret gives the points.
                AtlasSprite turret = atlas.Get(SpriteNames.Turret(FirstNormalType(), 0, stage));
                list.Add(new UpgradeSet(Enumerable.Range(0, stage + 1).ToArray(), Points(turret, radius)));
            }
            stages = list;
        }
        cache[modelKey] = stages;
        return stages;
    }

    private int FirstNormalType()
    {
        for (int type = 0; type < 64; type++)
        {
            if (atlas.Has(SpriteNames.Turret(type, 0, 0)))
            {
                return type;
            }
        }
        return 0;
    }

    /// <summary>Sprite points are x ahead, y down the picture; on the tank y down is its right, so left = -y.</summary>
    private static FirePointSet[] Points(AtlasSprite turret, float scale)
    {
        var points = new FirePointSet[turret.Points.Count];
        for (int i = 0; i < points.Length; i++)
        {
            Microsoft.Xna.Framework.Vector2 p = turret.Points[i];
            points[i] = new FirePointSet(0, new Vector2(p.X * scale, -p.Y * scale));
        }
        return points;
    }
}
