using Vorn.Client.Connection;
using Vorn.Client.Input;
using Vorn.Client.Presentation;
using Vorn.Client.Tests.Fakes;
using Vorn.Protocol.Transport;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Client.Tests.Integration;

/// <summary>
/// How rounds end on the lockstep pair, the real server deciding: what each ending pays, what the
/// player is told, and the paid revive whether its new connection gets in or not.
/// </summary>
public sealed class RoundEndTests : LockstepPairTest
{
    private const int LastRoundKills = 5;

    public RoundEndTests()
        : base("vorn-round-end-", "Finisher")
    {
        // The round before these ones ended with 5 kills, paid as 5 gold.
        User.SetLastScore(4, LastRoundKills, "", User.LastFlag);
        User.Gold = LastRoundKills;
    }

    /// <summary>In a round with the own tank seen; its tank on the server.</summary>
    private Tank Playing()
    {
        Client.OnConnectSingle();
        RunUntil(() => Client.clientStat == ClientStat.LOGIN_SUCCESS && Client.World.myTank is not null && !Client.isConnecting, 200);
        return Server.Room.GetTank((int)Client.World.readyMyUID)!;
    }

    /// <summary>The server credits kills to the own tank until the client has heard of them all.</summary>
    private void Kills(Tank tank, uint kills)
    {
        if (kills == 0)
        {
            return;
        }
        uint total = tank.killCount + kills;
        tank.AddKill(kills, false);
        RunUntil(() => Client.World.KillCountShown == total, 20);
    }

    /// <summary>The own tank reaches a level that may be revived.</summary>
    private void LevelUp(Tank tank)
    {
        while (tank.curLEVEL < TankClient3.ReviveMinLevel + 1)
        {
            tank.GetEXP(500);
        }
        RunUntil(() => Client.World.myTank?.curLEVEL == tank.curLEVEL, 20);
    }

    /// <summary>The server destroys the own tank; the client leaves a few seconds later.</summary>
    private void Destroyed(Tank tank, Func<bool> until)
    {
        tank.OnDead("bot", null);
        RunUntil(until, (int)((TankClient3.DeadDisconnectDelay + 1f) / Frame));
    }

    /// <summary>A round with kills, at a level that may be revived, ends in a death and the revive offer.</summary>
    private Tank DiesWithReviveOffered(long gems, uint kills)
    {
        User.Gem = gems;
        Tank tank = Playing();
        LevelUp(tank);
        Kills(tank, kills);
        Destroyed(tank, () => ReviveOffer is not null);
        return tank;
    }

    private FakePresenter.Dialog? ReviveOffer => Presenter.OpenOf("yesno", ClientTexts.ReviveQuestion);

    [Theory]
    [InlineData(DisconnectReasons.ServerShuttingDown, true, 0u, ClientTexts.ServerShuttingDown, null)]
    [InlineData(DisconnectReasons.ServerShuttingDown, true, 3u, ClientTexts.ServerShuttingDown, null)]
    [InlineData(DisconnectReasons.ServerStopped, true, 1u, ClientTexts.ServerShuttingDown, null)]                       // the single-player server stopped
    [InlineData(DisconnectReasons.TooManyMessages, false, 0u, ClientTexts.TooManyMessages, null)]  // the flood guard's kick
    [InlineData(DisconnectReasons.Replaced, false, 2u, ClientTexts.ReplacedByNewConnection, null)]
    [InlineData("Maintenance at noon", false, 0u, ClientTexts.ClosedByServer, "Maintenance at noon")]
    public void A_round_the_server_ends_pays_its_own_kills_once_and_says_why(
        string reason, bool wholeServerStops, uint kills, string told, string? toldArgument)
    {
        Tank tank = Playing();
        Kills(tank, kills);

        if (wholeServerStops)
        {
            Server.Stop(reason);
        }
        else
        {
            Server.Links[^1].ServerSide.Disconnect(reason);
        }
        RunUntil(() => Presenter.OpenOf("result") is not null, 20);

        Assert.Equal((int)kills, Presenter.OpenOf("result")!.KillCount);
        Assert.Equal(LastRoundKills + kills, User.Gold);
        Assert.Equal(1, User.PlayCount);
        Assert.Equal([told], Presenter.Errors);
        Assert.Equal([toldArgument], Presenter.NoticeArguments);
        Assert.Null(ReviveOffer);
    }

