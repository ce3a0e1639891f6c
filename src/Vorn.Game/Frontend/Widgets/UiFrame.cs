using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Hud;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// What every widget needs for one frame: the shared look, the input, the scale from design units to
/// pixels, the fade of its dialog and the batch transform its dialog is drawn with.
/// </summary>
public sealed class UiFrame(UiKit ui, UiInput input, TextInputRoute textRoute)
{
    public UiKit Ui { get; } = ui;
    public UiInput Input { get; } = input;
    public TextInputRoute TextRoute { get; } = textRoute;
    public float Scale { get; set; } = 1f;
    public float Alpha { get; set; } = 1f;
    public float Dt { get; set; }
    public float Time { get; set; }

    /// <summary>The batch's transform while drawing (a dialog's opening zoom), for clipping in screen space.</summary>
    public Matrix Transform { get; set; } = Matrix.Identity;

    /// <summary>Set when the player last moved with keys or the pad, so focus rings show; the mouse hides them.</summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>A length in design units, in pixels.</summary>
    public int Px(float design) => (int)MathF.Round(design * Scale);

    /// <summary>A font for a design size (13 px is the floor, whatever the scale).</summary>
    public SpriteFontBase Font(float designSize, bool bold = true) => Ui.Font(MathF.Round(designSize * Scale), bold);

    public string Text(string key) => Ui.Texts[key];

    public string Caps(string key) => Ui.Caps(key);

    /// <summary>Restarts the batch so only the given area (in layout pixels) shows, until <see cref="EndClip"/>.</summary>
    public void BeginClip(SpriteBatch batch, Rectangle area)
    {
        batch.End();
        Vector2 a = Vector2.Transform(new Vector2(area.Left, area.Top), Transform);
        Vector2 b = Vector2.Transform(new Vector2(area.Right, area.Bottom), Transform);
        GraphicsDevice device = batch.GraphicsDevice;
        var screen = Rectangle.Intersect(new Rectangle((int)a.X, (int)a.Y, (int)(b.X - a.X), (int)(b.Y - a.Y)), device.Viewport.Bounds);
        device.ScissorRectangle = screen;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, Clipped, null, Transform);
    }

    public void EndClip(SpriteBatch batch)
    {
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, null, null, Transform);
    }

    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
}
