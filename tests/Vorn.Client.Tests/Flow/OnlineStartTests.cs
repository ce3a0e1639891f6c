/*
 * Presses PLAY on a harnessed client and checks which server the game connection goes to: the one
 * discovery found, the configured direct one, or the single-player game at 127.0.0.1. The tests
 * call OnConnect and then let time pass with Step and StepFor, since time-outs and the choice of
 * server fall due while stepping. DiscoveryPeers shows the datagrams of the look-up and Peers the
 * game connections, so an empty Peers list means that nothing has been joined yet.
 */
using System.Net;
using Vorn.Client.Connection;
using Vorn.Client.Presentation;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Client.Tests.Flow;

/// <summary>PLAY with a master server or a "--connect" server configured.</summary>
public class OnlineStartTests
{
    private static readonly IPEndPoint Master = new(IPAddress.Parse("192.0.2.1"), 45001);
    private static readonly IPEndPoint Arena = new(IPAddress.Parse("192.0.2.20"), 45007);

    /// <summary>
    /// The pad bits go in last, so they follow the body that the caller's writer produced.
    /// </summary>
    private static BitBuffer Datagram(Action<BitBuffer> write)
    {
        var buffer = new BitBuffer();
        write(buffer);
        buffer.WritePadBits();
        return buffer;
    }

    [Fact]
    public void Play_asks_the_master_server_and_joins_the_server_it_found()
    {
        using var h = new ClientHarness(masterServer: new HostAndPort("192.0.2.1", 45001));
        h.Client.OnConnect();
        h.Step();
        var discovery = h.DiscoveryPeers.Last!;
        Assert.Equal(Master, Assert.Single(discovery.Sent).To);

        discovery.Deliver(Master, Datagram(new HostList([new HostListEntry(3, Arena, Arena, 500, 10, "arena", 8)]).Write));
        h.Step();
        // The pong has to echo the client time of the ping, so it is read back from the last
        // datagram sent; the byte before the ping's body is skipped first.
        var reader = BitBuffer.FromBytes(discovery.Sent.Last().Bytes);
        reader.ReadByte();
        discovery.Deliver(Arena, Datagram(new DiscoveryPong(3, true, DiscoveryPing.Read(reader).ClientTime).Write));
        // The pong alone does not cause a join: 0.9 s later there is still no game connection, and
        // 0.3 s more brings it.
        h.StepFor(0.9f);
        Assert.Empty(h.Peers.Peers);

        h.StepFor(0.3f);
        Assert.False(h.Client.isSingleGame);
        Assert.Equal(("192.0.2.20", 45007), (h.Peer.Connected!.Value.Host, h.Peer.Connected.Value.Port));
        Assert.Equal("arena", h.Presenter.LoadingServerName);
        Assert.Equal(3, h.Client.lastServer!.uniqueID);
    }

    [Fact]
    public void Play_with_a_silent_master_server_becomes_a_single_player_game_after_its_time_out()
    {
        using var h = new ClientHarness(masterServer: new HostAndPort("192.0.2.1", 45001));
        h.Client.OnConnect();
        // Brackets the time-out: nothing is joined after 2.9 s, and the fallback is there by about
        // 3.2 s.
        h.StepFor(2.9f);
        Assert.Empty(h.Peers.Peers);

        h.StepFor(0.3f);
        Assert.Contains("NO SERVER", h.Log);
        Assert.True(h.Client.isSingleGame);
        Assert.Equal("127.0.0.1", h.Peer.Connected!.Value.Host);
    }

    [Fact]
    public void Direct_server_is_joined_without_discovery()
    {
        using var h = new ClientHarness(masterServer: new HostAndPort("192.0.2.1", 45001), directServer: new HostAndPort("192.0.2.20", 45007));
        h.Client.OnConnect();
        h.StepFor(0.1f);

        // Both servers are configured and the direct one wins, so no discovery peer is even
        // created.
        Assert.Null(h.DiscoveryPeers.Last);
        Assert.False(h.Client.isSingleGame);
        Assert.Equal(("192.0.2.20", 45007), (h.Peer.Connected!.Value.Host, h.Peer.Connected.Value.Port));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_that_never_answers_warns_and_single_player_starts_only_when_the_window_cannot_ask(bool windowAsks)
    {
        using var h = new ClientHarness(directServer: new HostAndPort("192.0.2.20", 45007));
        h.Presenter.AsksOnNetworkFailure = windowAsks;
        h.Client.OnConnect();
        h.StepFor(8.3f);

        Assert.Equal(["Timeout"], h.Peers.Peers[0].Disconnects);
        Assert.Equal(1, h.Presenter.NetWarnings);
        // The fallback gets another 0.2 s to open its own connection: a second peer when the
        // window cannot ask, still the one timed-out peer when it can.
        h.StepFor(0.2f);
        Assert.Equal(windowAsks ? 1 : 2, h.Peers.Peers.Count);
        Assert.Equal(!windowAsks, h.Client.isSingleGame);
        Assert.Equal(windowAsks ? "192.0.2.20" : "127.0.0.1", h.Peer.Connected!.Value.Host);
        Assert.Null(h.Client.lastServer);
    }

    [Fact]
    public void Full_server_refusal_is_shown_at_once_and_no_single_player_game_starts()
    {
        using var h = new ClientHarness(directServer: new HostAndPort("192.0.2.20", 45007));
        h.Client.OnConnect();
        h.StepFor(0.1f);
        h.Peer.RaiseDisconnected(DisconnectReasons.ServerFull);
        h.StepFor(0.1f);

        Assert.Equal([ClientTexts.ServerFull], h.Presenter.Errors);
        Assert.False(h.Client.isConnecting);
        // Longer than the 8.3 s in which a silent server times out, so a late fallback would show
        // up here as a second peer.
        h.StepFor(9f);
        Assert.Single(h.Peers.Peers);
        Assert.Equal(ClientStat.WAITING, h.Client.clientStat);
    }
}
