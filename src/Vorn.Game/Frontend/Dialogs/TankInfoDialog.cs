/*
 * Draws the selected tank turning on a stand at the left and its four stat bars at the right.
 * UpdateBody only advances the clock that sets the rotation. DrawBody reads the selection, the
 * skin and the tank table anew on each draw, so the dialog holds no copy that could go stale. It
 * passes the tank and the non-boss tanks to StatsOf, which does the arithmetic without touching
 * dialog state, then paints each returned Stat as a label, a number and a bar. A lock message, if
 * there is one, is painted last.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Data;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;

namespace Vorn.Game.Frontend.Dialogs;

/// <summary>
/// The tank information panel: the selected tank in its skin with its health, damage, reload and
/// speed, each against the best of the playable tanks.
/// </summary>
[DialogName("tank-info")]
public sealed class TankInfoDialog : DialogWindow
{
    private readonly Button done;
    private float time;

    public TankInfoDialog(DialogServices services) : base(services)
    {
        done = new Button(() => Frame.Caps("COMMON_CLOSE"), ButtonStyle.Primary);
        done.Clicked += () => Close();
        Footer.Add(done);
        FocusOn(done);
    }

    protected override string Title => Frame.Text("MAIN_TANKINFO");

    protected override Vector2 DesignSize => new(600f, 460f);

    /// <summary>One stat as shown: its label key, the tank's value and the fill of its bar (0..1).</summary>
    public readonly record struct Stat(string Key, float Value, float Fill);

    /// <summary>The selected tank's stats; reload is better when shorter, so its bar fills the other way.</summary>
    public static IReadOnlyList<Stat> StatsOf(TankData tank, IReadOnlyList<TankData> playable)
    {
        // The floor of 0.0001 keeps the divisions below from dividing by zero when every tank has
        // 0 in a stat. The list must hold at least one tank, because Max and Min throw on an empty
        // one.
        float Max(Func<TankData, float> pick) => Math.Max(0.0001f, playable.Max(pick));
        float Min(Func<TankData, float> pick) => Math.Max(0.0001f, playable.Min(pick));
        // Example: 80 health against a best of 160 fills 0.5, while a reload of 2 against a
        // shortest of 0.5 fills 0.5 / 2 = 0.25. A reload of zero or less gives an empty bar
        // instead of a division by zero. Fills can pass 1 when the tank is not itself in the list,
        // so the drawing code clamps them.
        return
        [
            new("TANKINFO_HP", tank.hp, tank.hp / Max(t => t.hp)),
            new("TANKINFO_DAMAGE", tank.damage, tank.damage / Max(t => t.damage)),
            new("TANKINFO_RELOAD", tank.reloadSpeed, tank.reloadSpeed <= 0 ? 0 : Min(t => t.reloadSpeed) / tank.reloadSpeed),
            new("TANKINFO_SPEED", tank.moveSpeed, tank.moveSpeed / Max(t => t.moveSpeed)),
        ];
    }

    /// <summary>
    /// Nothing to place here: DrawBody works out its positions from the body rectangle, and the one
    /// button sits in the footer.
    /// </summary>
    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
    }

    protected override void UpdateBody(UiFrame f) => time += f.Dt;

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        GameData data = Services.Services.GameData;
        TankData[] table = data.GetTankData();
        // The inner Max matters for an empty table: without it the upper bound would be -1 and
        // Math.Clamp throws when the bounds cross. The empty table is then caught before indexing.
        int index = Math.Clamp(data.GetSelectedTankIndex(), 0, Math.Max(0, table.Length - 1));
        if (table.Length == 0)
        {
            return;
        }
        TankData tank = table[index];
        // Bosses are left out so that their stats do not set the scale of the bars.
        var playable = table.Where(t => t.t_type != TankTypes.Boss).ToList();
        int skin = Math.Max(0, Services.Services.UserData.Current.SelectedSkin);
        var stand = new Vector2(body.X + f.Px(100), body.Y + f.Px(120));
        float unit = f.Px(58);
        Ui.Icon(batch, SpriteNames.UiDisc, stand + new Vector2(0, unit * 0.2f), unit * 1.5f, Color.Black * (0.35f * f.Alpha));
        Ui.Icon(batch, SpriteNames.UiRing, stand, unit * 1.4f, Palette.Accent * (0.6f * f.Alpha));
        var (bodySprite, turret, shadow) = Services.Tanks.For(index, skin, 0);
        // The shadow's offset is added on screen and does not turn with the tank, so it falls to
        // the lower right at any angle. Shadow, body and turret share one angle and are drawn in
        // that order.
        batch.Unit(Ui.Texture, shadow, stand + new Vector2(unit * 0.2f, unit * 0.3f), unit, time * 0.5f, Color.White * f.Alpha);
        batch.Unit(Ui.Texture, bodySprite, stand, unit, time * 0.5f, Color.White * f.Alpha);
        batch.Unit(Ui.Texture, turret, stand, unit, time * 0.5f, Color.White * f.Alpha);
        TextDraw.Outlined(batch, f.Font(18f), tank.displayName.ToUpperInvariant(), new Vector2(stand.X, stand.Y + unit * 1.4f + f.Px(20)), Palette.Text,
            new Vector2(0.5f, 0.5f), outline: 2, alpha: f.Alpha);

        int x = body.X + f.Px(220), width = body.Right - x;
        int y = body.Y + f.Px(16);
        var label = f.Font(16f, bold: false);
        var number = f.Font(16f);
        foreach (Stat stat in StatsOf(tank, playable))
        {
            // The label gives up 70 units of the row to the value, which is right-aligned on the
            // same line.
            TextDraw.Outlined(batch, label, TextDraw.Fit(label, Frame.Text(stat.Key), width - f.Px(70)), new Vector2(x, y + f.Px(10)), Palette.TextDim,
                new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
            TextDraw.Outlined(batch, number, stat.Value.ToString("0.##", CultureInfo.InvariantCulture), new Vector2(body.Right, y + f.Px(10)), Palette.Text,
                new Vector2(1f, 0.5f), outline: 1, alpha: f.Alpha);
            var bar = new Rectangle(x, y + f.Px(28), width, f.Px(12));
            WidgetPaint.Bar(batch, f, bar, Palette.SlateShadow);
            int fill = (int)(bar.Width * Math.Clamp(stat.Fill, 0f, 1f));
            // A fill narrower than the bar's height is not drawn: with a bar 340 wide and 12 high,
            // a share of 0.03 gives 10 and only the empty track shows.
            if (fill >= bar.Height)
            {
                WidgetPaint.Bar(batch, f, new Rectangle(bar.X, bar.Y, fill, bar.Height), Palette.Accent);
            }
            y += f.Px(62);
        }
        // The same clamped index is used for the message as for the picture, so both speak of one
        // tank; null means it may be played.
        if (Menu.TankLock.MessageFor(data, Services.Services.Inventory, Services.Text, index) is { } locked)
        {
            var box = new Rectangle(body.X, body.Bottom - f.Px(44), body.Width, f.Px(40));
            WidgetPaint.Box(batch, f, box, Palette.Field, Palette.Danger * 0.7f);
            var font = f.Font(15f, bold: false);
            TextDraw.Outlined(batch, font, TextDraw.Fit(font, Frame.Text("MAIN_TANK_LOCKED") + ": " + locked, box.Width - f.Px(24)), box.Center.ToVector2(), Palette.Text,
                new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        }
    }
}
