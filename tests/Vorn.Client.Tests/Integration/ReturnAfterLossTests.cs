using Vorn.Client.Connection;
using Vorn.Client.Input;
using Vorn.Client.Presentation;
using Vorn.Client.Tests.Fakes;
using Vorn.Data;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;
using Vorn.Testing;
using Vorn.Testing.Lockstep;

namespace Vorn.Client.Tests.Integration;

/// <summary>
/// The real client and server on the lockstep pair, the link cut mid-round: the client comes
/// back by itself to its own tank, saying so meanwhile, or ends the round plainly when it cannot.
/// </summary>
public sealed class ReturnAfterLossTests : IDisposable
{
    private const float Frame = GameRoom.TickSeconds;

    private readonly TempDir dataDir = new("vorn-return-");
    private readonly FakeUserData user = new() { LastNickName = "Comeback" };
    private readonly FakePresenter presenter = new();
    private readonly List<string> log = [];
    private readonly LockstepServer server = new();
    private readonly TankClient3 client;

    public ReturnAfterLossTests()
    {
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

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        dataDir.Dispose();
    }

    private void RunUntil(Func<bool> until, int maxTicks)
    {
        for (int tick = 0; !until(); tick++)
        {
            Assert.True(tick < maxTicks, "not within " + maxTicks + " ticks; client log: " + string.Join(" | ", log.TakeLast(8))
                + " server: " + string.Join(" | ", server.Log.TakeLast(5)));
            client.Update(Frame, InputSnapshot.None);
            server.Step();
        }
    }

    /// <summary>In a round with the own tank seen, and that tank on the server.</summary>
    private Tank Playing()
    {
        client.OnConnectSingle();
        RunUntil(() => client.clientStat == ClientStat.LOGIN_SUCCESS && client.World.myTank is not null && !client.isConnecting, 200);
        return server.Room.GetTank((int)client.World.readyMyUID)!;
    }

    [Theory]
    [InlineData("the server noticed first", true)]
    [InlineData("back before the server noticed", false)]
    public void A_cut_link_brings_the_client_back_to_its_own_tank(string when, bool serverNotices)
    {
        Tank tank = Playing();
        uint slot = client.World.readyMyUID;
        InMemoryLink first = server.Links[^1];

        first.Cut();
        if (serverNotices)
        {
            first.ServerTimesOut();
            server.Step();
            Assert.Null(tank.peerConnection);
        }
        client.Update(Frame, InputSnapshot.None);
        Assert.True(client.IsReturning, when);
        Assert.True(presenter.LoadingOpen);
        Assert.Equal(ClientTexts.Reconnecting, presenter.LoadingText);

        RunUntil(() => !client.IsReturning && client.World.myTank is not null, 200);
        Assert.Equal(ClientStat.LOGIN_SUCCESS, client.clientStat);
        Assert.Equal(slot, client.World.readyMyUID);
        Assert.Same(tank, server.Room.GetTank((int)slot));
        Assert.Same(server.Links[^1].ServerSide, tank.peerConnection);
        Assert.False(tank.isDead);
        Assert.False(presenter.LoadingOpen);
        Assert.Empty(presenter.Errors);
        Assert.Null(presenter.OpenOf("result"));
        Assert.Equal(1, server.Server.ConnectionCount);
    }

    [Fact]
    public void A_tank_lost_while_away_ends_the_round_with_the_lost_connection_message()
    {
        Tank tank = Playing();
        InMemoryLink first = server.Links[^1];
        first.Cut();
        first.ServerTimesOut();
        server.Step();
        tank.OnDead("Mine", null);
        server.Step();

        RunUntil(() => presenter.OpenOf("result") is not null || presenter.OpenOf("yesno") is not null, 15 * 20);

        Assert.False(client.IsReturning);
        Assert.False(presenter.LoadingOpen);
        Assert.Equal([ClientTexts.ConnectionLost], presenter.Errors);
        Assert.Equal(ClientStat.WAITING, client.clientStat);
        Assert.Contains(log, l => l.Contains("Seat gone", StringComparison.Ordinal));
    }

    [Fact]
    public void A_client_that_cannot_come_back_within_the_window_gives_up_and_the_tank_goes()
    {
        Tank tank = Playing();
        server.Links[^1].Cut();
        // Every new link is cut the moment it opens, as when the network stays down.
        int seen = server.Links.Count;
        int frames = 0;
        RunUntil(() =>
        {
            for (; seen < server.Links.Count; seen++)
            {
                server.Links[seen].Cut();
            }
            frames++;
            return presenter.OpenOf("result") is not null || presenter.OpenOf("yesno") is not null;
        }, (int)((TankClient3.ReturnWindowSeconds + 5) / Frame));

        Assert.InRange(frames * Frame, TankClient3.ReturnWindowSeconds - 1, TankClient3.ReturnWindowSeconds + 2);
        Assert.Equal([ClientTexts.ConnectionLost], presenter.Errors);
        foreach (InMemoryLink link in server.Links)
        {
            link.ServerTimesOut();
        }
        RunUntil(() => tank.isDead, (int)((ReturnSeats.HoldSeconds + 2) / Frame));
    }
}
