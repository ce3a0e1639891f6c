using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Vorn.Client.Connection;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Client.Discovery;

/// <summary>
/// Finds a game server for an online game: asks the master server for its list of registered
/// game servers, pings each of them, and picks the one with the shortest round trip that still has
/// room. Without a master server address the entry point answers at once with no server, so PLAY
/// becomes a single-player game. Driven by <see cref="_Update"/> once a frame on the main loop.
/// </summary>
public sealed class MasterServerManager : IDisposable
{
    public enum STATE
    {
        IDLE = 0,
        MS_UPDATING = 1,
        MS_UPDATE_FAIL = 2,
        GS_UPDATING = 3,
    }

    /// <summary>The port of the master server when its address names none.</summary>
    public const int DefaultMasterServerPort = 45001;

    /// <summary>A pong slower than this marks its server as not worth joining.</summary>
    public const double MaxPingSeconds = 0.15;

    /// <summary>Minimum age in seconds of the last request before a new one goes out; younger ones are answered from the cache.</summary>
    public int UpdateRateSec = 1;

    /// <summary>Seconds to wait for the master server's list.</summary>
    public int MSUpdateWaitTime = 3;

    /// <summary>Seconds to collect pongs after the list arrived.</summary>
    public int GSUpdateWaitTime = 1;

    private readonly HostAndPort? masterAddress;
    private readonly IDiscoveryPeerFactory peerFactory;
    private readonly IPNetworkFactory resolver;
    private readonly Func<double> clock;
    private readonly Action<Action> runOnWorker;
    private readonly Action<string> log;
    private readonly Dictionary<long, GameServerInfo> registeredHosts = new();
    private readonly Dictionary<long, GameServerInfo> lanHosts = new();
    private readonly BitBuffer outgoing = new(32);
    private IDiscoveryPeer? _masterClient;
    private volatile IPEndPoint? masterEndPoint;
    private STATE _state;
    private double lastRequestTime = double.NegativeInfinity;
    private float updateWaitTime;
    private readonly List<Action<bool, GameServerInfo?>> OnResult = new();

