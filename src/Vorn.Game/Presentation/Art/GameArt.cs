/*
 * Turns the game's data tables into an AtlasBuilder filled with named sprites, each with a pixel
 * size, a scale in pixels per unit and a drawing callback. ArtInputs.For reduces the tables to a
 * boss flag per tank type and a skin count, and GameArt.Describe takes these and adds tanks first,
 * then the boss, effects, items, icons and interface pieces. Only the ordinary tank sprites and
 * their shadows change size with the inputs; the rest have fixed sizes.
 */
using System.Numerics;
using Vorn.Game.Presentation.Atlas;

namespace Vorn.Game.Presentation.Art;

/// <summary>What the atlas must hold: one entry per tank type (true for a boss type) and the number of skins.</summary>
public sealed record ArtInputs(IReadOnlyList<bool> TankIsBoss, int SkinCount)
{
    /// <summary>
    /// Flags are numbered from 1, so this is also the highest flag number; rank tiers count from 0.
    /// </summary>
    public const int FlagCount = 118;
    public const int RankTiers = 10;

    /// <summary>The inputs the game's tables call for (six ordinary types when the tables name none).</summary>
    public static ArtInputs For(Vorn.Data.GameDataObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Vorn.Data.VornDatacontainer tables = asset.data;
        // The flags keep the table's order, because a type's index here becomes part of its sprite
        // names. The skin count never falls below 8: 3 skins in the table give 8, 12 give 12.
        return new ArtInputs(tables.tankData.Length > 0 ? tables.tankData.Select(t => t.t_type == Vorn.Data.TankTypes.Boss).ToArray() : [false, false, false, false, false, false],
            Math.Max(8, asset.tankSkinData.dataArray.Length));
    }
}

/// <summary>Lists every sprite of the game with its recipe, sized so the whole set fits one page.</summary>
public static class GameArt
{
    public const int MaxPage = 4096;
    /// <summary>
    /// Pixel area shared by all tank bodies and turrets. 1000 sprites get 4500 pixels each, so a
    /// side of 67; up to 312 sprites reach the cap of 120, and from 2813 on the floor of 40 holds
    /// and the total exceeds the budget.
    /// </summary>
    private const float TankPixelBudget = 4_500_000f;

    /// <summary>Side in pixels of one tank body or turret sprite, given how many of them the atlas holds.</summary>
    public static int TankSpritePixels(int tankSprites) =>
        Math.Clamp((int)MathF.Sqrt(TankPixelBudget / Math.Max(1, tankSprites)), 40, 120);

