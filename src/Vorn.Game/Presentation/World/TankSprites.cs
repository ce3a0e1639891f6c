using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;

namespace Vorn.Game.Presentation.World;

/// <summary>Finds a tank's sprites by type, skin and stage, falling back to what the atlas holds.</summary>
public sealed class TankSprites
{
    private readonly SpriteAtlas atlas;
    private readonly IReadOnlyList<bool> isBoss;
    private readonly int skins;
    private readonly int firstNormal;

    public TankSprites(SpriteAtlas atlas, ArtInputs inputs)
    {
        this.atlas = atlas;
        isBoss = inputs.TankIsBoss;
        skins = Math.Max(1, inputs.SkinCount);
        firstNormal = Math.Max(0, inputs.TankIsBoss.ToList().FindIndex(b => !b));
        BossBody = atlas.Get(SpriteNames.BossBody);
        BossTurret = atlas.Get(SpriteNames.BossTurret);
        BossShadow = atlas.Get(SpriteNames.BossShadow);
    }

    public AtlasSprite BossBody { get; }
    public AtlasSprite BossTurret { get; }
    public AtlasSprite BossShadow { get; }

    /// <summary>Half the boss hull's length in world units: the boss body is 3 by 4.6.</summary>
    public const float BossHalfLength = 2.3f;

    public (AtlasSprite Body, AtlasSprite Turret, AtlasSprite Shadow) For(int type, int skin, int stage)
    {
        if (type < 0 || type >= isBoss.Count || isBoss[type])
        {
            type = firstNormal;
        }
        skin = ((skin % skins) + skins) % skins;
        stage = Math.Clamp(stage, 0, TankArt.Stages - 1);
        return (atlas.Get(SpriteNames.Body(type, skin, stage)), atlas.Get(SpriteNames.Turret(type, skin, stage)),
            atlas.Get(SpriteNames.Shadow(type % TankArt.HullStyles)));
    }
}
