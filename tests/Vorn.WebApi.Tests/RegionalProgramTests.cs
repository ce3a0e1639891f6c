/*
 * Follows one player of a regional channel from first login to a restart, against the real program
 * and one SQLite file. Operator commands add and open a coupon before the server starts; a first
 * GameClient then redeems it, buys two skins and a gem pack, and uploads after each buy. The
 * result is checked in three places: the client's record, the server's copy read by
 * StoredRecordAsync, and a second GameClient on the same data folder. The steps build on each
 * other, since the coupon pays for the skins.
 */
using Vorn.Data;
using Vorn.Services.Config;
using Vorn.Services.Shop;
using Vorn.WebApi.Tests.Support;

namespace Vorn.WebApi.Tests;

/// <summary>
/// A player of a regional channel against the web API program itself, with the game's settings read
/// from the environment as the game reads them (VORN_CHANNEL_ID, VORN_API_URL, VORN_COUPON_URL):
/// a coupon the operator added redeems, the shop's buys are uploaded, and a restart keeps it all.
/// </summary>
public sealed class RegionalProgramTests
{
    private const string Key = "RegionalTestKeyOfThirtyTwoChars!";
    /// <summary>
    /// A channel that the settings must not class as international, which the test asserts before
    /// it goes on.
    /// </summary>
    private const string Channel = "cn002";

