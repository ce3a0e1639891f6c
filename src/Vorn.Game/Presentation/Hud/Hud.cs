using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Tanks;
using Vorn.Client.World;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;
using RectangleF = Vorn.Game.Presentation.World.RectangleF;

namespace Vorn.Game.Presentation.Hud;

/// <summary>
/// The in-game overlay: kill count, best player of the day, minimap (the own tank, the boss, the
/// ranked players and where they fight), top-ten ranking with the own
/// row, the reload button with its fill, the boost gauge, upgrade buttons and notices.
/// </summary>
public sealed class Hud
{
    /// <summary>
    /// Side of the square map area in pixels; the panel behind it reaches 4 pixels further on each
    /// side.
    /// </summary>
    public const int MinimapSize = 176;
    private readonly UiKit ui;

    public Hud(UiKit ui)
    {
        this.ui = ui;
    }

    public NoticeBoard Notices { get; } = new();

    /// <summary>Puts the player's keys into a control hint; the window sets it from the key bindings.</summary>
    public Func<string, string> FillHint { get; set; } = hint => hint;

    /// <summary>The red pulse at the screen's edges (and its alarm) near the arena's mines.</summary>
    public EdgeWarning Edge { get; } = new();

    /// <summary>The window size the HUD is laid out for at scale 1.</summary>
    public static readonly Point DesignSize = new(1280, 720);

    public const float MinScale = 0.6f;
    public const float MaxScale = 2f;

    /// <summary>HUD pixels to window pixels: the HUD grows and shrinks with the window, so its panels keep
    /// to the same share of the edges and leave the middle, where the fight is, free.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The window's size in HUD pixels; the HUD draws into this under <see cref="Transform"/>.</summary>
    public Point Canvas { get; private set; } = DesignSize;

    public Matrix Transform => Matrix.CreateScale(Scale, Scale, 1f);

    /// <summary>True while the player plays by touch: the reload indicator is then the big FIRE button.</summary>
    public bool TouchControls { get; set; }

    /// <summary>Area of the reload indicator (on touch, the fire button), in HUD pixels.</summary>
    public Rectangle ReloadButton { get; private set; }

    /// <summary>Areas of the damage, reload and health upgrade buttons, in HUD pixels.</summary>
    public Rectangle[] UpgradeButtons { get; } = new Rectangle[3];

    /// <summary>
    /// Stays false until DrawWeapon has run with an upgrade point to spend, so UpgradeAt hits
    /// nothing before that.
    /// </summary>
    public bool UpgradesShown { get; private set; }

    /// <summary>The HUD's scale for a window: by the tighter of width and height against <see cref="DesignSize"/>.</summary>
    public static float ScaleFor(Point viewport) =>
        Math.Clamp(MathF.Min(viewport.X / (float)DesignSize.X, viewport.Y / (float)DesignSize.Y), MinScale, MaxScale);

    public void Layout(Point viewport)
    {
        Scale = ScaleFor(viewport);
        Canvas = new Point((int)MathF.Ceiling(viewport.X / Scale), (int)MathF.Ceiling(viewport.Y / Scale));
        // On the desktop it only shows the reload: a smaller disc that takes no clicks.
        int size = TouchControls ? 104 : 72;
        ReloadButton = new Rectangle(Canvas.X - 30 - size, Canvas.Y - 30 - size, size, size);
        for (int i = 0; i < 3; i++)
        {
            UpgradeButtons[i] = new Rectangle(ReloadButton.X - (3 - i) * 74, Canvas.Y - 86, 64, 56);
        }
    }

    private Point ToCanvas(Point screen) => new((int)(screen.X / Scale), (int)(screen.Y / Scale));

    /// <summary>Whether a tap at this window point hits the fire button (there is one only for touch).</summary>
    public bool FireButtonAt(Point screen) => TouchControls && ReloadButton.Contains(ToCanvas(screen));

    private readonly List<Rectangle> panels = new(8);

