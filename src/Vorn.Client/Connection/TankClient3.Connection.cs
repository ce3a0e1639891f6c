using System.Net;
using Vorn.Client.Discovery;
using Vorn.Client.Events;
using Vorn.Client.Presentation;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Client.Connection;

/// <summary>
/// The connection life cycle: starting a game (the server choice, the peer, the hail), waiting for
/// the login, the peer's status changes, time-outs, the shutdown and the way back to the menu.
/// </summary>
public sealed partial class TankClient3
{
    /// <summary>Seconds to wait after starting the in-process server before connecting.</summary>
    public const float LocalServerWarmUpSeconds = 2f;

    /// <summary>Seconds a start may take before it gives up.</summary>
    public const float ConnectTimeoutSeconds = 8f;

    public const string LoopbackAddress = "127.0.0.1";

    private ClientStat _clientStat;

    public ClientStat clientStat
    {
        get => _clientStat;
        private set
        {
            if (_clientStat != value)
            {
                log("clientStat " + _clientStat + " -> " + value);
            }
            _clientStat = value;
        }
    }

    /// <summary>The client peer; null between games.</summary>
    public IClientPeer? Client { get; private set; }

    /// <summary>The current or last game runs on the in-process server.</summary>
    public bool isSingleGame { get; private set; }

    /// <summary>A start is in progress: blocks another start, the quit dialog and the back key.</summary>
    public bool isConnecting { get; private set; }

    /// <summary>The remote server of the last online game; reused by the next start.</summary>
    public GameServerInfo? lastServer { get; private set; }

    /// <summary>The remote server being joined; becomes <see cref="OnlineServer"/> once the login succeeds.</summary>
    private GameServerInfo? joiningServer;

    /// <summary>The remote server of the last game that started, null when it was single-player.</summary>
    public GameServerInfo? OnlineServer { get; private set; }

    /// <summary>The remote server of the round being played now; null in the menu and in single-player games.</summary>
    public GameServerInfo? RoundServer => clientStat == ClientStat.LOGIN_SUCCESS && !isSingleGame ? OnlineServer : null;

    /// <summary>The reason text of the last status change.</summary>
    public string LastReason { get; private set; } = "";

    /// <summary>Starts an online game (which, with no server found, becomes a single-player one).</summary>
    public void OnConnect() => TryStart(isSingle: false);

    /// <summary>Starts a single-player game on the in-process server.</summary>
    public void OnConnectSingle() => TryStart(isSingle: true);

