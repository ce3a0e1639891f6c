using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;

namespace Vorn.Game.Frontend.Popups;

/// <summary>The open dialogs, drawn over everything; only the top one takes input.</summary>
public sealed class PopupLayer
{
    private readonly List<UIPopupDlg> open = [];

    public int Count => open.Count;

    public bool AnyOpen => open.Count > 0;

    public UIPopupDlg? Top => open.Count > 0 ? open[^1] : null;

    public T Show<T>(T dialog) where T : UIPopupDlg
    {
        open.Remove(dialog);
        open.Add(dialog);
        return dialog;
    }

    public void Update(UiInput input, float dt)
    {
        open.RemoveAll(d => d.IsDestroyed);
        for (int i = 0; i < open.Count; i++)
        {
            open[i].Update(input, dt, i == open.Count - 1);
        }
        open.RemoveAll(d => d.IsDestroyed);
        if (open.Count > 0 && (input.LeftPressed || input.LeftReleased))
        {
            input.ClickConsumed = true;
        }
    }

    public void Draw(SpriteBatch batch, UiKit ui, UiInput input, Point viewport)
    {
        if (open.Count == 0)
        {
            return;
        }
        batch.Draw(ui.Texture, new Rectangle(0, 0, viewport.X, viewport.Y), ui.Atlas.White.Source, Palette.Void * 0.55f);
        foreach (UIPopupDlg dialog in open)
        {
            if (!dialog.IsDestroyed)
            {
                dialog.Draw(batch, ui, input, viewport);
            }
        }
    }

    public void CloseAll()
    {
        foreach (UIPopupDlg dialog in open.ToList())
        {
            dialog.Close();
        }
        open.Clear();
    }
}
