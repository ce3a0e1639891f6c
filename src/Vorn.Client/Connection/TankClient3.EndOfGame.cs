using Vorn.Client.EndOfGame;
using Vorn.Client.Events;
using Vorn.Client.Presentation;
using Vorn.Client.Tanks;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Client.Connection;

/// <summary>The end of a game: the death, the score hand-off, the revive offer and the result.</summary>
public sealed partial class TankClient3
{
    public const int RevivePrice = 10;

    /// <summary>Least level at which a revive is offered.</summary>
    public const int ReviveMinLevel = 5;

    /// <summary>Seconds the view keeps running after the own tank's death before the client leaves.</summary>
    public const float DeadDisconnectDelay = 5f;

    /// <summary>The channel that offers no revive.</summary>
    public const string NoReviveChannel = "pq001";

    public const string ReasonDead = "DEAD";
    public const string ReasonExit = "EXIT";
    public const string ReasonTimedOut = "Connection timed out";

    /// <summary>A paid revive is pending, or the current game is a revived one.</summary>
    public bool isResurrectionConnect { get; private set; }

    public TankResurrectionData? lastResurrectionData { get; private set; }

    /// <summary>The last score hand-off raised the stored best.</summary>
    public bool bestScoreUpdated { get; private set; }

    private object? deadDisconnect;

    /// <summary>This round's score went to the user data at the death or in the quit dialog.</summary>
    private bool scoreHandedOver;

    /// <summary>Kills of the earlier lives of a revived round; they are paid with its result.</summary>
    private int earlierLivesKills;

    /// <summary>Kills of the life whose revive is connecting now; null when no revive is connecting.</summary>
    private int? revivingLifeKills;

    /// <summary>Level, kills, skin and type of the own tank when the round ended (for the revive record).</summary>
    private TankResurrectionData? endedTank;
    private uint endedKills;

    /// <summary>The revive offer shown now, if any.</summary>
    public IClientDialog? RevivePopup { get; private set; }

    /// <summary>The result popup shown now, if any.</summary>
    public IClientDialog? ResultPopup { get; private set; }

    private void PacketDead(BitBuffer message)
    {
        DeadMessage dead = DeadMessage.Read(message);
        bestScoreUpdated = user.SetLastScore(dead.Level, (int)Math.Min(dead.KillCount, int.MaxValue), dead.KillerName, user.LastFlag);
        scoreHandedOver = true;
        clientStat = ClientStat.DISCONNECT_READY;
        World.FollowKiller(dead.KillerName);
        if (lastPopup.Count > 0)
        {
            lastPopup.Pop().Close();
        }
        if (appIsPause)
        {
            Client?.Disconnect(ReasonDead);
            return;
        }
        deadDisconnect = routines.Start(DisconnectLater(ReasonDead, DeadDisconnectDelay));
    }

    /// <summary>Whether the own tank lies destroyed and the view still runs before the result.</summary>
    public bool InDeathView => clientStat == ClientStat.DISCONNECT_READY && deadDisconnect is not null;

    /// <summary>The player wants the next round: the death view ends now instead of after its seconds.</summary>
    private void SkipDeathView()
    {
        if (!InDeathView)
        {
            return;
        }
        routines.Stop(deadDisconnect!);
        deadDisconnect = null;
        Client?.Disconnect(ReasonDead);
    }

    private IEnumerator<RoutineWait> DisconnectLater(string reason, float seconds)
    {
        yield return RoutineWait.ForSeconds(seconds);
        Client?.Disconnect(reason);
    }

    private void PacketKill(BitBuffer message)
    {
        KillMessage kill = KillMessage.Read(message);
        if (kill.BossKilled)
        {
            // The boss's killer takes its role: the reward is the boss's tank, level and full HP.
            Events.Enqueue(new ClientEvent { Kind = ClientEventKind.BecameBoss });
        }
        else if (kill.KillsAdded > 1)
        {
            Events.Enqueue(new ClientEvent { Kind = ClientEventKind.MultiKill });
        }
        user.AchievementUpdate("destroy_run", (short)kill.KillCount);
        World.KillCountShown = kill.KillCount;
        TankPlayer2? me = World.myTank;
        if (me is null)
        {
            return;
        }
        me.killcount = kill.KillCount;
        bestScoreUpdated = user.SetLastScore(me.curLEVEL, (int)Math.Min(kill.KillCount, int.MaxValue), "", user.LastFlag);
        if (bestScoreUpdated)
        {
            user.SaveLoginData();
        }
    }

    /// <summary>Hands the running score over (quit dialog, transport time-out).</summary>
    private void HandOverScore(string enemyName)
    {
        TankPlayer2? me = World.myTank;
        int level = me?.curLEVEL ?? 1;
        uint kills = me?.killcount ?? World.KillCountShown;
        bestScoreUpdated = user.SetLastScore(level, (int)Math.Min(kills, int.MaxValue), enemyName, user.LastFlag);
        scoreHandedOver = true;
    }

