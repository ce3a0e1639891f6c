using Vorn.Data;
namespace Vorn.Server.Roster;

/// <summary>
/// The seen-players snapshot "ld" in the data folder: the players met in recent online games,
/// from which a single-player room models its bots. The client writes it; the room only reads it.
/// </summary>
public static class PlayerSnapshotFile
{
    public const string FileName = "ld";

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>
    /// The snapshot as nickname -> profile, in file order; a later record with the same nickname
    /// replaces an earlier one. A missing, damaged or foreign file gives an empty snapshot.
    /// </summary>
    public static Dictionary<string, SaveDataBotPlayer> LoadSnapData(string dataDir)
    {
        var result = new Dictionary<string, SaveDataBotPlayer>();
        SaveDataBotPlayerList? list = RosterFile.TryRead(PathIn(dataDir));
        if (list is null)
        {
            return result;
        }
        int count = Math.Clamp(list.total, 0, list.botPlayerList.Count);
        for (int i = 0; i < count; i++)
        {
            SaveDataBotPlayer? record = list.botPlayerList[i];
            if (record?.nickname is null)
            {
                continue;
            }
            result[record.nickname] = record;
        }
        return result;
    }
}
