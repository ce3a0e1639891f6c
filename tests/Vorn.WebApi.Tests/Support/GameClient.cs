using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Services;
using Vorn.Services.Config;
using Vorn.Services.User;

namespace Vorn.WebApi.Tests.Support;

/// <summary>A fresh game client's online services over a temporary data folder, talking to a real server.</summary>
public sealed class GameClient : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    private readonly bool ownsDataDir;

    /// <summary>A client over a fresh folder, or, for a restart, over the folder of an earlier one (which keeps it).</summary>
    public GameClient(string serverUrl, string? dataDir = null, GameDataObject? asset = null)
        : this(new OnlineSettings { ApiBaseUrl = serverUrl, CouponServiceUrl = serverUrl, ChannelId = "cn001" }, dataDir, asset)
    {
    }

    /// <summary>A client with settings as the game read them (from its files and environment).</summary>
    public GameClient(OnlineSettings settings, string? dataDir, GameDataObject? asset)
    {
        ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("vorn-client-").FullName;
        Settings = settings;
        Services = new OnlineServices(DataDir, Settings, asset ?? MakeAsset(), MainLoop, Presenter, new QuietLog());
    }

    /// <summary>Logs in and waits for the server's copy to be merged.</summary>
    public void LogIn()
    {
        Services.Account.StartLogin();
        PumpUntil(() => Services.Account.isLoginStatus == 0);
    }

    public string DataDir { get; }
    public OnlineSettings Settings { get; }
    public MainLoopDispatcher MainLoop { get; } = new();
    public RecordingServicesPresenter Presenter { get; } = new();
    public OnlineServices Services { get; }

    public LoginInfo Record => Services.UserData.Current;

    public string Id => Record.userid;

    /// <summary>Runs the main loop until the condition holds and no web API exchange is left, failing after a generous deadline.</summary>
    public void PumpUntil(Func<bool> condition)
    {
        DateTime end = DateTime.UtcNow + Deadline;
        while (!(condition() && Services.Api.InFlight == 0 && MainLoop.Pending == 0))
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException("the client never reached the expected state");
            }
            if (MainLoop.Pump() == 0)
            {
                SpinWait.SpinUntil(() => MainLoop.Pending > 0, 20);
            }
        }
    }

    public void Dispose()
    {
        Services.Dispose();
        if (!ownsDataDir)
        {
            return;
        }
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static GameDataObject MakeAsset()
    {
        var asset = new GameDataObject
        {
            dummyName = ["Bot A"],
            tankSkinData = new TankSkinDataObject
            {
                dataArray = [new TankSkinData { id = "base", type = PayType.FREE }],
                dataIDByViewID = [0],
            },
            Log = new QuietLog(),
        };
        asset.data.tankData = [new TankData { id = "T1", order = 0 }];
        return asset;
    }

    public sealed class QuietLog : IDataLog
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }
}
