/*
 * Checks the messages between game client and server in two ways. A table of named cases sends
 * each message through write, read and write again and compares the bytes, which proves that
 * reader and writer agree. The single tests below it pin what a round trip cannot show: field
 * order, exact sizes, optional trailing fields, limits on counts and the checks made on a
 * connecting client. Write methods put the type byte in front themselves, while Read methods start
 * after it.
 */
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Protocol.Tests;

public class MessageRoundTripTests
{
    /// <summary>
    /// Hides the message type of MessageCase, so that cases of different types fit in one
    /// dictionary and one theory can run them.
    /// </summary>
    private interface IMessageCase
    {
        void Check();
    }

    /// <summary>Writes a message, reads it back after its type byte, writes it again: the bytes must be equal.</summary>
    private sealed record MessageCase<T>(PacketType Type, T Message, Action<T, BitBuffer> Write, Func<BitBuffer, T> Read) : IMessageCase
    {
        /// <summary>
        /// Compares bytes rather than messages, so T needs no equality of its own. A float rounded
        /// on the wire may come back changed, yet must encode the same: an eight-bit unit float of
        /// 0 reads as 1/256, and floor(255 / 256) is 0 again.
        /// </summary>
        public void Check()
        {
            var first = new BitBuffer();
            Write(Message, first);
            byte[] bytes = first.ToArray();

            var reader = BitBuffer.FromBytes(bytes);
            Assert.Equal((byte)Type, reader.ReadByte());
            T back = Read(reader);
            // The reader was given whole bytes, so the padding of the last one counts as unread. A
            // login reply without tables has 17 bits in 3 bytes and leaves 7; eight or more would
            // mean that a field was missed.
            Assert.True(reader.RemainingBits < 8, $"{reader.RemainingBits} bits left unread");

            var second = new BitBuffer();
            Write(back, second);
            Assert.Equal(bytes, second.ToArray());
        }
    }

    /// <summary>
    /// Uids 0 and 511 are the limits of a nine-bit number, and flag 141 does not fit a signed byte.
    /// The Uids are out of order on purpose of the reader test below, which expects the records in
    /// the order given here.
    /// </summary>
    private static readonly TankStateRecord[] ThreeTanks =
    [
        new() { Uid = 0, TankDataIdx = 1, X = 1, Y = 2, HpRatio = 1, Level = 1, FlagIdx = 5 },
        new() { Uid = 511, TankDataIdx = 6, SkinIdx = 11, BodyHeading = -0.5f, IsDash = true, Level = 65, FlagIdx = 141 },
        new() { Uid = 300, IsDead = true, EffectMine = true, X = -199.9f, Y = 0.01f, BoosterRatio = 0.75f, Level = 20 },
    ];

    private static readonly ItemRecord[] TwoItems =
    [
        new() { Uid = 0, CellId = 210, ItemType = 0, X = 3.5f, Y = -7.25f, Value = 12 },
        new() { Uid = 2004, CellId = 399, ItemType = 2, X = 199f, Y = 199f, Value = 100 },
    ];

    /// <summary>
    /// Takes 7 * 32 bits on the wire, as LoginRequestFieldsInOrder counts.
    /// </summary>
    private static readonly TankResurrectionData Revival = new()
    {
        tankDataIdx = 4,
        skinIdx = 9,
        curLEVEL = 33,
        curUpgradLevel_DMG = 2,
        curUpgradLevel_HP = 1,
        curUpgradLevel_RELOAD = 3,
    };

