using Vorn.Client.Presentation;
using Vorn.Protocol.Transport;

namespace Vorn.Client.EndOfGame;

/// <summary>
/// What the player is told when a round's connection closed: nothing after the own tank's death
/// or the player's own quit; the lost connection after a time-out; otherwise why the server
/// closed it, in the player's language, with the server's own words when the reason is not one
/// the game knows.
/// </summary>
public readonly record struct RoundEndNotice(string TextKey, string? Argument)
{
    public static RoundEndNotice? For(string reason) => reason switch
    {
        Connection.TankClient3.ReasonDead or Connection.TankClient3.ReasonExit => null,
        _ when DisconnectReasons.IsLoss(reason) => new RoundEndNotice(ClientTexts.ConnectionLost, null),
        DisconnectReasons.ServerShuttingDown or DisconnectReasons.ServerStopped => new RoundEndNotice(ClientTexts.ServerShuttingDown, null),
        DisconnectReasons.TooManyMessages => new RoundEndNotice(ClientTexts.TooManyMessages, null),
        DisconnectReasons.Replaced => new RoundEndNotice(ClientTexts.ReplacedByNewConnection, null),
        "" => new RoundEndNotice(ClientTexts.ConnectionLost, null),
        _ => new RoundEndNotice(ClientTexts.ClosedByServer, reason),
    };
}
