/*
 * Draws the best player of each cached day as a row of cards, oldest on the left. HallOfFameScreen
 * holds the parsed days and the clock of the count-up; this dialog adds the places and the pixels.
 * Each update moves that clock on by the frame time. Layout fills the card rectangles, and drawing
 * pairs them by index with the screen's days, so a layout has to come before cards can appear.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;
using Vorn.Services.Rankings;

namespace Vorn.Game.Frontend.Screens.Rankings;

/// <summary>
/// The hall of fame: one card per recent day, oldest first, with the date, the day's best tank in
/// its skin, the flag, the name and the kill count counting up; a gap follows the third day.
/// </summary>
[DialogName("hall-of-fame")]
public sealed class HallOfFameDialog : DialogWindow
{
    private readonly HallOfFameScreen screen;
    private readonly TankSprites tanks;
    /// <summary>
    /// Parallel to screen.Days: card i belongs to day i. Both must keep the same order and length,
    /// because drawing indexes the days by the card's position.
    /// </summary>
    private readonly List<Rectangle> cards = [];

    public HallOfFameDialog(DialogServices services) : base(services)
    {
        // The days are parsed once, here, and the clock in the screen only grows, so one dialog
        // object plays the count-up a single time and does not follow later changes to the cached
        // JSON.
        screen = new HallOfFameScreen(services.Services.UserData.UserDayRankJson, services.Services.GameData.tankSkinData.dataArray.Length, ArtInputs.FlagCount + 1);
        tanks = services.Tanks;
    }

    protected override string Title => Frame.Text("MAIN_HALLOFFAME");

    protected override Vector2 DesignSize => new(1040f, 480f);

    protected override void UpdateBody(UiFrame f) => screen.Update(f.Dt);

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        // Emptied before the early return too, so no card of an earlier layout is left. The return
        // also keeps the division by count below from dividing by zero.
        cards.Clear();
        int count = screen.Days.Count;
        if (count == 0)
        {
            return;
        }
        int gap = f.Px(Spacing);
        int spacer = screen.HasSpacer ? f.Px(28) : 0;
        var area = new Rectangle(body.X, body.Y + f.Px(34), body.Width, body.Height - f.Px(34));
        // The width left after gaps and spacer is shared out, capped at 180 scaled pixels. With 7
        // days, 1000 pixels, gaps of 10 and a spacer of 28 it is (1000 - 60 - 28) / 7 = 130; the
        // row then takes 998 and starts 1 pixel in.
        int w = Math.Min(f.Px(180), (area.Width - gap * (count - 1) - spacer) / count);
        int total = w * count + gap * (count - 1) + spacer;
        int x = area.X + (area.Width - total) / 2;
        for (int i = 0; i < count; i++)
        {
            cards.Add(new Rectangle(x, area.Y, w, Math.Min(area.Height, f.Px(300))));
            // The spacer goes in after index 2, the third card. It is 0 with three days or fewer,
            // so the centring above stays right.
            x += w + gap + (i == HallOfFameScreen.SpacerAfter - 1 ? spacer : 0);
        }
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        var small = f.Font(16f, bold: false);
        TextDraw.Outlined(batch, small, TextDraw.Fit(small, Frame.Text("HALLOFFAME_DESC"), body.Width), new Vector2(body.X, body.Y + f.Px(12)), Palette.TextDim,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        if (screen.Days.Count == 0)
        {
            ScreenPaint.Paragraph(batch, f, Frame.Text("HALLOFFAME_EMPTY"), new Rectangle(body.X, body.Center.Y - f.Px(20), body.Width, f.Px(60)), 20f, Palette.TextDim, centred: true);
            return;
        }
        // The tank type is the one selected in this client's game data, the same on every card;
        // only the skin comes from the day's entry.
        int tankType = Services.Services.GameData.GetSelectedTankIndex();
        for (int i = 0; i < cards.Count; i++)
        {
            // Days run oldest first, so the last card is the newest and gets the accent colour.
            DrawCard(batch, f, cards[i], screen.Days[i], i == cards.Count - 1, tankType);
        }
    }

    private void DrawCard(SpriteBatch batch, UiFrame f, Rectangle r, HallOfFameEntry day, bool newest, int tankType)
    {
        WidgetPaint.Box(batch, f, r, Palette.Slate * 0.85f, newest ? Palette.Accent : Palette.PanelLight);
        var dateFont = f.Font(15f);
        TextDraw.Outlined(batch, dateFont, day.DateText, new Vector2(r.Center.X, r.Y + f.Px(20)), newest ? Palette.Accent : Palette.TextDim,
            new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        var centre = new Vector2(r.Center.X, r.Y + r.Height * 0.36f);
        float unit = r.Width * 0.2f;
        WidgetPaint.Disc(batch, f, centre + new Vector2(0, unit * 0.2f), unit * 1.5f, Color.Black * 0.3f);
        var (body, turret, shadow) = tanks.For(tankType, day.SkinIndex, 0);
        // Faces 45 degrees off the sprite's zero heading and sways by 0.15 radians, about 9
        // degrees, either way. The day's score shifts the phase, so cards with different scores do
        // not sway in step.
        float heading = -MathF.PI / 4 + MathF.Sin(f.Time * 0.8f + day.TodayScore) * 0.15f;
        Color tint = Color.White * f.Alpha;
        batch.Unit(f.Ui.Texture, shadow, centre + new Vector2(unit * 0.15f, unit * 0.25f), unit, heading, tint);
        batch.Unit(f.Ui.Texture, body, centre, unit, heading, tint);
        batch.Unit(f.Ui.Texture, turret, centre, unit, heading, tint);
        if (SpriteNames.FlagOf(day.FlagIndex) is { } flag)
        {
            f.Ui.Icon(batch, flag, new Vector2(r.X + f.Px(24), r.Y + f.Px(50)), f.Px(12), tint);
        }
        var font = f.Font(17f);
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, day.Nickname, r.Width - f.Px(14)), new Vector2(r.Center.X, r.Bottom - f.Px(70)), Palette.Text,
            new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        float scale = screen.CountScale();
        // The pulse changes the font size itself, from 28 up to about 37 halfway through the count
        // and back to 28.
        var count = f.Font(28f * scale);
        // Rises in steps of 0.05 seconds: for 40 kills at age 0.835, 0.335 seconds have counted,
        // which is 6 whole steps or 0.30, and 40 * 0.30 / 0.67 shows as 17.
        string shown = screen.ShownCount(day).ToString(CultureInfo.InvariantCulture);
        f.Ui.Icon(batch, SpriteNames.Skull, new Vector2(r.Center.X - f.Px(34), r.Bottom - f.Px(32)), f.Px(12), tint);
        TextDraw.Outlined(batch, count, shown, new Vector2(r.Center.X - f.Px(16), r.Bottom - f.Px(32)), Palette.Accent, new Vector2(0f, 0.5f), outline: 2, alpha: f.Alpha);
    }
}
