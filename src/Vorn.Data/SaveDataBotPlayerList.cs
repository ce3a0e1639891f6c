using MessagePack;

namespace Vorn.Data;

/// <summary>
/// The content of "ld" and "bc": the number of records and the records. On disk (MessagePack)
/// it is an array of two entries: total (int) and botPlayerList (array of profiles).
/// </summary>
[MessagePackObject]
public sealed class SaveDataBotPlayerList
{
    [Key(0)] public int total;
    [Key(1)] public List<SaveDataBotPlayer> botPlayerList = new();
}
