using System.Diagnostics;
using System.Numerics;
using Vorn.Client.Connection;
using Vorn.Client.Events;
using Vorn.Client.Input;
using Vorn.Client.Tests.Fakes;
using Vorn.Data;
using Vorn.Protocol.Messages;

namespace Vorn.Client.Tests.Integration;

[CollectionDefinition(nameof(InProcessServer), DisableParallelization = true)]
public sealed class InProcessServer;

/// <summary>A real client against the real in-process server over loopback UDP, through a whole round.</summary>
[Collection(nameof(InProcessServer))]
public sealed class WholeRoundTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "vorn-round-" + Guid.NewGuid().ToString("N"));
    private readonly FakeUserData user = new() { LastNickName = "Roundtrip" };
    private readonly FakePresenter presenter = new();
    private readonly List<string> log = new();
    private readonly ServerManagerHost server;
    private TankClient3 client;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan lastStep;

    public WholeRoundTests()
    {
        Directory.CreateDirectory(dataDir);
        server = new ServerManagerHost(dataDir);
        client = MakeClient();
    }

    private TankClient3 MakeClient() => new(new TankClientOptions
    {
        DataDir = dataDir,
        User = user,
        Presenter = presenter,
        LocalServer = server,
        Skins = BuiltInData.Load().tankSkinData.dataArray,
        Log = line => { lock (log) { log.Add(line); } },
    });

    public void Dispose()
    {
        client.Dispose();
        server.Stop();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Steps the client until the condition holds: frames of <paramref name="dt"/>, or paced by real time when null.</summary>
    private void Pump(Func<bool> until, TimeSpan timeout, float? dt, Func<InputSnapshot>? input = null)
    {
        TimeSpan deadline = clock.Elapsed + timeout;
        while (!until())
        {
            Assert.True(clock.Elapsed < deadline, "timed out; log tail: " + string.Join(" | ", log.TakeLast(8))
                + " server: " + string.Join(" | ", server.Console.TakeLast(5)));
            TimeSpan now = clock.Elapsed;
            float step = dt ?? (float)Math.Min((now - lastStep).TotalSeconds, 0.1);
            lastStep = now;
            client.Update(step, input?.Invoke() ?? InputSnapshot.None);
            Thread.Yield();
        }
    }

    [Fact]
    public void Connect_login_see_the_room_move_fire_die_and_see_the_result()
    {
        var events = new List<ClientEvent>();
        client.OnConnectSingle();
        Pump(() => client.clientStat == ClientStat.CONNECTING, TimeSpan.FromSeconds(10), dt: 1f / 60f);
        Assert.True(server.IsRunning);

        Pump(() => client.clientStat == ClientStat.LOGIN_SUCCESS, TimeSpan.FromSeconds(10), dt: 0f);
        Assert.Contains("Login!!", log);
        Assert.NotEmpty(client.GameDataContainer.tankData);

        Pump(() => client.World.myTank is not null, TimeSpan.FromSeconds(10), dt: null);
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
        Pump(() => Watch() || fired, TimeSpan.FromSeconds(30), dt: null, input: () =>
        {
            Vector2 p = client.World.myTank?.Position ?? Vector2.Zero;
            Vector2 inward = p.LengthSquared() > 1f ? -Vector2.Normalize(p) : new Vector2(1f, 0f);
            return InputSnapshot.None with { Stick = inward + new Vector2(-inward.Y, inward.X), Fire1Pressed = true };
        });

        // Then drive straight out into the edge zone until its mines finish the tank.
        Pump(Watch, TimeSpan.FromSeconds(90), dt: null, input: () =>
        {
            Vector2 p = client.World.myTank?.Position ?? Vector2.Zero;
            return InputSnapshot.None with { Stick = p.LengthSquared() > 1f ? Vector2.Normalize(p) : new Vector2(1f, 0f) };
        });

        Assert.Equal(ClientStat.DISCONNECT_READY, client.clientStat);
        Assert.True(client.World.myTank is null || Vector2.Distance(client.World.myTank.targetPosition, start) > 1f);
        Assert.True(fired, "the server never confirmed a shot of the own tank");
        Assert.NotEmpty(user.Scores);

        Pump(() => presenter.OpenOf("result") is not null || presenter.OpenOf("yesno") is not null, TimeSpan.FromSeconds(15), dt: null);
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
            client.Dispose();
            client = MakeClient();
            client.OnConnectSingle();
            Pump(() => client.clientStat == ClientStat.CONNECTING, TimeSpan.FromSeconds(10), dt: 1f / 60f);
            Pump(() => client.clientStat == ClientStat.LOGIN_SUCCESS, TimeSpan.FromSeconds(10), dt: 0f);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AccessKeySetting.EnvironmentVariable, before);
        }
    }

    [Fact]
    public void A_server_that_stops_mid_round_ends_it_with_a_clear_message()
    {
        client.OnConnectSingle();
        Pump(() => client.clientStat == ClientStat.CONNECTING, TimeSpan.FromSeconds(10), dt: 1f / 60f);
        Pump(() => client.clientStat == ClientStat.LOGIN_SUCCESS, TimeSpan.FromSeconds(10), dt: 0f);
        Pump(() => client.World.myTank is not null, TimeSpan.FromSeconds(10), dt: null);

        server.Stop();
        Pump(() => presenter.OpenOf("result") is not null, TimeSpan.FromSeconds(15), dt: null);

        Assert.Equal([Vorn.Client.Presentation.ClientTexts.ConnectionLost], presenter.Errors);
        Assert.Equal(ClientStat.WAITING, client.clientStat);
        Assert.Null(client.Client);
    }
}
