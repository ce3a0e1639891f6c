using Vorn.Data;
using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Benchmarks.Server;

/// <summary>
/// A room at full load: human viewers on metered connections (100 unless told), bots in every other slot,
/// the boss present and the item table near its 2000 limit, warmed up to a steady state.
/// </summary>
public static class FullRoom
{
    public const int Viewers = 100;

    public static HeadlessRoom Build(int seed = 11, int viewers = Viewers)
    {
        VornDatacontainer builtIn = BuiltInData.Load().data;
        var tables = new VornDatacontainer
        {
            levelNewData = builtIn.levelNewData,
            projectileData = builtIn.projectileData,
            tankData = builtIn.tankData,
            aiData = builtIn.aiData,
            shopData = builtIn.shopData,
        };
        foreach (GameSettingData setting in builtIn.gameSetting.GetDictionary())
        {
            tables.gameSetting.SetData(setting.key, setting.value);
        }
        tables.gameSetting.SetData(GameSettingKeys.EXP_RANDOM, 1990);
        tables.gameSetting.SetData(GameSettingKeys.MAX_BOT, GameRoom.MAXENTITY);
        tables.gameSetting.SetData(GameSettingKeys.BOT_ADD_COUNT, GameRoom.MAXENTITY);

        string dir = Path.Combine(Path.GetTempPath(), "vorn-bench-" + Environment.ProcessId);
        var headless = new HeadlessRoom(viewers, new OfflineRoomOptions { Seed = seed, DataDirectory = dir, Tables = tables });
        GameRoom room = headless.Room;
        room._bossManager.CreateBossBot();
        while (room.FindEmptyEntitySlot() >= 0)
        {
            room.AddBot();
        }
        for (int i = 0; i < 600; i++)
        {
            headless.Step();
        }
        return headless;
    }

    public static int CountTanks(GameRoom room) => room.EntityArray.OfType<Tank>().Count();
}
