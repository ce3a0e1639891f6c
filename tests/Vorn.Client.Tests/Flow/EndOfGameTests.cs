/*
 * Plays rounds to their end by death, lost connection or quitting, and checks what the player is
 * offered and what is stored. A death message puts the client into a timed death view; after it
 * the client disconnects and opens either the revive offer or the result. The tests answer these
 * dialogs through the callbacks that the presenter recorded, YesNo and Result, and step again so
 * that the answer takes effect. Scores, gold and gems are read from the harness's user data, and a
 * reconnect shows up as a second peer.
 */
using Vorn.Client.Connection;
using Vorn.Client.Input;
using Vorn.Client.Presentation;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Client.Tests.Flow;

public class EndOfGameTests
{
    private static BitBuffer Dead(uint kills, int level, string killer = "bot") =>
        Wire.Of(new DeadMessage(kills, level, killer), (m, b) => m.Write(b));

    /// <summary>
    /// Needs a client that is logged in and has its own tank. The state check comes before the
    /// wait, because the 5.1 s outlast the death view and move the client on to the revive offer or
    /// the result.
    /// </summary>
    private static void Die(ClientHarness h, uint kills, int level)
    {
        h.Receive(Dead(kills, level));
        Assert.Equal(ClientStat.DISCONNECT_READY, h.Client.clientStat);
        h.StepFor(5.1f);
    }

    [Fact]
    public void Death_below_level_5_goes_straight_to_the_result_and_pays_gold_per_kill()
    {
        using var h = new ClientHarness();
        h.User.Gold = 100;
        h.LoginWithTank(slot: 1, level: 4);

        Die(h, kills: 7, level: 4);

        Assert.Equal(["DEAD"], h.Peer.Disconnects);
        // Level, kills and killer come from the death message. The last entry is read because a
        // score can be handed over more than once in a round.
        Assert.Equal((4, 7, "bot", 3), h.User.Scores[^1]);
        Assert.Null(h.Presenter.OpenOf("yesno"));
        Assert.Equal(7, h.Presenter.OpenOf("result")!.KillCount);
        // One gold per kill: 100 + 7 = 107.
        Assert.Equal(107, h.User.Gold);
        Assert.Equal(1, h.User.PlayCount);
        Assert.Empty(h.Client.World.GameStatePlayer);
        Assert.Null(h.Client.World.myTank);
        Assert.Equal(ClientStat.WAITING, h.Client.clientStat);
    }

