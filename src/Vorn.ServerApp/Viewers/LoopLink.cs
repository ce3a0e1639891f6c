using System.Net;
using Vorn.Client.Connection;
using Vorn.Protocol;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;

namespace Vorn.ServerApp.Viewers;

/// <summary>
/// One connection between a simulated viewer's client and the headless server, in memory: what the
/// client sends reaches the server at once, what the server sends waits for the client's next poll,
/// as it would after a network hop. Both ends live on the simulation's one thread.
/// </summary>
public sealed class LoopLink
{
    private readonly GameServer server;
    private readonly IClientPeerListener listener;
    private readonly Queue<(byte[]? Bytes, bool? Connected, string Reason)> toClient = new();
    private readonly BitBuffer scratch = new(256);
    private bool open;

    public LoopLink(GameServer server, IClientPeerListener listener, int id)
    {
        this.server = server ?? throw new ArgumentNullException(nameof(server));
        this.listener = listener ?? throw new ArgumentNullException(nameof(listener));
        ServerSide = new ServerEnd(this, id);
        ClientSide = new ClientEnd(this);
    }

    /// <summary>The connection as the server sees it.</summary>
    public ServerEnd ServerSide { get; }

    /// <summary>The peer as the client sees it.</summary>
    public ClientEnd ClientSide { get; }

    /// <summary>Either side closed: both hear of it, the client on its next poll.</summary>
    private void Close(string reason)
    {
        if (!open)
        {
            return;
        }
        open = false;
        toClient.Enqueue((null, false, reason));
        server.OnStatusChanged(ServerSide, ConnectionStatus.Disconnected, reason);
    }

    /// <summary>The server's side: counts what it sends and hands it on to the client.</summary>
    public sealed class ServerEnd : INetConnection
    {
        private readonly LoopLink link;

        internal ServerEnd(LoopLink link, int id)
        {
            this.link = link;
            Id = id;
            RemoteEndPoint = new IPEndPoint(IPAddress.Loopback, 20000 + (id % 40000));
        }

        public int Id { get; }

        public IPEndPoint RemoteEndPoint { get; }

        public bool IsConnected => link.open;

        public object? Tag { get; set; }

        public long MessagesSent { get; private set; }

        public long BytesSent { get; private set; }

        public void Send(BitBuffer message, DeliveryClass delivery, int channel)
        {
            ArgumentNullException.ThrowIfNull(message);
            if (!link.open || message.LengthBytes == 0)
            {
                return;
            }
            MessagesSent++;
            BytesSent += message.LengthBytes;
            link.toClient.Enqueue((message.ToArray(), null, ""));
        }

        public void Disconnect(string reason) => link.Close(reason);

        public override string ToString() => "loop link " + Id;
    }

    /// <summary>The client's side: a peer that connects at once and delivers on poll.</summary>
    public sealed class ClientEnd : IClientPeer
    {
        private readonly LoopLink link;

        internal ClientEnd(LoopLink link)
        {
            this.link = link;
        }

        public void Start()
        {
        }

        public void Connect(string host, int port, BitBuffer hail)
        {
            link.open = true;
            link.server.OnStatusChanged(link.ServerSide, ConnectionStatus.Connected, "Connected");
            link.toClient.Enqueue((null, true, "Connected"));
        }

        public void Send(BitBuffer message, DeliveryClass delivery, int channel)
        {
            ArgumentNullException.ThrowIfNull(message);
            if (!link.open)
            {
                return;
            }
            link.scratch.SetContents(message.AsSpan());
            link.server.OnData(link.ServerSide, link.scratch, delivery, channel);
        }

        public void Disconnect(string reason) => link.Close(reason);

        public void Shutdown(string reason)
        {
            if (link.open)
            {
                link.open = false;
                link.server.OnStatusChanged(link.ServerSide, ConnectionStatus.Disconnected, reason);
            }
            link.toClient.Clear();
        }

        public int Poll()
        {
            int n = 0;
            while (link.toClient.TryDequeue(out var item))
            {
                n++;
                if (item.Connected is bool connected)
                {
                    link.listener.OnStatusChanged(connected, item.Reason);
                }
                else
                {
                    link.listener.OnData(BitBuffer.FromBytes(item.Bytes!));
                }
            }
            return n;
        }
    }
}
