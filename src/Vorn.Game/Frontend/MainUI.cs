using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vorn.Data.Common;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Camera;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Localisation;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;

namespace Vorn.Game.Frontend;

/// <summary>
/// The title screen: the arena drifting behind the logo, the selected tank turning on its stand,
/// and the play panel (nickname field, best score, online and single-player buttons).
/// </summary>
public sealed class MainUI
{
    private readonly UiKit ui;
    private readonly TankSprites tanks;
    private readonly GroundLayer ground = new();
    private readonly FollowCamera camera = new();
    private readonly Button playOnline;
    private readonly Button playSingle;
    private readonly UiFrame frame;
    private readonly FocusChain focus = new();
    private readonly DialogHost dialogs;
    private bool pending;
    private float time;
    private Point lastViewport = new(UiScale.DesignWidth, UiScale.DesignHeight);

    public MainUI(UiKit ui, UiFrame frame, TankSprites tanks, DialogHost dialogs, GlyphCoverage glyphs)
    {
        this.ui = ui;
        this.frame = frame;
        this.tanks = tanks;
        this.dialogs = dialogs;
        Nickname = new TextField((current, typed) => NicknameRules.Append(current, typed, glyphs.CanDraw))
        {
            Placeholder = () => ui.Texts["MAIN_NICKNAME_HINT"],
        };
        playOnline = new Button(() => ui.Caps("MAIN_PLAY"), ButtonStyle.Primary) { FontSize = 22f };
        playSingle = new Button(() => ui.Caps("MAIN_PLAY_SINGLE")) { FontSize = 18f };
        playOnline.Clicked += () => PlayRequested?.Invoke(false, Nickname.Text);
        playSingle.Clicked += () => PlayRequested?.Invoke(true, Nickname.Text);
        Nickname.Submitted += name => PlayRequested?.Invoke(true, name);
        Current = this;
    }

    /// <summary>The main menu of this process, once made.</summary>
    public static MainUI? Current { get; private set; }

    public TextField Nickname { get; }

    /// <summary>Asked to start an online (false) or single-player (true) game with the chosen name.</summary>
    public event Action<bool, string>? PlayRequested;

    public int BestKill { get; set; }
    public int SelectedTank { get; set; }
    public int SelectedSkin { get; set; }

    /// <summary>Shows or hides the pending overlay while a server exchange runs; nothing without a main menu.</summary>
    public static void ShowUIPending(bool isShow)
    {
        if (Current is not null)
        {
            Current.pending = isShow;
        }
    }

    /// <summary>Takes the play panel's name: the trimmed field, or a generated one written back into the field.</summary>
    public string TakeNickname(RandomSource random, out bool generated)
    {
        (string name, bool made) = NicknameRules.ForPlay(Nickname.Text, random);
        generated = made;
        if (made)
        {
            Nickname.Text = name;
        }
        return name;
    }

    public void Update(UiInput input, float dt, bool blocked)
    {
        time += dt;
        if (blocked || pending)
        {
            return;
        }
        frame.Dt = dt;
        frame.Time = time;
        frame.Scale = UiScale.For(lastViewport);
        frame.Alpha = 1f;
        frame.Transform = Matrix.Identity;
        focus.Update(frame, [Nickname, playOnline, playSingle]);
        if (input.BackPressed)
        {
            OpenQuitDialog();
        }
    }

    public void OpenQuitDialog() => dialogs.Open("quit");

