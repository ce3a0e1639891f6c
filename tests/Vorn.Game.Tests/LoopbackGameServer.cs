using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Server.Host;

namespace Vorn.Game.Tests;

/// <summary>
/// A dedicated game server on loopback, started inside a test on a worker with its own tables and
/// data folder, for game windows to --connect to or find through a master server. The test stops it.
/// </summary>
internal static class LoopbackGameServer
{
    /// <summary>
    /// Starts a server that tops its arena of <paramref name="mapRadius"/> up to <paramref name="bots"/>
    /// tanks, with the built-in tables but for <paramref name="settings"/>; every line it logs goes to <paramref name="log"/>.
    /// </summary>
    public static GameServer Start(string name, string dataDirectory, int maxPlayers, int bots, float mapRadius, Action<string> log,
        params (string Key, int Value)[] settings)
    {
        var logger = new ManagerLogger { IsDebugEnabled = true };
        logger.NewLogMessageEvent = e => log(e.LogMessage.Message);
        // A copy of its own: the process-wide tables are shared with every other test here.
        GameDataObject asset = BuiltInData.LoadFresh();
        asset.ApplySettingOverrides();
        VornDatacontainer tables = asset.data;
        tables.gameSetting.SetData(GameSettingKeys.MAX_BOT, bots);
        foreach ((string key, int value) in settings)
        {
            tables.gameSetting.SetData(key, value);
        }
        var server = new GameServer(logger, new GameServerOptions
        {
            Name = name,
            MaxPlayers = maxPlayers,
            MapRadius = mapRadius,
            DataDirectory = dataDirectory,
            Random = new RandomSource(5),
            Tables = tables,
        });
        server.Init();
        server.RunOnWorker();
        return server;
    }
}
