/*
 * Gives transport tests a started server and client whose events land in two recording listeners.
 * The test's own thread drives both sides through PollUntil, which calls Client.Poll and
 * Server.PumpOnce in turn until a condition holds. The constructor starts both sides, Connect or
 * ConnectApproved comes next, and Dispose ends both.
 */
using System.Diagnostics;
using System.Net;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

/// <summary>A real server and client transport on the loopback address, polled by the test itself.</summary>
internal sealed class LoopbackPair : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(15);

    public LoopbackPair(int maxConnections = 8, int? maxMessageBytes = null)
    {
        // Port 0 lets the system pick a free port, so pairs can run side by side; ServerEndPoint
        // reads the chosen one, which is known only after Start.
        Server = new ServerTransport(ServerEvents, new ServerTransportSettings
        {
            Port = 0,
            MaxConnections = maxConnections,
            MaxMessageBytes = maxMessageBytes,
        });
        ServerEvents.AnswersPingsFor = Server;
        Server.Start();
        Client = new ClientTransport(ClientEvents, new ClientTransportSettings { DisconnectTimeout = TimeSpan.FromSeconds(10) });
        Client.Start();
    }

    public RecordingListener ServerEvents { get; } = new();

    public RecordingListener ClientEvents { get; } = new();

    public ServerTransport Server { get; }

    public ClientTransport Client { get; }

    public IPEndPoint ServerEndPoint => new(IPAddress.Loopback, Server.Port);

    public INetConnection Connect(BitBuffer hail)
    {
        INetConnection connection = Client.Connect(ServerEndPoint, hail);
        // Any first status ends the wait, a refusal included, so the caller checks which one came.
        // On a pair that already has a status this returns at once.
        PollUntil(() => ClientEvents.Statuses.Count > 0, "the client's first status change");
        return connection;
    }

    /// <summary>Connects with a valid hail and returns the server's side of the connection.</summary>
    public INetConnection ConnectApproved()
    {
        Connect(new Hail(RecordingListener.AccessKey, ProtocolVersion.Current).ToBuffer());
        Assert.Equal(ConnectionStatus.Connected, ClientEvents.Statuses[0].Status);
        PollUntil(() => ServerEvents.Statuses.Count > 0, "the server's connected status");
        return ServerEvents.Statuses[0].Connection;
    }

    /// <summary>Polls both sides until <paramref name="done"/>; <paramref name="eachPass"/> may resend unreliable traffic.</summary>
    public void PollUntil(Func<bool> done, string what, Action? eachPass = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The condition is tested before the clock, and a wait that never succeeds ends in a
            // test failure instead of a hang.
            if (clock.Elapsed > Deadline)
            {
                Assert.Fail($"Gave up waiting for {what}.");
            }

            eachPass?.Invoke();
            Client.Poll();
            Server.PumpOnce();
        }
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
    }
}