    [Fact]
    public void Enter_after_a_death_leads_to_the_result_at_once_and_does_nothing_in_play()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1, level: 4);
        // The same key is tried before the death, to show that it acts on the death view alone and
        // cannot end a running round.
        h.Step(InputSnapshot.None with { ContinuePressed = true });   // in play: no effect
        Assert.Empty(h.Peer.Disconnects);
        Assert.False(h.Client.InDeathView);

        h.Receive(Dead(2, 4));
        Assert.True(h.Client.InDeathView);
        // Half a second is well inside the death view, so the disconnect that follows comes from
        // the key and not from the timer.
        h.StepFor(0.5f);
        Assert.Empty(h.Peer.Disconnects);
        h.Step(InputSnapshot.None with { ContinuePressed = true });
        h.Step();

        Assert.Equal(["DEAD"], h.Peer.Disconnects);
        Assert.Equal(2, h.Presenter.OpenOf("result")!.KillCount);
        Assert.False(h.Client.InDeathView);
    }

    [Fact]
    public void A_paid_revive_reconnects_with_the_tank_and_the_next_death_offers_none()
    {
        using var h = new ClientHarness();
        h.User.Gem = 10;
        h.LoginWithTank(slot: 1, level: 6);
        // The arguments after the slot are level, DMG, RELOAD and HP. The values 2, 1, 2 must come
        // back in the revive login as DMG 2, HP 2, RELOAD 1.
        h.Client.World.OnUpgradeInfo(1, 6, 2, 1, 2, isForce: false);

        Die(h, kills: 3, level: 6);
        var offer = h.Presenter.OpenOf("yesno", ClientTexts.ReviveQuestion)!;
        // The price shown is 10, exactly what the user owns, so paying leaves 0 gems, and that new
        // balance is uploaded.
        Assert.Equal("10", offer.Argument);
        offer.YesNo!(true);
        h.Step();

        Assert.Equal(0, h.User.Gem);
        Assert.Equal(1, h.User.RevivePurchases);
        Assert.Equal([0L], h.User.UploadedGems);
        Assert.False(offer.IsOpen);
        Assert.Equal(2, h.Peers.Peers.Count);
        h.StepFor(0.1f);
        // h.Peer now means the second peer, so the login read below is the one sent on the
        // reconnect.
        h.Peer.RaiseConnected();
        h.Step();
        LoginRequest login = LoginRequest.Read(Assert.Single(h.Peer.SentOf(PacketType.Login)));
        TankResurrectionData revival = login.Revival!;
        Assert.Equal((6, 2, 2, 1, 0), (revival.curLEVEL, revival.curUpgradLevel_DMG, revival.curUpgradLevel_HP, revival.curUpgradLevel_RELOAD, revival.curEXP));

        h.Peer.RaiseData(Wire.LoginReply(1, h.Tables));
        h.Step();
        // Level 8 would qualify for an offer, and a lack of gems does not suppress one either.
        // What rules it out at this death is the revive already used.
        h.Receive(Wire.AllPlayers(Wire.Tank(1, level: 8)));
        Die(h, kills: 1, level: 8);

        // Dialogs also keeps closed ones, so a single match is the offer answered earlier.
        Assert.Single(h.Presenter.Dialogs, d => d.Text == ClientTexts.ReviveQuestion);
        Assert.NotNull(h.Presenter.OpenOf("result"));
        Assert.False(h.Client.isResurrectionConnect);
    }

    [Fact]
    public void Yes_with_too_few_gems_opens_the_shop_and_keeps_the_offer_open()
    {
        using var h = new ClientHarness();
        // One gem short of the price of 10.
        h.User.Gem = 9;
        h.LoginWithTank(slot: 1, level: 5);
        Die(h, kills: 2, level: 5);

        var offer = h.Presenter.OpenOf("yesno", ClientTexts.ReviveQuestion)!;
        offer.YesNo!(true);

        Assert.True(offer.IsOpen);
        var shop = h.Presenter.OpenOf("shop")!;
        // The shop lies on top of the popup stack while the offer stays open beneath it, so the
        // player can return to the offer after buying.
        Assert.Same(shop, h.Client.lastPopup.Peek());
        Assert.Equal(9, h.User.Gem);
        Assert.Single(h.Peers.Peers);

        // Declining afterwards still has to lead to the result, or the round would have no way
        // out.
        offer.YesNo!(false);
        Assert.False(offer.IsOpen);
        Assert.NotNull(h.Presenter.OpenOf("result"));
    }

    [Fact]
    public void Dialogs_the_window_closed_unannounced_do_not_swallow_the_back_key_of_the_next_game()
    {
        using var h = new ClientHarness();
        h.User.Gem = 0;
        h.LoginWithTank(slot: 1, level: 5);
        Die(h, kills: 1, level: 5);
        h.Presenter.OpenOf("yesno", ClientTexts.ReviveQuestion)!.YesNo!(true);
        // Closing the dialog directly bypasses the client, so its popup stack can still hold an
        // entry for a shop that is gone.
        h.Presenter.OpenOf("shop")!.Close();   // closed in the window; the client is not told
        h.Presenter.OpenOf("yesno", ClientTexts.ReviveQuestion)!.YesNo!(false);
        h.Presenter.OpenOf("result")!.Result!(ResultAnswer.Retry);
        h.StepFor(0.1f);
        h.Peer.RaiseConnected();
        h.Step();
        h.Peer.RaiseData(Wire.LoginReply(1, h.Tables));
        h.Step();

        // If such a leftover entry used up this key press, the quit question would not open.
        h.Step(InputSnapshot.None with { BackPressed = true });

        Assert.NotNull(h.Presenter.OpenOf("yesno", ClientTexts.QuitQuestion));
    }

    [Theory]
    [InlineData("", 4, TestTables.Light, false)]        // below level 5
    [InlineData("", 5, TestTables.Light, true)]
    [InlineData("", 9, TestTables.Boss, false)]         // the boss is never revived
    [InlineData("pq001", 9, TestTables.Light, false)]   // the channel without revives
    public void A_death_offers_a_revive_only_from_level_5_off_the_boss_and_off_the_no_revive_channel(
        string channel, int level, int tankType, bool offered)
    {
        using var h = new ClientHarness(channel);
        // 50 gems are more than the price, so in no row can a lack of gems explain a missing
        // offer.
        h.User.Gem = 50;
        h.Login(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1, level: level, tankType: tankType)));
        Die(h, kills: 2, level: level);

        // The two checks are opposites: a death leads to the offer or straight to the result, not
        // to both at once.
        Assert.Equal(offered, h.Presenter.OpenOf("yesno", ClientTexts.ReviveQuestion) is not null);
        Assert.Equal(!offered, h.Presenter.OpenOf("result") is not null);
    }

    [Fact]
    public void A_lost_connection_hands_the_score_over_says_so_and_shows_the_result()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1, level: 7);
        // The message carries the running total of 4 and 1 newly added kill. The total is what the
        // score and the result show.
        h.Receive(Wire.Of(new KillMessage(4, 1, false), (m, b) => m.Write(b)));

        h.Peer.RaiseDisconnected("Connection timed out");
        h.Step();
        h.Step();

        // Without a death message the level comes from the own tank and the killer stays empty.
        Assert.Equal((7, 4, "", 3), h.User.Scores[^1]);
        Assert.Equal([ClientTexts.ConnectionLost], h.Presenter.Errors);
        Assert.Equal(4, h.Presenter.OpenOf("result")!.KillCount);
        Assert.Equal(ClientStat.WAITING, h.Client.clientStat);
    }

    [Fact]
    public void The_quit_dialog_hands_the_score_over_and_leaves_with_EXIT()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1, level: 3);
        h.Step(InputSnapshot.None with { BackPressed = true });
        var quit = h.Presenter.OpenOf("yesno", ClientTexts.QuitQuestion)!;

        h.Step(InputSnapshot.None with { BackPressed = true });   // the back key closes the open dialog
        Assert.False(quit.IsOpen);

        h.Step(InputSnapshot.None with { BackPressed = true });
        // The dialog has to be fetched again: the earlier one was closed by the back key, and this
        // press opened a new one.
        quit = h.Presenter.OpenOf("yesno", ClientTexts.QuitQuestion)!;
        quit.YesNo!(true);
        h.Step();
        h.Step();

        Assert.Equal(["EXIT"], h.Peer.Disconnects);
        Assert.Equal((3, 0, "", 3), h.User.Scores[0]);
        // Leaving by choice must not be reported as a lost connection, although the link ends here
        // too.
        Assert.Empty(h.Presenter.Errors);
        Assert.NotNull(h.Presenter.OpenOf("result"));
    }

    /// <summary>
    /// The question is closed in three ways, by the back key, by "no" and by "yes", and the hold
    /// must end after each. A hold that outlived its dialog would leave the round frozen. In the
    /// online row RoundHeld stays false throughout.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // an online round goes on for everyone else: it is never held
    public void The_quit_question_holds_a_single_player_round_while_it_is_open(bool single)
    {
        using var h = single ? new ClientHarness() : new ClientHarness(directServer: new Vorn.Protocol.Transport.HostAndPort("192.0.2.20", 45007));
        h.Login(slot: 1, single: single);
        h.Receive(Wire.AllPlayers(Wire.Tank(1)));
        Assert.Equal(single, h.Client.isSingleGame);
        Assert.False(h.Client.RoundHeld);

        h.Step(InputSnapshot.None with { BackPressed = true });
        Assert.Equal(single, h.Client.RoundHeld);
        h.Step(InputSnapshot.None with { BackPressed = true });   // closed by the back key
        Assert.False(h.Client.RoundHeld);

        h.Step(InputSnapshot.None with { BackPressed = true });
        Assert.Equal(single, h.Client.RoundHeld);
        h.Presenter.OpenOf("yesno", ClientTexts.QuitQuestion)!.YesNo!(false);   // "no": play on
        h.Step();
        Assert.False(h.Client.RoundHeld);

        h.Step(InputSnapshot.None with { BackPressed = true });
        h.Presenter.OpenOf("yesno", ClientTexts.QuitQuestion)!.YesNo!(true);    // "yes": the round is left
        h.Step();
        Assert.False(h.Client.RoundHeld);
    }

    [Fact]
    public void The_back_key_on_the_result_goes_home()
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1, level: 2);
        Die(h, kills: 0, level: 2);
        var result = h.Presenter.OpenOf("result")!;

        // The back key counts as the answer Home, so the numbers below match the Home row of the
        // next test.
        h.Client.OnBackKey();
        h.StepFor(0.1f);

        Assert.False(result.IsOpen);
        Assert.Equal(1, h.Server.Stops);               // home, not a new round
        Assert.Equal(1, h.User.RankingRefreshes);
        Assert.False(h.Client.isConnecting);
        Assert.Null(h.Presenter.OpenOf("yesno"));      // no quit question over the menu
    }

    /// <summary>
    /// Home stops the local server and refreshes the ranking. Retry leaves the server running and
    /// opens a second peer for the new round.
    /// </summary>
    [Theory]
    [InlineData(ResultAnswer.Home, 1, 1)]
    [InlineData(ResultAnswer.Retry, 0, 0)]
    public void The_result_leads_home_or_into_a_new_game(ResultAnswer answer, int serverStops, int rankingRefreshes)
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1, level: 2);
        Die(h, kills: 0, level: 2);

        h.Presenter.OpenOf("result")!.Result!(answer);
        h.StepFor(0.1f);

        Assert.Equal(serverStops, h.Server.Stops);
        Assert.Equal(rankingRefreshes, h.User.RankingRefreshes);
        Assert.Equal(answer == ResultAnswer.Retry ? 2 : 1, h.Peers.Peers.Count);
        Assert.Equal(answer == ResultAnswer.Retry, h.Client.isConnecting);
    }
}
