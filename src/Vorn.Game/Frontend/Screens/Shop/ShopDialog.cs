/*
 * Puts the shop's state on screen and turns clicks into purchases. ShopScreen owns the open panel,
 * the balances and the closed flag; the widget pages, layout and titles read them from there. Skin
 * cells report a position to Choose and offer cells report an offer to Buy, which call ShopScreen
 * and show the outcome in the status line. Because those calls can change the open panel, SyncTabs
 * has to follow them to keep the tab strip in step. The two derived dialogs differ only in the
 * panel they start on and in revive mode.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Data;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Services.Shop;

namespace Vorn.Game.Frontend.Screens.Shop;

/// <summary>
/// The shop: gold and gem balances, and its pages (skins, get gold where the channel exchanges
/// gems for gold, get gems) switched by tabs. Choosing an affordable skin asks first and buys it on
/// yes; short of gold the not-enough-gold popup opens, short of gems the gem offers. In revive mode only the gem offers show, and buying one goes
/// straight back to the revive offer.
/// </summary>
[DialogName("shop")]
public class ShopDialog : DialogWindow
{
    public const int Columns = 6;

    private readonly ShopScreen shop;
    private readonly TabStrip tabs;
    /// <summary>
    /// Kept in the same order as the tabs, so a tab index is also an index into this list.
    /// </summary>
    private readonly List<ShopScreen.Panel> pages;
    private readonly List<SkinCellWidget> skinCells = [];
    private readonly List<OfferCellWidget> gemCells = [];
    private readonly List<OfferCellWidget> goldCells = [];
    private readonly WidgetPage skinPage;
    private readonly WidgetPage goldPage;
    private readonly WidgetPage gemPage;
    private readonly StatusLine status = new();
    private Rectangle statusArea;
    private Rectangle goldText;

    public ShopDialog(DialogServices services) : this(services, false)
    {
    }

    /// <summary>
    /// The shop comes first because the page list, the tabs and the cells are all built from its
    /// offers and panels.
    /// </summary>
    protected ShopDialog(DialogServices services, bool forRevive) : base(services)
    {
        shop = new ShopScreen(services.Services, services.Services.PurchaseStore, MainUI.ShowUIPending, forRevive);
        // A page shows only when this channel has something on it: the get-gold page holds the
        // gem-to-gold exchange, which the international channel does not offer.
        pages = [ShopScreen.Panel.Skins, .. shop.GoldOffers.Any() ? [ShopScreen.Panel.GetGold] : Array.Empty<ShopScreen.Panel>(), ShopScreen.Panel.GemOffers];
        tabs = new TabStrip([.. pages.Select(PageTitle)])
        {
            Visible = !forRevive,
        };
        tabs.Changed += i =>
        {
            switch (pages[i])
            {
                case ShopScreen.Panel.GetGold:
                    shop.ShowGetGold();
                    break;
                case ShopScreen.Panel.GemOffers:
                    shop.ShowGemOffers();
                    break;
                default:
                    // Outside revive mode, closing while a side panel is open only returns to the
                    // skins and leaves the shop open.
                    shop.Close(pendingShown: false);
                    break;
            }
        };
        Body.Add(tabs);
        // Each page tests the open panel when asked, so changing OpenPanel is enough to switch
        // which cells show.
        skinPage = new WidgetPage(() => shop.OpenPanel == ShopScreen.Panel.Skins);
        goldPage = new WidgetPage(() => shop.OpenPanel == ShopScreen.Panel.GetGold);
        gemPage = new WidgetPage(() => shop.OpenPanel == ShopScreen.Panel.GemOffers);
        for (int i = 0; i < shop.Cells.Count; i++)
        {
            // The loop index is the shop position: skinCells and shop.Cells run in parallel, and
            // Choose and FocusCell rely on that.
            var cell = new SkinCellWidget(shop, i, services.Tanks, () => services.Services.GameData.GetSelectedTankIndex()) { Page = skinPage };
            cell.Chosen += Choose;
            skinCells.Add(cell);
            Body.Add(cell);
        }
        foreach (PemmickShopData offer in shop.GoldOffers)
        {
            goldCells.Add(AddOffer(offer, goldPage));
        }
        // Exchange offers already sit on the get-gold page; the rest, advertisement offers
        // included, go here.
        foreach (PemmickShopData offer in shop.Offers.Where(o => o.type != PemmickShopData.Type.EXCHANGE))
        {
            gemCells.Add(AddOffer(offer, gemPage));
        }
        SyncTabs();
        FocusFirst();
    }

    public ShopScreen Screen => shop;

    public IReadOnlyList<SkinCellWidget> SkinCells => skinCells;

    /// <summary>The offer cells of the get-gold and get-gems pages.</summary>
    public IReadOnlyList<OfferCellWidget> OfferCells => [.. goldCells, .. gemCells];

    protected override string Title => Frame.Text(shop.ForRevive ? "SHOP_GET_GEMS" : "MAIN_SHOP");

    protected override Vector2 DesignSize => shop.ForRevive ? new Vector2(900f, 460f) : new Vector2(1060f, 640f);

    public override bool Close()
    {
        // Only a fully closed shop lets the window close. From the gem offers in the normal shop,
        // the first call steps back to the skins and returns false, and the next one closes the
        // window. A refusal, for example while the store has yet to answer, also returns false.
        if (!shop.Closed && !shop.Close(pendingShown: Services.PendingShown()))
        {
            SyncTabs();
            return false;
        }
        return base.Close();
    }

    protected override void UpdateBody(UiFrame f)
    {
        status.Update(f.Dt);
        // In revive mode a purchase closes the shop from inside Buy, so the window catches up
        // here. The base method is called directly because the shop has nothing left to step back
        // from.
        if (shop.Closed && !IsDestroyed)
        {
            base.Close();
        }
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        // The balance row height must match the one in DrawBody, or the tabs and cells would no
        // longer start just below the balances.
        int chips = f.Px(40);
        int top = body.Y + chips + f.Px(Spacing);
        if (tabs.Visible)
        {
            tabs.Area = new Rectangle(body.X, top, body.Width, f.Px(44));
            top = tabs.Area.Bottom + f.Px(Spacing);
        }
        statusArea = new Rectangle(body.X, body.Bottom - f.Px(26), body.Width, f.Px(26));
        var page = new Rectangle(body.X, top, body.Width, statusArea.Y - top - f.Px(6));
        int gap = f.Px(Spacing);
        switch (shop.OpenPanel)
        {
            case ShopScreen.Panel.Skins:
                // Rounds up to whole rows: 13 skins in 6 columns give (13 + 5) / 6 = 3.
                int rows = (skinCells.Count + Columns - 1) / Columns;
                int w = (page.Width - gap * (Columns - 1)) / Columns;
                // Cells take their share of the page height, but no more than 1.25 times their
                // width: a width of 161 allows at most 201. The lower bound of 1 avoids dividing
                // by zero when there are no skins.
                int h = Math.Min((page.Height - gap * (rows - 1)) / Math.Max(1, rows), (int)(w * 1.25f));
                for (int i = 0; i < skinCells.Count; i++)
                {
                    // Position 7 lands in column 1 of row 1, both counted from 0.
                    skinCells[i].Area = new Rectangle(page.X + (i % Columns) * (w + gap), page.Y + (i / Columns) * (h + gap), w, h);
                }
                break;
            case ShopScreen.Panel.GetGold:
                goldText = new Rectangle(page.X, page.Y, page.Width, f.Px(56));
                LayoutOffers(f, goldCells, new Rectangle(page.X, goldText.Bottom, page.Width, page.Bottom - goldText.Bottom));
                break;
            default:
                LayoutOffers(f, gemCells, page);
                break;
        }
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        int chips = f.Px(40);
        int x = body.X;
        x += ScreenPaint.Balance(batch, f, SpriteNames.Coin, shop.Gold, new Point(x, body.Y), chips) + f.Px(Spacing);
        ScreenPaint.Balance(batch, f, SpriteNames.Gem, shop.Gem, new Point(x, body.Y), chips);
        if (shop.OpenPanel == ShopScreen.Panel.GetGold)
        {
            ScreenPaint.Paragraph(batch, f, Frame.Text("SHOP_GET_GOLD_DESC"), goldText, 16f, Palette.TextDim);
        }
        status.Draw(batch, f, statusArea);
    }

    private OfferCellWidget AddOffer(PemmickShopData offer, WidgetPage page)
    {
        var cell = new OfferCellWidget(shop, offer) { Page = page };
        cell.Bought += Buy;
        Body.Add(cell);
        return cell;
    }

    private static void LayoutOffers(UiFrame f, List<OfferCellWidget> cells, Rectangle area)
    {
        // An empty list must leave here, since the width below is divided by the cell count.
        if (cells.Count == 0)
        {
            return;
        }
        int gap = f.Px(Spacing);
        // Cells shrink below 190 scaled pixels only when the row would not fit. Three cells with
        // gaps of 10 in a width of 1000 stay at 190, take 590 together and start 205 from the left
        // edge.
        int w = Math.Min(f.Px(190), (area.Width - gap * (cells.Count - 1)) / cells.Count);
        int h = Math.Min(area.Height, f.Px(230));
        int left = area.X + (area.Width - (w * cells.Count + gap * (cells.Count - 1))) / 2;
        int y = area.Y + (area.Height - h) / 2;
        for (int i = 0; i < cells.Count; i++)
        {
            cells[i].Area = new Rectangle(left + i * (w + gap), y, w, h);
        }
    }

    private void Choose(int position)
    {
        // Only a choice that would spend gold or gems asks first, and the purchase then waits for
        // the question's callback. Owned skins and those the balance does not cover go straight to
        // ChooseNow.
        if (shop.NeedsConfirmation(position))
        {
            Services.Dialogs.Open(new SkinPurchaseQuestion(Services, shop.Cells[position].Skin, () => ChooseNow(position)));
            return;
        }
        ChooseNow(position);
    }

    private void ChooseNow(int position)
    {
        // Outcomes not listed leave the status line as it is. Running short of gems also moves the
        // shop to the gem offers, which is why the tabs are synced afterwards.
        switch (shop.Choose(position))
        {
            case SkinShop.Outcome.Bought:
                status.Good("SHOP_BOUGHT");
                break;
            case SkinShop.Outcome.NotEnoughGems:
                status.Bad("SHOP_NOT_ENOUGH_GEM");
                break;
        }
        SyncTabs();
    }

    private void Buy(PemmickShopData offer)
    {
        // Set before the call because the callback may run before Buy returns, and the callback is
        // what clears it. Only a money offer with a store present has an answer to wait for.
        Pending = offer.type == PemmickShopData.Type.CURRENCY && Services.Services.PurchaseStore is not null;
        shop.Buy(offer, outcome =>
        {
            Pending = false;
            switch (outcome)
            {
                case OfferOutcome.Exchanged:
                    status.Good("SHOP_EXCHANGE_SUCCESS");
                    break;
                case OfferOutcome.Purchased:
                    status.Good("SHOP_PURCHASE_DONE");
                    break;
                case OfferOutcome.NotEnoughGems:
                    status.Bad("SHOP_NOT_ENOUGH_GEM");
                    break;
                case OfferOutcome.PurchaseFailed:
                    status.Bad("SHOP_PURCHASE_FAILED");
                    break;
                case OfferOutcome.PurchasesUnavailable:
                    status.Bad("SHOP_PURCHASE_UNAVAILABLE");
                    break;
                default:
                    status.Bad("SHOP_AD_UNAVAILABLE");
                    break;
            }
            // Buy settles the open panel before it reports the outcome, so the tab chosen here
            // matches the page now showing.
            SyncTabs();
        });
    }

    /// <summary>Puts the keyboard and pad focus on the skin cell at a shop position.</summary>
    public void FocusCell(int position) => FocusOn(skinCells[position]);

    /// <summary>Keys and pad start on the first skin, or on the first offer that can be bought.</summary>
    protected void FocusFirst()
    {
        // On the gem offers, focus prefers the first offer that is not an advertisement and falls
        // back to the first of any kind. With no cells at all, focus stays unchanged.
        Widgets.Widget? first = shop.OpenPanel == ShopScreen.Panel.GemOffers
            ? gemCells.FirstOrDefault(c => c.Offer.type != PemmickShopData.Type.RWDADS) ?? gemCells.FirstOrDefault()
            : skinCells.FirstOrDefault();
        if (first is not null)
        {
            FocusOn(first);
        }
    }

    /// <summary>
    /// The index depends on which pages exist: the gem offers are tab 2 with a get-gold page and
    /// tab 1 without. A panel missing from the list gives -1, which becomes the first tab.
    /// </summary>
    protected void SyncTabs() => tabs.Selected = Math.Max(0, pages.IndexOf(shop.OpenPanel));

    /// <summary>The pages the tabs switch between, in tab order.</summary>
    public IReadOnlyList<ShopScreen.Panel> Pages => pages;

    /// <summary>
    /// Returns functions rather than strings, so the text is looked up when a title is asked for
    /// and not while the constructor runs.
    /// </summary>
    private Func<string> PageTitle(ShopScreen.Panel page) => page switch
    {
        ShopScreen.Panel.GetGold => () => Frame.Text("SHOP_GET_GOLD"),
        ShopScreen.Panel.GemOffers => () => Frame.Text("SHOP_GET_GEMS"),
        _ => () => Frame.Text("SHOP_SKINS"),
    };
}

/// <summary>The shop opened straight on the gem offers.</summary>
[DialogName("gem-offers")]
public sealed class GemOffersDialog : ShopDialog
{
    public GemOffersDialog(DialogServices services) : base(services)
    {
        // The base constructor has already selected the skins tab and focused a skin, so both
        // steps are repeated after the panel changes. This is not revive mode, so closing steps
        // back to the skins first.
        Screen.ShowGemOffers();
        SyncTabs();
        FocusFirst();
    }
}

/// <summary>The shop's revive mode: only the gem offers, and buying one goes back to the revive offer.</summary>
[DialogName("revive-shop")]
public sealed class ReviveShopDialog(DialogServices services) : ShopDialog(services, true);