    [Fact]
    public void A_death_and_a_quit_pay_their_round_and_tell_no_reason()
    {
        Tank tank = Playing();
        Kills(tank, 2);
        Destroyed(tank, () => Presenter.OpenOf("result") is not null);
        Assert.Equal(2, Presenter.OpenOf("result")!.KillCount);
        Presenter.OpenOf("result")!.Result!(ResultAnswer.Retry);

        tank = Playing();
        Client.OpenQuitPopup();
        Presenter.OpenOf("yesno", ClientTexts.QuitQuestion)!.YesNo!(true);
        RunUntil(() => Presenter.OpenOf("result") is not null, 20);

        Assert.Equal(0, Presenter.OpenOf("result")!.KillCount);
        Assert.Equal(LastRoundKills + 2, User.Gold);
        Assert.Equal(2, User.PlayCount);
        Assert.Empty(Presenter.Errors);
    }

    [Fact]
    public void Every_life_of_a_revived_round_pays_its_kills()
    {
        int level = DiesWithReviveOffered(TankClient3.RevivePrice, 4).curLEVEL;

        ReviveOffer!.YesNo!(true);
        RunUntil(() => Client.clientStat == ClientStat.LOGIN_SUCCESS && Client.World.myTank is not null && !Client.isConnecting, 200);
        Tank revived = Server.Room.GetTank((int)Client.World.readyMyUID)!;
        Assert.Equal(level, revived.curLEVEL);
        Assert.Equal(0, User.Gem);
        Kills(revived, 3);
        Destroyed(revived, () => Presenter.OpenOf("result") is not null);

        Assert.Equal(4 + 3, Presenter.OpenOf("result")!.KillCount);
        Assert.Equal(LastRoundKills + 4 + 3, User.Gold);
        Assert.Equal(1, User.PlayCount);
        Assert.Empty(Presenter.Errors);
    }

    [Fact]
    public void A_revive_that_cannot_connect_gives_its_gems_back_and_ends_the_round_as_the_death_did()
    {
        DiesWithReviveOffered(TankClient3.RevivePrice, 4);
        int links = Server.Links.Count;

        ReviveOffer!.YesNo!(true);
        // The new connection gets through to the server, then the network goes before the login is in.
        RunUntil(() => Server.Links.Count > links && Server.Links[^1].IsOpen, 20);
        Server.Links[^1].Cut();
        RunUntil(() => Presenter.OpenOf("result") is not null, 20);

        Assert.Equal(TankClient3.RevivePrice, User.Gem);
        Assert.Equal(2, User.UploadedGems.Count);                          // the payment, then the refund
        Assert.Equal(TankClient3.RevivePrice, User.UploadedGems[^1]);
        Assert.Equal(4, Presenter.OpenOf("result")!.KillCount);
        Assert.Equal(LastRoundKills + 4, User.Gold);
        Assert.Equal([ClientTexts.ReviveFailed], Presenter.Errors);
        Assert.Equal(["10"], Presenter.NoticeArguments);
        Assert.False(Client.isResurrectionConnect);
        Assert.Null(Client.lastResurrectionData);

        // The next game starts fresh: no revive record at its login.
        Presenter.OpenOf("result")!.Result!(ResultAnswer.Retry);
        Assert.Equal(1, Playing().curLEVEL);
    }

    [Fact]
    public void The_back_key_leaves_the_revive_shop_then_the_revive_offer()
    {
        DiesWithReviveOffered(TankClient3.RevivePrice - 1, 0);
        ReviveOffer!.YesNo!(true);
        FakePresenter.Dialog shop = Presenter.OpenOf("shop")!;

        Client.Update(Frame, InputSnapshot.None with { BackPressed = true });
        Assert.False(shop.IsOpen);
        Assert.NotNull(ReviveOffer);
        Assert.Null(Presenter.OpenOf("result"));

        Client.Update(Frame, InputSnapshot.None with { BackPressed = true });
        Assert.Null(ReviveOffer);
        Assert.NotNull(Presenter.OpenOf("result"));
        Assert.Equal(TankClient3.RevivePrice - 1, User.Gem);
    }
}
