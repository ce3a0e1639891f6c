/*
 * Checks the shop's rules on ShopScreen directly, without a dialog or input: choosing skins,
 * buying gem packs, exchanging gems for gold, and closing. Tests set balances on the fixture's
 * record, build a shop with Open, act on it and then compare the outcome, the open panel and the
 * record. Store answers and uploads arrive only through the main loop, so Settle must run before
 * they are checked. Restart rebuilds the services over the same folder, which shows what was
 * really saved.
 */
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Game.Frontend.Screens.Shop;
using Vorn.Services.Shop;

namespace Vorn.Game.Tests.Screens;

public sealed class ShopScreenTests : IDisposable
{
    // Shop positions of the built-in table: 0 a free skin, 5 skin 3 for 300 gold, 9 skin 8 for 30 gems.
    private const int FreePosition = 0;
    /// <summary>
    /// Choose takes a shop position while the record keeps data ids, and the two differ: choosing
    /// position 5 leaves SelectedSkin at 3.
    /// </summary>
    private const int GoldPosition = 5;
    private const int GemPosition = 9;

    private readonly ScreenFixture fx = new();
    /// <summary>
    /// Collects the busy flag in the order the shop sends it: true when waiting begins, false when
    /// it ends.
    /// </summary>
    private readonly List<bool> pending = [];

    /// <summary>
    /// The default store posts to the main loop of the fixture in use, because Settle pumps only
    /// its own fixture's loop. A null store is replaced here, so a shop without any store cannot be
    /// built this way.
    /// </summary>
    private ShopScreen Open(bool forRevive = false, IPurchaseService? store = null, ScreenFixture? on = null)
    {
        ScreenFixture f = on ?? fx;
        return new ShopScreen(f.Services, store ?? new DevelopmentStore(f.MainLoop), pending.Add, forRevive);
    }

    /// <summary>
    /// The cases sit on the price limits: 300 gold is just enough and leaves 0, 299 is refused, 31
    /// gems leave 1 and 29 are refused. Of the two refusals only the lack of gems opens another
    /// panel, the gem offers.
    /// </summary>
    [Theory]
    // position, gold, gems, outcome, selected data id after, gold after, gems after, panel after
    [InlineData(FreePosition, 0, 0, SkinShop.Outcome.Selected, 0, 0, 0, ShopScreen.Panel.Skins)]
    [InlineData(GoldPosition, 300, 0, SkinShop.Outcome.Bought, 3, 0, 0, ShopScreen.Panel.Skins)]
    [InlineData(GoldPosition, 299, 5, SkinShop.Outcome.NotEnoughGold, 1, 299, 5, ShopScreen.Panel.Skins)]
    [InlineData(GemPosition, 10, 31, SkinShop.Outcome.Bought, 8, 10, 1, ShopScreen.Panel.Skins)]
    [InlineData(GemPosition, 999, 29, SkinShop.Outcome.NotEnoughGems, 1, 999, 29, ShopScreen.Panel.GemOffers)]
    public void Choosing_a_cell_selects_or_buys_and_the_record_survives_a_restart(int position, int gold, int gems,
        SkinShop.Outcome outcome, int selectedAfter, int goldAfter, int gemsAfter, ShopScreen.Panel panel)
    {
        fx.Record.Gold = gold;
        fx.Record.Gem = gems;
        fx.Record.SelectedSkin = 1;
        // Written up front so that a refused choice also finds its starting balances in the folder
        // after the restart.
        fx.Services.UserData.SaveLoginData();
        ShopScreen shop = Open();
        // Taken before the restart, as the shop belongs to services that Restart disposes.
        SkinCell cell = shop.Cells[position];

        Assert.Equal(outcome, shop.Choose(position));
        Assert.Equal(panel, shop.OpenPanel);
        // Lets outstanding work finish before Restart disposes the services.
        fx.Settle();
        fx.Restart();

        Assert.Equal((selectedAfter, (long)goldAfter, (long)gemsAfter), (fx.Record.SelectedSkin, fx.Record.Gold, fx.Record.Gem));
        Assert.Equal(outcome is SkinShop.Outcome.Bought or SkinShop.Outcome.Selected, fx.Record.HasSkin(cell.DataId));
        Assert.True(Open().IsSelected(Open().Cells.Single(c => c.DataId == selectedAfter)));
    }

