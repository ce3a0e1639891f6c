using Vorn.Client.Presentation;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Client.Connection;

/// <summary>
/// Coming back after a lost connection: the server gave a seat key at login and holds the tank,
/// standing still, for <see cref="ReturnWindowSeconds"/>; the client connects again and again
/// with that key, a message up meanwhile, until it is back in its tank, the server says the seat
/// is gone, or the time is up (then the game ends as a lost connection did before).
/// </summary>
public sealed partial class TankClient3
{
    /// <summary>How long the client tries to come back; the server holds the tank as long.</summary>
    public const float ReturnWindowSeconds = 20f;

    /// <summary>Longest one attempt may take before the next one starts.</summary>
    public const float ReturnAttemptSeconds = 5f;

    /// <summary>
    /// Pause after the server said the seat is still in use (it has not yet heard the old path fall
    /// silent, which takes it a few seconds): asking again at once would only knock on a shut door.
    /// </summary>
    public const float SeatInUsePauseSeconds = 1f;

    /// <summary>The key of the game in progress, from its login reply; null without one.</summary>
    private SeatKey? seatKey;

    /// <summary>Where the game in progress is played.</summary>
    private string gameHost = "";
    private int gamePort;

    /// <summary>The client is trying to take its tank back after a lost connection.</summary>
    public bool IsReturning { get; private set; }

    private bool CanReturn(string reason) => seatKey is not null && DisconnectReasons.IsLoss(reason) && !appIsPause && gamePort > 0;

    private void StartReturn()
    {
        IsReturning = true;
        isConnecting = true;
        log("Connection lost; coming back to the game");
        presenter.ShowLoading(ClientTexts.Reconnecting);
        routines.Start(Returning());
    }

    private IEnumerator<RoutineWait> Returning()
    {
        float waited = 0f;
        while (waited < ReturnWindowSeconds && LastReason != DisconnectReasons.SeatGone)
        {
            IClientPeer? peer = OpenPeer(gameHost);
            if (peer is not null)
            {
                log("Connect " + gameHost + ":" + gamePort + " (returning)");
                ConnectPeer(peer, gameHost, gamePort);
                clientStat = ClientStat.CONNECTING;
            }
            float attempt = 0f;
            do
            {
                yield return RoutineWait.NextFrame;
                attempt += context.DeltaTime;
                waited += context.DeltaTime;
            }
            while (clientStat != ClientStat.LOGIN_SUCCESS && peer is not null && ReferenceEquals(Client, peer)
                && attempt < ReturnAttemptSeconds && waited < ReturnWindowSeconds);
            if (clientStat == ClientStat.LOGIN_SUCCESS)
            {
                EndReturn();
                log("Back in the game");
                yield break;
            }
            if (Client is not null)
            {
                ClientShutDown("Timeout");
            }
            for (float paused = 0f; LastReason == DisconnectReasons.SeatInUse && paused < SeatInUsePauseSeconds && waited < ReturnWindowSeconds;)
            {
                yield return RoutineWait.NextFrame;
                paused += context.DeltaTime;
                waited += context.DeltaTime;
            }
        }
        log("Could not come back to the game (" + (LastReason.Length > 0 ? LastReason : "no answer") + ")");
        EndReturn();
        seatKey = null;
        DeadProcess(ReasonTimedOut);
    }

    private void EndReturn()
    {
        IsReturning = false;
        isConnecting = false;
        presenter.CloseLoading();
    }
}
