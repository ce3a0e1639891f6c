using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Menu;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;

namespace Vorn.Game.Frontend.Dialogs;

/// <summary>
/// The three help pages over the menu. The help button opens them at the first page; a click, Enter
/// or pad A shows the next, and after the third they close. The close button (x), Escape and the
/// pad's B close them at any page, as every dialog closes; they start over next time.
/// </summary>
[DialogName("help")]
public sealed class HelpDialog : UIPopupDlg
{
    /// <summary>
    /// Indexed by Help.Page, so it needs one entry for each page counted by HelpScreens.PageCount.
    /// A further page also needs its own scene in DrawHelpScene, where the default case would
    /// otherwise draw the boss.
    /// </summary>
    private static readonly string[] HelpKeys = ["HELP_01", "HELP_02", "HELP_03"];
    private readonly DialogServices services;
    private readonly UiKit ui;
    private readonly TankSprites tanks;

    public HelpDialog(DialogServices services)
    {
        this.services = services;
        ui = services.Ui;
        tanks = services.Tanks;
        CloseButton = new Button(() => "✕") { FontSize = 20f };
        CloseButton.Clicked += () => Close();
    }

    /// <summary>The close button (x) at the card's top right.</summary>
    public Button CloseButton { get; }

    public HelpScreens Help { get; } = new();

    public override void Open()
    {
        base.Open();
        // The same step that Advance uses; from the closed state it brings up the first page.
        Help.OnOpenHelp();
    }

    /// <summary>Shows the next page, or closes after the last.</summary>
    public void Advance()
    {
        // Step first, then test: Showing stays true while there is another page and turns false
        // after the last one.
        Help.OnOpenHelp();
        if (!Help.Showing)
        {
            Close();
        }
    }

    /// <summary>The help pages close and start again from the first next time.</summary>
    public override bool Close()
    {
        if (Help.Showing)
        {
            Help.Reset();
        }
        return base.Close();
    }

    protected override void UpdateLogic(UiInput input, float dt, bool isTop)
    {
        Help.Update(dt);
        UiFrame f = Prepare(Viewport);
        if (!isTop || IsDestroyed)
        {
            return;
        }
        CloseButton.Update(f, false);
        if (CloseButton.WasClicked || IsDestroyed)
        {
            input.ClickConsumed = true;
            return;
        }
        if (input.LeftPressed || input.ConfirmPressed)
        {
            input.ClickConsumed = true;
            Advance();
        }
    }

    public override void Draw(SpriteBatch batch, UiKit kit, UiInput input, Point viewport)
    {
        UiFrame f = Prepare(viewport);
        DrawHelp(batch, f, viewport);
    }

    /// <summary>Readies the shared frame for a window size and places the close button on the card.</summary>
    private UiFrame Prepare(Point viewport)
    {
        UiFrame f = services.Frame;
        f.Scale = UiScale.For(viewport);
        f.Transform = Matrix.Identity;
        Rectangle card = Card(f, viewport, 0f);
        int close = f.Px(44);
        CloseButton.Area = new Rectangle(card.Right - f.Px(12) - close, card.Y + f.Px(12), close, close);
        return f;
    }

    private static Rectangle Card(UiFrame f, Point viewport, float drop)
    {
        int w = f.Px(640), h = f.Px(420);
        return new Rectangle(viewport.X / 2 - w / 2, viewport.Y / 2 - h / 2 + (int)drop, w, h);
    }

    /// <summary>
    /// One help page: the menu dimmed behind (the back layer), then a card with a little scene of the
    /// rule it explains, its text and the page dots (the front layer).
    /// </summary>
    private void DrawHelp(SpriteBatch batch, UiFrame f, Point viewport)
    {
        int page = Help.Page;
        float fade = Math.Min(1f, Help.PageAge / 0.18f) * Presence;
        f.Alpha = fade;
        batch.Draw(ui.Texture, new Rectangle(0, 0, viewport.X, viewport.Y), ui.Atlas.White.Source, Palette.Backdrop * 0.78f);
        Rectangle card = Card(f, viewport, (1f - fade) * f.Px(16));
        ui.Panel(batch, card, 0.96f * fade, Palette.Accent * 0.5f);
        var scene = new Rectangle(card.X + f.Px(24), card.Y + f.Px(64), card.Width - f.Px(48), f.Px(170));
        WidgetPaint.Box(batch, f, scene, Palette.Floor * 0.9f, Palette.Grid);
        DrawHelpScene(batch, f, scene, page);
        var font = f.Font(19f, bold: false);
        float y = scene.Bottom + f.Px(34);
        foreach (string line in Popups.UICommonPopup.Wrap(ui.Texts[HelpKeys[page]], font, card.Width - f.Px(64)))
        {
            TextDraw.Outlined(batch, font, line, new Vector2(card.Center.X, y), Palette.Text, new Vector2(0.5f, 0.5f), outline: 1, alpha: fade);
            y += f.Px(28);
        }
        for (int i = 0; i < HelpScreens.PageCount; i++)
        {
            var dot = new Vector2(card.Center.X + (i - 1) * f.Px(22), card.Bottom - f.Px(30));
            WidgetPaint.Disc(batch, f, dot, f.Px(i == page ? 6 : 4), i == page ? Palette.Accent : Palette.TextDim);
        }
        string next = ui.Caps(page == HelpScreens.PageCount - 1 ? "COMMON_CLOSE" : "COMMON_NEXT") + "  ›";
        TextDraw.Outlined(batch, f.Font(15f), next, new Vector2(card.Right - f.Px(24), card.Bottom - f.Px(30)), Palette.Accent, new Vector2(1f, 0.5f), outline: 1, alpha: fade);
        CloseButton.Draw(batch, f, false);
        f.Alpha = 1f;
    }

