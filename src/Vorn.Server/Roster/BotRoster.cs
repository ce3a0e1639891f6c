using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Roster;

/// <summary>
/// Fills a room with bots: seeding from the seen-players snapshot topped up with generated bots,
/// the bot factory the bot manager calls, and the roster "bc" written when the server stops.
/// </summary>
public static class BotRoster
{
    public const int SeedBotCount = 80;
    public const string RosterFileName = "bc";
    public const string ServerFullMessage = "BOT ADD FAIL(SERVER FULL)";

    /// <summary>Snapshot bots before this index start with random raised levels and kills.</summary>
    public const int RaisedSnapshotBots = 10;

    /// <summary>Generated bots after this index start with raised levels and kills.</summary>
    public const int RaisedGeneratedAfter = 70;

    /// <summary>
    /// Seeds a new room: every player of the snapshot as a bot, as far as slots last, then
    /// generated bots up to 80 in all. Each is reserved in the lowest free slot and placed on the
    /// room's first tick; stored bots are not protected at birth.
    /// </summary>
    public static void LoadBotDataNew(GameRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        RandomSource random = room.Random;
        var names = room.BotNames;
        names.unusedPlayerData.AddRange(room.lastestPlayerData.Keys);
        int placed = 0;
        int k = 0;
        foreach (SaveDataBotPlayer record in room.lastestPlayerData.Values.ToList())
        {
            int slot = room.FindEmptyEntitySlot();
            if (slot < 0)
            {
                room._logger.AddLogDebug(ServerFullMessage);
                return;
            }
            int kills;
            int level;
            if (k < RaisedSnapshotBots)
            {
                kills = random.GetRandomInt(60);
                level = random.GetRandomInt(kills / 2, 40) + 1;
            }
            else
            {
                kills = record.startKillCount;
                level = record.startLevel;
            }
            PlaceStoredBot(room, slot, record, level, kills);
            names.unusedPlayerData.Remove(record.nickname);
            names.usedPlayerData.Add(record.nickname);
            placed++;
            k++;
        }
        room._logger.AddLogInfo("totalbot " + placed);

        if (placed >= SeedBotCount)
        {
            return;
        }
        string[] shuffled = names.DummyNames.ToArray();
        BotNamePool.Shuffle(shuffled, random);
        int profiles = room.GameDataContainer.aiData.Length;
        for (int i = placed; i < SeedBotCount; i++)
        {
            SaveDataBotPlayer bot = MakeRamdomBotData(i, shuffled, profiles, random);
            int slot = room.FindEmptyEntitySlot();
            if (slot < 0)
            {
                room._logger.AddLogDebug(ServerFullMessage);
                return;
            }
            PlaceStoredBot(room, slot, bot, bot.startLevel, bot.startKillCount);
            names.usedPlayerData.Add(bot.nickname);
        }
    }

    /// <summary>
    /// The i-th generated bot of a seeding: a name from the shuffled built-in list, a random flag,
    /// skin and profile, tank type 0; numbers above 70 start stronger.
    /// </summary>
    public static SaveDataBotPlayer MakeRamdomBotData(int i, IReadOnlyList<string> shuffledNames, int profileCount, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(shuffledNames);
        ArgumentNullException.ThrowIfNull(random);
        var bot = new SaveDataBotPlayer
        {
            // A list shorter than the seeding wraps round rather than failing the room.
            nickname = shuffledNames.Count == 0 ? "BOT" : shuffledNames[i % shuffledNames.Count],
            flagidx = random.GetRandomInt(142),
            tankid = 0,
            skinid = random.GetRandomInt(12),
        };
        if (i > RaisedGeneratedAfter)
        {
            bot.startKillCount = random.GetRandomInt(60);
            bot.startLevel = random.GetRandomInt(bot.startKillCount / 2, 35) + 1;
        }
        else
        {
            bot.startLevel = random.GetRandomInt(10) + 1;
            bot.startKillCount = random.GetRandomInt(2);
        }
        bot.aiIdx = random.GetRandomInt(profileCount);
        return bot;
    }

