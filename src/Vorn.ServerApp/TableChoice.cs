using Vorn.Data;
using Vorn.Data.Common;

namespace Vorn.ServerApp;

/// <summary>The tables a run plays with: the usual snapshot-or-built-in choice, with the operator's setting overrides.</summary>
public static class TableChoice
{
    /// <summary>Null when there is nothing to override, so the server makes its own choice.</summary>
    public static VornDatacontainer? WithOverrides(ServerAppOptions options)
    {
        if (options.SettingOverrides.Count == 0)
        {
            return null;
        }
        VornDatacontainer chosen = TableSnapshotFile.ChooseServerTables(DataFolder.Resolve(options.DataDir), BuiltInData.Load());
        var copy = new VornDatacontainer
        {
            DATA_VER = chosen.DATA_VER,
            levelData = chosen.levelData,
            levelDataOld = chosen.levelDataOld,
            levelNewData = chosen.levelNewData,
            projectileData = chosen.projectileData,
            tankData = chosen.tankData,
            shopData = chosen.shopData,
            aiData = chosen.aiData,
        };
        foreach (GameSettingData setting in chosen.gameSetting.GetDictionary())
        {
            copy.gameSetting.SetData(setting.key, setting.value);
        }
        foreach (var (key, value) in options.SettingOverrides)
        {
            copy.gameSetting.SetData(key, value);
        }
        return copy;
    }
}
