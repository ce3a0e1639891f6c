using MessagePack;

namespace Vorn.Client.EndOfGame;

/// <summary>The content of "ld": an array of two, the record count and the records.</summary>
[MessagePackObject]
public sealed class SeenPlayerList
{
    [Key(0)] public int total;
    [Key(1)] public List<SeenPlayerRecord> botPlayerList = new();
}
