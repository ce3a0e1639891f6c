using System.Globalization;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Game.Tests.Parallel;
using Vorn.Services;
using Vorn.Services.Api;
using Vorn.Services.Api.Records;
using Vorn.Services.Config;
using Vorn.Services.User;
using Vorn.Testing;
using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>
/// The shop in the real window against the real web API program: the mouse clicks every gem pack
/// of the GET GEMS page, goes back to the skins and buys one after its question. The record in the
/// data folder and the web API's copy of it must hold exactly that skin, the gold it cost, and
/// not one gem more.
/// </summary>
[CasesInParallel]
public sealed class ShopWebApiWindowTests(ITestOutputHelper output)
{
    private const string UserId = "900246810";
    private const long Gold = 1000;
    private const long Gems = 5;

    [Fact]
    public async Task Without_a_store_gem_packs_credit_nothing_and_a_skin_click_buys_exactly_that_skin()
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return;
        }
        using var folder = new TempDir();
        string db = "sqlite:" + Path.Combine(folder.Path, "api.db");
        await using WebApiProcess api = await WebApiProcess.ServeAsync(["--db", db]);
        GameDataObject asset = BuiltInData.Load();
        TankSkinData skin = asset.tankSkinData.dataArray.First(s => s.type == PayType.PAY && s.price <= Gold);
        string[] packs = [.. asset.pemmickShopData.dataArray.Where(o => o.type == PemmickShopData.Type.CURRENCY).Select(o => o.id)];
        Assert.NotEmpty(packs);
        string online = "{\"ApiBaseUrl\": \"" + api.Url + "\"}";

        List<string> clicks = [.. packs.Select(id => "offer:" + id), "close", "skin:" + skin.id, "yes"];
        using GameWindowRun run = await GameWindowRun.StartAsync(xvfb, dataDir => Seed(dataDir, api.Url, db, asset),
            new Dictionary<string, string> { [OnlineSettings.FileName] = online },
            ["--no-splash", "--open-dialog", "gem-offers", .. clicks.SelectMany(c => new[] { "--click", c }), "--screenshot", "{work}/shop.png", "--quit-after", "120"]);
        output.WriteLine(run.Log.Length > 4000 ? run.Log[^4000..] : run.Log);

        run.AssertCleanExit();
        Assert.Contains("Click: done, 0 not on screen", run.Log);
        Assert.Equal(packs.Length, run.Count("Click: offer:"));
        int skinIndex = Array.IndexOf(asset.tankSkinData.dataArray, skin);
        using (var stored = Open(run.DataDir, api.Url, asset))
        {
            AssertBoughtOnlyTheSkin(stored.Services.UserData.Current, asset, skinIndex, skin.price, "the record in the data folder");
            LoginInfo? copy = ServerCopy(stored);
            Assert.NotNull(copy);
            AssertBoughtOnlyTheSkin(copy, asset, skinIndex, skin.price, "the web API's copy");
        }
    }

    private static void AssertBoughtOnlyTheSkin(LoginInfo record, GameDataObject asset, int skinIndex, int price, string what)
    {
        Assert.True((Gold - price, Gems) == (record.Gold, record.Gem), what + " holds " + (record.Gold, record.Gem));
        for (int i = 0; i < asset.tankSkinData.dataArray.Length; i++)
        {
            bool expected = i == skinIndex || asset.tankSkinData.dataArray[i].type == PayType.FREE;
            Assert.True(expected == record.HasSkin(i), what + ": skin " + i + " owned " + record.HasSkin(i));
        }
        Assert.Equal(skinIndex, record.SelectedSkin);
        Assert.DoesNotContain(record.item!, i => i.type == LoginInfo.PurchaseMarkType);
    }

    /// <summary>
    /// A player the web API knows, with gold for a skin and a few gems, as the services leave it after
    /// a login: the wallet arrives as an operator's gift, since the web API takes no gold out of nowhere.
    /// </summary>
    private static void Seed(string dataDir, string url, string db, GameDataObject asset)
    {
        using var client = Open(dataDir, url, asset);
        client.Services.UserData.Current.userid = UserId;
        client.Services.UserData.SaveLoginData();
        client.Services.Account.StartLogin();
        client.PumpUntil(() => client.Services.Account.isLoginStatus == 0 && !client.Services.Sync.IsPending && !client.Services.Sync.InFlight);
        (int exit, string output) = WebApiProcess.RunAsync(["--db", db, "gift", "add", UserId, "--gold", Gold.ToString(CultureInfo.InvariantCulture),
            "--gems", Gems.ToString(CultureInfo.InvariantCulture)]).GetAwaiter().GetResult();
        Assert.True(exit == 0, output);
        client.Services.Account.GetBaseRankInfomation();
        client.PumpUntil(() => client.Services.UserData.Current.Gold == Gold && !client.Services.Sync.IsPending && !client.Services.Sync.InFlight);
        Assert.True(ServerCopy(client) is { } copy && (copy.Gold, copy.Gem) == (Gold, Gems), "the web API keeps the seeded wallet");
    }

    /// <summary>The user's record as the web API keeps it, read without logging in (nothing is uploaded).</summary>
    private static LoginInfo? ServerCopy(Client client)
    {
        string? reply = null;
        bool answered = false;
        client.Services.Account.RequestRankData(r => (reply, answered) = (r, true));
        client.PumpUntil(() => answered);
        return ApiJson.TryRead<RANKLISTDATA>(reply)?.RESDATA?.MYINFO is { muid.Length: > 0 } me ? LoginInfoJson.TryRead(me.userdata) : null;
    }

    private static Client Open(string dataDir, string url, GameDataObject asset) => new(dataDir, url, asset);

    /// <summary>The game's own services over a data folder, pumped here instead of by a window.</summary>
    private sealed class Client : IDisposable
    {
        private readonly MainLoopDispatcher mainLoop = new();

        public Client(string dataDir, string url, GameDataObject asset)
        {
            var settings = new OnlineSettings { ApiBaseUrl = url };
            Services = new OnlineServices(dataDir, settings, asset, mainLoop, new RecordingServicesPresenter(), NoLog.Instance);
        }

        public OnlineServices Services { get; }

        public void PumpUntil(Func<bool> done)
        {
            DateTime end = DateTime.UtcNow.AddSeconds(60);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < end, "the web API answers");
                if (mainLoop.Pump() == 0)
                {
                    SpinWait.SpinUntil(() => mainLoop.Pending > 0, 20);
                }
            }
        }

        public void Dispose() => Services.Dispose();
    }

    private sealed class NoLog : IDataLog
    {
        public static readonly NoLog Instance = new();

        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message)
        {
        }
    }
}
