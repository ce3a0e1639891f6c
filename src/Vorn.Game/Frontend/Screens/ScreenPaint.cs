using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Screens;

/// <summary>Pieces the service screens share: balance chips, prices with their icon, portraits, code boxes and the status line.</summary>
public static class ScreenPaint
{
    /// <summary>A description over a field-like box, as the dialogs that hand out codes show them; gives the box's inside.</summary>
    public static Rectangle CodeBox(SpriteBatch batch, UiFrame f, string description, Rectangle area)
    {
        int used = Paragraph(batch, f, description, area, 15f, Palette.TextDim);
        var box = new Rectangle(area.X, area.Y + used + f.Px(6), area.Width, area.Bottom - area.Y - used - f.Px(6));
        WidgetPaint.Box(batch, f, box, Palette.Field, Palette.PanelLight);
        return new Rectangle(box.X + f.Px(10), box.Y + f.Px(6), box.Width - f.Px(20), box.Height - f.Px(12));
    }

    /// <summary>A code in large letters inside a <see cref="CodeBox"/>, with a note under it.</summary>
    public static void CodeWithNote(SpriteBatch batch, UiFrame f, Rectangle inside, string code, float size, string note)
    {
        int codeHeight = Paragraph(batch, f, code, inside, size, Palette.Text);
        Paragraph(batch, f, note, new Rectangle(inside.X, inside.Y + codeHeight, inside.Width, inside.Height - codeHeight), 14f, Palette.TextDim);
    }

    /// <summary>An icon and a big number in a dark chip; gives the chip's width.</summary>
    public static int Balance(SpriteBatch batch, UiFrame f, string icon, long amount, Point at, int height)
    {
        var font = f.Font(20f);
        string text = amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        int w = (int)TextDraw.Measure(font, text).X + height + f.Px(28);
        var chip = new Rectangle(at.X, at.Y, w, height);
        WidgetPaint.Box(batch, f, chip, Palette.Field * 0.9f, Palette.PanelLight);
        f.Ui.Icon(batch, icon, new Vector2(chip.X + height * 0.55f, chip.Center.Y), height * 0.36f, Color.White * f.Alpha);
        TextDraw.Outlined(batch, font, text, new Vector2(chip.X + height + f.Px(6), chip.Center.Y), Palette.Text, new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        return w;
    }

    /// <summary>A price: its coin or gem icon and the amount, red when the player cannot pay it.</summary>
    public static void Price(SpriteBatch batch, UiFrame f, string icon, string amount, Vector2 centre, float size, bool affordable)
    {
        var font = f.Font(size);
        float w = TextDraw.Measure(font, amount).X;
        float iconHalf = f.Px(size * 0.5f);
        float left = centre.X - (w + iconHalf * 2 + f.Px(6)) / 2f;
        f.Ui.Icon(batch, icon, new Vector2(left + iconHalf, centre.Y), iconHalf, Color.White * f.Alpha);
        TextDraw.Outlined(batch, font, amount, new Vector2(left + iconHalf * 2 + f.Px(6), centre.Y), affordable ? Palette.Text : Palette.Danger,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
    }

    /// <summary>A round portrait: the picture when loaded, else the placeholder.</summary>
    public static void Portrait(SpriteBatch batch, UiFrame f, Texture2D? picture, Vector2 centre, float radius)
    {
        if (picture is null)
        {
            f.Ui.Icon(batch, SpriteNames.Avatar, centre, radius, Color.White * f.Alpha);
            return;
        }
        int d = (int)(radius * 2);
        batch.Draw(picture, new Rectangle((int)(centre.X - radius), (int)(centre.Y - radius), d, d), Color.White * f.Alpha);
    }

    /// <summary>Text wrapped into lines that fit a width, drawn from a top-left corner; gives the height used.</summary>
    public static int Paragraph(SpriteBatch batch, UiFrame f, string text, Rectangle area, float size, Color colour, bool centred = false)
    {
        var font = f.Font(size, bold: false);
        int lineHeight = (int)(TextDraw.Measure(font, "Ag").Y * 1.25f);
        int y = area.Y;
        foreach (string line in Popups.UICommonPopup.Wrap(text, font, area.Width))
        {
            var at = new Vector2(centred ? area.Center.X : area.X, y + lineHeight / 2f);
            TextDraw.Outlined(batch, font, line, at, colour, new Vector2(centred ? 0.5f : 0f, 0.5f), outline: 1, alpha: f.Alpha);
            y += lineHeight;
        }
        return y - area.Y;
    }
}
