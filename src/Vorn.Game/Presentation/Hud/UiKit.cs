/*
 * Draws the HUD's panels, buttons, icons and gauges as layers of sprites from one atlas texture.
 * The constructor looks up the fixed sprites once for the drawing methods to reuse, while Icon
 * finds its sprite by name on each call. Layers are issued back to front into the caller's
 * SpriteBatch, so reordering the calls in a method changes what covers what. Fonts and labels are
 * reached through Texts, so they follow the user's language.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Localisation;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;

namespace Vorn.Game.Presentation.Hud;

/// <summary>The shared look of every panel and button: dark glass with a soft shadow and a light rim.</summary>
public sealed class UiKit
{
    public UiKit(SpriteAtlas atlas, GameFonts fonts, UiTexts texts)
    {
        Atlas = atlas;
        Fonts = fonts;
        Texts = texts;
        PanelSprite = atlas.Get(SpriteNames.UiPanel);
        BorderSprite = atlas.Get(SpriteNames.UiPanelBorder);
        ShadowSprite = atlas.Get(SpriteNames.UiShadow);
        BarSprite = atlas.Get(SpriteNames.UiBar);
        DiscSprite = atlas.Get(SpriteNames.UiDisc);
        RingSprite = atlas.Get(SpriteNames.UiRing);
    }

    public SpriteAtlas Atlas { get; }
    public GameFonts Fonts { get; }

    /// <summary>The interface's labels in the user's language.</summary>
    public UiTexts Texts { get; }
    public Texture2D Texture => Atlas.Texture;
    public AtlasSprite PanelSprite { get; }
    public AtlasSprite BorderSprite { get; }
    public AtlasSprite ShadowSprite { get; }
    public AtlasSprite BarSprite { get; }
    public AtlasSprite DiscSprite { get; }
    public AtlasSprite RingSprite { get; }

    public void Panel(SpriteBatch batch, Rectangle area, float alpha = 0.82f, Color? rim = null, Color? fill = null)
    {
        // The shadow reaches 12 pixels out on both sides, 8 above and 18 below (26 - 8), so the
        // panel seems lit from above. It must be drawn before the fill, which covers its middle.
        var shadow = new Rectangle(area.X - 12, area.Y - 8, area.Width + 24, area.Height + 26);
        batch.Panel(Texture, ShadowSprite, shadow, 24, Color.White * (0.7f * alpha));
        batch.Panel(Texture, PanelSprite, area, UiArt.PanelCorner, (fill ?? Palette.Panel) * alpha, 0.8f);
        batch.Panel(Texture, BorderSprite, area, UiArt.PanelCorner, (rim ?? Palette.PanelLight) * alpha, 0.8f);
    }

    public void Button(SpriteBatch batch, Rectangle area, bool hover, bool pressed, bool primary, bool enabled = true)
    {
        // Disabled is tested first, so its grey fill wins over both primary and hover.
        Color fill = !enabled ? new Color(50, 56, 64) : primary ? (hover ? new Color(255, 214, 102) : Palette.Accent) : (hover ? new Color(60, 84, 108) : new Color(40, 58, 78));
        // A pressed button sinks 2 pixels; the layers below are all placed from r, so shadow,
        // lower edge, face and rim move together.
        Rectangle r = pressed ? new Rectangle(area.X, area.Y + 2, area.Width, area.Height) : area;
        batch.Panel(Texture, ShadowSprite, new Rectangle(r.X - 10, r.Y - 4, r.Width + 20, r.Height + 20), 24, Color.White * 0.6f);
        // The same shape in a darker colour, 3 pixels lower, leaves a thin edge showing under the
        // face drawn next.
        batch.Panel(Texture, PanelSprite, new Rectangle(r.X, r.Y + 3, r.Width, r.Height), UiArt.PanelCorner, primary ? Palette.AccentDark : new Color(22, 32, 44), 0.7f);
        batch.Panel(Texture, PanelSprite, r, UiArt.PanelCorner, fill, 0.7f);
        batch.Panel(Texture, BorderSprite, r, UiArt.PanelCorner, Color.White * (hover ? 0.5f : 0.22f), 0.7f);
    }

    public void Icon(SpriteBatch batch, string sprite, Vector2 centre, float halfSize, Color? tint = null) =>
        batch.Unit(Texture, Atlas.Get(sprite), centre, halfSize, 0f, tint ?? Color.White);

    public void Gauge(SpriteBatch batch, Rectangle area, float fill, Color colour)
    {
        batch.Bar(Texture, BarSprite, new Rectangle(area.X - 2, area.Y - 2, area.Width + 4, area.Height + 4), Palette.Outline * 0.9f);
        batch.Bar(Texture, BarSprite, area, new Color(36, 44, 54));
        // The fill is clamped to 0..1, so an overfull value stops at the right end of the track.
        int w = (int)MathF.Round(area.Width * Math.Clamp(fill, 0f, 1f));
        // A filled part narrower than the bar is high is left out: on a 200 by 20 bar a fill of
        // 0.08 gives 16 and draws nothing, while 0.1 gives 20 and shows.
        if (w >= area.Height)
        {
            batch.Bar(Texture, BarSprite, new Rectangle(area.X, area.Y, w, area.Height), colour);
            batch.Bar(Texture, BarSprite, new Rectangle(area.X + 2, area.Y + 1, w - 4, Math.Max(2, area.Height / 3)), Color.White * 0.25f);
        }
    }

    /// <summary>
    /// The face is read from Texts at each call, so a font kept by the caller would miss a later
    /// change of language.
    /// </summary>
    public SpriteFontBase Font(float size, bool bold = true) => Fonts.Get(size, bold, Texts.Face);

    /// <summary>A label by key, in capitals for buttons and headings.</summary>
    public string Caps(string key) => Texts[key].ToUpper(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>A label by key with "{0}" filled in, in capitals.</summary>
    public string CapsFormat(string key, string argument) =>
        Texts.Localizer.Format(key, argument).ToUpper(System.Globalization.CultureInfo.CurrentCulture);
}