    /// <summary>
    /// Must stay below ThreeTanks, TwoItems and Revival: static fields are initialised in textual
    /// order, and the cases would otherwise capture null. The login reply case compares the slot
    /// alone, with an empty block in place of the tables. The boss events carry nothing after their
    /// type, so their reader just returns the constant. The upgrade readers are handed the type
    /// because it was consumed before they run. A new message needs an entry here to be covered by
    /// the theory.
    /// </summary>
    private static readonly Dictionary<string, IMessageCase> Cases = new()
    {
        ["Login request"] = new MessageCase<LoginRequest>(PacketType.Login,
            new LoginRequest("탱크왕", 3, true, 141, 7, null, 8), (m, b) => m.Write(b), LoginRequest.Read),
        ["Login request with revival"] = new MessageCase<LoginRequest>(PacketType.Login,
            new LoginRequest("Player123", 0, false, 0, 0, Revival, 8), (m, b) => m.Write(b), LoginRequest.Read),
        ["Login request asking for a seat key"] = new MessageCase<LoginRequest>(PacketType.Login,
            new LoginRequest("Player123", 0, false, 0, 0, Revival, 8, WantsSeatKey: true), (m, b) => m.Write(b), LoginRequest.Read),
        ["Login request returning with its seat key"] = new MessageCase<LoginRequest>(PacketType.Login,
            new LoginRequest("Player123", 2, false, 0, 0, null, 8, WantsSeatKey: true, ReturnKey: new SeatKey(0x8000_0000_0000_0001, 42)),
            (m, b) => m.Write(b), LoginRequest.Read),
        ["Move"] = new MessageCase<MoveRequest>(PacketType.Move, new MoveRequest(300, -0.25f), (m, b) => m.Write(b), MoveRequest.Read),
        ["Fire request"] = new MessageCase<FireRequest>(PacketType.Fire, new FireRequest(511), (m, b) => m.Write(b), FireRequest.Read),
        ["Dash"] = new MessageCase<DashRequest>(PacketType.Dash, new DashRequest(17), (m, b) => m.Write(b), DashRequest.Read),
        ["Upgrade HP"] = new MessageCase<UpgradeActionRequest>(PacketType.UpgradeAction_HP,
            new UpgradeActionRequest(PacketType.UpgradeAction_HP, 42), (m, b) => m.Write(b), b => UpgradeActionRequest.Read(PacketType.UpgradeAction_HP, b)),
        ["Upgrade DMG"] = new MessageCase<UpgradeActionRequest>(PacketType.UpgradeAction_DMG,
            new UpgradeActionRequest(PacketType.UpgradeAction_DMG, 1), (m, b) => m.Write(b), b => UpgradeActionRequest.Read(PacketType.UpgradeAction_DMG, b)),
        ["Ranking request with slot"] = new MessageCase<TopRankRequest>(PacketType.TOPRANK, new TopRankRequest(12), (m, b) => m.Write(b), TopRankRequest.Read),
        ["Ranking request without slot"] = new MessageCase<TopRankRequest>(PacketType.TOPRANK,
            new TopRankRequest(TopRankRequest.NoSlot), (m, b) => m.Write(b), TopRankRequest.Read),
        ["Name request"] = new MessageCase<PlayerNameRequest>(PacketType.PLAYERNAME,
            new PlayerNameRequest([1, 2, 300, 511, 0]), (m, b) => m.Write(b), PlayerNameRequest.Read),
        ["Login reply without tables"] = new MessageCase<uint>(PacketType.Login, 77,
            (slot, b) => LoginReply.Write(b, slot, new BitBuffer()), b => LoginReply.Read(b).Slot),
        ["AllPlayers"] = new MessageCase<AllPlayersMessage>(PacketType.AllPlayers, new AllPlayersMessage(ThreeTanks), (m, b) => m.Write(b), AllPlayersMessage.Read),
        ["AllPlayers empty"] = new MessageCase<AllPlayersMessage>(PacketType.AllPlayers, new AllPlayersMessage([]), (m, b) => m.Write(b), AllPlayersMessage.Read),
        ["Fire notice"] = new MessageCase<FireNotice>(PacketType.Fire, new FireNotice(256), (m, b) => m.Write(b), FireNotice.Read),
        ["ItemAll"] = new MessageCase<ItemAllMessage>(PacketType.ItemAll, new ItemAllMessage(TwoItems, [5, 2001, uint.MaxValue]), (m, b) => m.Write(b), ItemAllMessage.Read),
        ["ItemAll removals only"] = new MessageCase<ItemAllMessage>(PacketType.ItemAll, new ItemAllMessage([], [9]), (m, b) => m.Write(b), ItemAllMessage.Read),
        ["ItemGridChange"] = new MessageCase<ItemGridChangeMessage>(PacketType.ItemGridChange,
            new ItemGridChangeMessage([24, 44, 64]), (m, b) => m.Write(b), ItemGridChangeMessage.Read),
        ["ItemDropped"] = new MessageCase<ItemDroppedMessage>(PacketType.ItemDropped, new ItemDroppedMessage(TwoItems), (m, b) => m.Write(b), ItemDroppedMessage.Read),
        ["UpgradeInfo"] = new MessageCase<UpgradeInfoMessage>(PacketType.UpgradeInfo,
            new UpgradeInfoMessage(new UpgradeInfoEntry(300, 65, 12, -3, 127)), (m, b) => m.Write(b), UpgradeInfoMessage.Read),
        ["Dead"] = new MessageCase<DeadMessage>(PacketType.Dead, new DeadMessage(12, 33, "OUT OF RANGE"), (m, b) => m.Write(b), DeadMessage.Read),
        ["Damage"] = new MessageCase<DamageMessage>(PacketType.Damage, new DamageMessage(true, 1234, -12.5f, 88f), (m, b) => m.Write(b), DamageMessage.Read),
        ["BossPosition"] = new MessageCase<BossPositionMessage>(PacketType.BossPosition,
            new BossPositionMessage(10.5f, -20.25f), (m, b) => m.Write(b), BossPositionMessage.Read),
        ["BossCreate"] = new MessageCase<PacketType>(PacketType.BossCreate, PacketType.BossCreate,
            (t, b) => BossEventMessage.Write(b, t), _ => PacketType.BossCreate),
        ["BossDead"] = new MessageCase<PacketType>(PacketType.BossDead, PacketType.BossDead,
            (t, b) => BossEventMessage.Write(b, t), _ => PacketType.BossDead),
        ["Kill"] = new MessageCase<KillMessage>(PacketType.Kill, new KillMessage(40, 2, true), (m, b) => m.Write(b), KillMessage.Read),
        ["AllUpgradeInfo"] = new MessageCase<AllUpgradeInfoMessage>(PacketType.AllUpgradeInfo,
            new AllUpgradeInfoMessage([new UpgradeInfoEntry(0, 1, 0, 0, 0), new UpgradeInfoEntry(511, 65, -128, 5, 9)]),
            (m, b) => m.Write(b), AllUpgradeInfoMessage.Read),
        ["Ranking"] = new MessageCase<TopRankReply>(PacketType.TOPRANK,
            new TopRankReply([new TopRankEntry(3, "Ace", 17, 141, 0.5f, -0.5f), new TopRankEntry(9, "", 0, 0, 0f, 1f)], TopRankReply.NoOwnRank),
            (m, b) => m.Write(b), TopRankReply.Read),
        ["Ranking with own rank"] = new MessageCase<TopRankReply>(PacketType.TOPRANK,
            new TopRankReply([new TopRankEntry(3, "Ace", 17, 1, 0f, 0f)], 14), (m, b) => m.Write(b), TopRankReply.Read),
        ["Names"] = new MessageCase<PlayerNameReply>(PacketType.PLAYERNAME,
            new PlayerNameReply([new PlayerNameEntry(1, "Bob"), new PlayerNameEntry(300, "")]), (m, b) => m.Write(b), PlayerNameReply.Read),
        ["BestScore"] = new MessageCase<BestScoreMessage>(PacketType.BESTSCORE, new BestScoreMessage("Top", 9999, 3), (m, b) => m.Write(b), BestScoreMessage.Read),
        ["PlayerDead"] = new MessageCase<PlayerDeadMessage>(PacketType.PLAYERDEAD, new PlayerDeadMessage([4, 300]), (m, b) => m.Write(b), PlayerDeadMessage.Read),
    };