    /// <param name="masterAddress">The master server; null when none is configured.</param>
    /// <param name="peerFactory">Makes the discovery peer on the first request.</param>
    /// <param name="resolver">Resolves the master server's host name (on a worker thread).</param>
    /// <param name="clock">The network clock in seconds: pings carry it, pongs echo it.</param>
    /// <param name="runOnWorker">Runs the request's send off the main loop (name resolution can block).</param>
    public MasterServerManager(HostAndPort? masterAddress, IDiscoveryPeerFactory peerFactory, IPNetworkFactory resolver,
        Func<double>? clock, Action<Action> runOnWorker, Action<string> log)
    {
        this.masterAddress = masterAddress;
        this.peerFactory = peerFactory ?? throw new ArgumentNullException(nameof(peerFactory));
        this.resolver = resolver ?? throw new ArgumentNullException(nameof(resolver));
        this.clock = clock ?? StopwatchSeconds;
        this.runOnWorker = runOnWorker ?? throw new ArgumentNullException(nameof(runOnWorker));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>First of the ports LAN game servers are looked for on (the dedicated server's usual port).</summary>
    public const int FirstLanPort = 45000;

    /// <summary>How many ports from <see cref="FirstLanPort"/> on the LAN look-up pings.</summary>
    public const int LanPortCount = 10;

    /// <summary>Where LAN pings are broadcast; null looks for no LAN servers.</summary>
    public IPAddress? LanBroadcast { get; init; }

    /// <summary>Whether a master server address is configured, so online starts ask it.</summary>
    public bool IsConfigured => masterAddress is not null;

    public STATE mState
    {
        get => _state;
        private set
        {
            _state = value;
            updateWaitTime = 0f;
        }
    }

    /// <summary>
    /// The client's entry point: with a master server configured, runs the discovery request;
    /// without one, calls <paramref name="onCallBack"/> at once with (master reached = false, no server).
    /// </summary>
    public void UpdateFromMasterServer(Action<bool, GameServerInfo?> onCallBack, bool isForce)
    {
        ArgumentNullException.ThrowIfNull(onCallBack);
        if (masterAddress is null)
        {
            onCallBack(false, null);
            return;
        }
        _UpdateFromMasterServer(onCallBack, isForce);
    }

    /// <summary>
    /// Asks the master server for its list, unless a request went out less than
    /// <see cref="UpdateRateSec"/> seconds ago: then the cached list answers at once.
    /// </summary>
    public void _UpdateFromMasterServer(Action<bool, GameServerInfo?> onCallBack, bool isForce)
    {
        ArgumentNullException.ThrowIfNull(onCallBack);
        double now = clock();
        if (isForce || (mState == STATE.IDLE && lastRequestTime + UpdateRateSec < now))
        {
            log("### REQUESTING MASTER SERVER");
            // State and callback are set here on the main loop, which also reads them every frame;
            // only the name look-up and the send go to the worker.
            OnResult.Add(onCallBack);
            mState = STATE.MS_UPDATING;
            lastRequestTime = now;
            IDiscoveryPeer? peer = EnsurePeer();
            if (peer is null || masterAddress is not { } address)
            {
                return;
            }
            runOnWorker(() => SendMasterRequest(peer, address));
            return;
        }
        log("### REQUESTING MASTER SERVER - CACHED");
        // A request still collecting pongs is answered now too, from the same cache, rather than
        // never: its caller may be waiting for exactly this answer.
        OnResult.Add(onCallBack);
        SendResult();
    }

    /// <summary>Handles one datagram heard by the discovery peer: the master server's list or a game server's pong.</summary>
    public void GotMessage(IPEndPoint sender, BitBuffer datagram, double receivedAt)
    {
        ArgumentNullException.ThrowIfNull(sender);
        ArgumentNullException.ThrowIfNull(datagram);
        if (datagram.LengthBits < 8)
        {
            return;
        }
        try
        {
            byte type = MessageHeader.ReadUnconnectedKind(datagram);
            if (type == (byte)MasterServerMessageType.RequestHostList)
            {
                if (sender.Equals(masterEndPoint))
                {
                    ReceiveList(HostList.Read(datagram));
                }
            }
            else if (type == DiscoveryPing.Marker)
            {
                ReceivePong(sender, DiscoveryPong.Read(datagram), receivedAt);
            }
        }
        catch (MessageFormatException ex)
        {
            log("Discovery datagram from " + sender + " refused: " + ex.Message);
        }
    }

    /// <summary>
    /// The server browser's refresh: a fresh master list (when a master is configured) and a ping
    /// broadcast to the local network, whose answers join the list as LAN servers.
    /// </summary>
    public void Refresh()
    {
        if (masterAddress is not null)
        {
            _UpdateFromMasterServer((_, _) => { }, isForce: true);
        }
        if (LanBroadcast is not { } broadcast || EnsurePeer() is not { } peer)
        {
            return;
        }
        lanHosts.Clear();
        outgoing.Reset();
        new DiscoveryPing(clock()).Write(outgoing);
        outgoing.WritePadBits();
        for (int port = FirstLanPort; port < FirstLanPort + LanPortCount; port++)
        {
            Send(peer, new IPEndPoint(broadcast, port), outgoing);
        }
    }

    /// <summary>Pings one registered server at its first endpoint.</summary>
    public void UpdateServerInfo(long serverID)
    {
        if (!registeredHosts.TryGetValue(serverID, out GameServerInfo? info) || info.hostInfo[0] is not { } target
            || _masterClient is not { } peer)
        {
            return;
        }
        log("PING " + target);
        outgoing.Reset();
        new DiscoveryPing(clock()).Write(outgoing);
        outgoing.WritePadBits();
        Send(peer, target, outgoing);
    }

    /// <summary>Once a frame: hears the network, then gives up on a silent master or ends the pong collection.</summary>
    public void _Update(float deltaSeconds)
    {
        PollPeer();
        switch (mState)
        {
            case STATE.MS_UPDATING:
                if (updateWaitTime > MSUpdateWaitTime)
                {
                    mState = STATE.MS_UPDATE_FAIL;
                    SendResult();
                }
                else
                {
                    updateWaitTime += deltaSeconds;
                }
                break;
            case STATE.GS_UPDATING:
                if (updateWaitTime > GSUpdateWaitTime)
                {
                    SendResult();
                }
                else
                {
                    updateWaitTime += deltaSeconds;
                }
                break;
        }
    }

    /// <summary>Delivers the pending callbacks with (master reached, best server) and goes back to idle.</summary>
    public void SendResult()
    {
        Action<bool, GameServerInfo?>[] pending = OnResult.ToArray();
        OnResult.Clear();
        bool reached = mState != STATE.MS_UPDATE_FAIL;
        GameServerInfo? best = pending.Length == 0 ? null : GetBestServer();
        updateWaitTime = 0f;
        mState = STATE.IDLE;
        foreach (Action<bool, GameServerInfo?> callback in pending)
        {
            callback(reached, best);
        }
    }

    /// <summary>
    /// Among the servers whose last pong said they have room (and came within
    /// <see cref="MaxPingSeconds"/>) and that are not full, the one with the shortest round trip;
    /// on equal pings the first listed wins.
    /// </summary>
    public GameServerInfo? GetBestServer()
    {
        GameServerInfo? best = null;
        foreach (GameServerInfo info in registeredHosts.Values)
        {
            if (info.canConnect && info.currentPlayer < info.maxPlayer && (best is null || info.lastPing < best.lastPing))
            {
                best = info;
            }
        }
        if (best is not null)
        {
            log("foundServer " + best.hostInfo[0]);
            log("foundServer " + best.hostInfo[1]);
        }
        return best;
    }

    /// <summary>Most LAN servers the browser lists.</summary>
    public const int MaxLanHosts = 64;

    /// <summary>Every server of the last list, in the master server's order, then the LAN servers that answered.</summary>
    public IReadOnlyList<GameServerInfo> GetServerList() => registeredHosts.Values.Concat(lanHosts.Values).ToList();

    public void Dispose()
    {
        _masterClient?.Dispose();
        _masterClient = null;
    }

    private void ReceiveList(HostList list)
    {
        log("### RECEIVING GAMESERVER LIST : " + list.Entries.Count);
        registeredHosts.Clear();
        foreach (HostListEntry entry in list.Entries)
        {
            var info = new GameServerInfo
            {
                uniqueID = entry.ServerId,
                hostInfo = [entry.First, entry.Second],
                maxPlayer = entry.MaxPlayers,
                currentPlayer = entry.CurrentPlayers,
                gameServerName = entry.Name,
                gameServerVer = entry.Version,
                canConnect = false,
            };
            registeredHosts[entry.ServerId] = info;
            UpdateServerInfo(entry.ServerId);
            log(info.ToString());
        }
        mState = STATE.GS_UPDATING;
    }

    private void ReceivePong(IPEndPoint sender, DiscoveryPong pong, double now)
    {
        if (!registeredHosts.TryGetValue(pong.ServerId, out GameServerInfo? info) && !lanHosts.TryGetValue(pong.ServerId, out info))
        {
            if (LanBroadcast is null || lanHosts.Count >= MaxLanHosts)
            {
                return;
            }
            // A server on the local network that answered the broadcast: known only by its address,
            // so it is never picked by PLAY, only joined from the browser.
            info = new GameServerInfo { uniqueID = pong.ServerId, hostInfo = [sender, sender], gameServerName = "LAN " + sender };
            lanHosts[pong.ServerId] = info;
        }
        double roundTrip = now - pong.EchoedTime;
        bool hasRoom = pong.HasRoom && roundTrip <= MaxPingSeconds;
        info.lastPing = roundTrip;
        info.canConnect = hasRoom;
        info.lastUpdateTime = now;
        log("### GAMESERVER PING : " + pong.ServerId + " : " + roundTrip.ToString(CultureInfo.InvariantCulture) + "ms : " + hasRoom);
    }

    private IDiscoveryPeer? EnsurePeer()
    {
        if (_masterClient is not null)
        {
            return _masterClient;
        }
        IDiscoveryPeer peer = peerFactory.Create(GotMessage, clock);
        try
        {
            peer.Start();
        }
        catch (SocketException ex)
        {
            log("Discovery could not open its socket: " + ex.Message);
            peer.Dispose();
            return null;
        }
        _masterClient = peer;
        return peer;
    }

    private void SendMasterRequest(IDiscoveryPeer peer, HostAndPort address)
    {
        // A failed look-up or send is swallowed: the master's time-out then answers the request.
        try
        {
            IPEndPoint target = masterEndPoint ?? ResolveMaster(address);
            masterEndPoint = target;
            var request = new BitBuffer(8);
            new HostListRequest(ProtocolVersion.Current).Write(request);
            request.WritePadBits();
            peer.Send(target, request);
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or InvalidOperationException or ObjectDisposedException)
        {
            log("Master server " + address + " not asked: " + ex.Message);
        }
    }

    private IPEndPoint ResolveMaster(HostAndPort address)
    {
        if (IPAddress.TryParse(address.Host, out IPAddress? literal))
        {
            return new IPEndPoint(literal, address.Port);
        }
        IPAddress[] addresses = resolver.GetHostAddresses(address.Host);
        IPAddress chosen = addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
            ?? throw new InvalidOperationException("no IPv4 address for " + address.Host);
        return new IPEndPoint(chosen, address.Port);
    }

    private void Send(IDiscoveryPeer peer, IPEndPoint target, BitBuffer datagram)
    {
        try
        {
            peer.Send(target, datagram);
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or InvalidOperationException)
        {
            log("Ping to " + target + " not sent: " + ex.Message);
        }
    }

    private void PollPeer()
    {
        try
        {
            _masterClient?.Poll();
        }
        catch (Exception ex) when (ex is SocketException or InvalidOperationException)
        {
            log("Discovery network error: " + ex.Message);
        }
    }

    private static double StopwatchSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
