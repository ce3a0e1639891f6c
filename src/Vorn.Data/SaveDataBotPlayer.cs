using MessagePack;

namespace Vorn.Data;

/// <summary>
/// One stored player profile, as the seen-players snapshot "ld" and the bot roster "bc" hold it.
/// On disk (MessagePack) it is an array of nine entries in this order: nickname, tankid, skinid,
/// aiIdx, flagidx, startLevel, startKillCount, startHP, updatetime (a MessagePack timestamp).
/// </summary>
[MessagePackObject]
public sealed class SaveDataBotPlayer
{
    [Key(0)] public string nickname = "";
    [Key(1)] public int tankid;
    [Key(2)] public int skinid;
    [Key(3)] public int aiIdx;
    [Key(4)] public int flagidx;
    [Key(5)] public int startLevel;
    [Key(6)] public int startKillCount;
    [Key(7)] public float startHP;
    [Key(8)] public DateTime updatetime;
}
