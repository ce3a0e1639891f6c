/*
 * Paints the share card into any rectangle and can turn it into PNG bytes. Draw scales its offsets
 * from the card's full width and expects a batch that has already begun. RenderPng makes its own
 * batch and render target, calls Draw at full size, then makes the pixels opaque and encodes them.
 * The numbers come from ShareScreen, and the tank and skin are asked for on each drawing.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;

namespace Vorn.Game.Frontend.Screens.Share;

/// <summary>
/// The share picture: the game's name, the player's tank, the kill count, the room rank when known
/// and the invite code on a dark arena card. Drawn the same for the preview and for the PNG.
/// </summary>
public sealed class SharePicture(ShareScreen screen, UiKit ui, TankSprites tanks, Func<int> tankType, Func<int> skin)
{
    public void Draw(SpriteBatch batch, Rectangle area, float alpha, float time)
    {
        // Offsets below are in pixels of the full 822-wide card: in an area 411 wide s is 0.5, so
        // 96 becomes 48.
        float s = area.Width / (float)ShareScreen.PictureWidth;
        Texture2D t = ui.Texture;
        var white = ui.Atlas.White.Source;
        batch.Draw(t, area, white, Palette.Void * alpha);
        for (int i = 0; i < 12; i++)
        {
            // Floor stripes like the arena's grid, fading toward the bottom.
            var stripe = new Rectangle(area.X, area.Y + (int)(i * area.Height / 12f), area.Width, Math.Max(1, (int)(2 * s)));
            // The fade divides by 14 rather than 12, so the last stripe (i = 11) keeps 3/14 of the
            // strength instead of almost vanishing.
            batch.Draw(t, stripe, white, Palette.Grid * (0.35f * alpha * (1f - i / 14f)));
        }
        batch.Draw(t, new Rectangle(area.X, area.Y, area.Width, (int)(8 * s)), white, Palette.Accent * alpha);
        // Font sizes are rounded to whole numbers and kept at 13 or more, so small previews stay
        // readable: at half scale 84 gives 42, but 22 gives 13 instead of 11.
        float F(float size) => MathF.Max(13f, MathF.Round(size * s));

        TextDraw.Outlined(batch, ui.Font(F(92)), "VORN", new Vector2(area.Center.X, area.Y + 96 * s), Palette.Accent, new Vector2(0.5f, 0.5f), outline: 4, alpha: alpha);
        TextDraw.Outlined(batch, ui.Font(F(22), bold: false), ui.Caps("MAIN_SUBTITLE"), new Vector2(area.Center.X, area.Y + 160 * s), Palette.Text, new Vector2(0.5f, 0.5f), outline: 2, alpha: alpha);

        var centre = new Vector2(area.X + area.Width * 0.3f, area.Y + area.Height * 0.56f);
        float unit = 44 * s;
        // Painted back to front: ring, disc, shadow, body, then turret. Another order would cover
        // the tank.
        ui.Icon(batch, SpriteNames.UiRing, centre, unit * 2.2f, Palette.Accent * (0.6f * alpha));
        ui.Icon(batch, SpriteNames.UiDisc, centre + new Vector2(0, unit * 0.2f), unit * 2.1f, Color.Black * (0.35f * alpha));
        var (body, turret, shadow) = tanks.For(tankType(), skin(), 2);
        // The tank sways 0.1 radians either side of -0.6, about once in 9 seconds; the PNG catches
        // the pose at the time it is given.
        float heading = -0.6f + MathF.Sin(time * 0.7f) * 0.1f;
        batch.Unit(t, shadow, centre + new Vector2(unit * 0.18f, unit * 0.28f), unit, heading, Color.White * alpha);
        batch.Unit(t, body, centre, unit, heading, Color.White * alpha);
        batch.Unit(t, turret, centre, unit, heading - 0.3f, Color.White * alpha);

        var right = new Vector2(area.X + area.Width * 0.68f, area.Y + area.Height * 0.44f);
        string label = ui.Texts[screen.ForResult ? "SHARE_LAST_KILLS" : "SHARE_BEST_KILLS"];
        var labelFont = ui.Font(F(24));
        TextDraw.Outlined(batch, labelFont, TextDraw.Fit(labelFont, label, area.Width * 0.6f), right, Palette.TextDim, new Vector2(0.5f, 0.5f), outline: 2, alpha: alpha);
        var countFont = ui.Font(F(84));
        float countWidth = TextDraw.Measure(countFont, screen.KillText).X;
        float skull = 26 * s;
        // Centres skull, gap and number as one group. At full scale with a number 160 wide the
        // group is 52 + 12 + 160 = 224, so it starts 112 left of the column's centre and the
        // number starts 64 further on.
        float left = right.X - (countWidth + skull * 2 + 12 * s) / 2f;
        ui.Icon(batch, SpriteNames.Skull, new Vector2(left + skull, right.Y + 70 * s), skull, Color.White * alpha);
        TextDraw.Outlined(batch, countFont, screen.KillText, new Vector2(left + skull * 2 + 12 * s, right.Y + 70 * s), Palette.Accent, new Vector2(0f, 0.5f), outline: 4, alpha: alpha);
        // The menu's screen has no room rank, so this line of text is left out there.
        if (screen.RoomRank is int rank)
        {
            string rankText = ui.Texts.Localizer.Format("SHARE_RANK", rank.ToString(CultureInfo.InvariantCulture));
            TextDraw.Outlined(batch, ui.Font(F(28)), rankText, right + new Vector2(0, 140 * s), Palette.Text, new Vector2(0.5f, 0.5f), outline: 2, alpha: alpha);
        }
        var code = new Rectangle(area.X + (int)(150 * s), area.Bottom - (int)(86 * s), area.Width - (int)(300 * s), (int)(52 * s));
        ui.Panel(batch, code, 0.9f * alpha);
        string invite = ui.Texts["SHARE_INVITE_CODE"] + screen.InviteCode;
        var codeFont = ui.Font(F(24));
        TextDraw.Outlined(batch, codeFont, TextDraw.Fit(codeFont, invite, code.Width - 20 * s), code.Center.ToVector2(), Palette.Text, new Vector2(0.5f, 0.5f), outline: 1, alpha: alpha);
    }

    /// <summary>Draws the picture off screen at its full size and gives the PNG bytes.</summary>
    public byte[] RenderPng(GraphicsDevice device, float time)
    {
        using var target = new RenderTarget2D(device, ShareScreen.PictureWidth, ShareScreen.PictureHeight, false, SurfaceFormat.Color, DepthFormat.None);
        using var batch = new SpriteBatch(device);
        // The targets in use are remembered and put back in the finally block, so a failed drawing
        // does not leave the device bound to a target that is about to be disposed.
        RenderTargetBinding[] previous = device.GetRenderTargets();
        device.SetRenderTarget(target);
        try
        {
            device.Clear(Palette.Void);
            batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            Draw(batch, new Rectangle(0, 0, ShareScreen.PictureWidth, ShareScreen.PictureHeight), 1f, time);
            batch.End();
        }
        finally
        {
            device.SetRenderTargets(previous);
        }
        var pixels = new Color[ShareScreen.PictureWidth * ShareScreen.PictureHeight];
        // Read back only after the target has been unbound above; a target still set on the device
        // cannot be read reliably.
        target.GetData(pixels);
        for (int i = 0; i < pixels.Length; i++)
        {
            // Only alpha changes, so the PNG has no see-through pixels whatever the blending left
            // behind.
            pixels[i].A = 255;
        }
        using var opaque = new Texture2D(device, ShareScreen.PictureWidth, ShareScreen.PictureHeight, false, SurfaceFormat.Color);
        opaque.SetData(pixels);
        using var png = new MemoryStream();
        opaque.SaveAsPng(png, ShareScreen.PictureWidth, ShareScreen.PictureHeight);
        return png.ToArray();
    }
}
