using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Transport;

namespace Vorn.Client.Connection;

/// <summary>
/// One connection between a client peer and a server listener, in memory and in lockstep: what
/// the client sends waits for the server's next <see cref="DeliverToServer"/>, what the server
/// sends waits for the client's next poll, as across a network hop. The hail goes through the
/// listener's approval like a real connect request. Single-threaded: whoever drives the pair (the
/// headless simulation's viewers, the lockstep tests) steps both ends.
/// </summary>
public sealed class InMemoryLink
{
    /// <summary>The reason a client hears when its connect request is turned down.</summary>
    public const string RejectedReason = "Connection rejected";

    private readonly IServerTransportListener server;
    private readonly Queue<Action> toServer = new();
    private readonly Queue<ToClient> toClient = new();

    // What the server sends is copied into arrays the links share (LinkBytes), and read through
    // one reused buffer as a socket's receive buffer is: a room broadcasting to hundreds of viewers,
    // each of them logging in again on a new link now and then, makes no garbage here.
    private readonly BitBuffer arrived = new(256);
    private IClientPeerListener? client;
    private bool open;

    /// <summary>The path broke (<see cref="Cut"/>) and the server has not noticed yet.</summary>
    private bool cutUnnoticed;

    public InMemoryLink(IServerTransportListener server, int id)
    {
        this.server = server ?? throw new ArgumentNullException(nameof(server));
        ServerSide = new ServerEnd(this, id);
        ClientSide = new ClientEnd(this);
    }

    /// <summary>The connection as the server sees it.</summary>
    public INetConnection ServerSide { get; }

    /// <summary>The peer as the client sees it.</summary>
    public IClientPeer ClientSide { get; }

    public bool IsOpen => open;

    /// <summary>Messages the server sent over this link.</summary>
    public long MessagesSent { get; private set; }

    /// <summary>Bytes of the messages the server sent over this link.</summary>
    public long BytesSent { get; private set; }

    private readonly long[] bytesByType = new long[256];

    /// <summary>Bytes of the server's messages of one type (their first byte).</summary>
    public long BytesSentOfType(byte type) => bytesByType[type];

    /// <summary>The client that hears this link's events; set before its end connects.</summary>
    public void Attach(IClientPeerListener listener) => client = listener ?? throw new ArgumentNullException(nameof(listener));

    /// <summary>Hands the server what the client sent since the last call; returns how many events.</summary>
    public int DeliverToServer()
    {
        int n = 0;
        while (toServer.TryDequeue(out Action? deliver))
        {
            deliver();
            n++;
        }
        return n;
    }

    private int DeliverToClient()
    {
        int n = 0;
        while (toClient.TryDequeue(out ToClient next))
        {
            if (next.Bytes is { } bytes)
            {
                arrived.SetContents(bytes.AsSpan(0, next.Length));
                LinkBytes.Return(bytes);
                client?.OnData(arrived);
            }
            else
            {
                next.Status!();
            }
            n++;
        }
        return n;
    }

    private void TellClient(Action status) => toClient.Enqueue(new ToClient(status, null, 0));

    private void SendToClient(ReadOnlySpan<byte> message)
    {
        byte[] bytes = LinkBytes.Rent(message.Length);
        message.CopyTo(bytes);
        toClient.Enqueue(new ToClient(null, bytes, message.Length));
    }

    /// <summary>One event for the client: a status change, or a message's bytes.</summary>
    private readonly record struct ToClient(Action? Status, byte[]? Bytes, int Length);

    private void Connect(BitBuffer hail)
    {
        byte[] bytes = hail.ToArray();
        toServer.Enqueue(() =>
        {
            var request = new Request(this, BitBuffer.FromBytes(bytes));
            server.OnConnectionRequest(request);
            if (!request.Accepted)
            {
                string reason = request.Reason ?? RejectedReason;
                TellClient(() => client?.OnStatusChanged(false, reason));
            }
        });
    }

    /// <summary>
    /// The path between the ends breaks, as when a player's network goes away: nothing more gets
    /// through either way, the client hears its time-out on its next poll, and the server keeps the
    /// connection open until <see cref="ServerTimesOut"/> (or its own close).
    /// </summary>
    public void Cut()
    {
        if (!open)
        {
            return;
        }
        open = false;
        cutUnnoticed = true;
        toServer.Clear();
        toClient.Clear();
        TellClient(() => client?.OnStatusChanged(false, DisconnectReasons.TimedOut));
    }