    /// <summary>
    /// Where the showing notices and the HUD's panels (as last drawn) are, in window pixels, so name
    /// plates keep clear of them instead of going under them.
    /// </summary>
    public void KeptFreeAreas(List<RectangleF> into)
    {
        into.Clear();
        foreach (RectangleF area in Notices.Areas(Canvas, ui))
        {
            into.Add(new RectangleF(area.X * Scale, area.Y * Scale, area.Width * Scale, area.Height * Scale));
        }
        foreach (Rectangle area in panels)
        {
            into.Add(new RectangleF(area.X * Scale, area.Y * Scale, area.Width * Scale, area.Height * Scale));
        }
    }

    /// <summary>Draws a HUD panel and notes its area.</summary>
    private void Panel(SpriteBatch batch, Rectangle area, float? alpha = null)
    {
        panels.Add(area);
        if (alpha is { } a)
        {
            ui.Panel(batch, area, a);
        }
        else
        {
            ui.Panel(batch, area);
        }
    }

    /// <summary>Draws the HUD; the batch must have been begun with <see cref="Transform"/>. Viewport and mouse are in window pixels.</summary>
    public void Draw(SpriteBatch batch, WorldState world, Point window, float time, Point windowMouse)
    {
        Layout(window);
        panels.Clear();
        Point viewport = Canvas;
        Point mouse = ToCanvas(windowMouse);
        Edge.Draw(batch, ui, viewport);
        DrawKills(batch, world);
        DrawBestPlayer(batch, world);
        DrawMinimap(batch, world, time);
        DrawBossPointer(batch, world, window, time);
        DrawRanking(batch, world, viewport);
        DrawWeapon(batch, world, time, mouse);
        DrawControlsHint(batch, viewport);
        Notices.Draw(batch, ui, viewport);
        DrawOwnDeath(batch, world, viewport);
    }

    /// <summary>
    /// While the own tank lies destroyed (until the end-of-game screens come), the screen says so and
    /// names what destroyed it: the killer's name, and while it is in sight its level and tank; and
    /// that Enter leads on to the result at once.
    /// </summary>
    private void DrawOwnDeath(SpriteBatch batch, WorldState world, Point viewport)
    {
        if (world.myTank is not { isDead: true })
        {
            return;
        }
        var band = new Rectangle(0, viewport.Y / 2 - 78, viewport.X, 182);
        batch.Draw(ui.Texture, band, ui.Atlas.White.Source, Palette.Void * 0.55f);
        var centre = new Vector2(viewport.X / 2f, viewport.Y / 2f);
        TextDraw.Outlined(batch, ui.Font(44f), ui.Caps("PLAY_DESTROYED"), centre - new Vector2(0, 36), Palette.Danger, new Vector2(0.5f, 0.5f), outline: 3);
        string? killer = KillerLine(world);
        if (killer is not null)
        {
            TextDraw.Outlined(batch, ui.Font(22f), killer, centre + new Vector2(0, 10), Palette.Text, new Vector2(0.5f, 0.5f), outline: 2);
        }
        TextDraw.Outlined(batch, ui.Font(16f, bold: false), Format("RESULT_LEVEL", world.myTank.curLEVEL), centre + new Vector2(0, 48),
            Palette.TextDim, new Vector2(0.5f, 0.5f), outline: 2);
        // The result, and with it the next round, is one key away.
        TextDraw.Outlined(batch, ui.Font(14f, bold: false), ui.Texts["PLAY_DEATH_SKIP"], centre + new Vector2(0, 80),
            Palette.Accent, new Vector2(0.5f, 0.5f), outline: 1);
    }

    /// <summary>"Destroyed by NAME · Lv 12 · Vanguard", the edge's or a mine's own words, or nothing before the news came.</summary>
    private string? KillerLine(WorldState world)
    {
        string name = world.KillerName;
        switch (name)
        {
            case "":
            case "Disconnected":
                return null;
            case "OUT OF RANGE":
                return ui.Texts["PLAY_KILLED_BY_EDGE"];
            case "Mine":
                return ui.Texts["PLAY_KILLED_BY_MINE"];
        }
        string line = Format("PLAY_KILLED_BY", name);
        if (world.Killer is { } tank)
        {
            line += "  ·  " + tank.LevelLabel + "  ·  " + tank.TankName;
        }
        return line;
    }

