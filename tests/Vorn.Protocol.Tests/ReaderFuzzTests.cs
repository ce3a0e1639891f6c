/*
 * Runs one theory case per reader: the dictionary key names the reader, picks it and seeds its
 * inputs. Fuzz first reads the valid message, then builds 3000 inputs in turn from random bytes, a
 * damaged copy and a cut-off copy, and passes each to ReadOnce, which checks the outcome, the
 * allocation and the final read position. One Random drives a whole case, so a change in the
 * number or order of draws changes the inputs that follow.
 */
using Vorn.Data;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Protocol.Tests;

/// <summary>
/// Feeds every reader random and mutated bytes from a fixed seed. A reader either returns or
/// throws <see cref="MessageFormatException"/>; it never throws anything else, and what it
/// allocates stays in proportion to the input.
/// </summary>
public class ReaderFuzzTests
{
    private const int InputsPerReader = 3000;
    /// <summary>
    /// A read may allocate 65,536 bytes plus 64 per input byte, so 79 input bytes allow 70,592. The
    /// fixed part leaves room for small results and for the exception, which is allocated inside
    /// the measured span.
    /// </summary>
    private const int AllocationSlackBytes = 64 * 1024;
    private const int AllocationPerInputByte = 64;

    /// <summary>
    /// Valid is a function, so the sample is built when its case runs; a writer that throws fails
    /// that case and not the dictionary's static initialisation.
    /// </summary>
    private sealed record Reader(Func<BitBuffer, object> Read, Func<byte[]> Valid);

    private static byte[] Written(Action<BitBuffer> write)
    {
        var buffer = new BitBuffer();
        write(buffer);
        return buffer.ToArray()[1..]; // readers start after the type byte (or marker)
    }

    /// <summary>
    /// A new entry becomes a test case by itself. The key feeds the seed, so renaming it changes
    /// that reader's inputs. The hail sample keeps its first byte because it does not go through
    /// Written.
    /// </summary>
    private static readonly Dictionary<string, Reader> ClientToServer = new()
    {
        ["hail"] = new(b => HailCheck.Evaluate(b, "VornArena-2026", ProtocolVersion.Allowed),
            () => new Hail("VornArena-2026", 8).ToBuffer().ToArray()),
        ["ping"] = new(b => DiscoveryPing.Read(b), () => Written(b => new DiscoveryPing(12.5).Write(b))),
        ["login"] = new(b => LoginRequest.Read(b), () => Written(b => new LoginRequest("Nick", 1, true, 2, 3,
            new TankResurrectionData { curLEVEL = 9 }, 8).Write(b))),
        ["move"] = new(b => MoveRequest.Read(b), () => Written(b => new MoveRequest(5, 0.5f).Write(b))),
        ["fire"] = new(b => FireRequest.Read(b), () => Written(b => new FireRequest(5).Write(b))),
        ["dash"] = new(b => DashRequest.Read(b), () => Written(b => new DashRequest(5).Write(b))),
        ["upgrade"] = new(b => UpgradeActionRequest.Read(PacketType.UpgradeAction_RELOAD, b),
            () => Written(b => new UpgradeActionRequest(PacketType.UpgradeAction_RELOAD, 5).Write(b))),
        ["ranking request"] = new(b => TopRankRequest.Read(b), () => Written(b => new TopRankRequest(5).Write(b))),
        ["name request"] = new(PlayerNameRequest.Read, () => Written(b => new PlayerNameRequest([1, 2, 3]).Write(b))),
    };

    private static readonly Dictionary<string, Reader> ServerToClient = new()
    {
        ["pong"] = new(b => DiscoveryPong.Read(b), () => Written(b => new DiscoveryPong(7, true, 1.5).Write(b))),
        ["login reply"] = new(LoginReply.Read, () => Written(b => LoginReply.Write(b, 3, GameDataAllBlock.Build(Tables())))),
        ["all players"] = new(AllPlayersMessage.Read, () => Written(b => AllPlayersMessage.Write(b, new TankStateRecord[3]))),
        ["item all"] = new(ItemAllMessage.Read, () => Written(b => ItemAllMessage.Write(b, new ItemRecord[2], [1u, 2u]))),
        ["item dropped"] = new(ItemDroppedMessage.Read, () => Written(b => ItemDroppedMessage.Write(b, new ItemRecord[2]))),
        ["grid change"] = new(ItemGridChangeMessage.Read, () => Written(b => ItemGridChangeMessage.Write(b, [1, 2, 3]))),
        ["upgrade info"] = new(b => UpgradeInfoMessage.Read(b), () => Written(b => new UpgradeInfoMessage(new UpgradeInfoEntry(1, 2, 3, 4, 5)).Write(b))),
        ["all upgrade info"] = new(AllUpgradeInfoMessage.Read,
            () => Written(b => AllUpgradeInfoMessage.Write(b, [new UpgradeInfoEntry(1, 2, 3, 4, 5)]))),
        ["dead"] = new(b => DeadMessage.Read(b), () => Written(b => new DeadMessage(1, 2, "Mine").Write(b))),
        ["damage"] = new(b => DamageMessage.Read(b), () => Written(b => new DamageMessage(true, 5, 1, 2).Write(b))),
        ["kill"] = new(b => KillMessage.Read(b), () => Written(b => new KillMessage(1, 1, false).Write(b))),
        ["ranking"] = new(TopRankReply.Read, () => Written(b => new TopRankReply([new TopRankEntry(1, "a", 2, 3, 0, 0)], 12).Write(b))),
        ["names"] = new(PlayerNameReply.Read, () => Written(b => new PlayerNameReply([new PlayerNameEntry(1, "a")]).Write(b))),
        ["player dead"] = new(PlayerDeadMessage.Read, () => Written(b => PlayerDeadMessage.Write(b, [1u, 2u]))),
        ["best score"] = new(b => BestScoreMessage.Read(b), () => Written(b => new BestScoreMessage("a", 1, 2).Write(b))),
    };

