/*
 * Runs MasterServerManager against a fake peer and a hand-set clock, to check how it asks a master
 * server for hosts, pings them and picks one. Request starts an update and gathers the answers in
 * results. List plays the master and Pong a game server; both deliver a datagram and then call
 * _Update so that it is handled. Frames lets time pass, which the manager needs to finish
 * collecting pongs or to give up on a silent master.
 */
using System.Net;
using Vorn.Client.Connection;
using Vorn.Client.Discovery;
using Vorn.Client.Tests.Fakes;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Client.Tests.Unit;

public class MasterServerManagerTests
{
    private static readonly IPEndPoint Master = new(IPAddress.Parse("192.0.2.1"), 45001);
    private static readonly IPEndPoint Alpha = new(IPAddress.Parse("192.0.2.10"), 45000);
    private static readonly IPEndPoint Beta = new(IPAddress.Parse("192.0.2.11"), 45000);

    private readonly FakeDiscoveryPeerFactory peers = new();
    private readonly List<string> log = new();
    private readonly List<(bool Reached, GameServerInfo? Server)> results = new();
    /// <summary>
    /// The manager's clock in seconds. Make passes a lambda that reads this field, so assigning it
    /// moves the manager's time.
    /// </summary>
    private double now = 100;

    /// <summary>
    /// Work handed over by the manager runs inline, so a test never waits for another thread.
    /// Without a master the host is null.
    /// </summary>
    private MasterServerManager Make(bool withMaster = true, IPAddress? lan = null) => new(
        withMaster ? new HostAndPort(Master.Address.ToString(), Master.Port) : null,
        peers, new IPNetworkFactory(), () => now, work => work(), log.Add)
    {
        LanBroadcast = lan,
    };

    /// <summary>
    /// Null until the manager has opened a peer, so a request or refresh must come first.
    /// </summary>
    private FakeDiscoveryPeer Peer => peers.Last!;

    private void Request(MasterServerManager discovery, bool force = false) =>
        discovery.UpdateFromMasterServer((reached, server) => results.Add((reached, server)), force);

    /// <summary>
    /// The pad bits complete the last byte, which makes the bytes comparable with those the manager
    /// sends.
    /// </summary>
    private static BitBuffer Datagram(Action<BitBuffer> write)
    {
        var buffer = new BitBuffer();
        write(buffer);
        buffer.WritePadBits();
        return buffer;
    }

    private void List(MasterServerManager discovery, params HostListEntry[] entries)
    {
        // Sent from the master's address, because a list from another sender is ignored.
        Peer.Deliver(Master, Datagram(new HostList(entries).Write));
        discovery._Update(0f);
    }

    /// <summary>
    /// By default an empty server with 500 places; passing players: 500 makes it full.
    /// </summary>
    private static HostListEntry Server(long id, IPEndPoint at, int max = 500, int players = 0) => new(id, at, at, max, players, "s" + id, 8);

    /// <summary>Answers the last ping sent to <paramref name="server"/> after <paramref name="roundTrip"/> seconds.</summary>
    private void Pong(MasterServerManager discovery, long id, IPEndPoint server, double roundTrip, bool hasRoom = true)
    {
        // The server must have been pinged already, otherwise Last throws.
        byte[] ping = Peer.Sent.Last(s => s.To.Equals(server)).Bytes;
        var reader = BitBuffer.FromBytes(ping);
        Assert.Equal(DiscoveryPing.Marker, reader.ReadByte());
        double sentAt = DiscoveryPing.Read(reader).ClientTime;
        // The pong echoes the ping's own send time, so the measured round trip is exactly
        // roundTrip: a ping sent at 100 and answered after 0.12 is handled at 100.12.
        now = sentAt + roundTrip;
        Peer.Deliver(server, Datagram(new DiscoveryPong(id, hasRoom, sentAt).Write));
        discovery._Update(0f);
    }

