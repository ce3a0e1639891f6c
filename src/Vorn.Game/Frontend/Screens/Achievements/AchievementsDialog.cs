/*
 * Lists the achievements with their progress and rewards. AchievementsScreen builds the rows from
 * the game data and the player's record, and this class holds them as a snapshot that is taken in
 * the constructor and again on Open. The summary line and the scroll list both read that snapshot,
 * so the count at the top agrees with the rows below, and counters that move while the window is
 * open show at the next Open.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Screens.Achievements;

/// <summary>
/// The achievement screen: every achievement with its title, goal, a progress bar and what it
/// unlocks; completed ones carry a check.
/// </summary>
[DialogName("achievements")]
public sealed class AchievementsDialog : DialogWindow
{
    private readonly AchievementsScreen screen;
    private readonly ScrollList list;
    /// <summary>
    /// Replaced as a whole, never edited in place; the list's count function and DrawRow read the
    /// field itself and so follow the new rows.
    /// </summary>
    private IReadOnlyList<AchievementRow> rows;
    private Rectangle summary;

    public AchievementsDialog(DialogServices services) : base(services)
    {
        screen = new AchievementsScreen(services.Services);
        rows = screen.Rows();
        list = new ScrollList(() => rows.Count, DrawRow) { RowHeight = 84f };
        Body.Add(list);
        FocusOn(list);
    }

    protected override string Title => Frame.Text("MAIN_ACHIEVEMENT");

    protected override Vector2 DesignSize => new(820f, 620f);

    public override void Open()
    {
        // Taken before base.Open so that the window opens on current figures.
        rows = screen.Rows();
        base.Open();
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        summary = new Rectangle(body.X, body.Y, body.Width, f.Px(30));
        // The list gets the height left under the summary and an 8 unit gap.
        list.Area = new Rectangle(body.X, summary.Bottom + f.Px(8), body.Width, body.Bottom - summary.Bottom - f.Px(8));
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        string done = rows.Count(r => r.Completed).ToString(CultureInfo.InvariantCulture) + " / " + rows.Count.ToString(CultureInfo.InvariantCulture);
        f.Ui.Icon(batch, SpriteNames.Trophy, new Vector2(summary.X + f.Px(12), summary.Center.Y), f.Px(12), Color.White * f.Alpha);
        TextDraw.Outlined(batch, f.Font(18f), done, new Vector2(summary.X + f.Px(32), summary.Center.Y), Palette.Accent, new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
    }

    /// <summary>
    /// Called by the scroll list with an index into rows. The left side holds the icon, title, goal
    /// and bar; a column of 200 units on the right holds the reward and the progress figures.
    /// </summary>
    private void DrawRow(SpriteBatch batch, UiFrame f, int index, Rectangle r, bool selected)
    {
        AchievementRow row = rows[index];
        int pad = f.Px(14);
        var icon = new Vector2(r.X + pad + f.Px(20), r.Center.Y);
        f.Ui.Icon(batch, row.Completed ? SpriteNames.Check : SpriteNames.Lock, icon, f.Px(20), Color.White * (row.Completed ? 1f : 0.7f) * f.Alpha);
        // Room for the icon with padding on both sides: 14 * 2 + 40 = 68 units at scale 1. In a
        // row 800 wide the text and the bar then get 786 - 200 - 68 = 518.
        int textX = r.X + pad * 2 + f.Px(40);
        int right = r.Right - pad;
        int rewardWidth = f.Px(200);
        var title = f.Font(18f);
        var body = f.Font(14f, bold: false);
        string name = Frame.Text(row.Data.language_title);
        // The target number is filled into the goal's text, so the description needs a place for
        // it.
        string goal = Services.Text.Format(row.Data.language_desc, row.Target.ToString(CultureInfo.InvariantCulture));
        TextDraw.Outlined(batch, title, TextDraw.Fit(title, name, right - rewardWidth - textX), new Vector2(textX, r.Y + f.Px(20)),
            row.Completed ? Palette.Accent : Palette.Text, new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        TextDraw.Outlined(batch, body, TextDraw.Fit(body, goal, right - rewardWidth - textX), new Vector2(textX, r.Y + f.Px(42)), Palette.TextDim,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        var bar = new Rectangle(textX, r.Bottom - f.Px(20), right - rewardWidth - textX, f.Px(10));
        f.Ui.Gauge(batch, bar, row.Share, row.Completed ? Palette.Good : Palette.Exp);
        // Rows caps progress at the target and sets it to the target once completed, so a finished
        // goal of 50 reads "50 / 50" even if its counter is lower.
        string progress = row.Progress.ToString(CultureInfo.InvariantCulture) + " / " + row.Target.ToString(CultureInfo.InvariantCulture);
        TextDraw.Outlined(batch, body, progress, new Vector2(right, bar.Center.Y - f.Px(1)), Palette.Text, new Vector2(1f, 0.5f), outline: 1, alpha: f.Alpha);
        // Empty when the achievement names no reward tank or the game data has no record of it;
        // the line is then left out.
        string reward = row.RewardTankName is null ? "" : Services.Text.Format("ACHIEVEMENT_REWARD_TANK", row.RewardTankName);
        if (reward.Length > 0)
        {
            TextDraw.Outlined(batch, body, TextDraw.Fit(body, reward, rewardWidth - pad), new Vector2(right, r.Y + f.Px(24)), Palette.Good,
                new Vector2(1f, 0.5f), outline: 1, alpha: f.Alpha);
        }
    }
}