    public static AtlasBuilder Describe(ArtInputs inputs)
    {
        var b = new AtlasBuilder();
        int normals = inputs.TankIsBoss.Count(boss => !boss);
        // The 2 counts a body and a turret for each type, skin and stage, so more skins or types
        // shrink every tank sprite. With no ordinary types the side is 120, still needed for the
        // shadows below.
        int side = TankSpritePixels(normals * inputs.SkinCount * TankArt.Stages * 2);
        float unit = side / TankArt.SpanUnits;
        for (int type = 0; type < inputs.TankIsBoss.Count; type++)
        {
            // Skipping a boss does not renumber the types after it, so names and hull styles still
            // follow the table index.
            if (inputs.TankIsBoss[type])
            {
                continue;
            }
            int style = type % TankArt.HullStyles;
            for (int skin = 0; skin < inputs.SkinCount; skin++)
            {
                Palette.SkinColours colours = Palette.Skin(skin);
                for (int stage = 0; stage < TankArt.Stages; stage++)
                {
                    // A for loop has one variable for all its passes; without this copy, a
                    // callback run after the loop would see the final stage.
                    int st = stage;
                    b.Add(SpriteNames.Body(type, skin, stage), side, side, unit, c => TankArt.DrawBody(new UnitCanvas(c, unit), style, colours, st));
                    // Drawn at once on a throwaway one-pixel canvas at scale 1, only for the
                    // points it returns.
                    List<Vector2> points = TankArt.DrawTurret(new UnitCanvas(new SpriteCanvas(1, 1), 1f), style, colours, stage);
                    b.Add(SpriteNames.Turret(type, skin, stage), side, side, unit, c => TankArt.DrawTurret(new UnitCanvas(c, unit), style, colours, st),
                        points: points.Select(p => new Microsoft.Xna.Framework.Vector2(p.X, p.Y)).ToList());
                }
            }
        }
        // Shadows depend on hull style alone, so types, skins and stages share them.
        for (int style = 0; style < TankArt.HullStyles; style++)
        {
            int st = style;
            b.Add(SpriteNames.Shadow(style), side, side, unit, c => TankArt.DrawShadow(new UnitCanvas(c, unit), st));
        }

        const int bossSide = 200;
        // The 200 pixels span 2.4 units, about 83.3 pixels each.
        const float bossUnit = bossSide / 2.4f;
        b.Add(SpriteNames.BossBody, bossSide, bossSide, bossUnit, c => TankArt.DrawBossBody(new UnitCanvas(c, bossUnit)));
        b.Add(SpriteNames.BossShadow, bossSide, bossSide, bossUnit, c => TankArt.DrawBossShadow(new UnitCanvas(c, bossUnit)));
        List<Vector2> bossPoints = TankArt.DrawBossTurret(new UnitCanvas(new SpriteCanvas(1, 1), 1f));
        b.Add(SpriteNames.BossTurret, bossSide, bossSide, bossUnit, c => TankArt.DrawBossTurret(new UnitCanvas(c, bossUnit)),
            points: bossPoints.Select(p => new Microsoft.Xna.Framework.Vector2(p.X, p.Y)).ToList());

        AddUnit(b, SpriteNames.Glow, 96, EffectArt.Glow);
        AddUnit(b, SpriteNames.Disc, 96, EffectArt.Disc);
        AddUnit(b, SpriteNames.Ring, 160, EffectArt.Ring);
        AddUnit(b, SpriteNames.Smoke, 80, EffectArt.Smoke);
        AddUnit(b, SpriteNames.Flash, 80, EffectArt.Flash);
        AddUnit(b, SpriteNames.Spark, 32, EffectArt.Spark);
        AddUnit(b, SpriteNames.Debris, 24, EffectArt.Debris);
        AddUnit(b, SpriteNames.Scorch, 96, EffectArt.Scorch);
        AddUnit(b, SpriteNames.Shield, 160, EffectArt.Shield);
        AddUnit(b, SpriteNames.AimMarker, 96, EffectArt.AimMarker);
        AddUnit(b, SpriteNames.Chevron, 48, EffectArt.Chevron);
        // Not square, so AddUnit does not fit: 96 by 24 pixels at 48 per unit is 2 by 0.5 units.
        b.Add(SpriteNames.Streak, 96, 24, 48f, c => EffectArt.Streak(new UnitCanvas(c, 48f)));

        AddUnit(b, SpriteNames.ItemExp, 48, c => ItemArt.Crystal(c, 0x9AF6FF, 0x1F8FD1));
        AddUnit(b, SpriteNames.ItemExpTank, 48, c => ItemArt.Crystal(c, 0xFFE79A, 0xE08A1E));
        AddUnit(b, SpriteNames.ItemRepair, 64, ItemArt.RepairKit);
        AddUnit(b, SpriteNames.ItemChange, 64, ItemArt.ChangeBox);

        for (int flag = 1; flag <= ArtInputs.FlagCount; flag++)
        {
            int f = flag;
            b.Add(SpriteNames.Flag(flag), 48, 34, 16f, c => IconArt.Flag(new UnitCanvas(c, 16f), f));
        }
        for (int rank = 0; rank < 3; rank++)
        {
            int r = rank;
            AddUnit(b, SpriteNames.Medal(rank), 48, c => IconArt.Medal(c, r));
        }
        for (int tier = 0; tier < ArtInputs.RankTiers; tier++)
        {
            int t = tier;
            AddUnit(b, SpriteNames.Rank(tier), 48, c => IconArt.RankIcon(c, t));
        }
        AddUnit(b, SpriteNames.Crown, 48, IconArt.Crown);
        AddUnit(b, SpriteNames.Skull, 48, IconArt.Skull);
        AddUnit(b, SpriteNames.Trophy, 48, IconArt.Trophy);
        AddUnit(b, SpriteNames.Bolt, 48, IconArt.Bolt);
        AddUnit(b, SpriteNames.Shell, 48, IconArt.Shell);
        AddUnit(b, SpriteNames.Pin, 24, IconArt.Pin);
        AddUnit(b, SpriteNames.Coin, 48, ShopIconArt.Coin);
        AddUnit(b, SpriteNames.Gem, 48, ShopIconArt.Gem);
        AddUnit(b, SpriteNames.Check, 48, ShopIconArt.Check);
        AddUnit(b, SpriteNames.Lock, 48, ShopIconArt.Lock);
        AddUnit(b, SpriteNames.Avatar, 128, ShopIconArt.Avatar);

        // At scale 1 a unit is one pixel; the disc and ring below use 64, making them 2 units
        // wide.
        b.Add(SpriteNames.UiPanel, UiArt.PanelSize, UiArt.PanelSize, 1f, UiArt.Panel);
        b.Add(SpriteNames.UiPanelBorder, UiArt.PanelSize, UiArt.PanelSize, 1f, UiArt.PanelBorder);
        b.Add(SpriteNames.UiBar, 48, UiArt.BarHeight, 1f, UiArt.Bar);
        b.Add(SpriteNames.UiDisc, 128, 128, 64f, UiArt.Disc);
        b.Add(SpriteNames.UiRing, 128, 128, 64f, c => UiArt.Ring(c, 6f));
        b.Add(SpriteNames.UiShadow, 64, 64, 1f, UiArt.SoftShadow);
        b.Add(SpriteNames.UiVignette, 128, 128, 1f, UiArt.Vignette);
        return b;
    }

    private static void AddUnit(AtlasBuilder b, string name, int side, Action<UnitCanvas> draw)
    {
        // Every sprite added here is 2 units across, whatever its pixel size: a side of 96 gives
        // 48 pixels per unit. The builder and the canvas must get the same scale.
        float unit = side / 2f;
        b.Add(name, side, side, unit, c => draw(new UnitCanvas(c, unit)));
    }
}
