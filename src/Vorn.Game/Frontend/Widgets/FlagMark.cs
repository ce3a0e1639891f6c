using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// A flag index as the menu, the settings and the flag dialog show it: the same picture the round
/// draws beside the player's name (<see cref="SpriteNames.FlagOf"/>), or a dim dash for no flag.
/// </summary>
public static class FlagMark
{
    /// <param name="designHalfSize">Half the picture's width in design units.</param>
    public static void Draw(SpriteBatch batch, UiFrame f, int flagIndex, Vector2 centre, float designHalfSize)
    {
        if (SpriteNames.FlagOf(flagIndex) is { } flag)
        {
            f.Ui.Icon(batch, flag, centre, f.Px(designHalfSize), Color.White * f.Alpha);
            return;
        }
        TextDraw.Outlined(batch, f.Font(designHalfSize * 1.4f), "—", centre, Palette.TextDim, new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
    }
}
