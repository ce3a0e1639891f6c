using System.Numerics;
using Vorn.Client.Input;

namespace Vorn.Game.Frontend.Automation;

/// <summary>
/// Keeps --autoplay going round after round: the autopilot plays a round for a set time, then the
/// tank is steered straight out into the edge zone, whose mines end the round the way any lost
/// round ends (destruction, result, retry).
/// </summary>
public sealed class AutoplayRounds
{
    public const double DefaultRoundSeconds = 120;

    private readonly double roundSeconds;
    private double? roundStart;
    private bool leaving;
    private bool inRound;
    private int roundsEnded;

    public AutoplayRounds(double roundSeconds = DefaultRoundSeconds)
    {
        this.roundSeconds = roundSeconds;
    }

    /// <summary>True once the current round's time is up and the tank heads for the edge.</summary>
    public bool Leaving => leaving;

    /// <summary>Rounds that have come to their end (the result is up) since the game started.</summary>
    public int RoundsEnded => roundsEnded;

    /// <summary>
    /// Called once a frame with whether the client is in a round (logged in, or its tank just
    /// destroyed and the connection closing); leaving that state ends a round.
    /// </summary>
    public void ObserveRound(bool playing)
    {
        if (inRound && !playing)
        {
            roundsEnded++;
            GameLog.Info("Autoplay: round " + roundsEnded + " over");
        }
        inRound = playing;
    }

    /// <summary>
    /// The input to send this frame: the autopilot's while the round lasts, then full stick outward
    /// from the arena centre with the guns quiet. <paramref name="ownPosition"/> is null while no own
    /// tank is in play, which ends the round.
    /// </summary>
    public InputSnapshot Steer(InputSnapshot autopilot, Vector2? ownPosition, double now)
    {
        if (ownPosition is not Vector2 position)
        {
            roundStart = null;
            leaving = false;
            return autopilot;
        }
        roundStart ??= now;
        if (now - roundStart.Value < roundSeconds)
        {
            return autopilot;
        }
        if (!leaving)
        {
            leaving = true;
            GameLog.Info("Autoplay: round time is up, heading into the edge zone");
        }
        Vector2 outward = position.LengthSquared() > 1e-6f ? Vector2.Normalize(position) : Vector2.UnitX;
        return InputSnapshot.None with { Stick = outward };
    }
}
