using Vorn.Client.Connection;
using Vorn.Client.Discovery;
using Vorn.Client.Input;
using Vorn.Client.User;
using Vorn.Data;
using Vorn.Protocol.Transport;
using Vorn.Testing.Lockstep;

namespace Vorn.WebApi.Tests.Support;

/// <summary>
/// A whole player as far as the network goes: the game's online services on the web API, and the real
/// game client over UDP, which finds game servers through a master server. Each step does what one
/// frame of the window does: the client's update, the presence report and the main loop.
/// </summary>
internal sealed class OnlinePlayer : IDisposable
{
    private readonly TempDir dataDir = new("vorn-online-");
    private readonly LockstepServer unused = new();
    private readonly List<string> log = [];

    public OnlinePlayer(string apiUrl, HostAndPort master, string nickname)
    {
        Game = new GameClient(apiUrl);
        Game.LogIn();
        Game.Services.Account.ChangeNickName(nickname);
        var user = new ServicesUserData(Game.Services.UserData, Game.Services.GameData, Game.Services.Api, Game.Services.Account,
            Game.Services.UploadRecord);
        Client = new TankClient3(new TankClientOptions
        {
            DataDir = dataDir.Path,
            User = user,
            Presenter = Presenter,
            LocalServer = unused,
            PeerFactory = new UdpClientPeerFactory(),
            MasterServer = master,
            Skins = BuiltInData.Load().tankSkinData.dataArray,
            Log = log.Add,
        });
    }

    public GameClient Game { get; }
    public TankClient3 Client { get; }
    public ResultPresenter Presenter { get; } = new();
    public string Id => Game.Id;

    /// <summary>The client's last lines, for a failure message.</summary>
    public string RecentLog => string.Join(" | ", log.TakeLast(8));

    /// <param name="seconds">The real time since the last step: discovery sums frame times to wait for pongs.</param>
    public void Step(float seconds)
    {
        Presenter.DeclinePendingQuestion();
        Client.Update(seconds, InputSnapshot.None);
        Game.Services.Play.Report(FriendServerCheck.PlaceOf(Client.RoundServer));
        Game.MainLoop.Pump();
    }

    public void Dispose()
    {
        Client.Dispose();
        Game.Dispose();
        unused.Dispose();
        dataDir.Dispose();
    }
}