    private void DrawHelpScene(SpriteBatch batch, UiFrame f, Rectangle scene, int page)
    {
        var c = scene.Center.ToVector2();
        float unit = f.Px(34);
        float t = Help.PageAge;
        var (body, turret, shadow) = tanks.For(Math.Max(0, services.Services.GameData.GetSelectedTankIndex()), Math.Max(0, services.Services.UserData.Current.SelectedSkin), 0);
        switch (page)
        {
            case 0:
                {
                    // Driving forward and turning toward the pointer, the turret leading.
                    float heading = MathF.Sin(t * 1.2f) * 0.6f;
                    var at = c + new Vector2(-unit * 2.6f, 0);
                    var aim = at + new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * Math.Min(unit * 4.4f, scene.Height * 0.7f);
                    for (int i = 1; i <= 5; i++)
                    {
                        WidgetPaint.Disc(batch, f, Vector2.Lerp(at, aim, i / 6f), f.Px(3), Palette.Text * 0.5f);
                    }
                    ui.Icon(batch, SpriteNames.AimMarker, aim, f.Px(16), Palette.Accent * f.Alpha);
                    batch.Unit(ui.Texture, shadow, at + new Vector2(4, 6), unit, heading, Color.White * f.Alpha);
                    batch.Unit(ui.Texture, body, at, unit, heading, Color.White * f.Alpha);
                    batch.Unit(ui.Texture, turret, at, unit, heading, Color.White * f.Alpha);
                    break;
                }
            case 1:
                {
                    // Orbs drifting toward the tank and the level gauge filling.
                    for (int i = 0; i < 7; i++)
                    {
                        float a = i * 0.9f + t * 0.7f;
                        float r = unit * (1.6f + (i % 3) * 0.7f);
                        ui.Icon(batch, SpriteNames.ItemExp, c + new Vector2(MathF.Cos(a) * r * 1.6f, MathF.Sin(a) * r * 0.6f), f.Px(10), Color.White * f.Alpha);
                    }
                    batch.Unit(ui.Texture, body, c, unit, -MathF.PI / 2, Color.White * f.Alpha);
                    batch.Unit(ui.Texture, turret, c, unit, -MathF.PI / 2, Color.White * f.Alpha);
                    var gauge = new Rectangle(scene.X + f.Px(40), scene.Bottom - f.Px(30), scene.Width - f.Px(80), f.Px(12));
                    ui.Gauge(batch, gauge, (t * 0.3f) % 1f, Palette.Exp);
                    break;
                }
            default:
                {
                    // The boss with its crown, and mines along the arena's edge.
                    ui.Icon(batch, SpriteNames.BossBody, c, unit * 1.4f, Color.White * f.Alpha);
                    ui.Icon(batch, SpriteNames.BossTurret, c, unit * 1.4f, Color.White * f.Alpha);
                    ui.Icon(batch, SpriteNames.Crown, c - new Vector2(0, unit * 1.9f + MathF.Sin(t * 3f) * 4f), f.Px(16), Color.White * f.Alpha);
                    var edge = new Rectangle(scene.X, scene.Bottom - f.Px(26), scene.Width, f.Px(26));
                    WidgetPaint.Rect(batch, f, edge, Palette.EdgeZone);
                    for (int x = edge.X + f.Px(30); x < edge.Right; x += f.Px(70))
                    {
                        WidgetPaint.Disc(batch, f, new Vector2(x, edge.Center.Y), f.Px(7), Palette.EdgeLine);
                    }
                    break;
                }
        }
    }
}