    /// <summary>The end of a game, after the connection closed for <paramref name="reason"/>.</summary>
    private void DeadProcess(string reason)
    {
        if (deadDisconnect is not null)
        {
            routines.Stop(deadDisconnect);
            deadDisconnect = null;
        }
        Events.Enqueue(new ClientEvent { Kind = ClientEventKind.Music, Value = -1 });
        TankPlayer2? me = World.myTank;
        endedKills = me?.killcount ?? World.KillCountShown;
        endedTank = me is null ? null : new TankResurrectionData
        {
            curLEVEL = me.curLEVEL,
            curUpgradLevel_DMG = me.curUpgradLevel_DMG,
            curUpgradLevel_HP = me.curUpgradLevel_HP,
            curUpgradLevel_RELOAD = me.curUpgradLevel_RELOAD,
            tankDataIdx = Math.Max(me.tankDataIdx, 0),
            skinIdx = me.curSkin,
            curEXP = 0,
        };
        analytics.LogEventGameResult(user.SelectedSkin, endedKills, me?.curLEVEL ?? 0, Time - gameStartTime);
        // A death and a quit handed the score over already; whatever else ended the round hands it
        // over now, so the result pays this round's kills and never the last round's again.
        if (!(scoreHandedOver && reason is ReasonDead or ReasonExit))
        {
            HandOverScore("");
        }
        if (RoundEndNotice.For(reason) is { } notice)
        {
            presenter.ShowNotice(notice.TextKey, notice.Argument);
        }

        ReviveProcess(reason, me is not null && me.isBoss);

        World.isBossTime = false;
        clientStat = ClientStat.WAITING;
        World.ReturnAllViews();
        World.PlayerNickName.Clear();
        World.Reload.Reset();
        Events.Enqueue(new ClientEvent { Kind = ClientEventKind.ClearNotices });
    }

    private void ReviveProcess(string reason, bool wasBoss)
    {
        bool offer = options.ChannelId != NoReviveChannel
            && reason == ReasonDead
            && !isResurrectionConnect
            && endedTank is not null
            && endedTank.curLEVEL >= ReviveMinLevel
            && !wasBoss;
        if (offer)
        {
            IClientDialog? dialog = null;
            dialog = presenter.OpenYesNo(ClientTexts.ReviveQuestion, RevivePrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
                yes => OnReviveAnswer(dialog, yes));
            RevivePopup = dialog;
            lastPopup.Push(dialog);
            return;
        }
        GoToResult();
    }

    private void OnReviveAnswer(IClientDialog? dialog, bool yes)
    {
        if (yes && user.Gem <= RevivePrice - 1)
        {
            // Not enough gems: the shop opens on top and the offer stays open to be answered again.
            lastPopup.Push(presenter.OpenReviveShop());
            return;
        }
        if (dialog is not null)
        {
            dialog.Close();
            OnDialogClosed(dialog);
        }
        RevivePopup = null;
        if (!yes)
        {
            GoToResult();
            return;
        }
        // Pay first, then reconnect with the revive record at the end of the frame.
        user.RecordRevivePurchase();
        user.Gem -= RevivePrice;
        user.SaveLoginData();
        user.UploadRecord();
        isResurrectionConnect = true;
        lastResurrectionData = endedTank;
        revivingLifeKills = user.LastKill;
        bool single = isSingleGame;
        LateUpdater.AddAction(() => StartConnecting(single));
    }

    /// <summary>The revived game is in: the kills of the life that paid for it belong to this round.</summary>
    private void ReviveConnected()
    {
        earlierLivesKills += revivingLifeKills ?? 0;
        revivingLifeKills = null;
    }

    /// <summary>
    /// The revive's connection never got into a game: its gems come back and the round ends as the
    /// death would have ended it without a revive, with the result and the gold of its kills.
    /// </summary>
    private void ReviveFailed()
    {
        log("The revive could not connect (" + (LastReason.Length > 0 ? LastReason : "no answer") + "); its gems are given back");
        revivingLifeKills = null;
        user.Gem += RevivePrice;
        user.SaveLoginData();
        user.UploadRecord();
        presenter.ShowNotice(ClientTexts.ReviveFailed, RevivePrice.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GoToResult();
    }

    private void GoToResult()
    {
        lastResurrectionData = null;
        isResurrectionConnect = false;
        OpenResultPopup();
    }

    private void OpenResultPopup()
    {
        // Every life of a revived round pays its kills; each life's hand-over counted its own.
        int kills = earlierLivesKills + user.LastKill;
        earlierLivesKills = 0;
        user.Gold += kills;
        user.PlayTimeForAD += 1;
        user.PlayCount += 1;
        user.SaveLoginData();
        World.ForgetMyTank();
        if (options.CanInterstitialAd || options.ChannelId == NoReviveChannel)
        {
            user.CheckAdViewPlayTime();
        }
        IClientDialog? dialog = null;
        dialog = presenter.OpenResult(kills, answer => OnResultAnswer(dialog, answer));
        ResultPopup = dialog;
        lastPopup.Push(dialog);
    }

    private void OnResultAnswer(IClientDialog? dialog, ResultAnswer answer)
    {
        if (dialog is not null)
        {
            dialog.Close();
            OnDialogClosed(dialog);
        }
        ResultPopup = null;
        if (answer == ResultAnswer.Retry)
        {
            World.HideMyRank();
            Events.Enqueue(new ClientEvent { Kind = ClientEventKind.Music, Value = 6 });
            StartConnecting(isSingleGame);
            return;
        }
        user.UpdateRankingMe();
        GotoMainMenu();
    }
}
