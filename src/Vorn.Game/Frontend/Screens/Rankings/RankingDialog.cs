/*
 * Lists the friend ranking with portraits and offers a button to the friends dialog. RankingWindow
 * supplies the rows from the shared ranking list, which count as empty until data has come.
 * RankRow paints the place, name and score, and the portrait is added here in the room left
 * between place and name. With one row or none, the list gives up some height for a hint below it.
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
/// The friend ranking expanded: every row with its place (medals for the first three), portrait,
/// name and best score, the player's own row highlighted like the HUD's.
/// </summary>
[DialogName("ranking")]
public sealed class RankingDialog : DialogWindow
{
    private readonly RankingWindow window;
    private readonly ScrollList list;
    private readonly Button friends;

    public RankingDialog(DialogServices services) : base(services)
    {
        // The user id is passed as a function, so the own row follows the current user and not the
        // one known when the dialog was built.
        window = new RankingWindow(services.Services.Rankings, () => services.Services.UserData.Current.userid);
        list = new ScrollList(() => window.Rows.Count, DrawRow) { RowHeight = 64f };
        friends = new Button(() => Frame.Text("MAIN_FRIENDS"), ButtonStyle.Primary);
        friends.Clicked += () => Services.Dialogs.Open("friends");
        Body.Add(list);
        Footer.Add(friends);
        FocusOn(list);
    }

    protected override string Title => Frame.Text("MAIN_RANKING_TITLE");

    protected override Vector2 DesignSize => new(640f, 600f);

    public override void Open()
    {
        base.Open();
        int own = -1;
        // Ends at the first own row. If the player is not in the list, the selection is -1,
        // meaning none.
        for (int i = 0; i < window.Rows.Count && own < 0; i++)
        {
            own = window.IsOwnRow(window.Rows[i]) ? i : -1;
        }
        list.Selected = own;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        // The 56 is the hint's 48 plus the 8 above it. DrawBody tests the same row count, so
        // change both together or the hint will cover the list.
        int alone = window.Rows.Count <= 1 ? f.Px(56) : 0;
        list.Area = new Rectangle(body.X, body.Y, body.Width, body.Height - alone);
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        if (window.Rows.Count <= 1)
        {
            var hint = new Rectangle(body.X, list.Area.Bottom + f.Px(8), body.Width, f.Px(48));
            ScreenPaint.Paragraph(batch, f, Frame.Text("RANKING_ALONE"), hint, 16f, Palette.TextDim, centred: true);
        }
    }

    private void DrawRow(SpriteBatch batch, UiFrame f, int index, Rectangle r, bool selected)
    {
        FRIENDSCOREDATA.FRIEND_ITEM row = window.Rows[index];
        float radius = f.Px(22);
        var portrait = new Vector2(r.X + f.Px(66) + radius, r.Center.Y);
        // The name starts right of the portrait: with the row at x 0 and scale 1, the centre is at
        // 66 + 22 = 88 and the name at 88 + 22 + 14 = 124.
        RankRow.Draw(batch, f, r, index, window.IsOwnRow(row), row.nickname.Length > 0 ? row.nickname : row.muid, RankingWindow.Score(row),
            (int)(portrait.X + radius + f.Px(14)));
        // Asked on each draw: the first call for a URL starts the download, and later ones give
        // the texture once it is there. Until then, or without a picture service, the null makes
        // Portrait draw the placeholder.
        ScreenPaint.Portrait(batch, f, Services.Pictures?.For(row.picture_url), portrait, radius);
    }
}