    /// <summary>
    /// One row in each of three tables and one setting give the login reply's sample some content
    /// to damage while keeping it small.
    /// </summary>
    private static VornDatacontainer Tables()
    {
        var tables = new VornDatacontainer
        {
            levelNewData = [new LevelData2 { id = "1" }],
            projectileData = [new ProjectileData { id = "p" }],
            tankData = [new TankData { id = "t" }],
        };
        tables.gameSetting.SetData("MAX_BOT", 80);
        return tables;
    }

    public static TheoryData<string> ClientToServerReaders => new(ClientToServer.Keys);

    public static TheoryData<string> ServerToClientReaders => new(ServerToClient.Keys);

    [Theory]
    [MemberData(nameof(ClientToServerReaders))]
    public void ClientToServerReadersSurviveGarbage(string name) => Fuzz(ClientToServer[name], StableSeed(name));

    [Theory]
    [MemberData(nameof(ServerToClientReaders))]
    public void ServerToClientReadersSurviveGarbage(string name) => Fuzz(ServerToClient[name], StableSeed(name) + 1);

    // string.GetHashCode differs between runs; the seed must not.
    private static int StableSeed(string name) => name.Aggregate(20261222, (seed, c) => (seed * 31) + c);

    private static void Fuzz(Reader reader, int seed)
    {
        var random = new Random(seed);
        byte[] valid = reader.Valid();
        // Were the sample itself refused, its damaged and cut copies could all fail early and the
        // case would pass while testing little.
        reader.Read(BitBuffer.FromBytes(valid)); // the valid message itself must read
        for (int i = 0; i < InputsPerReader; i++)
        {
            byte[] input = (i % 3) switch
            {
                0 => RandomBytes(random),
                1 => Mutated(random, valid),
                _ => Truncated(random, valid),
            };
            ReadOnce(reader, input);
        }
    }

    private static void ReadOnce(Reader reader, byte[] input)
    {
        // The buffer is made before the counter is first read, so its own allocation is not
        // charged to the reader.
        var buffer = BitBuffer.FromBytes(input);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            reader.Read(buffer);
        }
        catch (MessageFormatException)
        {
            // the documented failure
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(
            allocated <= AllocationSlackBytes + ((long)AllocationPerInputByte * input.Length),
            $"{allocated} bytes allocated for {input.Length} input bytes: {Convert.ToHexString(input)}");
        // Holds after a refusal too: a reader may stop early but not move past the last bit.
        Assert.InRange(buffer.Position, 0, buffer.LengthBits);
    }

    private static byte[] RandomBytes(Random random)
    {
        // Lengths run from 0 to 79, so empty input is tried as well.
        var bytes = new byte[random.Next(0, 80)];
        random.NextBytes(bytes);
        if (bytes.Length >= 4 && random.Next(2) == 0)
        {
            // A huge or negative count or length up front is the classic attack on a reader.
            bytes[0] = 0xFF;
            bytes[1] = 0xFF;
            bytes[2] = 0xFF;
            // Read low byte first, the four bytes start at 0x70FFFFFF, about 1.9 billion; once the
            // last byte reaches 0x80 they are negative as a signed int.
            bytes[3] = (byte)random.Next(0x70, 0x100);
        }

        return bytes;
    }

    private static byte[] Mutated(Random random, byte[] valid)
    {
        // The sample serves the whole run; flipping bits in place would pile up damage from round
        // to round.
        byte[] bytes = (byte[])valid.Clone();
        int flips = random.Next(1, 6);
        for (int f = 0; f < flips && bytes.Length > 0; f++)
        {
            int bit = random.Next(bytes.Length * 8);
            // Bit 19 of the message is bit 3 of byte 2: 19 >> 3 is 2, 19 & 7 is 3, and the mask is
            // 0x08.
            bytes[bit >> 3] ^= (byte)(1 << (bit & 7));
        }

        if (random.Next(4) == 0)
        {
            var tail = new byte[random.Next(1, 16)];
            random.NextBytes(tail);
            bytes = [.. bytes, .. tail];
        }

        return bytes;
    }

    /// <summary>
    /// The upper bound is exclusive, so a non-empty sample loses at least its last byte, and the
    /// cut can leave nothing at all.
    /// </summary>
    private static byte[] Truncated(Random random, byte[] valid) => valid[..random.Next(0, valid.Length)];
}
