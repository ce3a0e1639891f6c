/*
 * Shows the top players from the last rank reply in a scrolling list, with the player's own place
 * and best score in a box below it. LeaderboardScreen reads the live service data on each access,
 * so the dialog keeps no copy of the rows. Opening selects the player's row, layout splits the
 * body into subtitle, list and own box, and RankRow paints the single rows.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;
using Vorn.Services.Api.Records;

namespace Vorn.Game.Frontend.Screens.Rankings;

/// <summary>
/// The leaderboard: today's best players of everyone on the web API, each with place (medals for
/// the first three), name and kills, the player's own row highlighted like the HUD's, and the
/// player's own overall place and best score under the list.
/// </summary>
[DialogName("leaderboard")]
public sealed class LeaderboardDialog : DialogWindow
{
    private readonly LeaderboardScreen screen;
    private readonly ScrollList list;
    private Rectangle subtitle;
    private Rectangle own;

    public LeaderboardDialog(DialogServices services) : base(services)
    {
        screen = new LeaderboardScreen(services.Services);
        // The count is asked for through a function, so a newer reply changes the list without
        // building it again. Rows are fetched by index when drawn.
        list = new ScrollList(() => screen.Rows.Count, DrawRow) { RowHeight = 56f };
        Body.Add(list);
        FocusOn(list);
    }

    public LeaderboardScreen Screen => screen;

    protected override string Title => Frame.Text("MAIN_LEADERBOARD");

    protected override Vector2 DesignSize => new(640f, 600f);

    public override void Open()
    {
        base.Open();
        int mine = -1;
        // Stops at the first own row, since the condition needs mine to be negative still. With no
        // own row, or no rows, it stays -1, which leaves nothing selected.
        for (int i = 0; i < screen.Rows.Count && mine < 0; i++)
        {
            mine = screen.IsOwnRow(screen.Rows[i]) ? i : -1;
        }
        list.Selected = mine;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        subtitle = new Rectangle(body.X, body.Y, body.Width, f.Px(30));
        own = new Rectangle(body.X, body.Bottom - f.Px(52), body.Width, f.Px(52));
        // The list takes what lies between subtitle and own box, with 6 scaled pixels free on
        // either side. In a body 500 high the subtitle ends at 30 and the box starts at 448, so
        // the list runs from 36 to 442.
        list.Area = new Rectangle(body.X, subtitle.Bottom + f.Px(6), body.Width, own.Y - subtitle.Bottom - f.Px(12));
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        TextDraw.Outlined(batch, f.Font(18f), Frame.Text("LEADERBOARD_TODAY"), new Vector2(subtitle.X, subtitle.Center.Y), Palette.TextDim,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        if (screen.Rows.Count == 0)
        {
            // Two reasons for an empty list get different texts: the web API has no players for
            // today, or there is no web API at all.
            ScreenPaint.Paragraph(batch, f, Frame.Text(screen.Online ? "LEADERBOARD_EMPTY" : "LEADERBOARD_OFFLINE"), list.Area, 16f, Palette.TextDim, centred: true);
        }
        WidgetPaint.Box(batch, f, own, Palette.Own * 0.18f, Palette.Own * 0.7f);
        // Offline the place is a dash, while the best score is still drawn from the user data.
        string rank = Services.Text.Format("LEADERBOARD_MY_RANK", screen.Online ? screen.OwnRank : "-");
        var font = f.Font(18f);
        string best = screen.OwnBest.ToString(CultureInfo.InvariantCulture);
        var score = f.Font(22f);
        // The 34 covers the number's right margin of 14 and the 20 from the number's left edge to
        // the trophy's centre. A number 40 wide puts that centre 74 from the box's right edge, and
        // the place text is cut to end 16 before it.
        float scoreWidth = TextDraw.Measure(score, best).X + f.Px(34);
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, rank, own.Width - scoreWidth - f.Px(32)), new Vector2(own.X + f.Px(16), own.Center.Y), Palette.Own,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        f.Ui.Icon(batch, SpriteNames.Trophy, new Vector2(own.Right - scoreWidth, own.Center.Y), f.Px(11), Color.White * f.Alpha);
        TextDraw.Outlined(batch, score, best, new Vector2(own.Right - f.Px(14), own.Center.Y), Palette.Accent, new Vector2(1f, 0.5f), outline: 1, alpha: f.Alpha);
    }

    private void DrawRow(SpriteBatch batch, UiFrame f, int index, Rectangle r, bool selected)
    {
        RESDATA_ITEM row = screen.Rows[index];
        // The index gives the place, so the rows have to arrive already sorted. A row without a
        // nickname shows its user id instead.
        RankRow.Draw(batch, f, r, index, screen.IsOwnRow(row), LeaderboardScreen.Name(row), row.todayscore, RankRow.NameAfterPlace(f, r));
    }
}
