/*
 * Checks what spending gold, gems or money does to the player record, the screen and the purchases
 * reported to the web API. A test sets the balances straight on the loaded record, calls the shop
 * service and compares the record with the calls the presenter kept. Where a report is expected,
 * the main loop is pumped until idle before the recorded requests are read. Most tests use the
 * shared fixture, while those about another channel build their own with changed settings.
 */
using System.Text.Json;
using Vorn.Data;
using Vorn.Services.Shop;
using Vorn.Services.Tests.Support;
using Vorn.Services.User;

namespace Vorn.Services.Tests;

public sealed class ShopTests : IDisposable
{
    private readonly ServicesFixture fx = new();

    /// <summary>
    /// Skin 1 costs 300 gold and skin 2 costs 50 gems. Each is tried with enough and with one too
    /// few: 60 gems leave 10, while 49 are refused and stay 49. Skin 3 is selected with nothing to
    /// spend and records no product.
    /// </summary>
    [Theory]
    // skin, gold, gems, outcome, owned after, gold after, gems after, product recorded
    [InlineData(3, 0, 0, SkinShop.Outcome.Selected, true, 0, 0, null)]
    [InlineData(1, 300, 0, SkinShop.Outcome.Bought, true, 0, 0, "SKIN_GOLD_gold300")]
    [InlineData(1, 299, 0, SkinShop.Outcome.NotEnoughGold, false, 299, 0, null)]
    [InlineData(2, 0, 60, SkinShop.Outcome.Bought, true, 0, 10, "SKIN_GEM_gem50")]
    [InlineData(2, 999, 49, SkinShop.Outcome.NotEnoughGems, false, 999, 49, null)]
    public void Choosing_a_skin_selects_or_buys_it(int skin, int gold, int gems, SkinShop.Outcome outcome, bool owned, int goldAfter, int gemsAfter, string? product)
    {
        LoginInfo info = fx.Services.UserData.LoadLoginData();
        // Starting from skin 0 lets a refused purchase show that the selection did not move.
        info.SelectedSkin = 0;
        info.Gold = gold;
        info.Gem = gems;

        Assert.Equal(outcome, fx.Services.Skins.CellSelected(skin));
        fx.MainLoop.PumpIdle(fx.Services.Api);

        Assert.Equal(owned, info.HasSkin(skin));
        Assert.Equal((goldAfter, gemsAfter), (info.Gold, info.Gem));
        Assert.Equal(owned ? skin : 0, info.SelectedSkin);
        Assert.Equal(outcome == SkinShop.Outcome.NotEnoughGold, fx.Presenter.Calls.Contains("NotEnoughGold"));
        Assert.Equal(outcome == SkinShop.Outcome.NotEnoughGems, fx.Presenter.Calls.Contains("GemOffers"));
        Assert.Equal(outcome == SkinShop.Outcome.Bought, fx.Presenter.Calls.Contains("Sound " + GemOffers.ShopRewardSound));
        JsonElement[] recorded = fx.Http.Paths("/api3/CashProductBuy/payment2").Select(r => JsonDocument.Parse(r.Json!).RootElement).ToArray();
        // A null product means no request at all, so selecting or being refused must not report a
        // purchase.
        Assert.Equal(product is null ? [] : [product], recorded.Select(b => b.GetProperty("product_uid").GetString()).ToArray());
        // Gold and gems are their own currency; only a store order has an order number and gives gems.
        Assert.All(recorded, b => Assert.Equal((b.GetProperty("buytype").GetString(), "", ""),
            (b.GetProperty("currency").GetString(), b.GetProperty("market_orderno").GetString(), b.GetProperty("gem").GetString())));
        if (owned)
        {
            // A separate reader takes the gold from the data file, which proves that the new
            // balance was saved and not only changed in memory.
            Assert.Equal((info.Gold, skin), (new LoginDataFile(fx.DataDir, new Api.ApiEnvelope(fx.Settings)).TryRead()!.Gold, info.SelectedSkin));
        }
    }

    /// <summary>
    /// The price is met exactly by 20 gems, which become 200 gold; with 19 neither balance moves.
    /// Single also requires that exactly one notice is shown.
    /// </summary>
    [Theory]
    [InlineData(20, true, 0, 200)]
    [InlineData(19, false, 19, 0)]
    public void Exchange_trades_the_gem_price_for_the_gold(int gems, bool done, int gemsAfter, int goldAfter)
    {
        LoginInfo info = fx.Services.UserData.LoadLoginData();
        info.Gem = gems;
        var offer = new PemmickShopData { id = "exchange20", type = PemmickShopData.Type.EXCHANGE, defprice = "20", rwdQuantity = 200 };
        Assert.Equal(done, fx.Services.GemOffers.ExchangeGemToGold(offer));
        Assert.Equal((gemsAfter, goldAfter), (info.Gem, info.Gold));
        Assert.Equal(done ? GemOffers.ExchangedNotice : GemOffers.NotEnoughGemsNotice, fx.Presenter.Notices.Single());
    }

