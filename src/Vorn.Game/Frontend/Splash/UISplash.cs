using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Splash;

/// <summary>
/// The splash: black, then the publisher's logo for the display time, then the game's logo with
/// the title for the display time, each fading in and out, and then the main menu. Logo pictures in
/// the game's folder ("pemmick_online_logo.png", "pemmick_game_logo.png") replace the drawn ones;
/// a missing or unreadable picture keeps the drawn one. It is the first thing on screen: it brings
/// its own plain pixel and Latin faces, so it draws before the game's atlas and fonts are loaded
/// (they load behind it), and takes the game's kit once that is ready.
/// </summary>
public sealed class UISplash : IDisposable
{
    public const float DisplaySeconds = 2.5f;
    public const float FadeSeconds = 0.35f;
    public const string ChannelLogoFile = "pemmick_online_logo.png";
    public const string GameLogoFile = "pemmick_game_logo.png";
    private const long MaxLogoBytes = 4 * 1024 * 1024;
    private const int MaxLogoSide = 1024;

    private readonly Logo channelLogo;
    private readonly Logo gameLogo;
    private readonly Texture2D pixel;
    private readonly FontSystem ownRegular = new();
    private readonly FontSystem ownBold = new();
    private float time;

    public UISplash(GraphicsDevice device, string folder)
    {
        channelLogo = new Logo(device, Path.Combine(folder, ChannelLogoFile), LogoArt.Publisher);
        gameLogo = new Logo(device, Path.Combine(folder, GameLogoFile), LogoArt.Game);
        pixel = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        pixel.SetData([Color.White]);
        string fonts = Path.Combine(folder, "Content", "Fonts");
        ownRegular.AddFont(File.ReadAllBytes(Path.Combine(fonts, "DejaVuSans.ttf")));
        ownBold.AddFont(File.ReadAllBytes(Path.Combine(fonts, "DejaVuSans-Bold.ttf")));
    }

    /// <summary>Which logo shows: the channel's first, then the game's, then none (done).</summary>
    public enum Phase
    {
        Channel,
        Game,
        Done,
    }

    public Phase Current => time < DisplaySeconds ? Phase.Channel : time < DisplaySeconds * 2 ? Phase.Game : Phase.Done;

    public bool IsDone => Current == Phase.Done;

    public void Update(float dt) => time += dt;

    /// <summary>Ends the splash at once (a click or key).</summary>
    public void Skip() => time = Math.Max(time, DisplaySeconds * 2);

    /// <summary>How visible the current logo is: fading in and out at the ends of its display time.</summary>
    public static float Fade(float phaseTime) =>
        Math.Clamp(Math.Min(phaseTime / FadeSeconds, (DisplaySeconds - phaseTime) / FadeSeconds), 0f, 1f);

    /// <summary>Draws the splash; <paramref name="ui"/> is null while the game still loads behind it,
    /// and the texts are then drawn with the splash's own Latin faces.</summary>
    public void Draw(SpriteBatch batch, UiKit? ui, Point viewport)
    {
        float scale = Widgets.UiScale.For(viewport);
        SpriteFontBase Font(float size, bool bold = true) =>
            ui?.Font(size, bold) ?? (bold ? ownBold : ownRegular).GetFont(Math.Max(1f, size));
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        batch.Draw(pixel, new Rectangle(0, 0, viewport.X, viewport.Y), Color.Black);
        var centre = new Vector2(viewport.X / 2f, viewport.Y / 2f);
        switch (Current)
        {
            case Phase.Channel:
                {
                    float a = Fade(time);
                    DrawLogo(batch, channelLogo, centre - new Vector2(0, 40 * scale), 220 * scale, a);
                    TextDraw.Outlined(batch, Font(MathF.Round(40 * scale)), "PEMMICK", centre + new Vector2(0, 110 * scale), new Color(232, 248, 244), new Vector2(0.5f, 0.5f), outline: 0, alpha: a);
                    TextDraw.Outlined(batch, Font(MathF.Round(16 * scale), bold: false), "O N L I N E", centre + new Vector2(0, 146 * scale), new Color(47, 183, 166), new Vector2(0.5f, 0.5f), outline: 0, alpha: a);
                    break;
                }
            case Phase.Game:
                {
                    float t = time - DisplaySeconds;
                    float a = Fade(t);
                    float rise = (1f - a) * 12f * scale;
                    DrawLogo(batch, gameLogo, centre - new Vector2(0, 70 * scale - rise), 200 * scale, a);
                    TextDraw.Outlined(batch, Font(MathF.Round(96 * scale)), "VORN", centre + new Vector2(0, 96 * scale + rise), Palette.Accent, new Vector2(0.5f, 0.5f), outline: 0, alpha: a);
                    if (ui is not null)
                    {
                        TextDraw.Outlined(batch, ui.Font(MathF.Round(18 * scale), bold: false), ui.Caps("MAIN_SUBTITLE"), centre + new Vector2(0, 160 * scale + rise), Palette.TextDim, new Vector2(0.5f, 0.5f), outline: 0, alpha: a);
                    }
                    break;
                }
        }
        batch.End();
    }

