/*
 * Holds one table of messages with their exact bytes and runs two theories over it: one writes the
 * message and compares the hex, the other reads the hex and compares the message. Both get the
 * entry's name from Names and look the entry up in Vectors, so a new table entry is tested in both
 * directions without further code.
 */
using System.Text.Json;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Protocol.Tests;

/// <summary>
/// Fixed bytes for the messages whose writer and reader could swap two fields together and still
/// read back. The vectors were worked out bit by bit from the message catalogue, not produced by
/// these writers: each message must write exactly them, and reading them must give the message.
/// </summary>
public class WireVectorTests
{
    /// <summary>
    /// System.Text.Json leaves public fields out by default; without this option a message that
    /// differs in a field would still compare as equal.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>
    /// Hides the message type behind object, so that messages of unrelated types fit in one table.
    /// Read starts after the leading type byte, while Write and Hex include it.
    /// </summary>
    private sealed record Vector(object Message, Action<BitBuffer> Write, Func<BitBuffer, object> Read, string Hex);

    /// <summary>
    /// Wraps the typed writer and reader in delegates over object. T is inferred from the message,
    /// so a reader of another type does not compile.
    /// </summary>
    private static Vector Of<T>(T message, Action<T, BitBuffer> write, Func<BitBuffer, T> read, string hex)
        where T : notnull =>
        new(message, b => write(message, b), b => read(b), hex);

    /// <summary>
    /// These two must stay above Vectors: static fields are set in the order they are written, and
    /// the table uses both while it is being built.
    /// </summary>
    private static readonly ItemRecord DroppedItem = new() { Uid = 2004, CellId = 399, ItemType = 2, X = 3.5f, Y = -7.25f, Value = 100 };
    private static readonly ItemRecord AddedItem = new() { Uid = 7, CellId = 210, ItemType = 1, X = 1f, Y = 2f, Value = 12 };

