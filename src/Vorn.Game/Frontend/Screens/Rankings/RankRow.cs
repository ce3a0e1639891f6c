using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Screens.Rankings;

/// <summary>One row of a ranking list: the place (medals for the first three), the name and the kills, the own row highlighted like the HUD's.</summary>
public static class RankRow
{
    /// <summary>Where a row's name starts when nothing stands between the place and the name.</summary>
    public static int NameAfterPlace(UiFrame f, Rectangle r) => r.X + f.Px(64);

    public static void Draw(SpriteBatch batch, UiFrame f, Rectangle r, int index, bool own, string name, int kills, int nameX)
    {
        if (own)
        {
            WidgetPaint.Box(batch, f, r, Palette.Own * 0.18f, Palette.Own * 0.7f);
        }
        var place = new Vector2(r.X + f.Px(30), r.Center.Y);
        if (index < 3)
        {
            f.Ui.Icon(batch, SpriteNames.Medal(index), place, f.Px(20), Color.White * f.Alpha);
        }
        else
        {
            TextDraw.Outlined(batch, f.Font(20f), RankingWindow.Place(index).ToString(CultureInfo.InvariantCulture), place, Palette.TextDim,
                new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        }
        var score = f.Font(22f);
        string shown = kills.ToString(CultureInfo.InvariantCulture);
        float scoreWidth = TextDraw.Measure(score, shown).X + f.Px(34);
        var font = f.Font(18f);
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, name, r.Right - scoreWidth - nameX - f.Px(16)), new Vector2(nameX, r.Center.Y), own ? Palette.Own : Palette.Text,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        f.Ui.Icon(batch, SpriteNames.Skull, new Vector2(r.Right - scoreWidth, r.Center.Y), f.Px(11), Color.White * f.Alpha);
        TextDraw.Outlined(batch, score, shown, new Vector2(r.Right - f.Px(14), r.Center.Y), Palette.Accent, new Vector2(1f, 0.5f), outline: 1, alpha: f.Alpha);
    }
}
