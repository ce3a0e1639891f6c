using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.World;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>How buttons are coloured: the one primary action, the ordinary slate ones, and danger.</summary>
public enum ButtonStyle
{
    Secondary,
    Primary,
    Danger,
}

/// <summary>The faces of the controls, drawn from the atlas's rounded pieces and faded with their dialog.</summary>
public static class WidgetPaint
{
    /// <summary>A raised button face: shadow, dark lip, face and rim; pressed faces sit down on the lip.</summary>
    public static void ButtonFace(SpriteBatch batch, UiFrame f, Rectangle area, ButtonStyle style, bool hover, bool pressed, bool enabled)
    {
        var ui = f.Ui;
        float a = f.Alpha;
        (Color face, Color hoverFace, Color lip) = style switch
        {
            ButtonStyle.Primary => (Palette.Accent, Palette.AccentHover, Palette.AccentDark),
            ButtonStyle.Danger => (Palette.Danger, Palette.DangerHover, Palette.DangerDark),
            _ => (Palette.Slate, Palette.SlateHover, Palette.SlateShadow),
        };
        if (!enabled)
        {
            face = hoverFace = Palette.Disabled;
            lip = Palette.SlateShadow;
        }
        int drop = Math.Max(2, f.Px(3));
        Rectangle r = pressed && enabled ? new Rectangle(area.X, area.Y + drop, area.Width, area.Height) : area;
        float corner = Math.Max(0.5f, f.Scale * 0.7f);
        batch.Panel(ui.Texture, ui.ShadowSprite, new Rectangle(area.X - 10, area.Y - 4, area.Width + 20, area.Height + 20), 24, Color.White * (0.5f * a));
        batch.Panel(ui.Texture, ui.PanelSprite, new Rectangle(area.X, area.Y + drop, area.Width, area.Height), Presentation.Art.UiArt.PanelCorner, lip * a, corner);
        batch.Panel(ui.Texture, ui.PanelSprite, r, Presentation.Art.UiArt.PanelCorner, (hover && enabled ? hoverFace : face) * a, corner);
        batch.Panel(ui.Texture, ui.BorderSprite, r, Presentation.Art.UiArt.PanelCorner, Color.White * ((hover && enabled ? 0.45f : 0.18f) * a), corner);
    }

    /// <summary>The 2 px accent ring round whatever the keyboard or pad has.</summary>
    public static void FocusRing(SpriteBatch batch, UiFrame f, Rectangle area)
    {
        int gap = Math.Max(3, f.Px(4));
        var ring = new Rectangle(area.X - gap, area.Y - gap, area.Width + gap * 2, area.Height + gap * 2);
        float pulse = 0.8f + 0.2f * MathF.Sin(f.Time * 6f);
        batch.Panel(f.Ui.Texture, f.Ui.BorderSprite, ring, Presentation.Art.UiArt.PanelCorner, Palette.Accent * (pulse * f.Alpha), Math.Max(0.6f, f.Scale * 0.8f));
    }

    /// <summary>A flat rounded box, for fields, tracks and list rows.</summary>
    public static void Box(SpriteBatch batch, UiFrame f, Rectangle area, Color fill, Color? rim = null)
    {
        float corner = Math.Max(0.4f, f.Scale * 0.6f);
        batch.Panel(f.Ui.Texture, f.Ui.PanelSprite, area, Presentation.Art.UiArt.PanelCorner, fill * f.Alpha, corner);
        if (rim is Color r)
        {
            batch.Panel(f.Ui.Texture, f.Ui.BorderSprite, area, Presentation.Art.UiArt.PanelCorner, r * f.Alpha, corner);
        }
    }

    public static void Rect(SpriteBatch batch, UiFrame f, Rectangle area, Color colour) =>
        batch.Draw(f.Ui.Texture, area, f.Ui.Atlas.White.Source, colour * f.Alpha);

    public static void Disc(SpriteBatch batch, UiFrame f, Vector2 centre, float radius, Color colour) =>
        batch.Unit(f.Ui.Texture, f.Ui.DiscSprite, centre, radius, 0f, colour * f.Alpha);

    public static void Bar(SpriteBatch batch, UiFrame f, Rectangle area, Color colour) =>
        batch.Bar(f.Ui.Texture, f.Ui.BarSprite, area, colour * f.Alpha);

    /// <summary>The spinner of the pending overlay: eight dots chasing round.</summary>
    public static void Spinner(SpriteBatch batch, UiFrame f, Vector2 centre, float radius)
    {
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4 + f.Time * 5f;
            float k = ((i + (int)(f.Time * 10)) % 8) / 8f;
            Disc(batch, f, centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, Math.Max(3f, radius * 0.22f), Palette.Accent * (0.3f + 0.7f * k));
        }
    }
}