    /// <summary>
    /// Passes on the names only; the theory looks the case up again. Plain strings let xUnit list
    /// and run the cases one by one.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EveryMessageReadsBackToTheSameBytes(string name) => Cases[name].Check();

    /// <summary>
    /// GetValues returns the numbers in ascending order with duplicates kept, so a gap, a repeated
    /// number or an extra member fails the first check. The second compares names as well as
    /// numbers with PacketType3.
    /// </summary>
    [Fact]
    public void TypeNumbersRunFromZeroToThirtyOneAndTheClientCopyMatches()
    {
        Assert.Equal(Enumerable.Range(0, 32), Enum.GetValues<PacketType>().Select(t => (int)t));
        Assert.Equal(
            Enum.GetValues<PacketType>().Select(t => ((byte)t, t.ToString())),
            Enum.GetValues<PacketType3>().Select(t => ((byte)t, t.ToString())));
    }

    /// <summary>
    /// The sum follows the fields: type, nickname, tank type, bonus bool, flag, skin, the bool
    /// saying that a revival follows, the revival itself and the version. Together that is 42 + 224
    /// + 32 = 298 bits.
    /// </summary>
    [Fact]
    public void LoginRequestFieldsInOrder()
    {
        var buffer = new BitBuffer();
        new LoginRequest("", 3, true, 141, 7, Revival, 8).Write(buffer);
        byte[] bytes = buffer.ToArray();

        // type, empty nickname (one zero byte), tank type, then the bool at bit 24.
        Assert.Equal(new byte[] { 0, 0, 3 }, bytes[..3]);
        Assert.Equal(8 + 8 + 8 + 1 + 8 + 8 + 1 + (7 * 32) + 32, buffer.LengthBits);

        var reader = BitBuffer.FromBytes(bytes);
        reader.ReadByte();
        LoginRequest back = LoginRequest.Read(reader);
        Assert.Equal(("", (byte)3, true, (byte)141, (byte)7, 8), (back.Nickname, back.TankType, back.LevelUpBonus, back.FlagIndex, back.SkinIndex, back.Version));
        Assert.Equal(Revival.ToString(), back.Revival!.ToString());
    }

