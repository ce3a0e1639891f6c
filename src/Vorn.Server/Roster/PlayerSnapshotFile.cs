namespace Vorn.Server.Roster;

/// <summary>
/// The seen-players snapshot "ld" in the data folder: the players met in recent online games,
/// from which a single-player room models its bots.
/// </summary>
public static class PlayerSnapshotFile
{
    public const string FileName = "ld";

    /// <summary>Most sightings the file keeps.</summary>
    public const int MaxRecords = 300;

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>
    /// Writes the snapshot. Beyond <see cref="MaxRecords"/> the newest sightings are kept (the
    /// oldest are dropped), stored oldest first. Failures are ignored: the snapshot is a nicety.
    /// </summary>
    public static void Save(string dataDir, IReadOnlyCollection<SaveDataBotPlayer> records)
    {
        try
        {
            RosterFile.Write(PathIn(dataDir), KeepNewest(records));
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The list to store: at most <see cref="MaxRecords"/> newest sightings, oldest first.</summary>
    public static SaveDataBotPlayerList KeepNewest(IReadOnlyCollection<SaveDataBotPlayer> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        List<SaveDataBotPlayer> kept = records
            .OrderByDescending(r => r.updatetime)
            .Take(MaxRecords)
            .OrderBy(r => r.updatetime)
            .ToList();
        return new SaveDataBotPlayerList { total = kept.Count, botPlayerList = kept };
    }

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
