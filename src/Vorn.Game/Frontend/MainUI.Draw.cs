/*
 * Paints the main menu in one sprite batch from back to front: moving ground, veil, logo, tank,
 * corner items, wallet, button column, key hint and health notice. Drawing is also where buttons
 * are placed: their areas are worked out from the viewport and the shared frame's scale just
 * before each is drawn. The order therefore matters, both for what covers what and because the
 * tank is fitted above the play panel, which must be laid out first. The pending overlay is a
 * separate call that paints into a batch its caller has begun.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;

namespace Vorn.Game.Frontend;

public sealed partial class MainUI
{
    private const float ColumnWidth = 230f;
    /// <summary>
    /// The pitch of the column in design units: buttons are 6 less, so 44 high, and with the gap of
    /// 8 one starts every 52.
    /// </summary>
    private const float ColumnRow = 50f;

    public void Draw(SpriteBatch batch, SpriteAtlas atlas, UiInput input, Point viewport)
    {
        lastViewport = viewport;
        PickGround(again: false);
        UiFrame f = frame;
        // Scale comes before the first f.Px or f.Font call, as sizes and fonts for this draw are
        // taken from the frame.
        f.Scale = UiScale.For(viewport);
        f.Alpha = 1f;
        f.Transform = Matrix.Identity;
        camera.Resize(viewport.X, viewport.Y);
        // The camera circles the world's origin at a radius of 176. At 0.05 radians per unit of
        // time, a full turn takes about 126 units.
        camera.SnapTo(new Vector2(MathF.Cos(time * 0.05f) * 176f, MathF.Sin(time * 0.05f) * 176f));
        // Begins and ends its own batch, so the caller must not have one open on this SpriteBatch.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        ground.Draw(batch, atlas, camera, time);
        // One white atlas texel stretched over the screen and tinted. It dims the ground alone,
        // since everything else is drawn after it.
        batch.Draw(atlas.Texture, new Rectangle(0, 0, viewport.X, viewport.Y), atlas.White.Source, GroundTint(GroundStyle));

        float logoY = f.Px(88);
        TextDraw.Outlined(batch, f.Font(96f), "VORN", new Vector2(viewport.X / 2f, logoY), Palette.Accent, new Vector2(0.5f, 0.5f), outline: Math.Max(3, f.Px(5)));
        TextDraw.Outlined(batch, f.Font(20f, bold: false), ui.Caps("MAIN_SUBTITLE"), new Vector2(viewport.X / 2f, logoY + f.Px(62)), Palette.Text, new Vector2(0.5f, 0.5f), outline: 2);

        // Must run before DrawTank, which reads this panel's top edge to find the room left for
        // the tank.
        uiGamePlayInfo.Layout(f, viewport);
        DrawTank(batch, atlas, f, viewport);
        DrawTopLeft(batch, f);
        DrawWallet(batch, f, viewport);
        DrawColumn(batch, f, viewport);
        uiGamePlayInfo.Draw(batch, f, focus.Focused);

        TextDraw.Outlined(batch, f.Font(13f, bold: false), TextDraw.Fit(f.Font(13f, bold: false), FillHint(ui.Texts["MAIN_CONTROLS_HINT"]), viewport.X - f.Px(40)),
            new Vector2(viewport.X / 2f, viewport.Y - f.Px(18)), Palette.TextDim, new Vector2(0.5f, 0.5f), outline: 1);
        // Comes last because the strip, 25 units high, slides over the key hint, whose centre is
        // 18 above the bottom edge.
        DrawHealthNotice(batch, f, viewport);
        batch.End();
    }

    /// <summary>The veil over the menu's arena for each ground style: dusk, desert sand, deep night.</summary>
    private static Color GroundTint(int style) => style switch
    {
        1 => new Color(70, 52, 20) * 0.5f,
        2 => new Color(6, 10, 40) * 0.62f,
        _ => Palette.Void * 0.45f,
    };

    /// <summary>The selected tank on its glowing stand between the logo and the play panel, with the arrows to change it.</summary>
    private void DrawTank(SpriteBatch batch, SpriteAtlas atlas, UiFrame f, Point viewport)
    {
        float top = f.Px(88 + 90), bottom = uiGamePlayInfo.Area.Y - f.Px(16);
        var centre = new Vector2(viewport.X / 2f, (top + bottom) / 2f);
        // The base size for the whole stand: 36% of the free height, at most 80 and at least 30.
        // At scale 1, a height of 284 gives 102 and is cut to 80, 150 gives 54, and 50 gives 18
        // and is raised to 30. The minimum wins even when the panel leaves no room, so the tank
        // may then overlap its neighbours.
        float unit = Math.Max(f.Px(30), Math.Min((bottom - top) * 0.36f, f.Px(80)));
        ui.Icon(batch, SpriteNames.UiDisc, centre + new Vector2(0, unit * 0.2f), unit * 1.6f, Color.Black * 0.35f);
        ui.Icon(batch, SpriteNames.UiRing, centre, unit * 1.5f, Palette.Accent * 0.6f);
        // Steps to the tank's next stage every 2.5 units of time and starts over after the last.
        var (body, turret, shadow) = tanks.For(SelectedTank, SelectedSkin, (int)(time / 2.5f) % TankArt.Stages);
        float spin = time * 0.6f;
        batch.Unit(atlas.Texture, shadow, centre + new Vector2(unit * 0.2f, unit * 0.3f), unit, spin, Color.White);
        batch.Unit(atlas.Texture, body, centre, unit, spin, Color.White);
        // The turret turns with the body and sways up to 0.6 radians to either side of it. It is
        // drawn after the body so that it lies on top.
        batch.Unit(atlas.Texture, turret, centre, unit, spin + MathF.Sin(time * 1.3f) * 0.6f, Color.White);
        int arrow = f.Px(48);
        // Both inner edges lie 1.9 units from the centre, clear of the disc at 1.6. The left
        // button also subtracts its own width, because a rectangle is placed by its left edge.
        btnPrevTank.Area = new Rectangle((int)(centre.X - unit * 1.9f) - arrow, (int)centre.Y - arrow / 2, arrow, arrow);
        btnNextTank.Area = new Rectangle((int)(centre.X + unit * 1.9f), (int)centre.Y - arrow / 2, arrow, arrow);
        btnPrevTank.Draw(batch, f, focus.Focused == btnPrevTank);
        btnNextTank.Draw(batch, f, focus.Focused == btnNextTank);
        var tableTanks = services.GameData.GetTankData();
        // A selected index past the end of the tank table leaves out the name instead of failing
        // on the lookup.
        if (SelectedTank < tableTanks.Length)
        {
            string name = tableTanks[SelectedTank].displayName;
            TextDraw.Outlined(batch, f.Font(16f), name.ToUpperInvariant(), new Vector2(centre.X, centre.Y + unit * 1.5f + f.Px(14)), Palette.Text, new Vector2(0.5f, 0.5f), outline: 2);
        }
    }

    /// <summary>The flag (click to choose another) and the day's best player.</summary>
    private void DrawTopLeft(SpriteBatch batch, UiFrame f)
    {
        int pad = f.Px(20);
        btnFlag.Area = new Rectangle(pad, pad, f.Px(72), f.Px(52));
        btnFlag.Draw(batch, f, focus.Focused == btnFlag);
        FlagMark.Draw(batch, f, CheckFlag(), btnFlag.Area.Center.ToVector2(), 15f);
        Corner?.Draw(batch, f, new Point(pad, btnFlag.Area.Bottom + f.Px(12)), focus.Focused);
        // No panel at all without a best player or with an empty nickname.
        if (BestPlayer is { } best && best.Nickname.Length > 0)
        {
            var panel = new Rectangle(btnFlag.Area.Right + f.Px(12), pad, f.Px(250), f.Px(52));
            ui.Panel(batch, panel, 0.85f);
            ui.Icon(batch, SpriteNames.Crown, new Vector2(panel.X + f.Px(24), panel.Center.Y), f.Px(12));
            var small = f.Font(13f);
            TextDraw.Outlined(batch, small, ui.Caps("PLAY_BEST_TODAY"), new Vector2(panel.X + f.Px(44), panel.Y + f.Px(16)), Palette.TextDim, new Vector2(0f, 0.5f), outline: 1);
            string score = best.Score.ToString(CultureInfo.InvariantCulture);
            var font = f.Font(16f);
            // The score is measured first and the nickname fitted into what remains. The 64 is the
            // left inset of 44, the right margin of 14 and 6 between the two texts.
            float scoreWidth = TextDraw.Measure(font, score).X;
            TextDraw.Outlined(batch, font, TextDraw.Fit(font, best.Nickname, panel.Width - f.Px(64) - scoreWidth), new Vector2(panel.X + f.Px(44), panel.Y + f.Px(36)),
                Palette.Text, new Vector2(0f, 0.5f), outline: 1);
            TextDraw.Outlined(batch, font, score, new Vector2(panel.Right - f.Px(14), panel.Y + f.Px(36)), Palette.Accent, new Vector2(1f, 0.5f), outline: 1);
        }
    }

    /// <summary>Gold and gems at the top right, each with its coin.</summary>
    private void DrawWallet(SpriteBatch batch, UiFrame f, Point viewport)
    {
        int pad = f.Px(20);
        var font = f.Font(18f);
        float x = viewport.X - pad;
        // Pills are placed from the right edge leftwards, so gems, listed first, end up outermost
        // and gold to their left.
        foreach ((long amount, Color coin, Color rim) in new[] { (Wallet.Gems, Palette.Exp, new Color(40, 120, 190)), (Wallet.Gold, Palette.Accent, Palette.AccentDark) })
        {
            string text = amount.ToString("N0", CultureInfo.InvariantCulture);
            // The extra 58 is a margin of 14 on the right and 44 on the left for the coin, so a
            // pill grows with its number.
            int w = (int)TextDraw.Measure(font, text).X + f.Px(58);
            var pill = new Rectangle((int)x - w, pad, w, f.Px(40));
            ui.Panel(batch, pill, 0.85f);
            var c = new Vector2(pill.X + f.Px(20), pill.Center.Y);
            ui.Icon(batch, SpriteNames.UiDisc, c, f.Px(11), rim);
            ui.Icon(batch, SpriteNames.UiDisc, c - new Vector2(0, 1), f.Px(9), coin);
            TextDraw.Outlined(batch, font, text, new Vector2(pill.Right - f.Px(14), pill.Center.Y), Palette.Text, new Vector2(1f, 0.5f), outline: 1);
            // The next pill's right edge: 10 to the left of this one, however wide it became.
            x = pill.X - f.Px(10);
        }
    }

    /// <summary>The menu buttons the channel shows, stacked down the right side.</summary>
    private void DrawColumn(SpriteBatch batch, UiFrame f, Point viewport)
    {
        int w = f.Px(ColumnWidth), h = f.Px(ColumnRow - 6), gap = f.Px(8);
        int x = viewport.X - f.Px(20) - w, y = f.Px(80);
        foreach (Button button in MenuButtons)
        {
            button.AlignLeft = true;
            // A hidden button takes no space: y stays put and the next visible one moves up. Its
            // area is not updated here.
            if (!button.Visible)
            {
                continue;
            }
            button.Area = new Rectangle(x, y, w, h);
            button.Draw(batch, f, focus.Focused == button);
            y += h + gap;
        }
        ServersButton.AlignLeft = true;
        // The loop has already added one gap, so this second one sets the last two buttons apart
        // from the menu buttons by 16 instead of 8.
        ServersButton.Area = new Rectangle(x, y + gap, w, h);
        ServersButton.Draw(batch, f, focus.Focused == ServersButton);
        InviteButton.AlignLeft = true;
        InviteButton.Area = new Rectangle(x, ServersButton.Area.Bottom + gap, w, h);
        InviteButton.Draw(batch, f, focus.Focused == InviteButton);
        // Painted after the column so that the dot lies over the button's corner, and placed from
        // the area that button holds by then.
        if (btnFriendAlarm && btnFriend.Visible)
        {
            WidgetPaint.Disc(batch, f, new Vector2(btnFriend.Area.Right - f.Px(6), btnFriend.Area.Y + f.Px(6)), f.Px(7), Palette.Danger);
        }
    }

    private void DrawHealthNotice(SpriteBatch batch, UiFrame f, Point viewport)
    {
        float presence = Health.Presence;
        if (presence <= 0f)
        {
            return;
        }
        int h = f.Px(25);
        // The strip keeps its full height and slides up from below the screen edge. At scale 1 on
        // a screen 720 high, a presence of 0.5 puts its top at 708, so 12 of its 25 pixels show,
        // while veil and text fade in by the same factor.
        var strip = new Rectangle(0, viewport.Y - (int)(h * presence), viewport.X, h);
        batch.Draw(ui.Texture, strip, ui.Atlas.White.Source, Palette.Backdrop * (0.85f * presence));
        var font = f.Font(13f, bold: false);
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, ui.Texts["HEALTH_NOTICE"], viewport.X - f.Px(20)), strip.Center.ToVector2(), Palette.TextDim,
            new Vector2(0.5f, 0.5f), outline: 1, alpha: presence);
    }

    /// <summary>The pending overlay over everything, dialogs included, while a server exchange runs.</summary>
    public void DrawPending(SpriteBatch batch, Point viewport)
    {
        // Only paints, and only while an exchange is pending; it does not hold back input. The
        // batch must already be begun, after the dialogs are drawn, for the veil to cover them.
        if (!pending)
        {
            return;
        }
        UiFrame f = frame;
        // Sets scale and alpha itself, so it does not rely on what earlier drawing left in the
        // shared frame.
        f.Scale = UiScale.For(viewport);
        f.Alpha = 1f;
        batch.Draw(ui.Texture, new Rectangle(0, 0, viewport.X, viewport.Y), ui.Atlas.White.Source, Palette.Void * 0.55f);
        WidgetPaint.Spinner(batch, f, new Vector2(viewport.X / 2f, viewport.Y / 2f - f.Px(20)), f.Px(22));
        TextDraw.Outlined(batch, f.Font(20f), ui.Texts["LOADING_02"], new Vector2(viewport.X / 2f, viewport.Y / 2f + f.Px(30)), Palette.Text, new Vector2(0.5f, 0.5f));
    }
}
