/*
 * Builds an OnlineServices instance with every outside dependency under the test's control: data
 * folder, HTTP, clock, random seed, file writer, presenter and log. A test creates one, drives it
 * through Services, pumps MainLoop to let web replies land, and reads the results from Record,
 * Presenter, Log or Http. Dispose stops the services and then removes the folder.
 */
using Vorn.Testing;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services.Config;
using Vorn.Services.User;

namespace Vorn.Services.Tests.Support;

/// <summary>A whole services stack over a temporary data folder, a fake web API and a fake clock.</summary>
public sealed class ServicesFixture : IDisposable
{
    /// <summary>
    /// Tests rely on this exact time: order ids contain it as 20260310120000, and mark ages are
    /// counted back from it.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Passing another fixture's dataDir makes this stack read what that one saved, which is how
    /// tests imitate a restart or a later day.
    /// </summary>
    public ServicesFixture(Action<OnlineSettings>? configure = null, string? dataDir = null, IFileWriter? writer = null, FakeClock? clock = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("vorn-services-").FullName;
        Settings = new OnlineSettings { ApiBaseUrl = "http://api.test", CouponServiceUrl = "http://coupon.test" };
        // Runs before the services are built, so channel settings are in place when they are first
        // read.
        configure?.Invoke(Settings);
        Clock = clock ?? new FakeClock(Start);
        // Both handlers are the same object, so API and coupon requests land in one list. The
        // fixed seed makes random choices repeatable.
        Services = new OnlineServices(DataDir, Settings, MakeAsset(), MainLoop, Presenter, Log, new OnlineServices.Options
        {
            ApiHandler = Http,
            CouponHandler = Http,
            Clock = Clock,
            Random = new RandomSource(7),
            Writer = writer,
        });
    }

    public string DataDir { get; }
    public OnlineSettings Settings { get; }
    public FakeClock Clock { get; }
    /// <summary>
    /// Property initialisers run before the constructor body, so the loop, presenter, log and
    /// handler exist when OnlineServices receives them.
    /// </summary>
    public MainLoopDispatcher MainLoop { get; } = new();
    public RecordingServicesPresenter Presenter { get; } = new();
    public RecordingLog Log { get; } = new();
    public FakeHttpHandler Http { get; } = new();
    public OnlineServices Services { get; }

    /// <summary>
    /// Read it afresh after a load or SetLoginInfo, since both can put a different object in place.
    /// </summary>
    public LoginInfo Record => Services.UserData.Current;

    /// <summary>Skins: 0 free, 1 for 300 gold, 2 for 50 gems, 3 free. Offers: ads, money, exchange 20 gems for 200 gold.</summary>
    public static GameDataObject MakeAsset()
    {
        var asset = new GameDataObject
        {
            dummyName = ["Bot A", "Bot B"],
            tankSkinData = new TankSkinDataObject
            {
                dataArray =
                [
                    new TankSkinData { id = "base", type = PayType.FREE },
                    new TankSkinData { id = "gold300", type = PayType.PAY, price = 300 },
                    new TankSkinData { id = "gem50", type = PayType.PAYGEM, price = 50 },
                    new TankSkinData { id = "free2", type = PayType.FREE },
                ],
                dataIDByViewID = [0, 1, 2, 3],
            },
            pemmickShopData = new PemmickShopDataObject
            {
                dataArray =
                [
                    new PemmickShopData { index = 0, id = "ads", type = PemmickShopData.Type.RWDADS },
                    new PemmickShopData { index = 1, id = "gems100", type = PemmickShopData.Type.CURRENCY, rwdQuantity = 100, googleStoreKey = "g.gems100", platformkey2 = "p.gems100" },
                    new PemmickShopData { index = 2, id = "exchange20", type = PemmickShopData.Type.EXCHANGE, rwdType = PemmickShopData.RewardType.GOLD, rwdQuantity = 200, defprice = "20" },
                ],
            },
            blockWordData = new BlockWordObject { dataArray = ["badword", "Evil"] },
            achievementData = new AchivementDataObject
            {
                dataArray =
                [
                    new AchivementData { id = "ACH_DESTROY_10", achivement_type = "destroy", target_value = 10, google_key = "g10" },
                    new AchivementData { id = "ACH_MINE_1", achivement_type = "mine", target_value = 1, google_key = "gm1" },
                ],
            },
            Log = new RecordingLog(),
        };
        // Listed out of order on purpose for the default tank: T1 has order 0, so taking the first
        // entry would wrongly give T2.
        asset.data.tankData = [new TankData { id = "T2", order = 1 }, new TankData { id = "T1", order = 0 }];
        asset.data.gameSetting.SetData("AD_TIME", 3);
        return asset;
    }

    public void Dispose()
    {
        // The services work in the folder, so they are shut down before it is deleted.
        Services.Dispose();
        try
        {
            // When two fixtures share a folder, the second delete finds it gone;
            // DirectoryNotFoundException is an IOException and is ignored.
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
