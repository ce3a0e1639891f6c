/*
 * Shows one shop cell and reports its position when it is chosen; buying or selecting is left to
 * whoever listens to Chosen. The cell stores nothing about its skin: DrawShown asks the shop for
 * the entry, its ownership, selection and affordability on each draw, so a purchase shows without
 * any refresh call. UpdateShown feeds the click tracker, whose only other use is the pressed look
 * in DrawShown.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Data;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;

namespace Vorn.Game.Frontend.Screens.Shop;

/// <summary>
/// One skin of the shop: the selected tank turning slowly in the skin, the price with its coin or
/// gem icon (red when it cannot be paid), an "owned" badge, and a check on the skin in use.
/// </summary>
public sealed class SkinCellWidget(ShopScreen shop, int position, TankSprites tanks, Func<int> tankType) : Widget
{
    private ClickTracker click;

    public event Action<int>? Chosen;

    /// <summary>The id of the skin this cell sells.</summary>
    public string SkinId => shop.Cells[position].Skin.id;

    protected override void UpdateShown(UiFrame f, bool focused)
    {
        if (click.Clicked(f.Input, HitArea))
        {
            Activate(f);
        }
    }

    /// <summary>
    /// Forgets a press begun before the cell was hidden, so it cannot finish as a click once the
    /// cell is shown again.
    /// </summary>
    protected override void OnHidden() => click.Reset();

    protected override void ActivateShown(UiFrame f)
    {
        SoundManager.Instance.PlaySFX(SoundIds.Click, 0.6f);
        Chosen?.Invoke(position);
    }

    protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused)
    {
        SkinCell cell = shop.Cells[position];
        bool owned = shop.IsOwned(cell);
        bool selected = shop.IsSelected(cell);
        bool over = Hovered(f);
        // A held cell sinks by two scaled pixels. Everything below is placed from r, not Area, so
        // tank, texts and badges sink together.
        Rectangle r = click.Pressed && over ? new Rectangle(Area.X, Area.Y + f.Px(2), Area.Width, Area.Height) : Area;
        WidgetPaint.Box(batch, f, r, over ? Palette.SlateHover : Palette.Slate * 0.85f, selected ? Palette.Accent : Palette.PanelLight);
        if (selected)
        {
            // Second frame inside the first, inset 3 scaled pixels a side, hence 6 off width and
            // height.
            WidgetPaint.Box(batch, f, new Rectangle(r.X + f.Px(3), r.Y + f.Px(3), r.Width - f.Px(6), r.Height - f.Px(6)), Color.Transparent, Palette.Accent * 0.7f);
        }
        if (focused && f.KeyboardNavigation)
        {
            WidgetPaint.FocusRing(batch, f, r);
        }

        // The tank turns slowly on a soft stand.
        var centre = new Vector2(r.Center.X, r.Y + r.Height * 0.42f);
        // The shorter side sets the tank's scale, so it fits wide and tall cells alike: 200 by 260
        // gives 40.
        float unit = Math.Min(r.Width, r.Height) * 0.2f;
        WidgetPaint.Disc(batch, f, centre + new Vector2(0, unit * 0.25f), unit * 1.5f, Color.Black * 0.3f);
        // The position puts each cell 0.7 further round than the one before, so neighbours do not
        // turn in step.
        float spin = f.Time * 0.5f + position * 0.7f;
        var (body, turret, shadow) = tanks.For(tankType(), cell.DataId, 0);
        Color tint = Color.White * f.Alpha;
        // Back to front: shadow, body, turret. The shadow's offset is not rotated, so it falls to
        // the same side while the tank turns.
        batch.Unit(f.Ui.Texture, shadow, centre + new Vector2(unit * 0.15f, unit * 0.25f), unit, spin, tint);
        batch.Unit(f.Ui.Texture, body, centre, unit, spin, tint);
        batch.Unit(f.Ui.Texture, turret, centre, unit, spin, tint);

        var foot = new Vector2(r.Center.X, r.Bottom - f.Px(22));
        // Ownership is tested before price, so an owned free skin reads as owned or in use, not as
        // free.
        if (owned)
        {
            string label = f.Text(selected ? "IMG_TXT_SHOP_USE" : "SHOP_OWNED").ToUpperInvariant();
            TextDraw.Outlined(batch, f.Font(15f), TextDraw.Fit(f.Font(15f), label, r.Width - f.Px(12)), foot, selected ? Palette.Accent : Palette.Good,
                new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        }
        else if (cell.Skin.type == PayType.FREE)
        {
            TextDraw.Outlined(batch, f.Font(15f), f.Text("SHOP_FREE").ToUpperInvariant(), foot, Palette.Text, new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        }
        else
        {
            // Any type other than PAYGEM that gets here shows the coin.
            string icon = cell.Skin.type == PayType.PAYGEM ? SpriteNames.Gem : SpriteNames.Coin;
            ScreenPaint.Price(batch, f, icon, cell.Skin.price.ToString("N0", CultureInfo.InvariantCulture), foot, 17f, shop.CanAfford(cell));
        }
        // One corner mark at most: the check beats "owned", which beats "new".
        if (selected)
        {
            f.Ui.Icon(batch, SpriteNames.Check, new Vector2(r.Right - f.Px(18), r.Y + f.Px(18)), f.Px(12), Color.White * f.Alpha);
        }
        else if (owned)
        {
            DrawBadge(batch, f, r, f.Text("SHOP_OWNED"), Palette.Good);
        }
        else if (cell.Skin.isNew)
        {
            DrawBadge(batch, f, r, f.Text("SHOP_NEW"), Palette.Danger);
        }
    }

    private static void DrawBadge(SpriteBatch batch, UiFrame f, Rectangle cell, string text, Color colour)
    {
        var font = f.Font(13f);
        string shown = text.ToUpperInvariant();
        // Text width plus padding, capped by the cell: at scale 1 a 60 pixel text gives a 72 pixel
        // badge, while a 150 pixel cell allows 138.
        int w = (int)TextDraw.Measure(font, shown).X + f.Px(12);
        var badge = new Rectangle(cell.X + f.Px(6), cell.Y + f.Px(6), Math.Min(w, cell.Width - f.Px(12)), f.Px(20));
        WidgetPaint.Box(batch, f, badge, colour * 0.9f);
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, shown, badge.Width - f.Px(6)), badge.Center.ToVector2(), Color.White, new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
    }
}