    [Fact]
    public async Task A_regional_player_redeems_a_coupon_and_shops_against_the_program_and_a_restart_keeps_it_all()
    {
        string folder = Directory.CreateTempSubdirectory("vorn-webapi-regional-").FullName;
        string dataDir = Path.Combine(folder, "client");
        Directory.CreateDirectory(dataDir);
        var keys = new Dictionary<string, string> { ["VORN_API_CIPHER_KEY"] = Key };
        string[] db = ["--db", "sqlite:" + Path.Combine(folder, "api.db")];
        GameDataObject asset = BuiltInData.Load();
        // The skins are found by how they are paid for, so the test doesn't depend on their place
        // in the table. The index also names the skin in the record, as in "HaveSkin_" plus the
        // index.
        int goldSkin = Array.FindIndex(asset.tankSkinData.dataArray, s => s.type == PayType.PAY);
        int gemSkin = Array.FindIndex(asset.tankSkinData.dataArray, s => s.type == PayType.PAYGEM);
        try
        {
            // Each command runs as its own process and ends before the server starts, so the
            // coupon reaches the server through the database file alone.
            foreach (string[] command in new[] { ["coupon", "add", "SPRING26", "--gold", "2000", "--gems", "200"], new[] { "coupon", "open" } })
            {
                (int exit, string output) = await WebApiProcess.RunAsync([.. db, .. command], keys);
                Assert.True(exit == 0, output);
            }
            await using WebApiProcess server = await WebApiProcess.ServeAsync(db, keys);
            // The lookup function stands in for the environment, so the test process's own
            // variables stay as they are. Names it doesn't know give null, as an unset variable
            // would.
            OnlineSettings settings = OnlineSettings.Load(dataDir, new GameClient.QuietLog(), name => name switch
            {
                "VORN_CHANNEL_ID" => Channel,
                "VORN_API_URL" => server.Url,
                "VORN_COUPON_URL" => server.Url,
                "VORN_API_CIPHER_KEY" => Key,
                _ => null,
            }, programDir: folder);
            Assert.False(settings.IsInternationalChannel);

            (long Gold, long Gem) expected;
            string userId, keyHeader;
            using (var first = new GameClient(settings, dataDir, asset))
            {
                first.LogIn();
                first.Services.Coupons.CheckCouponOpen();
                // CouponButton is null until the server's answer has been handled, so the wait
                // ends on either answer and the next line checks which one it was.
                first.PumpUntil(() => first.Presenter.CouponButton is not null);
                Assert.True(first.Presenter.CouponButton, "the coupon button shows on the regional channel");

                first.Services.Coupons.ClickSendCoupon("SPRING26");
                first.PumpUntil(() => first.Presenter.CouponResults.Count > 0);
                // The reward text joins both amounts, 2000 gold and 200 gems, and Assert.Single
                // also fails if the coupon was reported twice.
                Assert.Equal("[COUPONPOP_NOTI_DESC] 2000[SHOP_GOLD_UNIT][REWARD_LIST_JOIN]200[SHOP_GEM_UNIT]", Assert.Single(first.Presenter.CouponResults));
                Assert.Equal((2000L, 200L), (first.Record.Gold, first.Record.Gem));

                // What the shop does on each buy: the buy itself, then the record goes up to the web API.
                Assert.Equal(SkinShop.Outcome.Bought, first.Services.Skins.CellSelected(goldSkin));
                first.Services.UploadRecord();
                Assert.Equal(SkinShop.Outcome.Bought, first.Services.Skins.CellSelected(gemSkin));
                first.Services.UploadRecord();
                PemmickShopData pack = first.Services.GemOffers.Visible.First(o => o.type == PemmickShopData.Type.CURRENCY);
                first.Services.GemOffers.BuyCurrency(pack);
                // BuyCurrency leaves an order pending, and the gems come when the purchase is
                // confirmed under that order's id, so the two calls must stay in this order.
                Assert.True(first.Services.GemOffers.IAPSuccess(first.Services.GemOffers.PendingOrderId!));
                first.Services.UploadRecord();
                first.PumpUntil(() => true);
                // Taken while the first client is still open, because the checks after its
                // disposal compare against these values.
                expected = (first.Record.Gold, first.Record.Gem);
                userId = first.Id;
                keyHeader = first.Services.Key.HeaderValue;
                // Prices and the pack's quantity are read from the tables, so the sums follow a
                // change of data as long as 2000 gold and 200 gems cover the two skins.
                Assert.Equal(2000 - asset.tankSkinData.dataArray[goldSkin].price, expected.Gold);
                Assert.Equal(200 - asset.tankSkinData.dataArray[gemSkin].price + pack.rwdQuantity, expected.Gem);
            }

            // The web API's copy holds the buys too, so another start elsewhere would not bring the money back.
            string stored = await StoredRecordAsync(server.Url, userId, keyHeader);
            Assert.Contains("HaveSkin_" + goldSkin.ToString(System.Globalization.CultureInfo.InvariantCulture), stored);
            Assert.Contains("HaveSkin_" + gemSkin.ToString(System.Globalization.CultureInfo.InvariantCulture), stored);

            // Same data folder and same server as before, but a new client, so whatever it shows
            // came from the saved files or the server.
            using var again = new GameClient(settings, dataDir, asset);
            again.LogIn();
            Assert.Equal(expected, (again.Record.Gold, again.Record.Gem));
            Assert.True(again.Record.HasSkin(goldSkin), "the gold skin is still owned");
            Assert.True(again.Record.HasSkin(gemSkin), "the gem skin is still owned");
            // The gem skin was bought last, and buying a skin also selects it.
            Assert.Equal(gemSkin, again.Record.SelectedSkin);

            // A second use of the code must end in a notice: no reward text appears and the
            // balance stays as it was.
            again.Services.Coupons.ClickSendCoupon("SPRING26");
            again.PumpUntil(() => again.Presenter.Notices.Count > 0);
            Assert.Equal(expected, (again.Record.Gold, again.Record.Gem));
            Assert.Empty(again.Presenter.CouponResults);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The user record the program keeps for a user ("userdata" of MYINFO), as its "UserRank" reply gives it.</summary>
    private static async Task<string> StoredRecordAsync(string url, string userId, string keyHeader)
    {
        // The request is built by hand, without a GameClient, so it shows what the server holds
        // and not what a client has merged.
        var envelope = new Vorn.Services.Api.ApiEnvelope(Key);
        using var http = new HttpClient();
        using var content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(envelope.Encrypt("{\"muid\":\"" + userId + "\",\"platform\":\"G\"}")));
        content.Headers.TryAddWithoutValidation("Content-Type", Vorn.Services.Api.APIManager.ContentType);
        using var request = new HttpRequestMessage(HttpMethod.Post, url + "/api3/UserRank") { Content = content };
        // The first client's key goes along, so the request comes from the installation that owns
        // the account.
        request.Headers.TryAddWithoutValidation(Vorn.Services.Account.InstallationKey.HeaderName, keyHeader);
        using HttpResponseMessage response = await http.SendAsync(request);
        string reply = envelope.TryDecrypt(await response.Content.ReadAsStringAsync()) ?? "";
        using var json = System.Text.Json.JsonDocument.Parse(reply);
        // "userdata" is a JSON text held as a string, so GetString returns it unescaped and ready
        // for a plain text search. A reply without one of these properties throws and fails the
        // test.
        return json.RootElement.GetProperty("RESDATA").GetProperty("MYINFO").GetProperty("userdata").GetString() ?? "";
    }
}
