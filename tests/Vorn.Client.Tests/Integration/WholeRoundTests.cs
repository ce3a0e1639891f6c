using System.Numerics;
using Vorn.Client.Connection;
using Vorn.Client.Events;
using Vorn.Client.Input;
using Vorn.Client.Tests.Fakes;
using Vorn.Data;
using Vorn.Protocol.Messages;
using Vorn.Server.Room;
using Vorn.Testing;
using Vorn.Testing.Lockstep;

namespace Vorn.Client.Tests.Integration;

/// <summary>
/// The real client against the real server and room through whole rounds, over an in-memory link,
/// with the room's tick and the client's frame stepped together on a simulated clock. One test
/// sets the access key in the process's environment, which every client and server made meanwhile
/// reads: these run apart from all others, so no other test's pair is made with mismatched keys.
/// </summary>
[Collection(nameof(InProcessServer))]
public sealed class WholeRoundTests : LockstepPairTest
{
    public WholeRoundTests()
        : base("vorn-round-", "Roundtrip")
    {
    }

    private void JoinWithTank()
    {
        Client.OnConnectSingle();
        RunUntil(() => Client.clientStat == ClientStat.LOGIN_SUCCESS, 100);
        RunUntil(() => Client.World.myTank is not null, 100);
    }

    [Fact]
    public void Connect_login_see_the_room_move_fire_die_and_see_the_result()
    {
        var events = new List<ClientEvent>();
        Client.OnConnectSingle();
        RunUntil(() => Client.clientStat == ClientStat.LOGIN_SUCCESS, 100);
        Assert.Contains("Login!!", Log);
        Assert.NotEmpty(Client.GameDataContainer.tankData);

        RunUntil(() => Client.World.myTank is not null, 100);
        uint me = Client.World.readyMyUID;
        Vector2 start = Client.World.myTank!.targetPosition;
        bool fired = false;
        bool Watch()
        {
            while (Client.Events.TryDequeue(out ClientEvent e))
            {
                events.Add(e);
                fired |= e.Kind == ClientEventKind.TankFired && e.Uid == me;
            }
            return Client.clientStat != ClientStat.LOGIN_SUCCESS;
        }

        // Circle the centre, firing whenever the gun allows, until the server confirms a shot
        // (spawn protection holds the first shots back).
        RunUntil(() => Watch() || fired, 30 * 20, () =>
        {
            Vector2 p = Client.World.myTank?.Position ?? Vector2.Zero;
            Vector2 inward = p.LengthSquared() > 1f ? -Vector2.Normalize(p) : new Vector2(1f, 0f);
            return InputSnapshot.None with { Stick = inward + new Vector2(-inward.Y, inward.X), Fire1Pressed = true };
        });

        // Then drive straight out into the edge zone until its mines finish the tank.
        RunUntil(Watch, 90 * 20, () =>
        {
            Vector2 p = Client.World.myTank?.Position ?? Vector2.Zero;
            return InputSnapshot.None with { Stick = p.LengthSquared() > 1f ? Vector2.Normalize(p) : new Vector2(1f, 0f) };
        });

        Assert.Equal(ClientStat.DISCONNECT_READY, Client.clientStat);
        Assert.True(Client.World.myTank is null || Vector2.Distance(Client.World.myTank.targetPosition, start) > 1f);
        Assert.True(fired, "the server never confirmed a shot of the own tank");
        Assert.NotEmpty(User.Scores);

        RunUntil(() => Presenter.OpenOf("result") is not null || Presenter.OpenOf("yesno") is not null, 15 * 20);
        Assert.Equal(ClientStat.WAITING, Client.clientStat);
        Assert.Empty(Client.World.GameStatePlayer);
    }

    [Fact]
    public void An_access_key_set_in_the_environment_lets_the_client_into_the_in_process_server()
    {
        string? before = Environment.GetEnvironmentVariable(AccessKeySetting.EnvironmentVariable);
        Environment.SetEnvironmentVariable(AccessKeySetting.EnvironmentVariable, "OtherKey-2026x");
        try
        {
            // Both sides read the setting when they are made, as the window makes them.
            Client.Dispose();
            Server.Dispose();
            Server = new LockstepServer();
            Client = MakeClient();
            Client.OnConnectSingle();
            RunUntil(() => Client.clientStat == ClientStat.LOGIN_SUCCESS, 100);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AccessKeySetting.EnvironmentVariable, before);
        }
    }

    [Fact]
    public void A_server_that_stops_mid_round_ends_it_with_a_clear_message()
    {
        JoinWithTank();

        Server.Stop();
        RunUntil(() => Presenter.OpenOf("result") is not null, 15 * 20);

        Assert.Equal([Vorn.Client.Presentation.ClientTexts.ServerShuttingDown], Presenter.Errors);
        Assert.Equal(ClientStat.WAITING, Client.clientStat);
        Assert.Null(Client.Client);
    }
}
