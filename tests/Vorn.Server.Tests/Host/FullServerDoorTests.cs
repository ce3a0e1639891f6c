/*
 * Checks who gets a seat when a two-seat lockstep server is full. Each test fills the seats with
 * logged-in clients, then brings one more client to the door and reads its statuses, its slot and
 * the room's counts. A seat is freed by a tank's death, while a lost connection leaves it held for
 * the player who returns with the seat key.
 */
using Vorn.Protocol.Transport;
using Vorn.Server.Sim.Tanks;
using Vorn.Testing.Lockstep;

namespace Vorn.Server.Tests.Host;

/// <summary>
/// The door of a full server, on the lockstep pair: turned away before any login while every seat
/// is taken, let in as soon as a player's tank is gone though that player's old connection is still
/// open (a player who died and plays again).
/// </summary>
public sealed class FullServerDoorTests : IDisposable
{
    private const int Seats = 2;
    private readonly LockstepServer live = new(maxPlayers: Seats);

    public void Dispose() => live.Dispose();

    private LockstepTestClient Joined(string name)
    {
        var client = new LockstepTestClient(live);
        client.Connect();
        client.Login(name);
        // Waiting for the player's own record means its tank is in the room before the next client
        // tries the door.
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot), "a record of " + name + "'s own tank");
        return client;
    }

    [Fact]
    public void A_full_server_turns_the_next_player_away_at_the_door_with_a_reason()
    {
        for (int i = 0; i < Seats; i++)
        {
            Joined("p" + i);
        }

        var late = new LockstepTestClient(live);
        late.Connect();

        // The refusal must be the only status, so the late client was not connected first and
        // dropped afterwards.
        Assert.Equal([(false, DisconnectReasons.ServerFull)], late.Statuses);
        Assert.Equal(Seats, live.Server.ConnectionCount);
    }

    [Fact]
    public void On_a_full_server_a_lost_player_still_gets_back_in_and_a_newcomer_is_still_refused()
    {
        var away = new LockstepTestClient(live);
        away.Connect();
        away.Login("away", wantsSeatKey: true);
        Joined("other");
        // The tank is fetched before the link is cut, so the last assertion can show that this
        // same object received the new connection.
        Tank tank = live.Room.GetTank(away.Slot)!;
        away.Link.Cut();
        away.Link.ServerTimesOut();
        away.StepUntil(() => live.Room.Returns.AwayCount == 1, "the seat to be held");

        var newcomer = new LockstepTestClient(live);
        newcomer.Connect();
        newcomer.Login("newcomer");
        var back = new LockstepTestClient(live);
        back.Connect();
        // The key from the first login reply is what sets this client apart from the newcomer, who
        // asked without one.
        back.Login("away", wantsSeatKey: true, returnKey: away.Key);

        Assert.Contains((false, DisconnectReasons.ServerFull), newcomer.Statuses);
        // Login also returns on a refusal and then leaves Slot at its starting value of -1.
        Assert.Equal(-1, newcomer.Slot);
        Assert.Equal(away.Slot, back.Slot);
        Assert.Same(back.Link.ServerSide, tank.peerConnection);
    }

    [Fact]
    public void A_player_whose_tank_died_gets_in_again_while_its_old_connection_still_closes()
    {
        LockstepTestClient fallen = Joined("fallen");
        Joined("other");
        Tank wreck = live.Room.GetTank(fallen.Slot)!;
        wreck.OnDead("Mine", null);
        // The seat count drops only as the server steps, so joining straight after OnDead could
        // still meet a full server.
        fallen.StepUntil(() => live.Room.SeatsTaken < Seats, "the seat count to drop");

        LockstepTestClient again = Joined("fallen");

        Assert.True(fallen.Link.ServerSide.IsConnected, "the old connection is still open");
        Assert.NotEqual(fallen.Slot, again.Slot);
        Assert.Equal(Seats, live.Room.SeatsTaken);
    }
}
