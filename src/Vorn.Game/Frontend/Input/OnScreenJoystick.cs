using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;

namespace Vorn.Game.Frontend.Input;

/// <summary>
/// The on-screen stick of touch play, dragged with a finger. It sits bottom-left for the right-handed layout and
/// bottom-right (mirrored) for the left-handed one; its output is in its own frame, which the
/// client mirrors back for the left-handed layout.
/// </summary>
public sealed class OnScreenJoystick
{
    public const float Radius = 70f;
    private bool dragging;

    public Vector2 Centre { get; private set; }

    /// <summary>-1 when the stored layout mirrors the stick, else 1.</summary>
    public float ScaleX { get; set; } = 1f;

    public bool Dragging => dragging;

    /// <summary>Deflection in the stick's frame: x right, y up, length up to 1.</summary>
    public Vector2 Value { get; private set; }

    public void Layout(Point viewport) =>
        Centre = ScaleX >= 0 ? new Vector2(40 + Radius + 20, viewport.Y - Radius - 60) : new Vector2(viewport.X - Radius - 60, viewport.Y - Radius - 200);

    /// <summary>Lets go of the stick (the player took up the mouse or keys).</summary>
    public void Release()
    {
        dragging = false;
        Value = Vector2.Zero;
    }

    public void Update(UiInput input)
    {
        Vector2 pointer = input.Pointer.ToVector2();
        if (input.LeftPressed && !input.ClickConsumed && Vector2.Distance(pointer, Centre) <= Radius * 1.3f)
        {
            dragging = true;
            input.ClickConsumed = true;
        }
        if (!input.LeftHeld)
        {
            dragging = false;
        }
        if (!dragging)
        {
            Value = Vector2.Zero;
            return;
        }
        input.ClickConsumed = true;
        Vector2 d = (pointer - Centre) / Radius;
        if (d.LengthSquared() > 1f)
        {
            d.Normalize();
        }
        Value = new Vector2(d.X * ScaleX, -d.Y);
    }

    public void Draw(SpriteBatch batch, UiKit ui)
    {
        ui.Icon(batch, SpriteNames.UiDisc, Centre, Radius, Palette.Panel * 0.45f);
        ui.Icon(batch, SpriteNames.UiRing, Centre, Radius, Palette.Text * (dragging ? 0.5f : 0.25f));
        var knob = Centre + new Vector2(Value.X * ScaleX, -Value.Y) * Radius * 0.7f;
        ui.Icon(batch, SpriteNames.UiDisc, knob + new Vector2(0, 4), Radius * 0.42f, Color.Black * 0.35f);
        ui.Icon(batch, SpriteNames.UiDisc, knob, Radius * 0.4f, dragging ? Palette.Accent : Palette.PanelLight * 0.95f);
    }
}
