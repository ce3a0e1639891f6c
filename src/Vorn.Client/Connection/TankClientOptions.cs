using Vorn.Client.Aim;
using Vorn.Client.Discovery;
using Vorn.Protocol.Transport;
using Vorn.Client.Presentation;
using Vorn.Client.User;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol.Messages;

namespace Vorn.Client.Connection;

/// <summary>Everything <see cref="TankClient3"/> is built from. The window fills it once at start.</summary>
public sealed class TankClientOptions
{
    /// <summary>The persistent data folder ("ld", "lgd" live here).</summary>
    public required string DataDir { get; init; }

    public required IClientUserData User { get; init; }

    public required IClientPresenter Presenter { get; init; }

    public required ILocalServerHost LocalServer { get; init; }

    /// <summary>The skin table (texture names pick the model pools).</summary>
    public IReadOnlyList<TankSkinData> Skins { get; init; } = [];

    /// <summary>Tables used until a login reply brings the server's.</summary>
    public VornDatacontainer? InitialTables { get; init; }

    public IClientPeerFactory PeerFactory { get; init; } = new UdpClientPeerFactory();

    /// <summary>The master server online starts ask for a game server; null plays every start single-player.</summary>
    public HostAndPort? MasterServer { get; init; }

    /// <summary>A game server every online start joins directly, without discovery ("--connect HOST:PORT").</summary>
    public HostAndPort? DirectServer { get; init; }

    /// <summary>Where the server browser broadcasts its LAN ping; null looks for no LAN servers.</summary>
    public System.Net.IPAddress? LanBroadcast { get; init; }

    public IDiscoveryPeerFactory DiscoveryPeerFactory { get; init; } = new UdpDiscoveryPeerFactory();

    /// <summary>Where discovery resolves and sends its request, off the main loop; defaults to a worker of <see cref="Dispatcher"/>.</summary>
    public Action<Action>? DiscoveryWorker { get; init; }

    /// <summary>The network clock in seconds that discovery pings carry; defaults to a monotonic clock.</summary>
    public Func<double>? NetworkClock { get; init; }

    public ITankModelCatalog Models { get; init; } = new StandardTankModels();

    public IClientAnalytics? Analytics { get; init; }

    public IPNetworkFactory Resolver { get; init; } = new IPNetworkFactory();

    /// <summary>The access key shared with the servers: the same setting the servers read (the
    /// environment may override the default), so the in-process server always lets the client in.</summary>
    public string AccessKey { get; init; } = AccessKeySetting.Resolve();

    /// <summary>The distribution channel id; "pq001" offers no revive.</summary>
    public string ChannelId { get; init; } = "";

    /// <summary>Interstitial advertising allowed by the channel.</summary>
    public bool CanInterstitialAd { get; init; }

    /// <summary>The main-loop queue the client posts its handlers to and pumps in every
    /// <see cref="TankClient3.Update"/>; may be the window's own. Worker jobs (snapshot writes) run
    /// through it too. A private one is made when none is given.</summary>
    public MainLoopDispatcher? Dispatcher { get; init; }

    /// <summary>Wall clock for sighting times; defaults to UTC now.</summary>
    public Func<DateTime>? WallClock { get; init; }

    /// <summary>Plain console lines of the client ("New status: ...", "Login!!").</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Error lines; defaults to <see cref="Log"/>.</summary>
    public Action<string>? LogError { get; init; }
}
