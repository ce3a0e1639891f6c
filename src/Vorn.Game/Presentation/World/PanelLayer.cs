using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Tanks;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Camera;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Presentation.World;

/// <summary>
/// Each tank's floating panel: rank icon, level, flag, name and medal above it; health, experience
/// and booster bars below it; a crown over the boss. Sprites and text go in separate passes so
/// each pass is one draw call.
/// </summary>
public sealed class PanelLayer
{
    private const float NameSize = 15f;
    /// <summary>One name line's height: how far a plate rises to clear the one below.</summary>
    private const float PlateHeight = 20f;
    private readonly SpriteAtlas atlas;
    private readonly GameFonts fonts;
    private readonly AtlasSprite bar, crown;
    private readonly List<Layout> layouts = new(128);
    private readonly List<TankPlayer2> visible = new(128);
    private readonly PlateDeclutter declutter = new();
    private static readonly Comparison<TankPlayer2> ByImportance = CompareImportance;
    private LevelIcons levelIcons;
    private TankPlayer2? killer;

    public PanelLayer(SpriteAtlas atlas, GameFonts fonts, LevelIcons levelIcons)
    {
        this.atlas = atlas;
        this.fonts = fonts;
        this.levelIcons = levelIcons;
        bar = atlas.Get(SpriteNames.UiBar);
        crown = atlas.Get(SpriteNames.Crown);
    }

    /// <summary>
    /// Takes effect at the next DrawSprites, where the tier of each tank is looked up.
    /// </summary>
    public void SetLevelIcons(LevelIcons icons) => levelIcons = icons;

    /// <summary>
    /// What the text pass needs for one tank. Both positions mark the left end of the text, on the
    /// middle line of the plate.
    /// </summary>
    private readonly record struct Layout(TankPlayer2 Tank, Vector2 NameAt, Color NameColour, string Name, string Level, Vector2 LevelAt, float Alpha);

    /// <summary>Screen areas that name plates keep clear of this frame (the HUD's notices).</summary>
    public List<RectangleF> KeptFree { get; } = new(8);

    /// <param name="killer">The tank that destroyed the own one, its plate marked while the camera follows it.</param>
    public void DrawSprites(SpriteBatch batch, FollowCamera camera, IEnumerable<TankPlayer2> tanks, TankPlayer2? killer = null)
    {
        this.killer = killer;
        layouts.Clear();
        visible.Clear();
        foreach (TankPlayer2 tank in tanks)
        {
            if (tank.isVisible && !tank.isDead && camera.IsVisible(tank.Position.ToXna(), TankLayer.DrawRadius(tank) * 2f))
            {
                visible.Add(tank);
            }
        }
        // The own tank's plate is placed first, then the boss's, then front to back (lower on screen, lower world y, first).
        visible.Sort(ByImportance);
        declutter.Reset();
        foreach (RectangleF area in KeptFree)
        {
            declutter.Block(area);
        }
        // The own tank's bars are read all the time: no other name is drawn over them.
        foreach (TankPlayer2 tank in visible)
        {
            if (tank.IsMine)
            {
                declutter.Block(BarsArea(camera, tank));
            }
        }
        foreach (TankPlayer2 tank in visible)
        {
            DrawPanel(batch, camera, tank);
        }
    }

    /// <summary>
    /// Lower rank first, then lower world y. List.Sort is not stable, so tanks equal in both may
    /// come out in either order.
    /// </summary>
    private static int CompareImportance(TankPlayer2 a, TankPlayer2 b)
    {
        int rank = Rank(a).CompareTo(Rank(b));
        return rank != 0 ? rank : a.Position.Y.CompareTo(b.Position.Y);
    }

    /// <summary>
    /// IsMine is tested first, so the own tank ranks 0 even when it is the boss.
    /// </summary>
    private static int Rank(TankPlayer2 tank) => tank.IsMine ? 0 : tank.isBoss ? 1 : 2;