    private void Frames(MasterServerManager discovery, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f)
        {
            // The clock and the frame time advance by the same 0.1 seconds, so timers based on
            // either one agree.
            now += 0.1;
            discovery._Update(0.1f);
        }
    }

    [Fact]
    public void Without_a_master_server_the_answer_is_at_once_no_server_and_no_socket_is_opened()
    {
        using MasterServerManager discovery = Make(withMaster: false);
        Request(discovery);
        Assert.Equal([(false, (GameServerInfo?)null)], results);
        Assert.Null(peers.Last);
    }

    [Fact]
    public void Lower_ping_with_room_is_chosen_after_the_pongs_are_collected()
    {
        using MasterServerManager discovery = Make();
        Request(discovery);
        byte[] request = Assert.Single(Peer.Sent).Bytes;
        Assert.Equal(Datagram(new HostListRequest(8).Write).ToArray(), request);

        // Beta is listed first and also answers first below, so picking Alpha shows that the lower
        // ping decides and not the order.
        List(discovery, Server(1, Beta), Server(2, Alpha));
        double pingedAt = now;
        Pong(discovery, 1, Beta, 0.12);
        // Goes back to when the pings left, because the second answer comes after 0.05 seconds,
        // earlier than the first one's 0.12.
        now = pingedAt;
        Pong(discovery, 2, Alpha, 0.05);
        Frames(discovery, 0.9f);
        // Both pongs are in, yet the answer waits for the collecting time to end, which happens
        // during the next 0.3 seconds.
        Assert.Empty(results);

        Frames(discovery, 0.3f);
        (bool reached, GameServerInfo? chosen) = Assert.Single(results);
        Assert.True(reached);
        Assert.Equal((2L, Alpha), (chosen!.uniqueID, chosen.hostInfo[0]));
        Assert.Equal(MasterServerManager.STATE.IDLE, discovery.mState);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others good: the second has a ping of 0.01 and 0
    /// of 500 players, but the pong reports no room.
    /// </summary>
    public static TheoryData<string, double, bool, int> NeverChosen => new()
    {
        { "slower than 0.15 s", 0.2, true, 0 },
        { "pong says full", 0.01, false, 0 },
        { "listed at its maximum", 0.01, true, 500 },
    };

    [Theory]
    [MemberData(nameof(NeverChosen))]
    public void Only_server_is_not_chosen_when(string why, double roundTrip, bool hasRoom, int players)
    {
        using MasterServerManager discovery = Make();
        Request(discovery);
        List(discovery, Server(1, Alpha, players: players));
        Pong(discovery, 1, Alpha, roundTrip, hasRoom);
        Frames(discovery, 1.2f);
        // The master answered, so reached is true, but no server qualifies. The server still stays
        // in the list.
        Assert.True(results.Single() is (true, null), why);
        Assert.Single(discovery.GetServerList());
    }

    [Fact]
    public void Second_request_within_a_second_is_answered_at_once_from_the_cache_without_traffic()
    {
        using MasterServerManager discovery = Make();
        Request(discovery);
        double requestedAt = now;
        List(discovery, Server(1, Alpha));
        Pong(discovery, 1, Alpha, 0.03);
        int sent = Peer.Sent.Count;

        now = requestedAt + 0.5;
        Request(discovery);
        // The first request was still collecting pongs, so the count goes from 0 to 2: the cached
        // answer settles both, and the state returns to IDLE.
        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.Equal(1L, r.Server!.uniqueID));
        Assert.Equal(sent, Peer.Sent.Count);
        Assert.Contains("### REQUESTING MASTER SERVER - CACHED", log);
        Assert.Equal(MasterServerManager.STATE.IDLE, discovery.mState);

        // More than a second after the first request the cache no longer serves, so one new
        // datagram goes out.
        now = requestedAt + 1.1;
        Request(discovery);
        Assert.Equal(sent + 1, Peer.Sent.Count);
    }

    [Fact]
    public void Silent_master_fails_after_three_seconds_with_the_best_of_the_old_list()
    {
        using MasterServerManager discovery = Make();
        Request(discovery);
        List(discovery, Server(1, Alpha));
        Pong(discovery, 1, Alpha, 0.03);
        // Lets the first request finish, which fills results[0] and leaves server 1 in the list.
        Frames(discovery, 1.2f);

        Request(discovery, force: true);
        Frames(discovery, 2.9f);
        // Still only the first request's answer: after 2.9 seconds the manager is waiting, and the
        // next 0.3 take it past the limit of three.
        Assert.Single(results);
        Frames(discovery, 0.3f);
        Assert.Equal(MasterServerManager.STATE.IDLE, discovery.mState);
        (bool reached, GameServerInfo? server) = results[1];
        Assert.False(reached);
        // The old list outlives the failed update, so its best server is offered although reached
        // is false.
        Assert.Equal(1L, server!.uniqueID);
    }

    [Fact]
    public void Lists_from_anyone_but_the_master_and_broken_lists_are_ignored()
    {
        using MasterServerManager discovery = Make();
        Request(discovery);
        // A well-formed list from the wrong sender, then a broken one from the right sender, so
        // each datagram fails for a different reason.
        Peer.Deliver(Alpha, Datagram(new HostList([Server(9, Alpha)]).Write));
        Peer.Deliver(Master, BitBuffer.FromBytes([1, 0xFF, 0xFF, 0xFF, 0x7F]));
        discovery._Update(0f);

        Assert.Empty(discovery.GetServerList());
        // Neither datagram ends the update: the manager goes on waiting for a usable list.
        Assert.Equal(MasterServerManager.STATE.MS_UPDATING, discovery.mState);
        Assert.Contains(log, line => line.StartsWith("Discovery datagram from " + Master + " refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Refresh_broadcasts_a_ping_and_LAN_servers_that_answer_are_listed_but_never_picked()
    {
        var lan = IPAddress.Parse("192.0.2.255");
        using MasterServerManager discovery = Make(withMaster: false, lan: lan);
        discovery.Refresh();
        // One ping goes to each port of the LAN range, in rising order.
        Assert.Equal(Enumerable.Range(MasterServerManager.FirstLanPort, MasterServerManager.LanPortCount),
            Peer.Sent.Select(s => s.To.Port));
        Assert.All(Peer.Sent, s => Assert.Equal(lan, s.To.Address));

        double sentAt = DiscoveryPing.Read(Skip(BitBuffer.FromBytes(Peer.Sent[0].Bytes))).ClientTime;
        now = sentAt + 0.01;
        Peer.Deliver(Alpha, Datagram(new DiscoveryPong(44, true, sentAt).Write));
        discovery._Update(0f);

        GameServerInfo found = Assert.Single(discovery.GetServerList());
        Assert.Equal((44L, Alpha, true), (found.uniqueID, found.hostInfo[0], found.canConnect));
        // The server is the only entry, can be connected to and answered in 0.01 seconds, yet as a
        // LAN server it is not offered as the best.
        Assert.Null(discovery.GetBestServer());
    }

    /// <summary>
    /// Reads past the marker byte and returns the same buffer, so DiscoveryPing.Read can follow in
    /// one expression.
    /// </summary>
    private static BitBuffer Skip(BitBuffer buffer)
    {
        buffer.ReadByte();
        return buffer;
    }
}