    /// <summary>Adds one bot for the bot manager: weighted profile and tank type, a free name, protected for 5 s.</summary>
    public static void AddBot(GameRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        int slot = room.FindEmptyEntitySlot();
        if (slot < 0)
        {
            room._logger.AddLogDebug(ServerFullMessage);
            return;
        }
        RandomSource random = room.Random;
        AIData[] profiles = room.GameDataContainer.aiData;
        AIData? profile = null;
        if (room.tankBotAIDataList.TryPick(random, out int profileIndex) && profileIndex < profiles.Length)
        {
            profile = profiles[profileIndex];
        }
        else if (profiles.Length > 0)
        {
            profile = profiles[0];
        }
        string name = room.UseBot();
        if (room._logger.IsDebugEnabled)
        {
            room._logger.AddLogDebug("[BOT ADD] " + name + " : " + (profile?.id ?? ""));
        }
        int flag = random.GetRandomInt(1, 119);
        int tankType = room.tankBotWeightedList.TryPick(random, out int picked) ? picked : 0;
        int skin = PickBotSkin(random);
        room.AddNewPlayer(new PlayerPlacement(slot, name)
        {
            TankType = tankType,
            Skin = skin,
            Flag = flag,
            IsBot = true,
            Profile = profile,
        });
    }

    /// <summary>Skin 0 with weight 8, skins 1 to 7 with weight 3 each.</summary>
    public static int PickBotSkin(RandomSource random)
    {
        int roll = random.GetRandomInt(8 + 7 * 3);
        return roll < 8 ? 0 : 1 + (roll - 8) / 3;
    }

    /// <summary>
    /// Writes the living bots (not the boss) to "bc" in the data folder. With none, the old file
    /// stays as it is. A write error goes to the caller.
    /// </summary>
    public static void SaveBotData(GameRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        SaveDataBotPlayerList? list = CollectLivingBots(room);
        if (list is null)
        {
            return;
        }
        RosterFile.Write(Path.Combine(room._server.DataDirectory, RosterFileName), list);
        room._logger.AddLogDebug("Server Saved");
    }

    /// <summary>The roster of the room's living bots in slot order, or null when there is none.</summary>
    public static SaveDataBotPlayerList? CollectLivingBots(GameRoom room)
    {
        AIData[] profiles = room.GameDataContainer.aiData;
        var records = new List<SaveDataBotPlayer>();
        for (int slot = 0; slot < GameRoom.MAXENTITY; slot++)
        {
            if (room.EntityArray[slot] is not Tank tank || !tank.isBot || tank.isDead || tank.isBoss)
            {
                continue;
            }
            int aiIdx = tank.aiData is null ? -1 : Array.IndexOf(profiles, tank.aiData);
            if (aiIdx < 0)
            {
                continue;
            }
            records.Add(new SaveDataBotPlayer
            {
                nickname = room.PlayerNameArray[slot] ?? "",
                flagidx = tank.flagidx,
                tankid = tank.tankDataIdx,
                skinid = tank.skinIdx,
                startLevel = tank.curLEVEL,
                startKillCount = (int)Math.Min(tank.killCount, int.MaxValue),
                startHP = tank.hp,
                aiIdx = aiIdx,
            });
        }
        return records.Count == 0 ? null : new SaveDataBotPlayerList { total = records.Count, botPlayerList = records };
    }

    /// <summary>
    /// Places a stored bot at the given level and kills (the record's own, or a seeding's raised ones),
    /// keeping values from a file within what the tables allow.
    /// </summary>
    private static void PlaceStoredBot(GameRoom room, int slot, SaveDataBotPlayer bot, int level, int kills)
    {
        VornDatacontainer tables = room.GameDataContainer;
        int tankid = bot.tankid;
        int aiIdx = bot.aiIdx;
        if (tankid < 0 || tankid >= tables.tankData.Length || tables.tankData[tankid].t_type == TankTypes.Boss)
        {
            tankid = 0;
        }
        if (aiIdx < 0 || aiIdx >= tables.aiData.Length)
        {
            aiIdx = 0;
        }
        room.AddLoadBotPlayer(slot, tankid, bot.skinid, bot.nickname ?? "", bot.flagidx, null, true, false, aiIdx,
            Math.Clamp(level, 1, Tank.MAXLEVEL), Math.Max(0, kills), -1);
    }
}
