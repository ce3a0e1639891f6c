using Vorn.Data;
using MessagePack;
using Vorn.Client.Tanks;
using Vorn.Data.Common;

namespace Vorn.Client.EndOfGame;

/// <summary>
/// The players met in online games (name to profile), from which the in-process room models its
/// bots. Kept on the main loop; saved to "ld" on a worker at most every 3 seconds while players
/// are seen, and at once by <see cref="SaveNow"/> when the game closes, so the last sightings
/// are kept too. Load and save failures are silent: a missing or damaged file is an empty snapshot.
/// </summary>
public sealed class SeenPlayersSnapshot
{
    public const string FileName = "ld";

    /// <summary>Most sightings the file keeps (the newest).</summary>
    public const int MaxRecords = 300;

    public const double SaveIntervalSeconds = 3.0;

    private static readonly MessagePackSerializerOptions Options =
        MessagePackSerializerOptions.Standard.WithSecurity(MessagePackSecurity.UntrustedData);

    private readonly string path;
    private readonly Action<Action> runOnWorker;
    private readonly Func<DateTime> clock;
    private readonly Func<double> frameClock;

    // Saves run one at a time, and a copy older than the one already written is not written.
    private readonly object saveGate = new();
    private long copiesMade;
    private long copyWritten;
    private bool unsaved;

    public SeenPlayersSnapshot(string dataDir, Action<Action> runOnWorker, Func<DateTime> clock, Func<double> frameClock)
    {
        path = Path.Combine(dataDir, FileName);
        this.runOnWorker = runOnWorker;
        this.clock = clock;
        this.frameClock = frameClock;
        lastestPlayerDataSaveTime = double.NegativeInfinity;
    }

    /// <summary>Name to profile, as seen so far.</summary>
    public Dictionary<string, SaveDataBotPlayer> lastestPlayerData { get; private set; } = new(StringComparer.Ordinal);

    public double lastestPlayerDataSaveTime { get; private set; }

    /// <summary>Replaces the in-memory snapshot with the file's content.</summary>
    public void LoadSnapData() => lastestPlayerData = Load(path);

    /// <summary>Records a seen player (nothing in a single-player game) and saves when 3 s passed since the last save.</summary>
    public void AddSnapData(TankPlayer2 tank, bool isSingleGame)
    {
        if (isSingleGame)
        {
            return;
        }
        lastestPlayerData[tank.NickName] = new SaveDataBotPlayer
        {
            nickname = tank.NickName,
            flagidx = tank.curFlag,
            skinid = tank.curSkin,
            startHP = tank.hp,
            startKillCount = (int)Math.Min(tank.killcount, int.MaxValue),
            startLevel = tank.curLEVEL,
            tankid = 0,
            updatetime = clock(),
        };
        unsaved = true;
        double now = frameClock();
        if (now - lastestPlayerDataSaveTime > SaveIntervalSeconds)
        {
            lastestPlayerDataSaveTime = now;
            SaveCopyOnWorker();
        }
    }

    /// <summary>Writes the sightings not saved yet, on the calling thread (the game closing); nothing when all are saved.</summary>
    public void SaveNow()
    {
        if (unsaved)
        {
            (long number, List<SaveDataBotPlayer> copy) = TakeCopy();
            WriteCopy(number, copy);
        }
    }

    // Kept apart so the closure is only made when a save is due.
    private void SaveCopyOnWorker()
    {
        (long number, List<SaveDataBotPlayer> copy) = TakeCopy();
        runOnWorker(() => WriteCopy(number, copy));
    }

    private (long Number, List<SaveDataBotPlayer> Copy) TakeCopy()
    {
        unsaved = false;
        return (++copiesMade, [.. lastestPlayerData.Values]);
    }

    private void WriteCopy(long number, List<SaveDataBotPlayer> copy)
    {
        lock (saveGate)
        {
            if (number <= copyWritten)
            {
                return;
            }
            copyWritten = number;
            Save(path, copy);
        }
    }

    /// <summary>Writes the list, keeping the newest <see cref="MaxRecords"/> sightings, oldest first. Failures are ignored.</summary>
    public static void Save(string filePath, IReadOnlyCollection<SaveDataBotPlayer> records)
    {
        List<SaveDataBotPlayer> kept = records.OrderByDescending(r => r.updatetime).Take(MaxRecords).OrderBy(r => r.updatetime).ToList();
        try
        {
            AtomicFile.WriteAllBytes(filePath, MessagePackSerializer.Serialize(new SaveDataBotPlayerList { total = kept.Count, botPlayerList = kept }, Options));
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The file's records by name (a later one of the same name wins); empty when missing, damaged or foreign.</summary>
    public static Dictionary<string, SaveDataBotPlayer> Load(string filePath)
    {
        var result = new Dictionary<string, SaveDataBotPlayer>(StringComparer.Ordinal);
        byte[]? bytes = AtomicFile.TryReadAllBytes(filePath);
        if (bytes is null)
        {
            return result;
        }
        SaveDataBotPlayerList? list;
        try
        {
            list = MessagePackSerializer.Deserialize<SaveDataBotPlayerList>(bytes, Options);
        }
        catch (MessagePackSerializationException)
        {
            return result;
        }
        if (list?.botPlayerList is null)
        {
            return result;
        }
        int count = Math.Clamp(list.total, 0, list.botPlayerList.Count);
        for (int i = 0; i < count; i++)
        {
            SaveDataBotPlayer? record = list.botPlayerList[i];
            if (record?.nickname is not null)
            {
                result[record.nickname] = record;
            }
        }
        return result;
    }
}