    [Fact]
    public void Cells_follow_the_shop_order_and_mark_what_cannot_be_afforded()
    {
        fx.Record.Gold = 300;
        ShopScreen shop = Open();
        Assert.Equal(fx.Services.GameData.tankSkinData.dataIDByViewID, shop.Cells.Select(c => c.DataId));
        Assert.True(shop.CanAfford(shop.Cells[GoldPosition]));
        // The next skin costs more than 300 gold, and the gem skin stays out of reach because gold
        // does not count towards it.
        Assert.False(shop.CanAfford(shop.Cells[GoldPosition + 1]));
        Assert.False(shop.CanAfford(shop.Cells[GemPosition]));
        Assert.True(shop.IsOwned(shop.Cells[FreePosition]));
    }

    [Fact]
    public void Revive_mode_opens_on_the_gem_offers_and_closes_once_a_pack_is_paid()
    {
        fx.Record.Gem = 4;
        ShopScreen shop = Open(forRevive: true);
        Assert.Equal(ShopScreen.Panel.GemOffers, shop.OpenPanel);
        // The offers can also hold entries that are not paid in a store, such as rewarded ads, so
        // the pack is picked by type.
        PemmickShopData pack = shop.Offers.First(o => o.type == PemmickShopData.Type.CURRENCY);
        OfferOutcome? outcome = null;

        shop.Buy(pack, o => outcome = o);

        // Buy has only placed the order at this point. Until the store answers, the shop refuses
        // to close even though no spinner is reported.
        Assert.True(shop.WaitingForStore);
        Assert.False(shop.Close(pendingShown: false));
        fx.Settle();
        Assert.Equal(OfferOutcome.Purchased, outcome);
        // The payment closes the shop by itself. The only Close call above was refused.
        Assert.True(shop.Closed);
        Assert.Equal(4 + pack.rwdQuantity, fx.Record.Gem);
        Assert.Contains("Sound " + GemOffers.ShopRewardSound, fx.Presenter.Calls);
        Assert.Equal([true, false], pending);
        // The restart proves that the gems were saved and not just added in memory.
        fx.Restart();
        Assert.Equal(4 + pack.rwdQuantity, fx.Record.Gem);
    }

    [Fact]
    public void A_refused_purchase_pays_nothing_and_a_confirmation_pays_only_once()
    {
        var refusing = new AnsweringStore(fx.MainLoop, confirm: false);
        ShopScreen shop = Open(store: refusing);
        PemmickShopData pack = shop.Offers.First(o => o.type == PemmickShopData.Type.CURRENCY);
        OfferOutcome? outcome = null;
        shop.ShowGemOffers();

        shop.Buy(pack, o => outcome = o);
        fx.Settle();

        // No gems are credited, and the refusal also takes the shop from the gem offers back to
        // the skins.
        Assert.Equal((OfferOutcome.PurchaseFailed, 0L), (outcome, fx.Record.Gem));
        Assert.Equal(ShopScreen.Panel.Skins, shop.OpenPanel);
        // Confirming the refused order's id afterwards returns false and credits nothing, so a
        // failed order is closed for good.
        Assert.False(fx.Services.GemOffers.IAPSuccess(refusing.LastOrder!), "a failed order cannot be paid later");
        Assert.Equal(0, fx.Record.Gem);
    }

