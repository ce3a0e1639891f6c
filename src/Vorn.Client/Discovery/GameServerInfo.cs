using System.Globalization;
using System.Net;

namespace Vorn.Client.Discovery;

/// <summary>
/// One remote game server as discovery sees it: what the master server listed, and what its
/// last pong said. The first endpoint is the one pinged and connected to.
/// </summary>
public sealed class GameServerInfo
{
    public long uniqueID;
    public IPEndPoint?[] hostInfo = new IPEndPoint?[2];
    public int maxPlayer;
    public int currentPlayer;
    public string gameServerName = "";
    public int gameServerVer;
    public bool canConnect;

    /// <summary>Round trip of the last pong in seconds; infinite until one arrived.</summary>
    public double lastPing = double.PositiveInfinity;

    /// <summary>Local clock (seconds) of the last pong; NaN until one arrived.</summary>
    public double lastUpdateTime = double.NaN;

    public int[] allowClientVer = [];

    /// <summary>A server the player named by address ("--connect HOST:PORT", the browser's direct connect).</summary>
    public static GameServerInfo Direct(string name, IPEndPoint endPoint) => new()
    {
        gameServerName = name,
        hostInfo = [endPoint, endPoint],
        canConnect = true,
    };

    public override string ToString() => string.Join("/",
        gameServerName,
        uniqueID.ToString(CultureInfo.InvariantCulture),
        hostInfo[0]?.ToString() ?? "",
        hostInfo[1]?.ToString() ?? "",
        maxPlayer.ToString(CultureInfo.InvariantCulture),
        currentPlayer.ToString(CultureInfo.InvariantCulture),
        lastPing.ToString(CultureInfo.InvariantCulture));
}
