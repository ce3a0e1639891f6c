using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Popups;

/// <summary>The loading popup: a waiting message with a spinner, and the server being joined.</summary>
public sealed class UILoadingPopup : UICommonPopup
{
    public string ServerLine { get; private set; } = "";

    public UILoadingPopup Open(CommonPopupType type, string msg)
    {
        ServerLine = "";
        Open(type, msg, 320f, null, 0f);
        return this;
    }

    /// <summary>The line under the message naming the server being joined, already in the user's language.</summary>
    public void SetServerLine(string line) => ServerLine = line;

    public override void Draw(SpriteBatch batch, UiKit ui, UiInput input, Point viewport)
    {
        base.Draw(batch, ui, input, viewport);
        if (ServerLine.Length > 0)
        {
            float scale = UiScale.For(viewport);
            TextDraw.Outlined(batch, ui.Font(MathF.Round(15f * scale), bold: false), ServerLine, new Vector2(viewport.X / 2f, viewport.Y / 2f + 10 * scale), Palette.TextDim,
                new Vector2(0.5f, 0.5f), outline: 1, alpha: Presence);
        }
    }
}
