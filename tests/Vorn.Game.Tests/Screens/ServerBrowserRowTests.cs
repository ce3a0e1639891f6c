/*
 * Checks the static helpers of ServerBrowserDialog that turn one server's data into a row: whether
 * it can be joined, its player count and its ping.
 */
using System.Net;
using Vorn.Client.Discovery;
using Vorn.Game.Frontend.Screens.ServerBrowser;

namespace Vorn.Game.Tests.Screens;

public class ServerBrowserRowTests
{
    /// <summary>
    /// Ping is given in seconds, and canConnect is what the server's own reply said about room.
    /// </summary>
    private static GameServerInfo Server(int players, int max, bool pongSaysRoom, double ping) => new()
    {
        gameServerName = "arena",
        hostInfo = [new IPEndPoint(IPAddress.Loopback, 45000), new IPEndPoint(IPAddress.Loopback, 45000)],
        currentPlayer = players,
        maxPlayer = max,
        canConnect = pongSaysRoom,
        lastPing = ping,
    };

    /// <summary>
    /// A full server cannot be joined even when its reply says there is room. A maximum of 0 counts
    /// as unknown: it shows "-" and does not block joining. 0.0424 seconds becomes "42 ms", and an
    /// infinite ping, meaning no measurement, shows "-".
    /// </summary>
    [Theory]
    [InlineData(12, 500, true, 0.0424, true, "12/500", "42 ms")]
    [InlineData(500, 500, true, 0.01, false, "500/500", "10 ms")]
    [InlineData(3, 500, false, 0.2, false, "3/500", "200 ms")]
    [InlineData(0, 0, true, 0.004, true, "-", "4 ms")]
    [InlineData(0, 10, false, double.PositiveInfinity, false, "0/10", "-")]
    public void Row_shows_players_ping_and_whether_it_can_be_joined(int players, int max, bool room, double ping, bool joinable, string shownPlayers, string shownPing)
    {
        GameServerInfo server = Server(players, max, room, ping);
        Assert.Equal((joinable, shownPlayers, shownPing),
            (ServerBrowserDialog.CanJoin(server), ServerBrowserDialog.PlayersText(server), ServerBrowserDialog.PingText(server)));
    }
}