    /// <summary>After a <see cref="Cut"/>, the server's transport gives up on the silent connection.</summary>
    public void ServerTimesOut() => HearOnServer(DisconnectReasons.TimedOut);

    private void HearOnServer(string reason)
    {
        if (!cutUnnoticed)
        {
            return;
        }
        cutUnnoticed = false;
        toServer.Enqueue(() => server.OnStatusChanged(ServerSide, ConnectionStatus.Disconnected, reason));
    }

    /// <summary>Closes the link from either side: the server hears it on its next delivery, the client on its next poll.</summary>
    private void Close(string reason, bool tellClient, bool byServer)
    {
        if (cutUnnoticed)
        {
            // Across a broken path only the server's own close is heard, and only by the server.
            if (byServer)
            {
                HearOnServer(reason);
            }
            return;
        }
        if (!open)
        {
            return;
        }
        open = false;
        toServer.Enqueue(() => server.OnStatusChanged(ServerSide, ConnectionStatus.Disconnected, reason));
        if (tellClient)
        {
            TellClient(() => client?.OnStatusChanged(false, reason));
        }
    }

    private sealed class Request(InMemoryLink link, BitBuffer hail) : IConnectionRequest
    {
        public bool Accepted { get; private set; }

        public IPEndPoint RemoteEndPoint => link.ServerSide.RemoteEndPoint;

        public BitBuffer Hail { get; } = hail;

        public INetConnection Accept()
        {
            Accepted = true;
            link.open = true;
            link.server.OnStatusChanged(link.ServerSide, ConnectionStatus.Connected, "Connected");
            link.TellClient(() => link.client?.OnStatusChanged(true, "Connected"));
            return link.ServerSide;
        }

        /// <summary>The reason the client hears, when the server gave one.</summary>
        public string? Reason { get; private set; }

        public void Reject()
        {
        }

        public void Reject(string reason) => Reason = reason;
    }

    private sealed class ServerEnd(InMemoryLink link, int id) : INetConnection
    {
        public int Id { get; } = id;

        public IPEndPoint RemoteEndPoint { get; } = new(IPAddress.Loopback, 20000 + id % 40000);

        public bool IsConnected => link.open || link.cutUnnoticed;

        public object? Tag { get; set; }

        public void Send(BitBuffer message, DeliveryClass delivery, int channel)
        {
            ArgumentNullException.ThrowIfNull(message);
            if (channel < 0 || channel >= 32)
            {
                throw new ArgumentOutOfRangeException(nameof(channel), channel, "Channel must be 0 to 31.");
            }
            if (!link.open)
            {
                return;
            }
            ReadOnlySpan<byte> bytes = message.AsSpan();
            link.MessagesSent++;
            link.BytesSent += bytes.Length;
            if (bytes.Length > 0)
            {
                link.bytesByType[bytes[0]] += bytes.Length;
            }
            link.SendToClient(bytes);
        }

        public void Disconnect(string reason) => link.Close(reason ?? string.Empty, tellClient: true, byServer: true);

        public override string ToString() => "in-memory link " + Id;
    }

    private sealed class ClientEnd(InMemoryLink link) : IClientPeer
    {
        public void Start()
        {
        }

        public void Connect(string host, int port, BitBuffer hail) => link.Connect(hail);

        public void Send(BitBuffer message, DeliveryClass delivery, int channel)
        {
            ArgumentNullException.ThrowIfNull(message);
            if (!link.open)
            {
                return;
            }
            byte[] bytes = message.ToArray();
            link.toServer.Enqueue(() =>
            {
                if (link.open)
                {
                    link.server.OnData(link.ServerSide, BitBuffer.FromBytes(bytes), delivery, channel);
                }
            });
        }

        public void Disconnect(string reason) => link.Close(reason ?? string.Empty, tellClient: true, byServer: false);

        public void Shutdown(string reason)
        {
            link.Close(reason ?? string.Empty, tellClient: false, byServer: false);
            link.toClient.Clear();
        }

        public int Poll() => link.DeliverToClient();
    }
}
