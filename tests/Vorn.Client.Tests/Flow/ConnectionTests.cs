/*
 * Drives the client from the play button to a finished or failed login, with simulated time and a
 * scripted network peer. A test sets the user data, starts a connection, lets time pass with
 * StepFor, then raises network events on the peer by hand. A raised event takes effect in a later
 * Step, so a login runs in this order: StepFor, RaiseConnected, Step, RaiseData with the reply,
 * Step. The assertions read the client's state, the packets and disconnect reasons the peer
 * recorded, and what the presenter was told to show.
 */
using Vorn.Client.Connection;
using Vorn.Client.Presentation;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Client.Tests.Flow;

public class ConnectionTests
{
    [Fact]
    public void A_single_player_start_connects_with_the_hail_and_logs_in()
    {
        using var h = new ClientHarness();
        h.User.SelectedTankIndex = 1;
        h.User.SelectedSkin = 1;
        h.Login(slot: 9);

        Assert.Equal(ClientStat.LOGIN_SUCCESS, h.Client.clientStat);
        (string host, int port, byte[] hail) = h.Peer.Connected!.Value;
        Assert.Equal("127.0.0.1", host);
        Assert.Equal(h.Server.Port, port);
        // The hail is read back in the order it was written, a string and then an int. The login
        // request below ends its positional values with the same 8.
        BitBuffer hailBuffer = BitBuffer.FromBytes(hail);
        Assert.Equal("VornArena-2026", hailBuffer.ReadString());
        Assert.Equal(8, hailBuffer.ReadInt32());

        LoginRequest login = LoginRequest.Read(Assert.Single(h.Peer.SentOf(PacketType.Login)));
        Assert.Equal(new LoginRequest("Tester", 1, false, 3, 1, null, 8, WantsSeatKey: true), login);
        // The slot from the login reply becomes the own id, and the nickname is filed under that
        // id.
        Assert.Equal(9u, h.Client.World.readyMyUID);
        Assert.Equal("Tester", h.Client.World.PlayerNickName[9]);
        Assert.Contains("Login!!", h.Log);
        Assert.True(h.Presenter.InterfaceActive);
        Assert.False(h.Presenter.LoadingOpen);
        Assert.False(h.Client.isConnecting);
    }

    [Fact]
    public void Pressing_play_twice_starts_one_connection()
    {
        using var h = new ClientHarness();
        h.Client.OnConnectSingle();
        h.Client.OnConnectSingle();
        h.Client.OnConnect();
        // A running server is connected to within 0.1 s, so 0.2 s would be enough for a second or
        // third peer to show up.
        h.StepFor(0.2f);
        Assert.Single(h.Peers.Peers);
    }

    [Fact]
    public void An_empty_nickname_starts_nothing()
    {
        using var h = new ClientHarness();
        h.User.LastNickName = "";
        h.Client.OnConnectSingle();
        h.StepFor(0.2f);
        Assert.Empty(h.Peers.Peers);
        Assert.False(h.Client.isConnecting);
    }

    [Fact]
    public void Online_without_a_server_falls_back_to_single_player()
    {
        using var h = new ClientHarness();
        // This harness is built without a direct server, so the online start has no target and
        // must end at the local address.
        h.Client.OnConnect();
        h.StepFor(0.1f);

        Assert.Contains("NO SERVER", h.Log);
        Assert.True(h.Client.isSingleGame);
        Assert.Equal("127.0.0.1", h.Peer.Connected!.Value.Host);
    }

    /// <summary>
    /// The rows bracket the 2 s wait: at 1.9 s there is no connection yet, at 2.2 s there is one.
    /// With the server already running, 0.1 s is enough.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1f, true)]    // running: connects after two frames
    [InlineData(false, 1.9f, false)]  // started now: waits 2 s first
    [InlineData(false, 2.2f, true)]
    public void Single_player_waits_for_a_freshly_started_server(bool running, float after, bool connected)
    {
        using var h = new ClientHarness();
        h.Server.IsRunning = running;
        h.Client.OnConnectSingle();
        h.StepFor(after);

        Assert.Equal(running ? 0 : 1, h.Server.Starts);
        // The count is tested first, so h.Peer is not read in the row where no peer exists yet.
        Assert.Equal(connected, h.Peers.Peers.Count == 1 && h.Peer.Connected is not null);
    }

    [Fact]
    public void A_login_reply_without_tables_keeps_the_previous_ones()
    {
        using var h = new ClientHarness();
        h.Client.OnConnectSingle();
        h.StepFor(0.1f);
        h.Peer.RaiseConnected();
        h.Step();
        h.Peer.RaiseData(Wire.LoginReply(4, tables: null));
        h.Step();

        Assert.Equal(ClientStat.LOGIN_SUCCESS, h.Client.clientStat);
        // Same compares references: the client must still hold the very tables it had before, not
        // an equal copy.
        Assert.Same(h.Tables, h.Client.GameDataContainer);
    }