    /// <summary>
    /// Asking for a key adds one byte behind the version, and returning with one adds the key after
    /// that byte. The plain login here is 98 bits long, the asking one 106.
    /// </summary>
    [Fact]
    public void SeatKeyBytesComeAfterTheVersionAndAPlainLoginHasNone()
    {
        var plain = new BitBuffer();
        new LoginRequest("ace", 1, false, 2, 3, null, 8).Write(plain);
        var asking = new BitBuffer();
        new LoginRequest("ace", 1, false, 2, 3, null, 8, WantsSeatKey: true).Write(asking);
        var returning = new BitBuffer();
        var key = new SeatKey(ulong.MaxValue, 7);
        new LoginRequest("ace", 1, false, 2, 3, null, 8, WantsSeatKey: true, ReturnKey: key).Write(returning);

        Assert.Equal(plain.LengthBits + 8, asking.LengthBits);
        Assert.Equal(plain.LengthBits + 8 + SeatKey.SizeBits, returning.LengthBits);
        var reader = BitBuffer.FromBytes(returning.AsSpan());
        reader.ReadByte();
        LoginRequest back = LoginRequest.Read(reader);
        Assert.True(back.ReturnKey!.Value.Matches(key));

        // A server that reads only up to the version sees the plain login.
        var old = BitBuffer.FromBytes(asking.AsSpan());
        old.ReadByte();
        // Slicing off the first byte does the same as reading the type. Both logins must decode
        // alike except for WantsSeatKey, which the with expression sets to match the asking one.
        Assert.Equal(LoginRequest.Read(BitBuffer.FromBytes(plain.AsSpan()[1..])) with { WantsSeatKey = true }, LoginRequest.Read(old));
    }

