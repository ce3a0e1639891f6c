using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Dialogs;

/// <summary>
/// Flag selection: "no flag" and then every flag in a scrolling grid, the chosen one marked.
/// Choosing a cell stores its position as the record's flag index (saved with the next save); the
/// cell at position i shows flag picture i, as the round does beside the player's name, so the menu,
/// this grid and the round all show the same flag.
/// </summary>
[DialogName("flag")]
public sealed class FlagDialog : DialogWindow
{
    private readonly ScrollList grid;
    private readonly Button done;

    public FlagDialog(DialogServices services) : base(services)
    {
        grid = new ScrollList(() => Positions, DrawFlag)
        {
            RowHeight = 64f,
            Columns = 8,
            Selected = Math.Clamp(services.Services.UserData.Current.LastFlag, 0, Positions - 1),
        };
        grid.SelectionChanged += Choose;
        grid.Activated += index =>
        {
            Choose(index);
            Close();
        };
        done = new Button(() => Frame.Caps("COMMON_OK"), ButtonStyle.Primary);
        done.Clicked += () => Close();
        Body.Add(grid);
        Footer.Add(done);
        FocusOn(grid);
    }

    protected override string Title => Frame.Text("FLAG_SELECT_TITLE");

    protected override Vector2 DesignSize => new(760f, 600f);

    /// <summary>Cells of the grid: "no flag" at position 0, then flags 1 to <see cref="ArtInputs.FlagCount"/>.</summary>
    public const int Positions = ArtInputs.FlagCount + 1;

    /// <summary>The chosen cell's position, which is the flag index the record keeps.</summary>
    public int Chosen => grid.Selected;

    /// <summary>Stores a flag by its position in the grid.</summary>
    public void Choose(int position)
    {
        if (position < 0 || position >= Positions)
        {
            return;
        }
        grid.Selected = position;
        Services.Services.UserData.Current.LastFlag = position;
        // Saved at once, so the choice reaches the web API with the record.
        Services.Services.UserData.SaveLoginData();
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        grid.Area = new Rectangle(body.X, body.Y + f.Px(4), body.Width, body.Height - f.Px(8));
        // Scrolling to the chosen flag once the grid knows its size.
        if (OpenAge == 0f && grid.Selected >= 0)
        {
            grid.Select(grid.Selected, f);
        }
    }

    private void DrawFlag(SpriteBatch batch, UiFrame f, int index, Rectangle cell, bool selected)
    {
        float half = Math.Min(cell.Height * 0.34f, cell.Width * 0.24f);
        FlagMark.Draw(batch, f, index, cell.Center.ToVector2(), half / f.Scale);
        if (selected)
        {
            TextDraw.Outlined(batch, f.Font(14f), "✓", new Vector2(cell.Right - f.Px(10), cell.Y + f.Px(12)), Palette.Accent, new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        }
    }
}