    [Fact]
    public void In_game_messages_before_the_login_are_dropped()
    {
        using var h = new ClientHarness();
        h.Client.OnConnectSingle();
        h.StepFor(0.1f);
        h.Peer.RaiseConnected();
        h.Step();
        // The tank list arrives after the connection but before the login reply. The world is
        // still empty after the login, which shows that the list was discarded and not kept for
        // later.
        h.Peer.RaiseData(Wire.AllPlayers(Wire.Tank(3)));
        h.Step();
        h.Peer.RaiseData(Wire.LoginReply(4, h.Tables));
        h.StepFor(0.1f);

        Assert.Empty(h.Client.World.GameStatePlayer);
    }

    [Fact]
    public void While_paused_a_death_disconnects_at_once_without_its_score_and_other_messages_are_dropped()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 2, level: 3);
        h.Client.OnApplicationPause(true);

        h.Receive(Wire.AllPlayers(Wire.Tank(2), Wire.Tank(5)));
        // Tank 5 was in the list received during the pause, so a count of one proves that the list
        // was not applied.
        Assert.Single(h.Client.World.GameStatePlayer);

        h.Receive(Wire.Of(new DeadMessage(4, 3, "bot"), (m, b) => m.Write(b)));

        Assert.Equal(["DEAD"], h.Peer.Disconnects);
        // Not the message's 4 kills by "bot": the round ends with what the client itself had seen.
        Assert.Equal([(3, 0, "", 3)], h.User.Scores);
        Assert.Equal(0, h.Client.PendingMessages);
    }

    [Fact]
    public void A_disconnect_while_connecting_shuts_the_peer_and_opens_no_result()
    {
        using var h = new ClientHarness();
        h.Client.OnConnectSingle();
        h.StepFor(0.1f);
        // The disconnect comes before RaiseConnected, so no round has existed and there is no
        // score to show. The server's reason is passed on as the shutdown reason.
        h.Peer.RaiseDisconnected("Server Full");
        h.StepFor(0.1f);

        Assert.Equal(ClientStat.WAITING, h.Client.clientStat);
        Assert.Equal("Server Full", h.Peer.ShutdownReason);
        Assert.Null(h.Client.Client);
        Assert.Null(h.Presenter.OpenOf("result"));
    }

    [Fact]
    public void A_start_that_gets_no_answer_in_8_seconds_returns_to_the_menu_with_a_message()
    {
        using var h = new ClientHarness();
        h.Client.OnConnectSingle();
        // 7.9 s lies just inside the 8 s limit and the further 0.3 s passes it, so the test pins
        // the limit from both sides.
        h.StepFor(7.9f);
        Assert.Empty(h.Peer.Disconnects);

        h.StepFor(0.3f);

        Assert.Equal(["Timeout"], h.Peer.Disconnects);
        Assert.Single(h.Presenter.Errors);
        Assert.False(h.Presenter.GameVisual[^1]);
        Assert.False(h.Client.isConnecting);
        Assert.Equal(ClientStat.WAITING, h.Client.clientStat);
    }

    [Fact]
    public void A_server_that_cannot_start_is_reported_plainly()
    {
        using var h = new ClientHarness();
        h.Server.IsRunning = false;
        h.Server.FailsToStart = true;
        h.Client.OnConnectSingle();
        // 10.5 s covers the 2 s wait for a started server followed by the 8 s connection limit.
        // Comparing the whole error list shows that the timeout adds no second message.
        h.StepFor(10.5f);

        Assert.Equal([ClientTexts.ServerNotStarted], h.Presenter.Errors);
        Assert.Single(h.Peers.Peers);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void The_controller_setting_mirrors_the_on_screen_joystick(bool rightHanded, float scale)
    {
        using var h = new ClientHarness();
        h.User.LastControllerSetting = rightHanded;
        h.Login();
        Assert.Equal(scale, h.Client.JoystickScaleX);
    }

    [Fact]
    public void A_revive_login_carries_the_record_in_name_order()
    {
        var record = new TankResurrectionData { tankDataIdx = 1, skinIdx = 1, curLEVEL = 6, curUpgradLevel_DMG = 2, curUpgradLevel_HP = 1, curUpgradLevel_RELOAD = 2 };
        var request = new LoginRequest("n", 1, false, 0, 1, record, 8);
        var b = new BitBuffer();
        request.Write(b);
        // These reads skip the packet type, the name "n" and the four small values before the
        // record. The bool that follows says that a record is present.
        b.ReadByte();
        b.ReadString();
        b.ReadByte();
        b.ReadBool();
        b.ReadByte();
        b.ReadByte();
        Assert.True(b.ReadBool());
        int[] fields = Enumerable.Range(0, 7).Select(_ => b.ReadInt32()).ToArray();
        // Ordered by field name: curEXP 0 (not set above), curLEVEL 6, DMG 2, HP 1, RELOAD 2,
        // skinIdx 1, tankDataIdx 1. The order of the initializer above plays no part, and a reader
        // using another order would mix up the values.
        Assert.Equal([0, 6, 2, 1, 2, 1, 1], fields);
    }
}