    /// <summary>Starts an online game on the server the player chose (the server browser).</summary>
    public void JoinServer(GameServerInfo server)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (isConnecting)
        {
            return;
        }
        lastServer = server;
        OnConnect();
    }

    /// <summary>Starts an online game on a server the player typed in as HOST:PORT.</summary>
    public void JoinServer(HostAndPort address) => JoinServer(ServerAt(address));

    /// <summary>
    /// Starts an online game on a server a friend plays on or an invite code names, through the same
    /// path as the server browser. With a master server configured it first asks for a fresh list, so
    /// a full server or one that is gone is told (<paramref name="done"/>) instead of tried.
    /// </summary>
    public void JoinFriendServer(HostAndPort address, string name, Action<FriendServerVerdict> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (isConnecting)
        {
            done(FriendServerVerdict.Busy);
            return;
        }
        GameServerInfo named = ServerAt(address);
        named.gameServerName = name.Length > 0 ? name : named.gameServerName;
        if (!discovery.IsConfigured)
        {
            JoinServer(named);
            done(FriendServerVerdict.Joining);
            return;
        }
        discovery.UpdateFromMasterServer((reached, _) =>
        {
            (FriendServerVerdict verdict, GameServerInfo? listed) = FriendServerCheck.Check(discovery.GetServerList(), named.hostInfo[0]!, reached);
            if (verdict == FriendServerVerdict.Joining && isConnecting)
            {
                verdict = FriendServerVerdict.Busy;
            }
            log("Friend's server " + address + ": " + verdict);
            if (verdict == FriendServerVerdict.Joining)
            {
                JoinServer(listed ?? named);
            }
            done(verdict);
        }, isForce: true);
    }

    /// <summary>The "--connect" server as discovery would have reported it, its name resolved now; null without one.</summary>
    private GameServerInfo? DirectServerInfo() => options.DirectServer is { } direct ? ServerAt(direct) : null;

    private GameServerInfo ServerAt(HostAndPort address)
    {
        bool ipv6 = network.GetNetworkProtocolsFromDNS(address.Host);
        IPAddress resolved = network.GetHostAddressForType(address.Host, ipv6 ? 1 : 0);
        return GameServerInfo.Direct(address.ToString(), new IPEndPoint(resolved, address.Port));
    }

    private void TryStart(bool isSingle)
    {
        log("isConnecting : " + isConnecting);
        if (isConnecting || string.IsNullOrEmpty(user.LastNickName))
        {
            return;
        }
        StartConnecting(isSingle);
    }

    private void StartConnecting(bool isSingle)
    {
        isConnecting = true;
        routines.Start(Connecting(isSingle));
    }

    private IEnumerator<RoutineWait> Connecting(bool isSingle)
    {
        clientStat = ClientStat.WAITING;
        // The last game's dialogs are closed by now; one the window closed without telling the
        // client must not swallow the first back key of this game.
        lastPopup.Clear();
        World.HideMyRank();
        isSingleGame = isSingle;
        user.StoreLastPlayedTank();
        presenter.ShowLoading(ClientTexts.Loading);

        string nickname = user.LastNickName;
        if (isSingle)
        {
            yield return RoutineWait.Run(doConnect(nickname, null, true));
        }
        else if (lastServer is not null)
        {
            presenter.SetLoadingServerName(lastServer.gameServerName);
            yield return RoutineWait.Run(doConnect(nickname, lastServer, false));
        }
        else if (DirectServerInfo() is { } direct)
        {
            presenter.SetLoadingServerName(direct.gameServerName);
            yield return RoutineWait.Run(doConnect(nickname, direct, false));
        }
        else
        {
            bool answered = false;
            GameServerInfo? found = null;
            discovery.UpdateFromMasterServer((_, server) =>
            {
                log("Callback UpdateFromMasterServer");
                found = server;
                answered = true;
            }, false);
            while (!answered)
            {
                yield return RoutineWait.NextFrame;
            }
            if (found is not null)
            {
                lastServer = found;
                presenter.SetLoadingServerName(found.gameServerName);
                yield return RoutineWait.Run(doConnect(nickname, found, false));
            }
            else
            {
                log("NO SERVER");
                yield return RoutineWait.Run(doConnect(nickname, null, true));
            }
        }

        bool reviving = revivingLifeKills is not null;
        yield return RoutineWait.Run(WaitConnecting(reviving));

        if (clientStat == ClientStat.LOGIN_SUCCESS)
        {
            OnlineServer = joiningServer;
            Events.Enqueue(new ClientEvent { Kind = ClientEventKind.ClearNotices });
            Events.Enqueue(new ClientEvent { Kind = ClientEventKind.Music, Value = 6 });
            SetGameInterface(true);
            presenter.SetGameVisual(true);
        }
        isConnecting = false;
        presenter.CloseLoading();
        if (reviving)
        {
            if (clientStat == ClientStat.LOGIN_SUCCESS)
            {
                ReviveConnected();
            }
            else
            {
                ReviveFailed();
            }
        }
    }

    private IEnumerator<RoutineWait> doConnect(string nickname, GameServerInfo? gsinfo, bool isSingle)
    {
        if (Client is not null)
        {
            ClientShutDown("shutdown");
        }
        isSingleGame = isSingle;
        LastReason = "";

        string host;
        int port;
        if (isSingle || gsinfo is null)
        {
            host = LoopbackAddress;
            if (!localServer.IsRunning)
            {
                localServer.Start();
                yield return RoutineWait.ForSeconds(LocalServerWarmUpSeconds);
            }
            port = localServer.Port;
        }
        else
        {
            IPEndPoint target = gsinfo.hostInfo[0] ?? new IPEndPoint(IPAddress.Any, 0);
            host = target.Address.ToString();
            port = target.Port;
            bool ipv6 = network.GetNetworkProtocolsFromDNS(host);
            host = network.GetHostAddressForType(host, ipv6 ? 1 : 0).ToString();
        }

        joiningServer = isSingle ? null : gsinfo;
        seatKey = null;
        gameHost = host;
        gamePort = port;
        if (OpenPeer(host) is not { } peer)
        {
            yield break;
        }

        bestScoreUpdated = false;
        scoreHandedOver = false;
        curControllerSetting = user.LastControllerSetting;
        World.Reload.InitReload(null);
        TankDataID = user.SelectedTankIndex;

        yield return RoutineWait.NextFrame;
        yield return RoutineWait.NextFrame;

        World.ResetForConnect();
        World.IsSingleGame = isSingleGame;
        if (!ReferenceEquals(Client, peer))
        {
            yield break;
        }

        log("Enter IP To Connect");
        if (isSingleGame)
        {
            log("Connect Single Server");
        }
        log("Connect " + host + ":" + port);
        if (port <= 0)
        {
            logError(ClientTexts.ServerNotStarted);
        }
        else
        {
            ConnectPeer(peer, host, port);
        }
        clientStat = ClientStat.CONNECTING;
        World.KillCountShown = 0;
        log("Client Started");
    }

    /// <summary>Makes and starts a peer for <paramref name="host"/>; null, logged, when the system refuses one.</summary>
    private IClientPeer? OpenPeer(string host)
    {
        IClientPeer peer;
        try
        {
            var listener = new PeerListener(this);
            peer = options.PeerFactory.Create(network.BindFor(host), listener);
            listener.Peer = peer;
            peer.Start();
        }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or InvalidOperationException)
        {
            logError("Client start failed: " + ex.Message);
            return null;
        }
        Client = peer;
        return peer;
    }

    /// <summary>Sends the connect request with the hail; a failure is logged and the wait for an answer times out.</summary>
    private void ConnectPeer(IClientPeer peer, string host, int port)
    {
        BitBuffer hail = new Hail(options.AccessKey, ProtocolVersion.Current).ToBuffer();
        try
        {
            peer.Connect(host, port, hail);
        }
        catch (Exception ex) when (ex is System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException or FormatException)
        {
            logError("Connect failed: " + ex.Message);
        }
    }

    /// <param name="reviving">
    /// A paid revive is connecting: a refused or closed connection or the time-out ends the attempt
    /// where it is, with no single-player game instead, so that the revive can be given back.
    /// </param>
    private IEnumerator<RoutineWait> WaitConnecting(bool reviving)
    {
        float waited = 0f;
        while (clientStat != ClientStat.LOGIN_SUCCESS)
        {
            if (reviving && (Client is null || waited > ConnectTimeoutSeconds))
            {
                if (Client is not null)
                {
                    ClientShutDown("Timeout");
                }
                yield break;
            }
            if (Client is null && !isSingleGame && LastReason == DisconnectReasons.ServerFull)
            {
                // A refusal is an answer: say so now instead of waiting out the time-out.
                lastServer = null;
                presenter.HideLoadingScreen();
                presenter.SetGameVisual(false);
                presenter.ShowError(ClientTexts.ServerFull);
                yield break;
            }
            if (waited > ConnectTimeoutSeconds)
            {
                if (Client is not null)
                {
                    Client.Disconnect("Timeout");
                    if (isSingleGame)
                    {
                        presenter.HideLoadingScreen();
                        presenter.SetGameVisual(false);
                        presenter.ShowError(ConnectFailureText());
                        yield break;
                    }
                }
                else if (isSingleGame)
                {
                    // No peer could be made even for the local server: retrying would fail the same way.
                    presenter.HideLoadingScreen();
                    presenter.SetGameVisual(false);
                    presenter.ShowError(ConnectFailureText());
                    yield break;
                }
                lastServer = null;
                if (!presenter.OpenNetWarnPopup())
                {
                    LateUpdater.AddAction(() => StartConnecting(true));
                }
                yield break;
            }
            yield return RoutineWait.NextFrame;
            waited += context.DeltaTime;
        }
    }

    private string ConnectFailureText()
    {
        if (!localServer.IsRunning)
        {
            return ClientTexts.ServerNotStarted;
        }
        return LastReason.Length > 0 && LastReason != "Timeout"
            ? ClientTexts.ConnectFailed + " (" + LastReason + ")"
            : ClientTexts.ConnectFailed;
    }

    /// <summary>Receives the events of one peer; events of a peer the client has let go are ignored.</summary>
    private sealed class PeerListener : IClientPeerListener
    {
        private readonly TankClient3 owner;

        public PeerListener(TankClient3 owner)
        {
            this.owner = owner;
        }

        public IClientPeer? Peer { get; set; }

        public void OnStatusChanged(bool connected, string reason) => owner.OnStatus(this, connected, reason);

        public void OnData(BitBuffer message) => owner.OnData(this, message);

        public void OnWarning(string text) => owner.log("warn (" + text + ")");
    }

    private bool IsCurrent(PeerListener listener) => Client is not null && ReferenceEquals(listener.Peer, Client);

    private void OnStatus(PeerListener listener, bool connected, string reason)
    {
        if (!IsCurrent(listener))
        {
            return;
        }
        LastReason = reason;
        log("New status: " + (connected ? "Connected" : "Disconnected") + " (" + reason + ")");
        if (connected)
        {
            dispatcher.Post(PacketConnected);
            return;
        }
        switch (clientStat)
        {
            case ClientStat.LOGIN_SUCCESS when CanReturn(reason):
                // Lost, not closed: let the dead path go (the server, should it hear, holds the tank) and come back.
                ClientShutDown(DisconnectReasons.ConnectionLost);
                StartReturn();
                break;
            case ClientStat.LOGIN_SUCCESS:
            case ClientStat.DISCONNECT_READY:
                clientStat = ClientStat.WAITING;
                ClientShutDown(reason);
                dispatcher.Post(() => DeadProcess(reason));
                break;
            case ClientStat.CONNECTING:
            case ClientStat.CONNECTED:
            case ClientStat.LOGIN_REQUEST:
                ClientShutDown(reason);
                break;
        }
    }


    /// <summary>Ends the client peer: state WAITING, no more events, pending messages dropped.</summary>
    private void ClientShutDown(string reason)
    {
        clientStat = ClientStat.WAITING;
        IClientPeer? peer = Client;
        Client = null;
        inbox.Drop();
        peer?.Shutdown(reason);
    }

    /// <summary>Stops the in-process server after a single-player game and shows the main menu.</summary>
    public void GotoMainMenu()
    {
        if (isSingleGame)
        {
            localServer.Stop();
        }
        presenter.HideLoadingScreen();
        SetGameInterface(false);
        presenter.SetGameVisual(false);
    }
}