    /// <summary>
    /// The block is a type byte and four zero counts, the smallest set of tables. The plain reply
    /// is 17 + 136 = 153 bits in 20 bytes; the 7 padding bits left over must read as no key, not as
    /// a truncated one.
    /// </summary>
    [Fact]
    public void SeatKeyFollowsTheTablesOnlyWhenGivenAndNeverPrints()
    {
        var block = new BitBuffer();
        block.WriteByte((byte)PacketType.GameDataAll);
        block.WriteInt32(0);
        block.WriteInt32(0);
        block.WriteInt32(0);
        block.WriteInt32(0);
        SeatKey key = SeatKey.Draw();
        var plain = new BitBuffer();
        LoginReply.Write(plain, 5, block);
        var keyed = new BitBuffer();
        LoginReply.Write(keyed, 5, block, key);

        Assert.Equal(plain.LengthBits + SeatKey.SizeBits, keyed.LengthBits);
        Assert.Null(LoginReply.Read(BitBuffer.FromBytes(plain.AsSpan()[1..])).Key);
        Assert.True(LoginReply.Read(BitBuffer.FromBytes(keyed.AsSpan()[1..])).Key!.Value.Matches(key));
        Assert.False(key.Matches(SeatKey.Draw()));
        // High must not show up in decimal in the text form, so that printing or logging a key
        // does not give that half away.
        Assert.DoesNotContain(key.High.ToString(System.Globalization.CultureInfo.InvariantCulture), key.ToString());
    }

    /// <summary>
    /// The fields end at bit 66, which leaves 6 padding bits in the ninth byte. That is too little
    /// for a 32-bit version, and the reader falls back to AssumedWhenAbsent instead of failing.
    /// </summary>
    [Fact]
    public void LoginRequestWithoutTrailingVersionIsVersionSeven()
    {
        var buffer = new BitBuffer();
        buffer.WriteByte((byte)PacketType.Login);
        buffer.WriteString("old");
        buffer.WriteByte(1);
        buffer.WriteBool(false);
        buffer.WriteByte(2);
        buffer.WriteByte(3);
        buffer.WriteBool(false);

        var reader = BitBuffer.FromBytes(buffer.AsSpan());
        reader.ReadByte();
        LoginRequest request = LoginRequest.Read(reader);
        Assert.Equal(ProtocolVersion.AssumedWhenAbsent, request.Version);
        Assert.Equal("old", request.Nickname);
        Assert.Null(request.Revival);
    }

