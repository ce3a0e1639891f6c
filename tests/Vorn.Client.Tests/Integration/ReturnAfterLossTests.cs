/*
 * Cuts the in-memory link under a running round and checks three endings: the client returns to
 * the same tank, the round ends because the tank died meanwhile, or the client gives up when its
 * window runs out. Each test starts with Playing, which logs in and returns the server's own tank
 * object. It then acts on the newest entry of Server.Links and drives both sides with RunUntil.
 * The first link must be fetched before the client returns, because a return adds a new link at
 * the end of that list.
 */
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
public sealed class ReturnAfterLossTests : LockstepPairTest
{
    public ReturnAfterLossTests()
        : base("vorn-return-", "Comeback")
    {
    }

    /// <summary>In a round with the own tank seen, and that tank on the server.</summary>
    private Tank Playing()
    {
        Client.OnConnectSingle();
        // Login alone is not enough: the tests need the own tank in the client's world and the
        // connecting phase over.
        RunUntil(() => Client.clientStat == ClientStat.LOGIN_SUCCESS && Client.World.myTank is not null && !Client.isConnecting, 200);
        // The client's uid is also the room's slot number, so it finds the server's object for the
        // same tank.
        return Server.Room.GetTank((int)Client.World.readyMyUID)!;
    }

    [Theory]
    [InlineData("the server noticed first", true)]
    [InlineData("back before the server noticed", false)]
    public void A_cut_link_brings_the_client_back_to_its_own_tank(string when, bool serverNotices)
    {
        Tank tank = Playing();
        uint slot = Client.World.readyMyUID;
        InMemoryLink first = Server.Links[^1];

        first.Cut();
        // The cut by itself does not tell the server. ServerTimesOut and one step make it let go
        // of the tank's connection; in the other row the client returns while the tank still holds
        // the old one.
        if (serverNotices)
        {
            first.ServerTimesOut();
            Server.Step();
            Assert.Null(tank.peerConnection);
        }
        Client.Update(Frame, InputSnapshot.None);
        Assert.True(Client.IsReturning, when);
        Assert.True(Presenter.LoadingOpen);
        Assert.Equal(ClientTexts.Reconnecting, Presenter.LoadingText);

        RunUntil(() => !Client.IsReturning && Client.World.myTank is not null, 200);
        Assert.Equal(ClientStat.LOGIN_SUCCESS, Client.clientStat);
        // The same slot, the same tank object and the newest link together show that the old tank
        // was taken over, not replaced by a new one.
        Assert.Equal(slot, Client.World.readyMyUID);
        Assert.Same(tank, Server.Room.GetTank((int)slot));
        Assert.Same(Server.Links[^1].ServerSide, tank.peerConnection);
        Assert.False(tank.isDead);
        Assert.False(Presenter.LoadingOpen);
        Assert.Empty(Presenter.Errors);
        Assert.Null(Presenter.OpenOf("result"));
        // The old connection must be gone from the count too, even in the row where the server had
        // not noticed the cut.
        Assert.Equal(1, Server.Server.ConnectionCount);
    }

    [Fact]
    public void A_tank_lost_while_away_ends_the_round_with_the_lost_connection_message()
    {
        Tank tank = Playing();
        InMemoryLink first = Server.Links[^1];
        first.Cut();
        first.ServerTimesOut();
        // This step handles the timeout first, so the tank dies while no client is attached to it.
        Server.Step();
        tank.OnDead("Mine", null);
        Server.Step();

        RunUntil(() => Presenter.OpenOf("result") is not null || Presenter.OpenOf("yesno") is not null, 15 * 20);

        Assert.False(Client.IsReturning);
        Assert.False(Presenter.LoadingOpen);
        Assert.Equal([ClientTexts.ConnectionLost], Presenter.Errors);
        Assert.Equal(ClientStat.WAITING, Client.clientStat);
        Assert.Contains(Log, l => l.Contains("Seat gone", StringComparison.Ordinal));
    }

    [Fact]
    public void A_client_that_cannot_come_back_within_the_window_gives_up_and_the_tank_goes()
    {
        Tank tank = Playing();
        Server.Links[^1].Cut();
        // Every new link is cut the moment it opens, as when the network stays down.
        int seen = Server.Links.Count;
        int frames = 0;
        RunUntil(() =>
        {
            // RunUntil asks this condition before each tick, so a link opened in one tick is cut
            // before the client's next update.
            for (; seen < Server.Links.Count; seen++)
            {
                Server.Links[seen].Cut();
            }
            frames++;
            return Presenter.OpenOf("result") is not null || Presenter.OpenOf("yesno") is not null;
        }, (int)((TankClient3.ReturnWindowSeconds + 5) / Frame));

        // One count per tick makes frames * Frame the simulated seconds until the client gave up.
        Assert.InRange(frames * Frame, TankClient3.ReturnWindowSeconds - 1, TankClient3.ReturnWindowSeconds + 2);
        Assert.Equal([ClientTexts.ConnectionLost], Presenter.Errors);
        // Until here the server was not told of any cut. Now every link times out, and the tank
        // must die within the hold time plus two seconds.
        foreach (InMemoryLink link in Server.Links)
        {
            link.ServerTimesOut();
        }
        RunUntil(() => tank.isDead, (int)((ReturnSeats.HoldSeconds + 2) / Frame));
    }
}