    public void Draw(SpriteBatch batch, SpriteAtlas atlas, UiInput input, Point viewport)
    {
        lastViewport = viewport;
        UiFrame f = frame;
        f.Scale = UiScale.For(viewport);
        f.Alpha = 1f;
        f.Transform = Matrix.Identity;
        camera.Resize(viewport.X, viewport.Y);
        camera.SnapTo(new Vector2(MathF.Cos(time * 0.05f) * 176f, MathF.Sin(time * 0.05f) * 176f));
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        ground.Draw(batch, atlas, camera, time);
        batch.Draw(atlas.Texture, new Rectangle(0, 0, viewport.X, viewport.Y), atlas.White.Source, Palette.Void * 0.45f);

        var centre = new Vector2(viewport.X / 2f, viewport.Y * 0.40f);
        TextDraw.Outlined(batch, ui.Font(96f), "VORN", new Vector2(centre.X, viewport.Y * 0.13f), Palette.Accent, new Vector2(0.5f, 0.5f), outline: 5);
        TextDraw.Outlined(batch, ui.Font(20f, bold: false), ui.Caps("MAIN_SUBTITLE"), new Vector2(centre.X, viewport.Y * 0.13f + 62), Palette.Text, new Vector2(0.5f, 0.5f), outline: 2);

        // The selected tank on a glowing stand.
        float unit = Math.Min(viewport.X, viewport.Y) * 0.11f;
        ui.Icon(batch, SpriteNames.UiDisc, centre + new Vector2(0, unit * 0.2f), unit * 1.6f, Color.Black * 0.35f);
        ui.Icon(batch, SpriteNames.UiRing, centre, unit * 1.5f, Palette.Accent * 0.6f);
        var (body, turret, shadow) = tanks.For(SelectedTank, SelectedSkin, (int)(time / 2.5f) % TankArt.Stages);
        float spin = time * 0.6f;
        batch.Unit(atlas.Texture, shadow, centre + new Vector2(unit * 0.2f, unit * 0.3f), unit, spin, Color.White);
        batch.Unit(atlas.Texture, body, centre, unit, spin, Color.White);
        batch.Unit(atlas.Texture, turret, centre, unit, spin + MathF.Sin(time * 1.3f) * 0.6f, Color.White);

        // Play panel.
        int pw = f.Px(460), ph = f.Px(230);
        var panel = new Rectangle(viewport.X / 2 - pw / 2, Math.Min((int)(viewport.Y * 0.62f), viewport.Y - ph - f.Px(40)), pw, ph);
        ui.Panel(batch, panel, 0.9f);
        TextDraw.Outlined(batch, f.Font(14f), ui.Caps("MAIN_NICKNAME"), new Vector2(panel.X + f.Px(24), panel.Y + f.Px(22)), Palette.TextDim, new Vector2(0f, 0.5f), outline: 1);
        string best = ui.Texts["MAIN_BESTSCORE"] + "  " + BestKill.ToString(CultureInfo.InvariantCulture);
        float bestWidth = TextDraw.Measure(f.Font(14f), best).X;
        ui.Icon(batch, SpriteNames.Trophy, new Vector2(panel.Right - f.Px(24) - bestWidth - f.Px(16), panel.Y + f.Px(22)), f.Px(10));
        TextDraw.Outlined(batch, f.Font(14f), best, new Vector2(panel.Right - f.Px(24), panel.Y + f.Px(22)), Palette.Accent, new Vector2(1f, 0.5f), outline: 1);
        Nickname.Area = new Rectangle(panel.X + f.Px(20), panel.Y + f.Px(40), panel.Width - f.Px(40), f.Px(54));
        playOnline.Area = new Rectangle(panel.X + f.Px(20), panel.Y + f.Px(112), panel.Width - f.Px(40), f.Px(50));
        playSingle.Area = new Rectangle(panel.X + f.Px(20), panel.Y + f.Px(170), panel.Width - f.Px(40), f.Px(44));
        Nickname.Draw(batch, f, focus.Focused == Nickname);
        playOnline.Draw(batch, f, focus.Focused == playOnline);
        playSingle.Draw(batch, f, focus.Focused == playSingle);

        TextDraw.Outlined(batch, ui.Font(13f, bold: false), ui.Texts["MAIN_CONTROLS_HINT"],
            new Vector2(viewport.X / 2f, viewport.Y - 22), Palette.TextDim, new Vector2(0.5f, 0.5f), outline: 1);
        if (pending)
        {
            batch.Draw(atlas.Texture, new Rectangle(0, 0, viewport.X, viewport.Y), atlas.White.Source, Palette.Void * 0.5f);
            TextDraw.Outlined(batch, ui.Font(22f), ui.Texts["LOADING_02"], new Vector2(viewport.X / 2f, viewport.Y / 2f), Palette.Text, new Vector2(0.5f, 0.5f));
        }
        batch.End();
    }
}