    /// <summary>
    /// The 5 bytes are the type and a 32-bit count, and a record is exactly 160 bits, so no padding
    /// arises: 100 tanks take 2005 bytes. SizeBytes has to give the same figure from the count
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(50)]
    [InlineData(100)]
    public void AllPlayersIsFivePlusTwentyBytesPerTank(int tanks)
    {
        var buffer = new BitBuffer();
        AllPlayersMessage.Write(buffer, Enumerable.Range(0, tanks).Select(i => new TankStateRecord { Uid = (uint)i }).ToArray());
        Assert.Equal(8 + 32 + (160 * tanks), buffer.LengthBits);
        Assert.Equal(5 + (20 * tanks), buffer.LengthBytes);
        Assert.Equal(AllPlayersMessage.SizeBytes(tanks), buffer.LengthBytes);
    }

    /// <summary>
    /// Records encoded in buffers of their own can be joined into a message, provided the header
    /// comes first with the right count and WriteEnd follows the last record. The bytes must equal
    /// those of the direct path.
    /// </summary>
    [Fact]
    public void AllPlayersAppendedRecordsMatchDirectlyWrittenOnes()
    {
        var direct = new BitBuffer();
        AllPlayersMessage.Write(direct, ThreeTanks);

        var appended = new BitBuffer();
        AllPlayersMessage.WriteHeader(appended, ThreeTanks.Length);
        foreach (TankStateRecord tank in ThreeTanks)
        {
            var recordBuffer = new BitBuffer();
            tank.Write(recordBuffer);
            appended.Write(recordBuffer);
        }

        AllPlayersMessage.WriteEnd(appended);
        Assert.Equal(direct.ToArray(), appended.ToArray());
    }

    /// <summary>
    /// The extra 0xAB sits right behind the message, at byte 5 + 3 * 20 = 65. Reading it at the end
    /// proves that the record reader stopped exactly at the message's end. Count is still 3 once
    /// all records are taken, so it is not a remainder.
    /// </summary>
    [Fact]
    public void AllPlayersReaderGivesTheRecordsInOrderThenSkipsThePadding()
    {
        var buffer = new BitBuffer();
        AllPlayersMessage.Write(buffer, ThreeTanks);
        buffer.WriteByte(0xAB);
        var reader = BitBuffer.FromBytes(buffer.AsSpan());
        reader.ReadByte();

        AllPlayersMessage.Reader records = AllPlayersMessage.OpenReader(reader);
        var read = new List<TankStateRecord>();
        while (records.TryNext(out TankStateRecord record))
        {
            read.Add(record);
        }

        Assert.Equal(3, records.Count);
        Assert.Equal(ThreeTanks.Select(t => (t.Uid, t.Level, t.IsDead)), read.Select(t => (t.Uid, t.Level, t.IsDead)));
        Assert.Equal(0xAB, reader.ReadByte());
    }

    /// <summary>
    /// The header promises two records, 40 bytes, but only 20 follow. OpenReader itself throws, so
    /// a caller does not get to handle the first record of a broken message.
    /// </summary>
    [Fact]
    public void AllPlayersReaderRefusesACountTheMessageCannotHold()
    {
        var buffer = new BitBuffer();
        AllPlayersMessage.WriteHeader(buffer, 2);
        ThreeTanks[0].Write(buffer);
        var reader = BitBuffer.FromBytes(buffer.AsSpan());
        reader.ReadByte();

        Assert.Throws<MessageFormatException>(() => AllPlayersMessage.OpenReader(reader));
    }

    /// <summary>
    /// The slot is optional: a request that ends after its type byte reads as NoSlot and does not
    /// throw.
    /// </summary>
    [Fact]
    public void RankingRequestWithoutSlotReadsNoSlot()
    {
        var reader = BitBuffer.FromBytes(new[] { (byte)PacketType.TOPRANK });
        reader.ReadByte();
        Assert.Equal(TopRankRequest.NoSlot, TopRankRequest.Read(reader).Slot);
    }

    /// <summary>
    /// 141 is 0x8D, which a signed byte would turn into -115.
    /// </summary>
    [Fact]
    public void RankingFlagIndexIsUnsigned()
    {
        var buffer = new BitBuffer();
        new TopRankReply([new TopRankEntry(1, "x", 1, 141, 0, 0)], TopRankReply.NoOwnRank).Write(buffer);
        var reader = BitBuffer.FromBytes(buffer.AsSpan());
        reader.ReadByte();
        TopRankReply reply = TopRankReply.Read(reader);
        Assert.Equal(141, reply.Entries[0].FlagIndex);
        Assert.Equal(TopRankReply.NoOwnRank, reply.OwnRank);
    }

    /// <summary>
    /// Written field by field to put 100 in the count. The reader keeps the first 40 slots and
    /// accepts the message, so an oversized request is shortened, not refused.
    /// </summary>
    [Fact]
    public void NameRequestCountIsCutToForty()
    {
        var buffer = new BitBuffer();
        buffer.WriteByte((byte)PacketType.PLAYERNAME);
        buffer.WriteUInt32(100);
        for (int i = 0; i < 100; i++)
        {
            buffer.WriteUInt((uint)i, 9);
        }

        var reader = BitBuffer.FromBytes(buffer.AsSpan());
        reader.ReadByte();
        PlayerNameRequest request = PlayerNameRequest.Read(reader);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => (uint)i), request.Slots);
    }

    [Fact]
    public void PingAndPongEchoTheClockBitForBit()
    {
        // These bits are a NaN with a payload. Doubles that are NaN count as equal to one another
        // under Equals, so the last check compares the raw bits; a conversion or calculation on
        // the way could change the payload unnoticed. In the pong the time starts at bit 8 + 64 +
        // 1 = 73, off the byte boundary.
        double clock = BitConverter.Int64BitsToDouble(0x7FF8_0000_DEAD_BEEF);
        var ping = new BitBuffer();
        new DiscoveryPing(clock).Write(ping);
        Assert.Equal(9, ping.LengthBytes);

        var pingReader = BitBuffer.FromBytes(ping.AsSpan());
        Assert.Equal(DiscoveryPing.Marker, pingReader.ReadByte());
        double echoed = DiscoveryPing.Read(pingReader).ClientTime;

        var pong = new BitBuffer();
        new DiscoveryPong(-42, true, echoed).Write(pong);
        Assert.Equal(8 + 64 + 1 + 64, pong.LengthBits);

        var pongReader = BitBuffer.FromBytes(pong.AsSpan());
        Assert.Equal(DiscoveryPing.Marker, pongReader.ReadByte());
        DiscoveryPong back = DiscoveryPong.Read(pongReader);
        Assert.Equal((-42L, true), (back.ServerId, back.HasRoom));
        Assert.Equal(BitConverter.DoubleToInt64Bits(clock), BitConverter.DoubleToInt64Bits(back.EchoedTime));
    }

    /// <summary>
    /// The key is judged before the version is read: a wrong key without a version is WrongKey,
    /// while the right key without one is Unreadable. The key comparison is case-sensitive. Of the
    /// versions tried, 7 and 8 are allowed, 6 and 9 are not. Error is set for Unreadable and null
    /// for the other verdicts.
    /// </summary>
    [Theory]
    [InlineData("VornArena-2026", true, 8, HailVerdict.Approved)]
    [InlineData("VornArena-2026", true, 7, HailVerdict.Approved)]
    [InlineData("VornArena-2026", true, 6, HailVerdict.WrongVersion)]
    [InlineData("VornArena-2026", true, 9, HailVerdict.WrongVersion)]
    [InlineData("vornarena-2026", true, 8, HailVerdict.WrongKey)]
    [InlineData("wrong", false, 0, HailVerdict.WrongKey)]
    [InlineData("VornArena-2026", false, 0, HailVerdict.Unreadable)]
    public void HailCheckDecidesByKeyThenVersion(string key, bool withVersion, int version, HailVerdict verdict)
    {
        var hail = new BitBuffer();
        hail.WriteString(key);
        if (withVersion)
        {
            hail.WriteInt32(version);
        }

        HailCheckResult result = HailCheck.Evaluate(BitBuffer.FromBytes(hail.AsSpan()), "VornArena-2026", ProtocolVersion.Allowed);
        Assert.Equal(verdict, result.Verdict);
        Assert.Equal(verdict == HailVerdict.Unreadable, result.Error != null);
    }

    /// <summary>
    /// One length byte and 14 characters put the version at byte 15, as 32 bits with the low byte
    /// first.
    /// </summary>
    [Fact]
    public void HailIsTheKeyStringThenTheVersion()
    {
        byte[] bytes = new Hail("VornArena-2026", 8).ToBuffer().ToArray();
        Assert.Equal(1 + 14 + 4, bytes.Length);
        Assert.Equal(14, bytes[0]);
        Assert.Equal(new byte[] { 8, 0, 0, 0 }, bytes[15..]);
    }

    /// <summary>
    /// A missing, empty or blank setting gives the default key; other text is used as it stands.
    /// </summary>
    [Theory]
    [InlineData(null, "VornArena-2026")]
    [InlineData("", "VornArena-2026")]
    [InlineData("  ", "VornArena-2026")]
    [InlineData("LanParty-Key-1", "LanParty-Key-1")]
    public void AccessKeyComesFromTheEnvironmentElseTheDefault(string? environmentValue, string key)
    {
        Assert.Equal(key, AccessKeySetting.Resolve(environmentValue));
    }
}
