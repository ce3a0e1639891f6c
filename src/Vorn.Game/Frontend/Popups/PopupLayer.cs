using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;

namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// The open dialogs, drawn over everything; only the top one takes input. Opening zooms from 0.94
/// with a fade; a closed dialog fades out for a moment but takes no input.
/// </summary>
public sealed class PopupLayer
{
    /// <summary>
    /// Ordered bottom to top. It can hold destroyed dialogs until the next Sweep, which is why
    /// Count, Top and Find test IsDestroyed.
    /// </summary>
    private readonly List<UIPopupDlg> open = [];
    private readonly List<(UIPopupDlg Dialog, float Age)> closing = [];

    /// <summary>Dialogs open now (one closed this frame no longer counts).</summary>
    public int Count => open.Count(d => !d.IsDestroyed);

    public bool AnyOpen => Count > 0;

    public UIPopupDlg? Top => open.LastOrDefault(d => !d.IsDestroyed);

    public IReadOnlyList<UIPopupDlg> Open => open;

    public T Show<T>(T dialog) where T : UIPopupDlg
    {
        // Removing first keeps the dialog in the list once and lifts it to the top when shown
        // again. Its Open is not called here.
        open.Remove(dialog);
        open.Add(dialog);
        return dialog;
    }

    /// <summary>The open dialog of a type, if any (a second open of the same dialog brings this one up).</summary>
    public UIPopupDlg? Find(Type type) => open.LastOrDefault(d => d.GetType() == type && !d.IsDestroyed);

    public void Update(UiInput input, float dt, Point viewport)
    {
        Sweep();
        for (int i = 0; i < open.Count; i++)
        {
            open[i].Viewport = viewport;
            open[i].Update(input, dt, i == open.Count - 1);
        }
        Sweep();
        // Runs backwards so RemoveAt skips no entry. With steps of 0.05 s the ages go 0.05, 0.10,
        // 0.15, and the third passes CloseSeconds (0.12) and drops the dialog.
        for (int i = closing.Count - 1; i >= 0; i--)
        {
            float age = closing[i].Age + dt;
            if (age >= UIPopupDlg.CloseSeconds)
            {
                closing.RemoveAt(i);
            }
            else
            {
                closing[i] = (closing[i].Dialog, age);
            }
        }
        if (open.Count > 0 && (input.LeftPressed || input.LeftReleased))
        {
            input.ClickConsumed = true;
        }
        if (open.Count > 0)
        {
            input.WheelConsumed = true;
        }
    }

    private void Sweep()
    {
        foreach (UIPopupDlg gone in open.Where(d => d.IsDestroyed))
        {
            closing.Add((gone, 0f));
        }
        open.RemoveAll(d => d.IsDestroyed);
    }

    /// <summary>Draws the dim backdrop and the dialogs; the batch must be open, without a transform.</summary>
    public void Draw(SpriteBatch batch, UiKit ui, UiInput input, Point viewport)
    {
        Sweep();
        if (open.Count == 0 && closing.Count == 0)
        {
            return;
        }
        float dim = open.Count > 0 ? Math.Max(0.35f, open.Max(d => d.OpenProgress)) : closing.Max(c => 1f - c.Age / UIPopupDlg.CloseSeconds);
        Dim(batch, ui, viewport, 0.55f * dim);
        foreach ((UIPopupDlg dialog, float age) in closing)
        {
            DrawOne(batch, ui, input, viewport, dialog, 1f - UIPopupDlg.Ease(age / UIPopupDlg.CloseSeconds));
        }
        for (int i = 0; i < open.Count; i++)
        {
            if (i > 0)
            {
                // A dialog over another steps back the one below, so the eye goes to the one that takes the keys.
                Dim(batch, ui, viewport, 0.4f * open[i].OpenProgress);
            }
            DrawOne(batch, ui, input, viewport, open[i], open[i].OpenProgress);
        }
    }

    private static void Dim(SpriteBatch batch, UiKit ui, Point viewport, float opacity) =>
        batch.Draw(ui.Texture, new Rectangle(0, 0, viewport.X, viewport.Y), ui.Atlas.White.Source, Palette.Void * opacity);

    private static void DrawOne(SpriteBatch batch, UiKit ui, UiInput input, Point viewport, UIPopupDlg dialog, float presence)
    {
        dialog.Presence = presence;
        dialog.Viewport = viewport;
        if (presence >= 0.999f)
        {
            dialog.Draw(batch, ui, input, viewport);
            return;
        }
        float zoom = UIPopupDlg.ZoomFor(presence);
        var centre = new Vector3(viewport.X / 2f, viewport.Y / 2f, 0f);
        Matrix transform = Matrix.CreateTranslation(-centre) * Matrix.CreateScale(zoom, zoom, 1f) * Matrix.CreateTranslation(centre);
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, null, null, transform);
        if (dialog is WidgetDialog window)
        {
            window.Transform = transform;
        }
        dialog.Draw(batch, ui, input, viewport);
        if (dialog is WidgetDialog done)
        {
            done.Transform = Matrix.Identity;
        }
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
    }

    public void CloseAll()
    {
        // Iterates a copy because Close raises an event whose listeners may change the list.
        foreach (UIPopupDlg dialog in open.ToList())
        {
            dialog.Close();
        }
        Sweep();
        // Drops dialogs that refused to close; they get no fade.
        open.Clear();
    }
}