    private void DrawPanel(SpriteBatch batch, FollowCamera camera, TankPlayer2 tank)
    {
        Texture2D tex = atlas.Texture;
        SpriteFontBase nameFont = fonts.Bold(NameSize);
        SpriteFontBase levelFont = fonts.Bold(12f);
        Vector2 at = camera.WorldToScreen(tank.Position.ToXna());
        float r = TankLayer.DrawRadius(tank) * camera.Zoom;

        // Name line above the tank: [rank icon] Lv [flag] name [medal].
        string name = string.IsNullOrEmpty(tank.NickName) ? "?" : tank.NickName;
        string level = tank.LevelLabel;
        float nameW = nameFont.MeasureString(name).X;
        float levelW = levelFont.MeasureString(level).X;
        string? flag = SpriteNames.FlagOf(tank.FlagIcon);
        bool hasFlag = flag is not null;
        const float icon = 20f;
        float total = icon + 3 + levelW + 6 + (hasFlag ? 22 + 4 : 0) + nameW + (tank.RankMedal >= 0 ? 4 + icon : 0);
        PlateDeclutter.Placement placement = declutter.Place(
            new RectangleF(at.X - total / 2f, at.Y - r - 14f - PlateHeight / 2f, total, PlateHeight), PlateHeight);
        float alpha = placement.Alpha;
        Color white = Color.White * alpha;

        // Bars under the tank: always, a crowded name line or not.
        RectangleF bars = BarsArea(camera, tank);
        int width = (int)bars.Width;
        int x = (int)bars.X;
        int y = (int)bars.Y;
        float hp = Math.Clamp(tank.hp, 0f, 1f);
        DrawGauge(batch, tex, new Rectangle(x, y, width, 8), hp, Color.Lerp(Palette.HpLow, Palette.Hp, Math.Clamp(hp * 1.6f - 0.2f, 0f, 1f)), 1f);
        DrawGauge(batch, tex, new Rectangle(x + 6, y + 9, width - 12, 5), Math.Clamp(tank.ExpRatio, 0f, 1f), Palette.Exp, 1f);
        if (tank.IsMine || tank.IsDashing || tank.BoosterRatio < 0.999f)
        {
            DrawGauge(batch, tex, new Rectangle(x + 12, y + 15, width - 24, 4), Math.Clamp(tank.BoosterRatio, 0f, 1f), Palette.Boost, 1f);
        }
        if (alpha <= 0f)
        {
            return;
        }

        float lineY = at.Y - r - 14f - placement.Raise;
        float cx = at.X - total / 2f;
        if (ReferenceEquals(tank, killer))
        {
            // The killer's plate on a red band, so the eye finds it at once.
            var plate = new Rectangle((int)(at.X - total / 2f - 6), (int)(lineY - PlateHeight / 2f - 2), (int)total + 12, (int)PlateHeight + 4);
            batch.Bar(tex, bar, plate, Palette.Danger * (0.55f * alpha));
        }
        batch.Unit(tex, atlas.Get(SpriteNames.Rank(levelIcons.Tier(tank.LevelIconName))), new Vector2(cx + icon / 2, lineY), icon / 2f, 0f, white);
        cx += icon + 3;
        var levelAt = new Vector2(cx, lineY);
        cx += levelW + 6;
        if (flag is not null)
        {
            batch.Unit(tex, atlas.Get(flag), new Vector2(cx + 11, lineY), 7f, 0f, white);
            cx += 26;
        }
        var nameAt = new Vector2(cx, lineY);
        cx += nameW;
        if (tank.RankMedal >= 0)
        {
            batch.Unit(tex, atlas.Get(SpriteNames.Medal(tank.RankMedal)), new Vector2(cx + 4 + icon / 2, lineY), icon / 2f, 0f, white);
        }
        if (tank.isBoss)
        {
            batch.Unit(tex, crown, new Vector2(at.X, lineY - 24f), 14f, 0f, white);
        }
        Color colour = tank.NameHighlighted ? Palette.Own : Palette.Text;
        layouts.Add(new Layout(tank, nameAt, colour, name, level, levelAt, alpha));
    }

    /// <summary>Where a tank's health, experience and boost bars are drawn, on the screen.</summary>
    private static RectangleF BarsArea(FollowCamera camera, TankPlayer2 tank)
    {
        Vector2 at = camera.WorldToScreen(tank.Position.ToXna());
        float r = TankLayer.DrawRadius(tank) * camera.Zoom;
        int width = (int)Math.Clamp(r * 2.1f, 58f, 140f);
        return new RectangleF((int)(at.X - width / 2f), (int)(at.Y + r + 6f), width, 19f);
    }

    public void DrawText(SpriteBatch batch)
    {
        SpriteFontBase nameFont = fonts.Bold(NameSize);
        SpriteFontBase levelFont = fonts.Bold(12f);
        // Goes in placement order, so the text of a faded plate is drawn after that of the plate
        // it overlaps and needs its low alpha to leave that one readable.
        foreach (Layout l in layouts)
        {
            TextDraw.Outlined(batch, levelFont, l.Level, l.LevelAt, Palette.Accent, new Vector2(0f, 0.5f), outline: 2, alpha: l.Alpha);
            TextDraw.Outlined(batch, nameFont, l.Name, l.NameAt, l.NameColour, new Vector2(0f, 0.5f), outline: 2, alpha: l.Alpha);
        }
    }

    private void DrawGauge(SpriteBatch batch, Texture2D tex, Rectangle area, float fill, Color colour, float alpha)
    {
        batch.Bar(tex, bar, new Rectangle(area.X - 1, area.Y - 1, area.Width + 2, area.Height + 2), Palette.Outline * (0.85f * alpha));
        int w = (int)MathF.Round(area.Width * fill);
        // A fill narrower than it is tall has no room for both round ends, so it is left out: in a
        // gauge 58 wide and 8 high, 0.1 gives 6 pixels and draws nothing, 0.14 gives 8 and shows.
        if (w >= area.Height)
        {
            batch.Bar(tex, bar, new Rectangle(area.X, area.Y, w, area.Height), colour);
        }
    }
}