    [Fact]
    public void Exchange_on_a_regional_channel_trades_gems_for_gold_and_closes_the_offers()
    {
        using var regional = new ScreenFixture(configure: s => s.ChannelId = "cn001");
        // 25 gems pay for one exchange of 20 and not for two: the first leaves 5 gems and brings
        // 200 gold, and the second is refused without changing either.
        regional.Record.Gem = 25;
        ShopScreen shop = Open(on: regional);
        PemmickShopData exchange = Assert.Single(shop.GoldOffers, o => o.defprice == "20");
        shop.ShowGetGold();
        var outcomes = new List<OfferOutcome>();

        shop.Buy(exchange, outcomes.Add);
        // The first exchange closed the gold page, so it is opened again before the second try.
        shop.ShowGetGold();
        shop.Buy(exchange, outcomes.Add);

        Assert.Equal([OfferOutcome.Exchanged, OfferOutcome.NotEnoughGems], outcomes);
        Assert.Equal((5L, 200L), (regional.Record.Gem, regional.Record.Gold));
        Assert.Equal(ShopScreen.Panel.Skins, shop.OpenPanel);
        // Open without a fixture uses the default channel, which offers no exchange.
        Assert.Empty(Open().GoldOffers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_store_a_gem_pack_orders_nothing_credits_nothing_and_says_why(bool forRevive)
    {
        using var online = new ScreenFixture(online: true);
        Assert.Null(online.Services.PurchaseStore);
        online.Record.Gem = 4;
        int items = online.Record.item!.Count;
        // Built directly because Open would replace the null store with the development store.
        var shop = new ShopScreen(online.Services, online.Services.PurchaseStore, pending.Add, forRevive);
        shop.ShowGemOffers();
        var outcomes = new List<OfferOutcome>();

        foreach (PemmickShopData pack in shop.Offers.Where(o => o.type == PemmickShopData.Type.CURRENCY))
        {
            shop.Buy(pack, outcomes.Add);
        }
        online.Settle();

        // Without this check a table with no gem packs would pass, since Assert.All accepts an
        // empty list.
        Assert.NotEmpty(outcomes);
        Assert.All(outcomes, o => Assert.Equal(OfferOutcome.PurchasesUnavailable, o));
        Assert.Equal((4L, items), (online.Record.Gem, online.Record.item!.Count));
        Assert.Equal((false, ShopScreen.Panel.GemOffers), (shop.Closed, shop.OpenPanel));
        // With no store the shop must not even show the busy state, and no payment may be posted
        // to the web API.
        Assert.Empty(pending);
        Assert.Empty(online.Api.Bodies("/api3/CashProductBuy/payment2"));
    }

    [Theory]
    // channel, the get-gold page has offers
    [InlineData("pq001", false)]
    [InlineData("cn001", true)]
    public void The_get_gold_page_opens_only_where_the_channel_exchanges_gems_for_gold(string channel, bool page)
    {
        using var on = new ScreenFixture(configure: s => s.ChannelId = channel);
        ShopScreen shop = Open(on: on);
        Assert.Equal(page, shop.GoldOffers.Any());
        // On these two channels the rewarded ads and the gold exchange exclude each other: one is
        // offered just where the other is not.
        Assert.Equal(!page, shop.Offers.Any(o => o.type == PemmickShopData.Type.RWDADS));
        Assert.All(shop.GoldOffers, o => Assert.Equal(PemmickShopData.Type.EXCHANGE, o.type));
        shop.ShowGetGold();
        // Where there are no gold offers the request is ignored and the skins stay open.
        Assert.Equal(page ? ShopScreen.Panel.GetGold : ShopScreen.Panel.Skins, shop.OpenPanel);
    }

    [Fact]
    public void Back_closes_a_side_panel_first_and_the_shop_stays_while_connecting()
    {
        ShopScreen shop = Open();
        shop.ShowGemOffers();
        Assert.False(shop.Close(pendingShown: false));
        Assert.Equal(ShopScreen.Panel.Skins, shop.OpenPanel);
        // With the skins already showing, only the pending flag can hold the shop open here. The
        // same call without it closes the shop.
        Assert.False(shop.Close(pendingShown: true));
        Assert.True(shop.Close(pendingShown: false));
        Assert.True(shop.Closed);
    }

    [Fact]
    public void Online_a_bought_skin_is_uploaded_so_the_server_copy_cannot_undo_it()
    {
        using var online = new ScreenFixture(online: true);
        online.Record.userid = "900123456";
        online.Record.Gem = 31;
        // The login runs to its end first, so the count taken next leaves out its own uploads.
        online.Services.Account.StartLogin();
        online.Settle();
        int before = online.Api.Bodies("/api3/UserSet2").Count;
        ShopScreen shop = Open(on: online);

        Assert.Equal(SkinShop.Outcome.Bought, shop.Choose(GemPosition));
        online.Settle();

        List<string> uploads = online.Api.Bodies("/api3/UserSet2");
        // One purchase makes exactly one upload. It names skin 8, the data id at the gem position,
        // and the purchase is posted once as well.
        Assert.Equal(before + 1, uploads.Count);
        Assert.Contains("HaveSkin_8", uploads[^1]);
        Assert.Contains("SKIN_GEM_SKIN_08", Assert.Single(online.Api.Bodies("/api3/CashProductBuy/payment2")));
    }

    public void Dispose() => fx.Dispose();

    /// <summary>A store that answers every order the same way on the next main-loop pass.</summary>
    private sealed class AnsweringStore(MainLoopDispatcher loop, bool confirm) : IPurchaseService
    {
        public string? LastOrder { get; private set; }

        public string Name => "test store";

        public void Purchase(string productId, string orderId, Action<PurchaseAnswer> onAnswer)
        {
            LastOrder = orderId;
            // The answer is posted rather than called from inside Purchase, so the shop goes
            // through its waiting state before the reply comes.
            loop.Post(() => onAnswer(new PurchaseAnswer(orderId, confirm, confirm ? "" : "declined")));
        }
    }
}
