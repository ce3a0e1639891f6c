/*
 * Holds one server's discovery data as plain mutable fields, without locking or validation, and
 * joins seven of them into a slash-separated line.
 */
using System.Globalization;
using System.Net;

namespace Vorn.Server.Host;

/// <summary>One game server as server discovery sees it.</summary>
public sealed class GameServerInfo
{
    public long uniqueID;
    public IPEndPoint?[] hostInfo = new IPEndPoint?[2];
    public int maxPlayer;
    public int currentPlayer;
    public DateTime lastUpdateTime;
    public string gameServerName = "";
    public bool canConnect;
    public double lastPing;
    public int[] allowClientVer = [];
    public int gameServerVer;

    /// <summary>
    /// A null end point becomes an empty part, so later values keep their position:
    /// a/7///500/3/0.05 has neither. Invariant culture keeps the decimal point in lastPing.
    /// </summary>
    public override string ToString() => string.Join("/",
        gameServerName,
        uniqueID.ToString(CultureInfo.InvariantCulture),
        hostInfo[0]?.ToString() ?? "",
        hostInfo[1]?.ToString() ?? "",
        maxPlayer.ToString(CultureInfo.InvariantCulture),
        currentPlayer.ToString(CultureInfo.InvariantCulture),
        lastPing.ToString(CultureInfo.InvariantCulture));
}