    [Fact]
    public void International_channel_lists_no_exchange_and_regional_no_ads()
    {
        // The comparison covers order as well as content, so moving an offer in the list fails
        // here too.
        Assert.Equal(["ads", "gems100"], fx.Services.GemOffers.Visible.Select(o => o.id));
        using var regional = new ServicesFixture(s => s.ChannelId = "cn01");
        Assert.Equal(["gems100", "exchange20"], regional.Services.GemOffers.Visible.Select(o => o.id));
    }

    [Fact]
    public void Money_purchase_marks_the_order_and_prunes_marks_older_than_30_days_except_the_first_item()
    {
        LoginInfo info = fx.Services.UserData.LoadLoginData();
        info.userid = "900111";
        DateTime now = ServicesFixture.Start.UtcDateTime;
        // Placed at index 0 because that position is what spares it: at 40 days it is past the
        // limit, while the 31-day mark further down is removed. The 90-day item survives because
        // its type is not "o".
        info.item!.Insert(0, new ItemKV { id = "first-old", type = "o", count = now.AddDays(-40).ToBinary() });
        info.AddItem("old", "o", "gems100", now.AddDays(-31).ToBinary());
        info.AddItem("recent", "o", "gems100", now.AddDays(-29).ToBinary());
        info.AddItem("not-a-mark", "x", "", now.AddDays(-90).ToBinary());

        string product = fx.Services.GemOffers.BuyCurrency(fx.Services.GemOffers.Visible.Single(o => o.id == "gems100"));

        Assert.Equal("g.gems100", product);
        Assert.Equal(1, fx.Services.GemOffers.lastIAPdataID);
        // The mark's id is the user id followed by the time of purchase: 900111, then
        // 20260310120000 for noon on the fixture's start day.
        ItemKV mark = info.GetItem("90011120260310120000", false)!;
        Assert.Equal(("o", "gems100"), (mark.type, mark.value));
        Assert.Equal(now, DateTime.FromBinary(mark.count));
        Assert.True(info.HasItem("first-old"));
        Assert.False(info.HasItem("old"));
        Assert.True(info.HasItem("recent"));
        Assert.True(info.HasItem("not-a-mark"));
        // Starting the purchase only marks the order; no gems are added at this point.
        Assert.Equal(0, info.Gem);
    }

    [Theory]
    [InlineData("cn4399", true)]
    [InlineData("cn01", false)]
    public void Money_purchase_on_the_tagging_channel_tags_the_reward_item(string channel, bool tagged)
    {
        // The tagging channel is the same in both cases and only the fixture's own channel varies,
        // so the tag must depend on the two being equal.
        using var regional = new ServicesFixture(s => { s.ChannelId = channel; s.PurchaseTagChannelId = "cn4399"; });
        LoginInfo info = regional.Services.UserData.LoadLoginData();
        info.userid = "900222";
        string product = regional.Services.GemOffers.BuyCurrency(regional.Services.GemOffers.Visible.Single(o => o.id == "gems100"));
        Assert.Equal("p.gems100", product);
        ItemKV? tag = info.GetItem("100[SHOP_GEM_UNIT]", false);
        Assert.Equal(tagged, tag is not null);
        if (tag is not null)
        {
            // The tag's value is the order id, built as user id plus time, which ties the reward
            // item to its purchase.
            Assert.Equal(("4399", "90022220260310120000"), (tag.type, tag.value));
        }
    }

    [Theory]
    [InlineData(10, true, 0)]
    [InlineData(9, false, 9)]
    public void Revive_costs_ten_gems(int gems, bool paid, int after)
    {
        fx.Services.UserData.LoadLoginData().Gem = gems;
        Assert.Equal(paid, fx.Services.PayRevive());
        fx.MainLoop.PumpIdle(fx.Services.Api);
        Assert.Equal(after, fx.Record.Gem);
        // A paid revive is reported once; a refused one leaves the 9 gems alone and reports
        // nothing.
        Assert.Equal(paid ? 1 : 0, fx.Http.Paths("/api3/CashProductBuy/payment2").Count);
    }

    public void Dispose() => fx.Dispose();
}
