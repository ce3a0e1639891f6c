using MessagePack;

namespace Vorn.Client.EndOfGame;

/// <summary>
/// One player met in an online game, as the seen-players snapshot "ld" stores it. The MessagePack
/// shape (an array of nine: nickname, tankid, skinid, aiIdx, flagidx, startLevel, startKillCount,
/// startHP, updatetime) is the one the in-process room reads its bot profiles from.
/// </summary>
[MessagePackObject]
public sealed class SeenPlayerRecord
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