    /// <summary>
    /// Keys are the names shown for the test cases and must be unique: this form of initialiser
    /// assigns through the indexer, so a repeated key silently replaces the earlier entry. A
    /// request and a reply that share a type byte need separate entries, as Fire notice and Fire
    /// request do. UpgradeActionRequest.Read is given its packet type because the byte that carries
    /// it has been consumed by then.
    /// </summary>
    private static readonly Dictionary<string, Vector> Vectors = new()
    {
        ["UpgradeInfo"] = Of(new UpgradeInfoMessage(new UpgradeInfoEntry(300, 65, 12, -3, 127)), (m, b) => m.Write(b), UpgradeInfoMessage.Read,
            "102C831804FF00"),
        ["AllUpgradeInfo"] = Of(new AllUpgradeInfoMessage([new UpgradeInfoEntry(0, 1, 0, 0, 0), new UpgradeInfoEntry(511, 65, -128, 5, 9)]),
            (m, b) => m.Write(b), AllUpgradeInfoMessage.Read, "1B020000000002000000FE07FD172400"),
        ["Damage"] = Of(new DamageMessage(true, 1234, -12.5f, 88f), (m, b) => m.Write(b), DamageMessage.Read, "15A5090000000090820100608500"),
        ["Kill"] = Of(new KillMessage(40, 2, true), (m, b) => m.Write(b), KillMessage.Read, "1A280000000200000001"),
        ["Dead"] = Of(new DeadMessage(12, 33, "Ace"), (m, b) => m.Write(b), DeadMessage.Read, "140C0000002100000003416365"),
        ["BossPosition"] = Of(new BossPositionMessage(10.5f, -20.25f), (m, b) => m.Write(b), BossPositionMessage.Read, "17000028410000A2C1"),
        ["Fire notice"] = Of(new FireNotice(256), (m, b) => m.Write(b), FireNotice.Read, "090001"),
        ["Fire request"] = Of(new FireRequest(511), (m, b) => m.Write(b), FireRequest.Read, "09FF01"),
        ["Move"] = Of(new MoveRequest(300, -0.25f), (m, b) => m.Write(b), MoveRequest.Read, "082CBF00"),
        ["Dash"] = Of(new DashRequest(17), (m, b) => m.Write(b), DashRequest.Read, "161100"),
        ["Upgrade reload"] = Of(new UpgradeActionRequest(PacketType.UpgradeAction_RELOAD, 42), (m, b) => m.Write(b),
            b => UpgradeActionRequest.Read(PacketType.UpgradeAction_RELOAD, b), "122A000000"),
        ["PlayerDead"] = Of(new PlayerDeadMessage([4, 300]), (m, b) => m.Write(b), PlayerDeadMessage.Read, "1F02000000045802"),
        ["ItemGridChange"] = Of(new ItemGridChangeMessage([24, 44]), (m, b) => m.Write(b), ItemGridChangeMessage.Read, "0C02000000180000002C000000"),
        ["ItemDropped"] = Of(new ItemDroppedMessage([DroppedItem]), (m, b) => m.Write(b), ItemDroppedMessage.Read,
            "0D01000000D40700008F01000002000060400000E8C06400"),
        ["ItemAll"] = Of(new ItemAllMessage([AddedItem], [5]), (m, b) => m.Write(b), ItemAllMessage.Read,
            "0B0100000007000000D2000000010000803F000000400C080000002800000000"),
        ["BestScore"] = Of(new BestScoreMessage("Top", 9999, 3), (m, b) => m.Write(b), BestScoreMessage.Read, "1E03546F700F27000003000000"),
        ["Ranking with own rank"] = Of(new TopRankReply([new TopRankEntry(3, "Ace", 17, 141, 0.5f, -0.5f)], 14), (m, b) => m.Write(b),
            TopRankReply.Read, "1C01000000030682C6CA220000001A7F7F1C00000000"),
        ["Ranking request"] = Of(new TopRankRequest(12), (m, b) => m.Write(b), TopRankRequest.Read, "1C0C00"),
        ["Names"] = Of(new PlayerNameReply([new PlayerNameEntry(1, "Bob"), new PlayerNameEntry(300, "")]), (m, b) => m.Write(b),
            PlayerNameReply.Read, "1D02000000010684DEC4580200"),
        ["Name request"] = Of(new PlayerNameRequest([1, 300]), (m, b) => m.Write(b), PlayerNameRequest.Read, "1D02000000015802"),
        ["Login request"] = Of(new LoginRequest("Ace", 3, true, 141, 7, null, 8), (m, b) => m.Write(b), LoginRequest.Read,
            "0003416365031B0F2000000000"),
        ["AllPlayers empty"] = Of(new AllPlayersMessage([]), (m, b) => m.Write(b), AllPlayersMessage.Read, "0200000000"),
    };

    /// <summary>
    /// Passes names and not the vectors, because a test runner can show and store a string but not
    /// the delegates in a Vector.
    /// </summary>
    public static TheoryData<string> Names => new(Vectors.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void MessageWritesItsVector(string name)
    {
        Vector vector = Vectors[name];
        var buffer = new BitBuffer();
        vector.Write(buffer);
        // ToHexString gives capital letters, so the hex in the table must be in capitals too.
        Assert.Equal(vector.Hex, Convert.ToHexString(buffer.AsSpan()));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void VectorReadsAsTheMessage(string name)
    {
        Vector vector = Vectors[name];
        var reader = BitBuffer.FromBytes(Convert.FromHexString(vector.Hex));
        // Consumes the type byte, as a receiver does before it picks a reader.
        reader.ReadByte();
        object back = vector.Read(reader);
        // Compares as JSON because Equals on arrays and lists looks at the reference and not at
        // the contents. The match is exact, so a vector needs values that its encoding gives back
        // unchanged, such as 10.5 in a float.
        Assert.Equal(JsonSerializer.Serialize(vector.Message, vector.Message.GetType(), Fields),
            JsonSerializer.Serialize(back, back.GetType(), Fields));
    }
}