    private static void DrawLogo(SpriteBatch batch, Logo source, Vector2 centre, float height, float alpha)
    {
        if (source.Texture is not { } logo)
        {
            return;   // still being painted: it fades in once it is there
        }
        float width = height * logo.Width / Math.Max(1, logo.Height);
        batch.Draw(logo, new Rectangle((int)(centre.X - width / 2), (int)(centre.Y - height / 2), (int)width, (int)height), Color.White * alpha);
    }

    /// <summary>A logo picture from the game's folder when it is a sane PNG, else null (the drawn one shows).</summary>
    private static Texture2D? TryLoad(GraphicsDevice device, string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (file.Exists && file.Length <= MaxLogoBytes)
            {
                using FileStream stream = file.OpenRead();
                Texture2D picture = Texture2D.FromStream(device, stream);
                if (picture.Width <= MaxLogoSide && picture.Height <= MaxLogoSide)
                {
                    return picture;
                }
                picture.Dispose();
                GameLog.Info("Logo " + file.Name + " is larger than " + MaxLogoSide + " pixels a side; the drawn logo shows instead");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            GameLog.Info("Logo " + Path.GetFileName(path) + " unreadable: " + ex.Message);
        }
        return null;
    }

    /// <summary>
    /// One logo: the picture from the game's folder, or the drawn emblem, painted on a worker so that
    /// the splash's first frame need not wait for it and put on the graphics device once painted.
    /// </summary>
    private sealed class Logo : IDisposable
    {
        private readonly GraphicsDevice device;
        private Task<SpriteCanvas>? painting;
        private Texture2D? texture;

        public Logo(GraphicsDevice device, string path, Func<SpriteCanvas> paint)
        {
            this.device = device;
            texture = TryLoad(device, path);
            if (texture is null)
            {
                painting = Task.Run(paint);
            }
        }

        /// <summary>The logo's texture, or null while it is still being painted (or could not be).</summary>
        public Texture2D? Texture
        {
            get
            {
                if (painting is { IsCompleted: true } done)
                {
                    painting = null;
                    if (done.IsCompletedSuccessfully)
                    {
                        SpriteCanvas drawn = done.Result;
                        var rgba = new byte[drawn.Width * drawn.Height * 4];
                        drawn.CopyTo(rgba, drawn.Width, 0, 0);
                        texture = new Texture2D(device, drawn.Width, drawn.Height, false, SurfaceFormat.Color);
                        texture.SetData(rgba);
                    }
                    else
                    {
                        GameLog.Info("Splash logo could not be painted: " + done.Exception?.GetBaseException().Message);
                    }
                }
                return texture;
            }
        }

        public void Dispose() => texture?.Dispose();
    }

    public void Dispose()
    {
        channelLogo.Dispose();
        gameLogo.Dispose();
        pixel.Dispose();
        ownRegular.Dispose();
        ownBold.Dispose();
    }
}
