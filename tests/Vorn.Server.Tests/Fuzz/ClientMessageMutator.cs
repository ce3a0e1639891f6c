/*
 * Supplies valid and damaged client messages for fuzz tests. Next picks a type, has Write fill a
 * buffer with a request of that type, and passes about seven in ten results through Mutate. The
 * random choices share one generator, so the output depends on the seed, the slot list and the
 * number of earlier calls. Adding, removing or reordering a draw changes what an existing seed
 * produces from there on.
 */
using System.Text;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Server.Tests.Fuzz;

/// <summary>
/// Makes client messages of every type a client sends, with fields drawn at random (slots of
/// other tanks often), and then, most of the time, damages them: flipped bits, cut short,
/// random bytes added or overwritten, or the type byte swapped. Seeded, so a failure repeats.
/// </summary>
public sealed class ClientMessageMutator
{
    /// <summary>
    /// Types are drawn evenly from this array, so its order is part of what a seed reproduces.
    /// Write treats a type without its own case as an upgrade request, so a new kind of message
    /// needs a case there too.
    /// </summary>
    public static readonly PacketType[] ClientTypes =
    [
        PacketType.Login, PacketType.Move, PacketType.Fire, PacketType.Dash, PacketType.UpgradeAction_DMG,
        PacketType.UpgradeAction_RELOAD, PacketType.UpgradeAction_HP, PacketType.TOPRANK, PacketType.PLAYERNAME,
    ];

    private readonly Random random;
    private readonly uint[] interestingSlots;

    public ClientMessageMutator(int seed, IEnumerable<uint> interestingSlots)
    {
        random = new Random(seed);
        // The fixed slots keep the array from being empty, which Slot relies on when it indexes,
        // and they add both ends of the 0 to 511 range.
        this.interestingSlots = [.. interestingSlots, 0, 10, 300, 511];
    }

    /// <summary>
    /// madeAs names the type before any damage. The bytes returned may begin with another type or
    /// be empty, so it does not tell how the receiver will read them.
    /// </summary>
    public byte[] Next(out PacketType madeAs)
    {
        madeAs = ClientTypes[random.Next(ClientTypes.Length)];
        var buffer = new BitBuffer();
        Write(madeAs, buffer);
        byte[] bytes = buffer.ToArray();
        return random.Next(10) < 3 ? bytes : Mutate(bytes);
    }

    private void Write(PacketType type, BitBuffer buffer)
    {
        switch (type)
        {
            case PacketType.Login:
                new LoginRequest(Name(), RandomByte(), random.Next(2) == 0, RandomByte(), RandomByte(),
                    random.Next(2) == 0 ? Revival() : null, random.Next(3) == 0 ? random.Next() : ProtocolVersion.Current).Write(buffer);
                break;
            case PacketType.Move:
                new MoveRequest(Slot(), (float)(random.NextDouble() * 2 - 1)).Write(buffer);
                break;
            case PacketType.Fire:
                new FireRequest(Slot()).Write(buffer);
                break;
            case PacketType.Dash:
                new DashRequest(Slot()).Write(buffer);
                break;
            case PacketType.TOPRANK:
                new TopRankRequest(random.Next(4) == 0 ? TopRankRequest.NoSlot : (int)Slot()).Write(buffer);
                break;
            case PacketType.PLAYERNAME:
                // The upper bound is exclusive, so a request names one to five slots, and the same
                // slot can appear twice.
                PlayerNameRequest.Write(buffer, Enumerable.Range(0, random.Next(1, 6)).Select(_ => Slot()).ToArray());
                break;
            default:
                new UpgradeActionRequest(type, Slot()).Write(buffer);
                break;
        }
    }

    private byte[] Mutate(byte[] bytes)
    {
        var list = new List<byte>(bytes);
        switch (random.Next(6))
        {
            case 0:
                for (int flips = random.Next(1, 4); flips > 0 && list.Count > 0; flips--)
                {
                    // Bits are numbered across the whole message: bit 13 is in byte 1 with mask
                    // 32. The same bit can be drawn twice and flip back, so two flips may leave
                    // the message unchanged.
                    int bit = random.Next(list.Count * 8);
                    list[bit / 8] ^= (byte)(1 << (bit % 8));
                }
                break;
            case 1:
                int keep = random.Next(list.Count); // shorter, perhaps empty
                list.RemoveRange(keep, list.Count - keep);
                break;
            case 2:
                list.AddRange(RandomBytes(random.Next(1, 64)));
                break;
            case 3:
                if (list.Count > 0)
                {
                    list[random.Next(list.Count)] = RandomByte();
                }
                break;
            case 4:
                if (list.Count > 0)
                {
                    // Half the time this is another valid client type, which sends a body written
                    // for one message to the reader of another. The draw can also hit the type
                    // already there.
                    list[0] = random.Next(2) == 0 ? (byte)ClientTypes[random.Next(ClientTypes.Length)] : RandomByte();
                }
                break;
            default:
                // A length or count field that claims far more than the message holds.
                if (list.Count > 1)
                {
                    // The type byte stays in place. A message of bytes T, A, B becomes T, FF, FF,
                    // FF, FF, 0F, B: A is overwritten and B moves four places on.
                    list[1] = 0xFF;
                    list.InsertRange(2, [0xFF, 0xFF, 0xFF, 0x0F]);
                }
                break;
        }
        return [.. list];
    }

    /// <summary>
    /// Two draws in three come from the listed slots, so that messages often name a slot that
    /// matters to the test. The rest are spread evenly over 0 to 511.
    /// </summary>
    private uint Slot() => random.Next(3) == 0 ? (uint)random.Next(512) : interestingSlots[random.Next(interestingSlots.Length)];

    private byte RandomByte() => (byte)random.Next(256);

    private byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private string Name()
    {
        var name = new StringBuilder();
        // One name in four takes 100 to 399 steps, the others 0 to 19. The emoji adds two UTF-16
        // units in one step, so the string can be longer than this number.
        int length = random.Next(4) == 0 ? random.Next(100, 400) : random.Next(0, 20);
        for (int i = 0; i < length; i++)
        {
            // The arms mix char and string, so the call binds to Append(object), which adds the
            // text of either.
            name.Append(random.Next(5) switch
            {
                0 => (char)random.Next(0, 32),
                1 => (char)random.Next(0xAC00, 0xD7A4),
                2 => "\U0001F600",
                _ => (char)random.Next('a', 'z' + 1),
            });
        }
        return name.ToString();
    }

    /// <summary>
    /// Each field is drawn on its own, so a record can pair an ordinary level with an absurd
    /// counter. About half the draws from Wild lie within one of the smallest or largest int, the
    /// rest between -300 and 299.
    /// </summary>
    private TankResurrectionData Revival() => new()
    {
        tankDataIdx = Wild(),
        skinIdx = Wild(),
        curLEVEL = Wild(),
        curUpgradLevel_DMG = Wild(),
        curUpgradLevel_HP = Wild(),
        curUpgradLevel_RELOAD = Wild(),
        curEXP = Wild(),
    };

    /// <summary>Small values most of the time, the extremes sometimes.</summary>
    private int Wild() => random.Next(4) switch
    {
        0 => int.MinValue + random.Next(2),
        1 => int.MaxValue - random.Next(2),
        2 => random.Next(-300, 300),
        _ => random.Next(0, 70),
    };
}
