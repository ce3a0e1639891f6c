/*
 * Plays a purchase session through a real client and server, then opens a second client on the
 * same data folder and checks that balances and the gem skin survive the login merge. The first
 * client logs in, gets a known balance, buys a currency pack and two skins, and uploads after each
 * step. The runs differ only in the kind of store behind the server.
 */
using Vorn.Data;
using Vorn.Services.Shop;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>Spending in the shop against the real server, then starting again: the server's copy must not undo it.</summary>
public sealed class ShopEndToEndTests
{
    [Theory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task Skins_and_gem_offers_bought_online_are_still_there_after_a_restart(string kind)
    {
        await using TestStore test = await TestStore.CreateAsync(kind);
        await using ServerFixture server = await ServerFixture.StartAsync(test.Store);
        // The built-in data is needed because the client's own small asset holds one free skin and
        // nothing to pay for.
        GameDataObject asset = BuiltInData.Load();
        // A client that is handed a folder leaves it in place on disposal, so the second one finds
        // the first one's files and the test deletes the folder itself.
        string dataDir = Directory.CreateTempSubdirectory("vorn-client-").FullName;
        (long Gold, long Gem) expected;
        using (var first = new GameClient(server.BaseUrl, dataDir, asset))
        {
            first.Services.Account.StartLogin();
            first.PumpUntil(() => first.Services.Account.isLoginStatus == 0);
            first.Record.Gold = 1000;
            first.Record.Gem = 100;
            first.Services.UserData.SaveLoginData();
            first.Services.UploadRecord();
            // With a condition that is already true, this waits only until no exchange is in
            // flight and the main loop is empty, so the starting balance has been dealt with
            // before any purchase.
            first.PumpUntil(() => true);

            PemmickShopData pack = first.Services.GemOffers.Visible.First(o => o.type == PemmickShopData.Type.CURRENCY);
            first.Services.GemOffers.BuyCurrency(pack);
            Assert.True(first.Services.GemOffers.IAPSuccess(first.Services.GemOffers.PendingOrderId!));
            first.Services.UploadRecord();
            int goldSkin = Array.FindIndex(asset.tankSkinData.dataArray, s => s.type == PayType.PAY);
            int gemSkin = Array.FindIndex(asset.tankSkinData.dataArray, s => s.type == PayType.PAYGEM);
            Assert.Equal(SkinShop.Outcome.Bought, first.Services.Skins.CellSelected(goldSkin));
            first.Services.UploadRecord();
            Assert.Equal(SkinShop.Outcome.Bought, first.Services.Skins.CellSelected(gemSkin));
            first.Services.UploadRecord();
            // The uploads above were started without pumping in between; this drains them all
            // before the client is closed.
            first.PumpUntil(() => true);
            expected = (first.Record.Gold, first.Record.Gem);
            Assert.Equal(1000 - asset.tankSkinData.dataArray[goldSkin].price, expected.Gold);
            // The pack adds its rwdQuantity to the 100 starting gems and the gem skin takes its
            // price; the gold skin must leave the gems alone.
            Assert.Equal(100 - asset.tankSkinData.dataArray[gemSkin].price + pack.rwdQuantity, expected.Gem);
        }

        using var again = new GameClient(server.BaseUrl, dataDir, asset);
        try
        {
            again.Services.Account.StartLogin();
            again.PumpUntil(() => again.Services.Account.isLoginStatus == 0);
            Assert.Equal(expected, (again.Record.Gold, again.Record.Gem));
            Assert.True(again.Record.HasSkin(Array.FindIndex(asset.tankSkinData.dataArray, s => s.type == PayType.PAYGEM)));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
