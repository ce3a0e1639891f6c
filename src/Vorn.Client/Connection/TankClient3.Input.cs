using Vorn.Client.Input;
using Vorn.Client.Presentation;
using Vorn.Client.Tanks;
using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Client.Connection;

/// <summary>Input sending: Move, Dash, Fire and upgrade requests from the frame's input; the back key and the quit dialog.</summary>
public sealed partial class TankClient3
{
    /// <summary>Least seconds between two Move messages.</summary>
    public const double MoveInterval = 0.05;

    /// <summary>
    /// Least seconds between two Dash messages: the server's step. A held dash button asks again
    /// each step, not each frame, so a window drawing at 144 Hz and more stays within the server's
    /// message limit.
    /// </summary>
    public const double DashInterval = 0.05;

    /// <summary>Seconds a held fire button waits for the server to echo a shot before it asks again.</summary>
    public const double HeldFireRetrySeconds = 0.3;

    private double lastMoveTime = double.NegativeInfinity;
    private double lastFireSentTime = double.NegativeInfinity;
    private double lastDashTime = double.NegativeInfinity;

    /// <summary>Turns this frame's input into Move, Dash, Fire and upgrade messages.</summary>
    private void GetInputAndSendItToServer(in InputSnapshot input)
    {
        TankPlayer2? me = World.myTank;
        if (me is null || Client is null)
        {
            return;
        }
        if (me.InputProc(input, curControllerSetting, out float angle, out bool fire, out bool dash))
        {
            float w = AngleMath.WrapOnce(angle + 180f);
            if (Time - lastMoveTime > MoveInterval)
            {
                outgoing.Reset();
                new MoveRequest(me.uid, w / 180f).Write(outgoing);
                Client.Send(outgoing, MoveRequest.Delivery, MoveRequest.Channel);
                lastMoveTime = Time;
            }
            me.clientTargetAngle = angle;
        }
        if (dash && Time - lastDashTime >= DashInterval)
        {
            lastDashTime = Time;
            outgoing.Reset();
            new DashRequest(me.uid).Write(outgoing);
            Client.Send(outgoing, DashRequest.Delivery, DashRequest.Channel);
        }
        if (fire && !input.Fire1Pressed && !HeldFireMayAsk(me))
        {
            fire = false;
        }
        if (fire)
        {
            lastFireSentTime = Time;
            World.Reload.OnFireSent(me);
            outgoing.Reset();
            new FireRequest(me.uid).Write(outgoing);
            Client.Send(outgoing, FireRequest.Delivery, FireRequest.Channel);
        }
        if (input.UpgradePressed >= 0)
        {
            OnUpgrade(input.UpgradePressed);
        }
    }

    /// <summary>A held button asks once per shot: again only after the server echoed the last one, or
    /// after a while without an echo (a shot the server turned down).</summary>
    private bool HeldFireMayAsk(TankPlayer2 me) =>
        me.lastFireTime >= lastFireSentTime || Time - lastFireSentTime >= HeldFireRetrySeconds;

    /// <summary>Asks for an upgrade (0 damage, 1 reload, 2 health) when the own tank has a point; the local level rises at once.</summary>
    public void OnUpgrade(int idx)
    {
        TankPlayer2? me = World.myTank;
        if (me is null || me.GetUpgradePoint() <= 0)
        {
            return;
        }
        PacketType type;
        switch (idx)
        {
            case 0:
                type = PacketType.UpgradeAction_DMG;
                me.curUpgradLevel_DMG++;
                break;
            case 1:
                type = PacketType.UpgradeAction_RELOAD;
                me.curUpgradLevel_RELOAD++;
                break;
            case 2:
                type = PacketType.UpgradeAction_HP;
                me.curUpgradLevel_HP++;
                break;
            default:
                return;
        }
        outgoing.Reset();
        new UpgradeActionRequest(type, me.uid).Write(outgoing);
        Client?.Send(outgoing, UpgradeActionRequest.Delivery, UpgradeActionRequest.Channel);
    }

    /// <summary>The back key: closes the top dialog, or opens the quit dialog; only while a game runs or its result is up.</summary>
    public void OnBackKey()
    {
        // Out of a round the back key still answers the revive offer, its shop and the result: the
        // connection is gone by then.
        if (isConnecting || (clientStat != ClientStat.LOGIN_SUCCESS && ResultPopup is null && RevivePopup is null))
        {
            return;
        }
        if (RevivePopup is { } offer && lastPopup.Count > 0 && ReferenceEquals(lastPopup.Peek(), offer))
        {
            // Leaving the offer declines it: on to the result.
            OnReviveAnswer(offer, false);
            return;
        }
        if (lastPopup.Count > 0)
        {
            IClientDialog top = lastPopup.Pop();
            if (!top.Close())
            {
                lastPopup.Push(top);
            }
            return;
        }
        OpenQuitPopup();
    }

    private IClientDialog? quitPopup;

    /// <summary>
    /// True while a single-player round should stand still: its player has the quit question open
    /// and is not playing. The window holds the in-process server's round for as long as it is set.
    /// </summary>
    public bool RoundHeld => isSingleGame && clientStat == ClientStat.LOGIN_SUCCESS && quitPopup is not null && lastPopup.Contains(quitPopup);

    /// <summary>The quit dialog (also behind the in-game close button): yes hands the score over and leaves with "EXIT".</summary>
    public void OpenQuitPopup()
    {
        if (isConnecting)
        {
            return;
        }
        IClientDialog? dialog = null;
        dialog = presenter.OpenYesNo(ClientTexts.QuitQuestion, null, yes =>
        {
            if (yes)
            {
                HandOverScore("");
                Client?.Disconnect("EXIT");
            }
            if (dialog is not null)
            {
                dialog.Close();
                OnDialogClosed(dialog);
            }
        });
        quitPopup = dialog;
        lastPopup.Push(dialog);
    }
}
