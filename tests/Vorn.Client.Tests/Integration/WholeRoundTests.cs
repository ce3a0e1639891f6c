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
public sealed class WholeRoundTests : IDisposable
{
    private const float Frame = GameRoom.TickSeconds;

    private readonly TempDir dataDir = new("vorn-round-");
    private readonly FakeUserData user = new() { LastNickName = "Roundtrip" };
    private readonly FakePresenter presenter = new();
    private readonly List<string> log = [];
    private LockstepServer server = new();
    private TankClient3 client;

    public WholeRoundTests()
    {
        client = MakeClient();
    }

    private TankClient3 MakeClient() => new(new TankClientOptions
    {
        DataDir = dataDir.Path,
        User = user,
        Presenter = presenter,
        LocalServer = server,
        PeerFactory = server,
        Skins = BuiltInData.Load().tankSkinData.dataArray,
        Log = log.Add,
    });

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        dataDir.Dispose();
    }

    /// <summary>Steps the client's frame and the room's tick together until the condition holds.</summary>
    private void RunUntil(Func<bool> until, int maxTicks, Func<InputSnapshot>? input = null)
    {
        for (int tick = 0; !until(); tick++)
        {
            Assert.True(tick < maxTicks, "not within " + maxTicks + " ticks; client log: " + string.Join(" | ", log.TakeLast(8))
                + " server: " + string.Join(" | ", server.Log.TakeLast(5)));
            client.Update(Frame, input?.Invoke() ?? InputSnapshot.None);
            server.Step();
        }
    }

    private void JoinWithTank()
    {
        client.OnConnectSingle();
        RunUntil(() => client.clientStat == ClientStat.LOGIN_SUCCESS, 100);
        RunUntil(() => client.World.myTank is not null, 100);
    }

    [Fact]
    public void Connect_login_see_the_room_move_fire_die_and_see_the_result()
    {
        var events = new List<ClientEvent>();
        client.OnConnectSingle();
        RunUntil(() => client.clientStat == ClientStat.LOGIN_SUCCESS, 100);
        Assert.Contains("Login!!", log);
        Assert.NotEmpty(client.GameDataContainer.tankData);

        RunUntil(() => client.World.myTank is not null, 100);
        uint me = client.World.readyMyUID;
        Vector2 start = client.World.myTank!.targetPosition;
        bool fired = false;
        bool Watch()
        {
            while (client.Events.TryDequeue(out ClientEvent e))
            {
                events.Add(e);
                fired |= e.Kind == ClientEventKind.TankFired && e.Uid == me;
            }
            return client.clientStat != ClientStat.LOGIN_SUCCESS;
        }

        // Circle the centre, firing whenever the gun allows, until the server confirms a shot
        // (spawn protection holds the first shots back).
        RunUntil(() => Watch() || fired, 30 * 20, () =>
        {
            Vector2 p = client.World.myTank?.Position ?? Vector2.Zero;
            Vector2 inward = p.LengthSquared() > 1f ? -Vector2.Normalize(p) : new Vector2(1f, 0f);
            return InputSnapshot.None with { Stick = inward + new Vector2(-inward.Y, inward.X), Fire1Pressed = true };
        });

        // Then drive straight out into the edge zone until its mines finish the tank.
        RunUntil(Watch, 90 * 20, () =>
        {
            Vector2 p = client.World.myTank?.Position ?? Vector2.Zero;
            return InputSnapshot.None with { Stick = p.LengthSquared() > 1f ? Vector2.Normalize(p) : new Vector2(1f, 0f) };
        });

        Assert.Equal(ClientStat.DISCONNECT_READY, client.clientStat);
        Assert.True(client.World.myTank is null || Vector2.Distance(client.World.myTank.targetPosition, start) > 1f);
        Assert.True(fired, "the server never confirmed a shot of the own tank");
        Assert.NotEmpty(user.Scores);

        RunUntil(() => presenter.OpenOf("result") is not null || presenter.OpenOf("yesno") is not null, 15 * 20);
        Assert.Equal(ClientStat.WAITING, client.clientStat);
        Assert.Empty(client.World.GameStatePlayer);
    }

    [Fact]
    public void An_access_key_set_in_the_environment_lets_the_client_into_the_in_process_server()
    {
        string? before = Environment.GetEnvironmentVariable(AccessKeySetting.EnvironmentVariable);
        Environment.SetEnvironmentVariable(AccessKeySetting.EnvironmentVariable, "OtherKey-2026x");
        try
        {
            // Both sides read the setting when they are made, as the window makes them.
            client.Dispose();
            server.Dispose();
            server = new LockstepServer();
            client = MakeClient();
            client.OnConnectSingle();
            RunUntil(() => client.clientStat == ClientStat.LOGIN_SUCCESS, 100);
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

        server.Stop();
        RunUntil(() => presenter.OpenOf("result") is not null, 15 * 20);

        Assert.Equal([Vorn.Client.Presentation.ClientTexts.ConnectionLost], presenter.Errors);
        Assert.Equal(ClientStat.WAITING, client.clientStat);
        Assert.Null(client.Client);
    }
}