    private string Format(string key, object value)
    {
        string text = ui.Texts[key];
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, value);
        }
        catch (FormatException)
        {
            return text;   // a broken translation shows as it stands
        }
    }

    /// <summary>A dim line of the controls along the bottom, left out when the window is too narrow for it.
    /// It names only what works now: the upgrade keys only while there is a point to spend.</summary>
    private void DrawControlsHint(SpriteBatch batch, Point viewport)
    {
        var font = ui.Font(13f, bold: false);
        string hint = FillHint(UpgradesShown ? ui.Texts["PLAY_CONTROLS_HINT"] + "  ·  " + ui.Texts["PLAY_CONTROLS_UPGRADE"] : ui.Texts["PLAY_CONTROLS_HINT"]);
        // Centred, it must end left of the fire button's label in the bottom right corner.
        float room = 2f * (ReloadButton.X - 16 - viewport.X / 2f);
        if (TextDraw.Measure(font, hint).X <= room)
        {
            TextDraw.Outlined(batch, font, hint, new Vector2(viewport.X / 2f, viewport.Y - 14), Palette.TextDim * 0.85f, new Vector2(0.5f, 0.5f), outline: 1);
        }
    }

    private void DrawKills(SpriteBatch batch, WorldState world)
    {
        string count = world.KillCountShown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string label = ui.Caps("PLAY_KILLS");
        SpriteFontBase countFont = ui.Font(30f);
        SpriteFontBase labelFont = ui.Font(13f);
        // Long words ("ÉLIMINATIONS") and big counts widen the panel instead of running together.
        int needed = 54 + (int)MathF.Ceiling(TextDraw.Measure(countFont, count).X + 10 + TextDraw.Measure(labelFont, label).X) + 12;
        var area = new Rectangle(16, 16, Math.Max(176, needed), 52);
        Panel(batch, area);
        ui.Icon(batch, SpriteNames.Skull, new Vector2(area.X + 28, area.Center.Y), 16f);
        TextDraw.Outlined(batch, countFont, count, new Vector2(area.X + 54, area.Center.Y + 1), Palette.Text, new Vector2(0f, 0.5f));
        TextDraw.Outlined(batch, labelFont, label, new Vector2(area.Right - 12, area.Center.Y), Palette.TextDim, new Vector2(1f, 0.5f), outline: 1);
    }

    private void DrawBestPlayer(SpriteBatch batch, WorldState world)
    {
        var area = new Rectangle(16, 76, 176, 46);
        Panel(batch, area);
        ui.Icon(batch, SpriteNames.Trophy, new Vector2(area.X + 24, area.Center.Y), 14f);
        TextDraw.Outlined(batch, ui.Font(13f), ui.Caps("PLAY_BEST_TODAY"), new Vector2(area.X + 44, area.Y + 13), Palette.Accent, new Vector2(0f, 0.5f), outline: 1);
        string name = string.IsNullOrEmpty(world.BestPlayerName) ? "-" : world.BestPlayerName;
        TextDraw.Outlined(batch, ui.Font(15f), name + "  " + world.lastTodayBestScore.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(area.X + 44, area.Y + 31), Palette.Text, new Vector2(0f, 0.5f));
    }

    private void DrawMinimap(SpriteBatch batch, WorldState world, float time)
    {
        var area = new Rectangle(16, 132, MinimapSize, MinimapSize);
        Panel(batch, new Rectangle(area.X - 4, area.Y - 4, area.Width + 8, area.Height + 8), 0.75f);
        var centre = new Vector2(area.Center.X, area.Center.Y);
        float radius = MinimapSize / 2f - 6;
        ui.Icon(batch, SpriteNames.UiDisc, centre, radius, new Color(40, 64, 62));
        ui.Icon(batch, SpriteNames.UiRing, centre, radius, Palette.EdgeLine * 0.9f);
        ui.Icon(batch, SpriteNames.UiRing, centre, radius * 0.9f, Palette.EdgeStripe * 0.45f);
        Vector2 At(Vector2 anchor) => new(area.X + 6 + anchor.X * (radius * 2), area.Y + 6 + (1f - anchor.Y) * (radius * 2));

        // Where the fights are (under everything), then every ranked player, the top three with medals.
        float beat = 0.6f + 0.4f * MathF.Sin(time * 5f);
        foreach (System.Numerics.Vector2 fight in world.MinimapFights)
        {
            ui.Icon(batch, SpriteNames.Glow, At(fight.ToXna()), 16f * (0.85f + 0.15f * beat), Palette.Danger * (0.55f * beat));
            ui.Icon(batch, SpriteNames.Pin, At(fight.ToXna()), 2.5f, Palette.Danger);
        }
        ReadOnlySpan<MinimapMarker> ranked = world.MinimapRanked;
        for (int i = 3; i < ranked.Length; i++)
        {
            if (ranked[i].Visible && !world.RankedIsOwn(i))
            {
                ui.Icon(batch, SpriteNames.Pin, At(ranked[i].Anchor.ToXna()), 3.5f, Palette.Top * 0.9f);
            }
        }
        Span<MinimapMarker> tops = world.MinimapTopPlayers;
        for (int i = tops.Length - 1; i >= 0; i--)
        {
            if (tops[i].Visible)
            {
                ui.Icon(batch, SpriteNames.Medal(Math.Min(i, 2)), At(tops[i].Anchor.ToXna()), 9f);
            }
        }
        ref MinimapMarker boss = ref world.MinimapBoss;
        if (boss.Visible)
        {
            float pulse = 9f + 2f * MathF.Sin(time * 6f);
            ui.Icon(batch, SpriteNames.Crown, At(boss.Anchor.ToXna()), pulse);
        }
        ref MinimapMarker own = ref world.MiniMapPlayerDot;
        if (own.Visible)
        {
            Vector2 p = At(own.Anchor.ToXna());
            ui.Icon(batch, SpriteNames.Glow, p, 10f, Palette.Own * 0.6f);
            ui.Icon(batch, SpriteNames.Pin, p, 5f, Palette.Own);
        }
    }

    /// <summary>
    /// While a boss is in the arena and off the screen, a pulsing pointer at the screen's edge shows
    /// which way it is, so a player can go after it (or keep away) without reading the minimap.
    /// </summary>
    private void DrawBossPointer(SpriteBatch batch, WorldState world, Point viewport, float time)
    {
        if (!world.MinimapBoss.Visible || world.CameraTarget is not { } eye)
        {
            return;
        }
        // The camera's zoom is for the window; the pointer is drawn in HUD pixels.
        float zoom = Camera.FollowCamera.ZoomFor(viewport.X, viewport.Y) / Scale;
        System.Numerics.Vector2 to = world.BossPosition - eye.Position;
        var screen = new Vector2(to.X * zoom, -to.Y * zoom);
        var half = new Vector2(Canvas.X / 2f, Canvas.Y / 2f);
        if (MathF.Abs(screen.X) <= half.X && MathF.Abs(screen.Y) <= half.Y)
        {
            return;
        }
        const float margin = 46f;
        float fit = MathF.Min((half.X - margin) / Math.Max(1f, MathF.Abs(screen.X)), (half.Y - margin) / Math.Max(1f, MathF.Abs(screen.Y)));
        Vector2 at = half + screen * fit;
        Vector2 inward = Vector2.Normalize(-screen);
        float pulse = 0.8f + 0.2f * MathF.Sin(time * 6f);
        batch.Unit(ui.Texture, ui.Atlas.Get(SpriteNames.Chevron), at - inward * 14f, 16f * pulse, MathF.Atan2(screen.Y, screen.X), Palette.Danger);
        ui.Icon(batch, SpriteNames.Glow, at + inward * 10f, 20f, Palette.Danger * 0.35f);
        ui.Icon(batch, SpriteNames.Crown, at + inward * 10f, 11f);
    }

    private void DrawRanking(SpriteBatch batch, WorldState world, Point viewport)
    {
        ReadOnlySpan<RankRow> rows = world.TotalPlayerRankList;
        int shown = 0;
        foreach (RankRow row in rows)
        {
            if (row.Visible)
            {
                shown++;
            }
        }
        ref readonly RankRow mine = ref world.MyRankRow;
        const int rowHeight = 22;
        int height = 38 + Math.Max(1, shown) * rowHeight + (mine.Visible ? rowHeight + 8 : 0) + 6;
        var area = new Rectangle(viewport.X - 16 - 256, 16, 256, height);
        Panel(batch, area);
        TextDraw.Outlined(batch, ui.Font(14f), ui.Caps("PLAY_RANKING_TITLE"), new Vector2(area.X + 14, area.Y + 18), Palette.Accent, new Vector2(0f, 0.5f), outline: 1);
        ui.Icon(batch, SpriteNames.Skull, new Vector2(area.Right - 22, area.Y + 18), 8f);
        int y = area.Y + 38;
        foreach (RankRow row in rows)
        {
            if (row.Visible)
            {
                DrawRankRow(batch, row, area.X, y, area.Width);
                y += rowHeight;
            }
        }
        if (shown == 0)
        {
            TextDraw.Outlined(batch, ui.Font(13f, bold: false), "...", new Vector2(area.X + 14, y + rowHeight / 2), Palette.TextDim, new Vector2(0f, 0.5f), outline: 1);
        }
        if (mine.Visible)
        {
            y += 4;
            batch.Draw(ui.Texture, new Rectangle(area.X + 8, y, area.Width - 16, rowHeight + 2), ui.Atlas.White.Source, Palette.Own * 0.16f);
            DrawRankRow(batch, mine, area.X, y + 1, area.Width);
        }
    }

    private void DrawRankRow(SpriteBatch batch, RankRow row, int x, int y, int width)
    {
        Color colour = row.IsOwn ? Palette.Own : Palette.Top;
        float mid = y + 11;
        if (row.Rank is >= 0 and <= 2)
        {
            ui.Icon(batch, SpriteNames.Medal(row.Rank), new Vector2(x + 24, mid), 9f);
        }
        else
        {
            TextDraw.Outlined(batch, ui.Font(13f), row.RankText, new Vector2(x + 24, mid), colour, new Vector2(0.5f, 0.5f), outline: 1);
        }
        float nameX = x + 44;
        if (SpriteNames.FlagOf(row.FlagIcon) is { } flag)
        {
            ui.Icon(batch, flag, new Vector2(x + 56, mid), 6f);
            nameX = x + 72;
        }
        string name = row.Name ?? "";
        if (name.Length > 16)
        {
            name = name[..15] + "…";
        }
        TextDraw.Outlined(batch, ui.Font(14f, bold: row.IsOwn), name, new Vector2(nameX, mid), colour, new Vector2(0f, 0.5f), outline: 1);
        TextDraw.Outlined(batch, ui.Font(14f), row.KillCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(x + width - 14, mid), colour, new Vector2(1f, 0.5f), outline: 1);
    }

    private void DrawWeapon(SpriteBatch batch, WorldState world, float time, Point mouse)
    {
        TankPlayer2? own = world.myTank;
        ReloadDisplay reload = world.Reload;
        Rectangle b = ReloadButton;
        var centre = new Vector2(b.Center.X, b.Center.Y);
        float radius = b.Width / 2f;
        bool ready = reload.ButtonInteractable;
        ui.Icon(batch, SpriteNames.UiDisc, centre + new Vector2(0, 6), radius + 4, Color.Black * 0.4f);
        ui.Icon(batch, SpriteNames.UiDisc, centre, radius, ready ? Palette.AccentDark : new Color(34, 44, 56));
        ui.Icon(batch, SpriteNames.UiDisc, centre - new Vector2(0, 3), radius - 4, ready ? Palette.Accent : new Color(52, 66, 82));
        if (!ready)
        {
            // The reload fill: dots around the rim for the share of the reload still to go.
            float left = Math.Clamp(reload.Fill, 0f, 1f);
            const int dots = 40;
            for (int i = 0; i < dots; i++)
            {
                float share = i / (float)dots;
                float a = -MathF.PI / 2 + share * MathF.PI * 2;
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius - 6);
                bool remaining = share < left;
                ui.Icon(batch, SpriteNames.UiDisc, p, 4f, remaining ? new Color(22, 28, 36) : Palette.Accent);
            }
        }
        ui.Icon(batch, SpriteNames.Shell, centre - new Vector2(0, 3), radius * 0.5f, ready ? Color.White : Color.White * 0.45f);
        TextDraw.Outlined(batch, ui.Font(13f), ui.Caps("PLAY_FIRE"), new Vector2(centre.X, b.Bottom + 10), ready ? Palette.Accent : Palette.TextDim, new Vector2(0.5f, 0.5f), outline: 1);

        // Boost gauge.
        var gauge = new Rectangle(b.X - 250, b.Y - 8, 230, 14);
        panels.Add(new Rectangle(gauge.X - 28, gauge.Y - 20, b.Right - gauge.X + 28, b.Bottom + 20 - gauge.Y + 20));
        float boost = own?.BoosterRatio ?? 0f;
        ui.Icon(batch, SpriteNames.Bolt, new Vector2(gauge.X - 16, gauge.Center.Y), 11f);
        ui.Gauge(batch, gauge, boost, own?.IsDashing == true ? new Color(130, 210, 255) : Palette.Boost);
        TextDraw.Outlined(batch, ui.Font(13f), ui.Caps("PLAY_DASH") + "  " + FillHint(ui.Caps("PLAY_DASH_KEYS")), new Vector2(gauge.X, gauge.Y - 10), Palette.TextDim, new Vector2(0f, 0.5f), outline: 1);

        int points = own?.GetUpgradePoint() ?? 0;
        UpgradesShown = own is not null && points > 0;
        if (UpgradesShown)
        {
            string[] labels = [ui.Caps("PLAY_UPGRADE_DMG"), ui.Caps("PLAY_UPGRADE_RELOAD"), ui.Caps("PLAY_UPGRADE_HP")];
            int[] levels = [own!.curUpgradLevel_DMG, own.curUpgradLevel_RELOAD, own.curUpgradLevel_HP];
            for (int i = 0; i < 3; i++)
            {
                Rectangle r = UpgradeButtons[i];
                bool hover = r.Contains(mouse);
                ui.Button(batch, r, hover, false, primary: false);
                // Some languages' labels are wider than the button: shrink those to fit.
                float labelWidth = TextDraw.Measure(ui.Font(13f), labels[i]).X;
                float fit = labelWidth > r.Width - 6 ? (r.Width - 6) / labelWidth : 1f;
                TextDraw.Outlined(batch, ui.Font(13f), labels[i], new Vector2(r.Center.X, r.Y + 16), Palette.Accent, new Vector2(0.5f, 0.5f), fit, outline: 1);
                TextDraw.Outlined(batch, ui.Font(16f), (i + 1) + " · " + levels[i], new Vector2(r.Center.X, r.Y + 38), Palette.Text, new Vector2(0.5f, 0.5f), outline: 1);
            }
            float pulse = 0.7f + 0.3f * MathF.Sin(time * 5f);
            TextDraw.Outlined(batch, ui.Font(13f), ui.CapsFormat("PLAY_UPGRADE_POINTS", points.ToString(System.Globalization.CultureInfo.InvariantCulture)), new Vector2(UpgradeButtons[0].X, UpgradeButtons[0].Y - 12), Palette.Good * pulse, new Vector2(0f, 0.5f), outline: 1);
        }
    }

    /// <summary>Which upgrade button (0..2) a click at this window point hits, or -1.</summary>
    public int UpgradeAt(Point screen)
    {
        if (!UpgradesShown)
        {
            return -1;
        }
        Point p = ToCanvas(screen);
        for (int i = 0; i < 3; i++)
        {
            if (UpgradeButtons[i].Contains(p))
            {
                return i;
            }
        }
        return -1;
    }
}
