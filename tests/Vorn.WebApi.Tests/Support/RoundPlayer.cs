using Vorn.Client.Connection;
using Vorn.Client.Input;
using Vorn.Client.Presentation;
using Vorn.Client.User;
using Vorn.Data;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;
using Vorn.Testing.Lockstep;

namespace Vorn.WebApi.Tests.Support;

/// <summary>
/// Plays whole rounds for a game client's online services: the real game client on the lockstep pair
/// with the real server, its score and result going into the services' user record as in the window.
/// </summary>
public sealed class RoundPlayer : IDisposable
{
    private const int MaxTicks = 60 * 20;

    private readonly GameClient services;
    private readonly LockstepServer server = new();
    private readonly TempDir dataDir = new("vorn-rounds-");
    private readonly ResultPresenter presenter = new();
    private readonly TankClient3 client;
    private readonly List<string> log = [];

    public RoundPlayer(GameClient services)
    {
        this.services = services;
        var user = new ServicesUserData(services.Services.UserData, services.Services.GameData, services.Services.Api,
            services.Services.Account, services.Services.UploadRecord);
        client = new TankClient3(new TankClientOptions
        {
            DataDir = dataDir.Path,
            User = user,
            Presenter = presenter,
            LocalServer = server,
            PeerFactory = server,
            Skins = BuiltInData.Load().tankSkinData.dataArray,
            Log = log.Add,
        });
    }

    /// <summary>
    /// Plays one round per entry, each making that many kills and ending in a death: the first joins
    /// from the menu, the others through the result's retry, and the last result goes back to the menu.
    /// </summary>
    public void Play(params uint[] rounds)
    {
        client.OnConnectSingle();
        for (int i = 0; i < rounds.Length; i++)
        {
            PlayRound(rounds[i], i == rounds.Length - 1 ? ResultAnswer.Home : ResultAnswer.Retry);
        }
        Run(() => client.clientStat == ClientStat.WAITING);
    }

    private void PlayRound(uint kills, ResultAnswer then)
    {
        Run(() => client.World.myTank is not null || presenter.Errors.Count > 0);
        if (presenter.Errors.Count > 0)
        {
            throw new InvalidOperationException("the round showed an error: " + string.Join(" | ", presenter.Errors) + "; client: "
                + string.Join(" | ", log.TakeLast(8)) + "; server: " + string.Join(" | ", server.Log.TakeLast(5)));
        }
        Tank tank = server.Room.GetTank((int)client.World.readyMyUID) ?? throw new InvalidOperationException("the own tank is not in the room");
        tank.AddKill(kills, isBosskill: false);
        Run(() => client.World.myTank?.killcount == kills);
        tank.Die("Mine", null);
        Run(() => presenter.Result is not null);
        ResultDialog result = presenter.Result!;
        presenter.Result = null;
        result.Answer(then);
    }

    private void Run(Func<bool> until)
    {
        for (int tick = 0; !until(); tick++)
        {
            if (tick >= MaxTicks)
            {
                throw new TimeoutException("the round did not get on within " + MaxTicks + " ticks; client: "
                    + string.Join(" | ", log.TakeLast(8)) + "; server: " + string.Join(" | ", server.Log.TakeLast(5)));
            }
            presenter.DeclinePendingQuestion();
            client.Update(GameRoom.TickSeconds, InputSnapshot.None);
            server.Step();
            services.MainLoop.Pump();
        }
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        dataDir.Dispose();
    }
}
