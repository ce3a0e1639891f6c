/*
 * Lets tests run a whole server and reduced clients against each other over loopback. LiveServer
 * starts the server on its own worker, while a TestClient is polled by the test's thread, so the
 * waits here go through WaitFor, which polls the listed clients until a condition holds or the
 * deadline fails the test. A client is used in the order Connect, Login, then Send; its listener
 * methods store what arrives in lists, and the waiting methods look through those.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;

namespace Vorn.Server.Tests.Host;

/// <summary>A real game server on the loopback address, running its own threads, with a temporary data folder.</summary>
public sealed class LiveServer : IDisposable
{
    /// <summary>
    /// Longer than the default disconnect timeouts below, 15 s for the server and 10 s for the
    /// client, so a lost connection can show up before a wait gives up.
    /// </summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    private readonly TempDir dir = new();

    public LiveServer(TimeSpan? disconnectTimeout = null, int maxPlayers = GameServerOptions.DefaultMaxPlayers)
    {
        // Log already exists here, because property initialisers run before the constructor body.
        // It is a concurrent queue as the server's threads write while the test reads.
        Logger = ManagerLogger.Writing(Log.Enqueue);
        Server = new GameServer(Logger, new GameServerOptions
        {
            DataDirectory = dir.Path,
            MaxPlayers = maxPlayers,
            Random = new RandomSource(7),
            DisconnectTimeout = disconnectTimeout ?? TimeSpan.FromSeconds(15),
        });
        Server.Init();
        Server.RunOnWorker();
    }

    public ManagerLogger Logger { get; }

    public ConcurrentQueue<string> Log { get; } = new();

    public GameServer Server { get; }

    public IPEndPoint EndPoint => new(IPAddress.Loopback, Server.Port);

    /// <summary>Runs an action on the room thread and waits for it.</summary>
    public void OnRoom(Action<Room.GameRoom> action, params TestClient[] keepPolling)
    {
        RoomAction command = RoomAction.Queue(Server, action);
        WaitFor(() => command.Done, "the room thread", keepPolling);
    }

    public static void WaitFor(Func<bool> done, string what, params TestClient[] polling)
    {
        var clock = Stopwatch.StartNew();
        // The condition comes first, so one already met returns without polling. Clients that are
        // not passed in are not polled by this loop.
        while (!done())
        {
            Assert.True(clock.Elapsed < Deadline, "Gave up waiting for " + what);
            foreach (TestClient client in polling)
            {
                client.Poll();
            }
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        // Stopped before the folder goes, since the running server uses it as its data directory.
        Server.Stop("test over");
        dir.Dispose();
    }
}

/// <summary>A game client reduced to its transport: connects with a hail, logs in, records what arrives.</summary>
public sealed class TestClient : ITransportListener, IDisposable
{
    private readonly ClientTransport transport;

    /// <param name="bind">The local address to send from: another loopback address stands for another host.</param>
    public TestClient(IPAddress? bind = null)
    {
        // Hands out this before the constructor ends; the lists the callbacks fill are set by
        // then, as their initialisers run first.
        transport = new ClientTransport(this, new ClientTransportSettings
        {
            BindAddress = bind ?? IPAddress.Any,
            DisconnectTimeout = TimeSpan.FromSeconds(10),
        });
        transport.Start();
    }

    public List<(PacketType Type, byte[] Bytes)> Received { get; } = new();

    public List<(ConnectionStatus Status, string Reason)> Statuses { get; } = new();

    public INetConnection? Connection { get; private set; }

    public int Slot { get; private set; } = -1;

    public VornDatacontainer? Tables { get; private set; }

    public void Poll() => transport.Poll();

    public List<byte[]> UnconnectedReceived { get; } = new();

    public void Connect(IPEndPoint server, string key = GameServerOptions.DefaultAccessKey, int version = ProtocolVersion.Current) =>
        Connect(server, new Hail(key, version).ToBuffer());

    public void Connect(IPEndPoint server, BitBuffer hail)
    {
        Connection = transport.Connect(server, hail);
        // Any status ends the wait, a refusal as well as a connection, so the caller has to check
        // Statuses.
        LiveServer.WaitFor(() => Statuses.Count > 0, "the connection's first status", this);
    }

    public void SendUnconnected(IPEndPoint server, BitBuffer datagram) => transport.SendUnconnected(server, datagram);

    public void Login(string name)
    {
        // Counted before sending, so a second login waits for its own reply and not for the
        // earlier one; Last then picks the newest.
        int before = Received.Count(m => m.Type == PacketType.Login);
        Send(new LoginRequest(name) { FlagIndex = 3, SkinIndex = 1 }.Write, DeliveryClass.ReliableOrdered, 0);
        LiveServer.WaitFor(() => Received.Count(m => m.Type == PacketType.Login) > before, "the login reply", this);
        BitBuffer reply = Body(Received.Last(m => m.Type == PacketType.Login).Bytes);
        LoginReply parsed = LoginReply.Read(reply);
        Slot = (int)parsed.Slot;
        Tables = parsed.Tables;
    }

    public void Send(Action<BitBuffer> write, DeliveryClass delivery, int channel)
    {
        var buffer = new BitBuffer();
        write(buffer);
        Connection!.Send(buffer, delivery, channel);
    }

    public void SendRaw(byte[] bytes, DeliveryClass delivery) => Connection!.Send(BitBuffer.FromBytes(bytes), delivery, 0);

    /// <summary>Waits for an AllPlayers message that satisfies <paramref name="wanted"/> and returns it.</summary>
    public AllPlayersMessage WaitForAllPlayers(Func<AllPlayersMessage, bool> wanted, string what)
    {
        AllPlayersMessage? found = null;
        // Lives outside the lambda, so each check goes on where the last stopped and no message is
        // parsed twice. It starts at 0, so messages that came before this call count too.
        int seen = 0;
        LiveServer.WaitFor(() =>
        {
            for (; seen < Received.Count; seen++)
            {
                if (Received[seen].Type == PacketType.AllPlayers)
                {
                    AllPlayersMessage message = AllPlayersMessage.Read(Body(Received[seen].Bytes));
                    // Checks on the way that each message inspected is exactly as long as its
                    // record count demands, type byte included.
                    Assert.Equal(AllPlayersMessage.SizeBytes(message.Records.Length), Received[seen].Bytes.Length);
                    if (wanted(message))
                    {
                        found = message;
                        return true;
                    }
                }
            }
            return false;
        }, what, this);
        return found!;
    }

    public static BitBuffer Body(byte[] bytes)
    {
        // Steps over the leading type byte, so reading starts at the message's own fields.
        var buffer = BitBuffer.FromBytes(bytes);
        buffer.ReadByte();
        return buffer;
    }

    public void OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason) => Statuses.Add((status, reason));

    public void OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel)
    {
        byte[] bytes = message.ToArray();
        // An empty message has no type byte to read and is left out.
        if (bytes.Length > 0)
        {
            Received.Add(((PacketType)bytes[0], bytes));
        }
    }

    public void OnUnconnectedData(IPEndPoint sender, BitBuffer datagram) => UnconnectedReceived.Add(datagram.ToArray());

    public void OnTransportWarning(string text)
    {
    }

    public void Dispose() => transport.Dispose();
}
