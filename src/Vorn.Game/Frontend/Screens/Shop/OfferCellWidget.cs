/*
 * Draws one shop offer and reports when the player picks it. A click goes through Activate to
 * ActivateShown, which plays a sound and raises Bought with the offer; the listener does the
 * buying. Drawing branches on the reward type for the icon and unit, and on the offer type for the
 * price button. The shop is read here only for the gem balance that decides how an exchange price
 * looks.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Data;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Screens.Shop;

/// <summary>
/// One gem offer: a heap of gems or gold with the quantity, and its price: gems for the exchange,
/// the store price for gem packs, "free gems" for the advertisement offer.
/// </summary>
public sealed class OfferCellWidget(ShopScreen shop, PemmickShopData offer) : Widget
{
    private ClickTracker click;

    public PemmickShopData Offer => offer;

    public event Action<PemmickShopData>? Bought;

    protected override void UpdateShown(UiFrame f, bool focused)
    {
        if (click.Clicked(f.Input, HitArea))
        {
            Activate(f);
        }
    }

    protected override void OnHidden() => click.Reset();

    protected override void ActivateShown(UiFrame f)
    {
        SoundManager.Instance.PlaySFX(SoundIds.Click, 0.6f);
        Bought?.Invoke(offer);
    }

    protected override void DrawShown(SpriteBatch batch, UiFrame f, bool focused)
    {
        bool over = Enabled && Hovered(f);
        // The cell sinks by two scaled pixels only while the press is held with the pointer still
        // over an enabled cell.
        Rectangle r = click.Pressed && over ? new Rectangle(Area.X, Area.Y + f.Px(2), Area.Width, Area.Height) : Area;
        WidgetPaint.Box(batch, f, r, over ? Palette.SlateHover : Palette.Slate * 0.85f, Palette.PanelLight);
        if (focused && f.KeyboardNavigation)
        {
            WidgetPaint.FocusRing(batch, f, r);
        }
        bool gold = offer.rwdType == PemmickShopData.RewardType.GOLD;
        string icon = gold ? SpriteNames.Coin : SpriteNames.Gem;
        // Sizes the heap by powers of ten: 50 shows one icon, 500 shows two and 5000 or more shows
        // three. Raising the quantity to at least 1 keeps the logarithm defined for zero.
        int heap = Math.Clamp((int)MathF.Log10(Math.Max(1, offer.rwdQuantity)), 1, 3);
        var centre = new Vector2(r.Center.X, r.Y + r.Height * 0.36f);
        float size = Math.Min(r.Width, r.Height) * 0.16f;
        // Draws from right to left, so the leftmost icon ends on top. Three icons sit at -0.9, 0
        // and +0.9 of the icon size, with the middle one raised by 0.35 of it.
        for (int i = heap - 1; i >= 0; i--)
        {
            var at = centre + new Vector2((i - (heap - 1) / 2f) * size * 0.9f, i % 2 == 0 ? 0 : -size * 0.35f);
            f.Ui.Icon(batch, icon, at, size, Color.White * f.Alpha);
        }
        string unit = f.Text(gold ? "SHOP_GOLD_UNIT" : "SHOP_GEM_UNIT");
        string quantity = offer.type == PemmickShopData.Type.RWDADS
            ? f.Text("SHOP_FREEGEM_ITEMNAME")
            : offer.rwdQuantity.ToString("N0", CultureInfo.InvariantCulture) + unit;
        var qFont = f.Font(18f);
        TextDraw.Outlined(batch, qFont, TextDraw.Fit(qFont, quantity, r.Width - f.Px(12)), new Vector2(r.Center.X, r.Y + r.Height * 0.66f), Palette.Text,
            new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);

        var price = new Rectangle(r.X + f.Px(10), r.Bottom - f.Px(40), r.Width - f.Px(20), f.Px(30));
        WidgetPaint.ButtonFace(batch, f, price, Widgets.ButtonStyle.Primary, over, click.Pressed && over, Enabled);
        switch (offer.type)
        {
            case PemmickShopData.Type.EXCHANGE:
                // A price that does not parse as a whole number counts as not payable, while a
                // balance equal to the cost is enough. This only steers the drawing; a click still
                // raises Bought, and the purchase itself decides the outcome.
                bool canPay = int.TryParse(offer.defprice, NumberStyles.Integer, CultureInfo.InvariantCulture, out int cost) && shop.Gem >= cost;
                ScreenPaint.Price(batch, f, SpriteNames.Gem, offer.defprice, price.Center.ToVector2(), 16f, canPay || !Enabled);
                break;
            case PemmickShopData.Type.CURRENCY:
                // Trimming removes the leading space when the offer has no currency code.
                string label = (offer.defcurrCode + " " + offer.defprice).Trim();
                TextDraw.Outlined(batch, f.Font(16f), label, price.Center.ToVector2(), Palette.TextOnAccent, new Vector2(0.5f, 0.5f), outline: 0, alpha: f.Alpha);
                break;
            default:
                var font = f.Font(15f);
                TextDraw.Outlined(batch, font, TextDraw.Fit(font, f.Text("SHOP_WATCH_AD"), price.Width - f.Px(8)), price.Center.ToVector2(),
                    Enabled ? Palette.TextOnAccent : Palette.TextDisabled, new Vector2(0.5f, 0.5f), outline: 0, alpha: f.Alpha);
                break;
        }
    }
}
