/*
 * Pins how records are laid out on the wire: bit widths, rounding, field order and the absence of
 * allocations when tank records are written and read. The tests write a record to a BitBuffer,
 * then inspect the bytes or read them back, often through a second buffer made from those bytes.
 * For the tank record, WriteFieldByField serves as a separate encoder against which the record's
 * own Write and Read are compared. A change to a width or to a field name therefore shows up here
 * as a changed wire format.
 */
using Vorn.Data;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Protocol.Tests;

public class RecordTests
{
    /// <summary>
    /// The headings and ratios include both ends of their ranges, where rounding to 8 bits shows
    /// most clearly in the read-back test.
    /// </summary>
    private static TankStateRecord SampleTank(uint uid) => new()
    {
        Uid = uid,
        TankDataIdx = 3,
        SkinIdx = -2,
        BodyHeading = 1f,
        TurretHeading = 0f,
        TargetHeading = -1f,
        X = -123.25f,
        Y = 77.5f,
        HpRatio = 1f,
        ExpRatio = 0.5f,
        IsDead = true,
        EffectExp = false,
        EffectRepair = true,
        EffectTankChange = false,
        EffectMine = true,
        IsInvincible = false,
        IsDash = true,
        BoosterRatio = 0f,
        Level = 65,
        FlagIdx = 141,
    };

    [Fact]
    public void TankStateRecordIsOneHundredSixtyBitsAndReadsBack()
    {
        var buffer = new BitBuffer();
        buffer.WriteBool(true); // records are not aligned: start one off a byte boundary
        SampleTank(300).Write(buffer);
        Assert.Equal(1 + TankStateRecord.SizeBits, buffer.LengthBits);

        var read = BitBuffer.FromBytes(buffer.AsSpan());
        // Skips the leading bit so that the read starts at bit 1, where the record was written.
        read.ReadBool();
        TankStateRecord back = TankStateRecord.Read(read);

        Assert.Equal(300u, back.Uid);
        Assert.Equal(3, back.TankDataIdx);
        Assert.Equal(-2, back.SkinIdx);
        Assert.Equal(1f, back.BodyHeading);
        Assert.Equal(0f, back.TurretHeading);
        // An 8-bit value does not return exactly at each point. The expected numbers fit a decoder
        // that turns code n into (n + 1) / 256 of the range: code 0 on the range -1 to 1 gives -1
        // + 2/256 = -127/128.
        Assert.Equal(-127f / 128f, back.TargetHeading);
        Assert.Equal(-123.25f, back.X);
        Assert.Equal(77.5f, back.Y);
        Assert.Equal(1f, back.HpRatio);
        Assert.Equal(0.5f, back.ExpRatio);
        Assert.Equal(
            (true, false, true, false, true, false, true),
            (back.IsDead, back.EffectExp, back.EffectRepair, back.EffectTankChange, back.EffectMine, back.IsInvincible, back.IsDash));
        // The same rounding on the range 0 to 1: an empty booster reads back as 1/256, not 0,
        // while 0.5 and 1 above come back exact.
        Assert.Equal(1f / 256f, back.BoosterRatio);
        Assert.Equal(65, back.Level);
        Assert.Equal(141, back.FlagIdx);
    }

    [Fact]
    public void TankStateRecordBitLayout()
    {
        // Uid has all nine bits set, so it fills byte 0 and spills into the lowest bit of byte 1.
        // Bits fill a byte from the low end: bit n is in byte n / 8 under mask 1 << (n % 8), so
        // bit 129 is byte 16, mask 0x02.
        var record = new TankStateRecord { Uid = 0x1FF, IsDead = true, IsDash = true, FlagIdx = 0xAA, Level = -1 };
        var buffer = new BitBuffer();
        record.Write(buffer);
        byte[] bytes = buffer.ToArray();

        Assert.Equal(20, bytes.Length);
        Assert.Equal(0xFF, bytes[0]);
        Assert.Equal(0x01, bytes[1] & 0x01);            // uid bit 8
        Assert.Equal(0x02, bytes[16] & 0x02);           // isDead at bit 129
        Assert.Equal(0x80, bytes[16] & 0x80);           // isDash at bit 135
        Assert.Equal(0x80, bytes[18]);                   // curLEVEL −1: sign flag only, bits 144-151
        Assert.Equal(0xAA, bytes[19]);                   // flag index, bits 152-159
    }

    /// <summary>The record's layout spelled out field by field with the buffer's primitives.</summary>
    private static void WriteFieldByField(BitBuffer buffer, TankStateRecord r)
    {
        // The widths add up to 160 bits: 9 for the uid, ten 8-bit fields (80), two 32-bit floats
        // (64) and seven flags. Order matters as much as width, since nothing on the wire names a
        // field.
        buffer.WriteUInt(r.Uid, 9);
        buffer.WriteInt(r.TankDataIdx, 8);
        buffer.WriteInt(r.SkinIdx, 8);
        buffer.WriteSignedUnitFloat(r.BodyHeading, 8);
        buffer.WriteSignedUnitFloat(r.TurretHeading, 8);
        buffer.WriteSignedUnitFloat(r.TargetHeading, 8);
        buffer.WriteFloat(r.X);
        buffer.WriteFloat(r.Y);
        buffer.WriteUnitFloat(r.HpRatio, 8);
        buffer.WriteUnitFloat(r.ExpRatio, 8);
        // These land on bits 129 to 135 of the record, so reordering the array would swap the
        // meaning of flags without changing the size.
        foreach (bool flag in new[] { r.IsDead, r.EffectExp, r.EffectRepair, r.EffectTankChange, r.EffectMine, r.IsInvincible, r.IsDash })
        {
            buffer.WriteBool(flag);
        }

        buffer.WriteUnitFloat(r.BoosterRatio, 8);
        buffer.WriteInt(r.Level, 8);
        buffer.WriteUInt((uint)r.FlagIdx, 8);
    }

    [Fact]
    public void TankStateRecordMatchesItsFieldByFieldLayout()
    {
        // The fixed seed gives the same 500 records on each run.
        var random = new Random(160);
        for (int i = 0; i < 500; i++)
        {
            // Some ranges go past what a field can hold, such as indexes down to -130, a heading
            // up to 1.1 and an experience ratio up to 1.2. Both encoders must agree on those
            // values too, while Uid stays within its nine bits.
            var record = new TankStateRecord
            {
                Uid = (uint)random.Next(512),
                TankDataIdx = random.Next(-130, 130),
                SkinIdx = random.Next(-130, 130),
                BodyHeading = (random.NextSingle() * 2.2f) - 1.1f,
                TurretHeading = (random.NextSingle() * 2) - 1,
                TargetHeading = (random.NextSingle() * 2) - 1,
                X = (random.NextSingle() * 400) - 200,
                Y = (random.NextSingle() * 400) - 200,
                HpRatio = random.NextSingle(),
                ExpRatio = random.NextSingle() * 1.2f,
                IsDead = random.Next(2) == 0,
                EffectExp = random.Next(2) == 0,
                EffectRepair = random.Next(2) == 0,
                EffectTankChange = random.Next(2) == 0,
                EffectMine = random.Next(2) == 0,
                IsInvincible = random.Next(2) == 0,
                IsDash = random.Next(2) == 0,
                BoosterRatio = random.NextSingle(),
                Level = random.Next(-5, 70),
                FlagIdx = random.Next(256),
            };
            var packed = new BitBuffer();
            var reference = new BitBuffer();
            // With i = 3 the record covers bits 3 to 162 and the buffer takes 21 bytes. The filler
            // bits are ones, so a write that cleared earlier bits would show in the comparison.
            int offset = i % 8; // any starting bit
            for (int b = 0; b < offset; b++)
            {
                packed.WriteBool(true);
                reference.WriteBool(true);
            }

            record.Write(packed);
            WriteFieldByField(reference, record);
            Assert.Equal(reference.ToArray(), packed.ToArray());

            var back = BitBuffer.FromBytes(packed.AsSpan());
            // Position counts bits, so this lands exactly after the filler.
            back.Position = offset;
            var reread = new BitBuffer();
            for (int b = 0; b < offset; b++)
            {
                reread.WriteBool(true);
            }

            // Decoded values are encoded again and compared as bits, not as floats, because
            // rounding to 8 bits means the floats need not equal the originals. The decoded record
            // must map back to the same codes.
            WriteFieldByField(reread, TankStateRecord.Read(back));
            Assert.Equal(reference.ToArray(), reread.ToArray());
        }
    }

    [Fact]
    public void AllPlayersReadRecordByRecordAllocatesNothing()
    {
        TankStateRecord[] records = Enumerable.Range(0, 50).Select(i => SampleTank((uint)i)).ToArray();
        var message = new BitBuffer();
        AllPlayersMessage.Write(message, records);
        var received = BitBuffer.FromBytes(message.AsSpan());
        // A first pass outside the measured span absorbs one-time allocations.
        int levels = ReadAll(received);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000; i++)
        {
            levels += ReadAll(received);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that records were really read, and keeps the sum in use. With 50 records at level
        // 65, one pass adds 3250.
        Assert.NotEqual(0, levels);

        static int ReadAll(BitBuffer received)
        {
            // Goes past the 8-bit type at the front of the message. Setting it on each pass also
            // rewinds the shared buffer, so no new one is needed.
            received.Position = 8;
            AllPlayersMessage.Reader reader = AllPlayersMessage.OpenReader(received);
            int sum = 0;
            // TryNext hands out one record at a time through an out parameter, so no array of
            // records is built.
            while (reader.TryNext(out TankStateRecord record))
            {
                sum += record.Level;
            }
            return sum;
        }
    }

    [Fact]
    public void TankStateRecordWriteAndReadAllocateNothing()
    {
        var buffer = new BitBuffer(TankStateRecord.SizeBits / 8 * 4);
        TankStateRecord record = SampleTank(42);
        float sum = 0;
        // Warm-up, so that one-time costs are spent before the counter is read.
        for (int warm = 0; warm < 200; warm++)
        {
            buffer.Reset();
            record.Write(buffer);
            sum += TankStateRecord.Read(buffer).X;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            // Needed on each round: without it the writes would pile up and the buffer would have
            // to grow. Read follows Write with no rewind, so writing must leave the read position
            // at the start.
            buffer.Reset();
            record.Write(buffer);
            sum += TankStateRecord.Read(buffer).X;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // X is -123.25 in each round, so the terms share a sign and cannot cancel to zero.
        Assert.NotEqual(0f, sum);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(MathF.PI, 1f)]
    [InlineData(-MathF.PI, 1f)]
    [InlineData(MathF.PI / 2, 0.5f)]
    [InlineData(-MathF.PI / 2, -0.5f)]
    [InlineData(3 * MathF.PI / 2, -0.5f)]
    [InlineData(-3 * MathF.PI / 2, 0.5f)]
    [InlineData(2 * MathF.PI + 0.25f * MathF.PI, 0.25f)]
    public void HeadingOnTheWireIsWrappedDegreesOverOneEighty(float radians, float wire)
    {
        // An angle is first brought into the half turn either side of zero, then divided by 180
        // degrees: 3π/2 is 270, wraps to -90 and gives -0.5. Both π and -π give 1, so -1 is not
        // produced for a half turn. The comparison is to five decimals because of float rounding.
        Assert.Equal(wire, TankStateRecord.HeadingToWire(radians), 5);
    }

    /// <summary>
    /// Eleven bits hold 0 to 2047. Larger values lose their high bits without an error: 3000 - 2048
    /// = 952, and 2048 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(3000, 952)]
    [InlineData(2047, 2047)]
    [InlineData(2048, 0)]
    [InlineData(100, 100)]
    public void ItemValueTravelsAsItsLowElevenBits(int value, int received)
    {
        var item = new ItemRecord { Uid = 2004, CellId = 399, ItemType = 2, X = -5.5f, Y = 190f, Value = value };
        var buffer = new BitBuffer();
        item.Write(buffer);
        Assert.Equal(ItemRecord.SizeBits, buffer.LengthBits);

        ItemRecord back = ItemRecord.Read(BitBuffer.FromBytes(buffer.AsSpan()));
        // Compares the whole record, so the other fields must survive unchanged even when Value is
        // cut.
        Assert.Equal(item with { Value = received }, back);
    }

    /// <summary>
    /// The underscore sorts before lower-case letters, so upgrade_reload precedes upgradeset and
    /// t_type precedes turretSpeed. Adding or renaming a field can shift its neighbours on the
    /// wire, so both ends must then change together.
    /// </summary>
    public static TheoryData<Type, string> FieldOrders => new()
    {
        {
            typeof(LevelData2),
            "effectName iconName id needEXP projectileID upgrade_dmg upgrade_hp upgrade_mask upgrade_reload upgradeset upgradetype"
        },
        { typeof(ProjectileData), "delay distance extraValue id radius type" },
        {
            typeof(TankData),
            "bot_create_ratio change_ratio damage displayName hp hpRegenSpeed id moveSpeed order package prefabName projectileID radius reloadSpeed t_type turretSpeed turrningSpeed"
        },
        {
            typeof(TankResurrectionData),
            "curEXP curLEVEL curUpgradLevel_DMG curUpgradLevel_HP curUpgradLevel_RELOAD skinIdx tankDataIdx"
        },
    };

    [Theory]
    [MemberData(nameof(FieldOrders))]
    public void RecordsTravelInNameOrder(Type recordType, string expectedOrder)
    {
        // The record type is known only at run time, so the generic method is closed by
        // reflection. GetMethod looks up by name alone and finds public methods; an overload of
        // FieldOrder would make the lookup ambiguous.
        var order = (IReadOnlyList<string>)typeof(NameOrderedRecord)
            .GetMethod(nameof(NameOrderedRecord.FieldOrder))!
            .MakeGenericMethod(recordType)
            .Invoke(null, null)!;
        Assert.Equal(expectedOrder, string.Join(' ', order));
    }

    [Fact]
    public void RevivalRecordIsSevenInt32InNameOrder()
    {
        // The seven values differ, so the position of a number on the wire identifies its field.
        // They are assigned out of name order, so declaration order cannot pass by accident.
        var revival = new TankResurrectionData
        {
            tankDataIdx = 7,
            skinIdx = 6,
            curLEVEL = 5,
            curUpgradLevel_DMG = 4,
            curUpgradLevel_HP = 3,
            curUpgradLevel_RELOAD = 2,
            curEXP = 1,
        };
        var buffer = new BitBuffer();
        NameOrderedRecord.Write(buffer, revival);
        Assert.Equal(7 * 32, buffer.LengthBits);

        var read = BitBuffer.FromBytes(buffer.AsSpan());
        // ToArray runs the reads one after another, giving the integers in wire order: curEXP (1)
        // first, tankDataIdx (7) last.
        int[] wire = Enumerable.Range(0, 7).Select(_ => read.ReadInt32()).ToArray();
        Assert.Equal(new[] { 1, 5, 4, 3, 2, 6, 7 }, wire);

        TankResurrectionData back = NameOrderedRecord.Read<TankResurrectionData>(BitBuffer.FromBytes(buffer.AsSpan()));
        Assert.Equal(revival.ToString(), back.ToString());
        // Checked separately because the text form pinned in the next test has no curEXP entry, so
        // equal text alone may not reveal a lost value.
        Assert.Equal(1, back.curEXP);
    }

    [Fact]
    public void RevivalRecordTextFormForLogs()
    {
        // curEXP and skinIdx stay at 0 here, and neither appears in the expected text.
        var revival = new TankResurrectionData { tankDataIdx = 2, curLEVEL = 20, curUpgradLevel_DMG = 3, curUpgradLevel_HP = 4, curUpgradLevel_RELOAD = 5 };
        Assert.Equal(
            "tankDataIdx = 2\ncurLEVEL = 20\ncurUpgradLevel_DMG = 3\ncurUpgradLevel_HP = 4\ncurUpgradLevel_RELOAD = 5",
            revival.ToString());
    }

    /// <summary>
    /// Holds a double, a field type that NameOrderedRecord has no encoding for.
    /// </summary>
    private sealed class UnsupportedRecord
    {
        public double Speed = 1;
    }

    [Fact]
    public void FieldTypesWithoutAnEncodingAreRefused()
    {
        // The write must throw instead of skipping the field, since a skipped field would leave
        // the reader out of step with the data.
        Assert.Throws<NotSupportedException>(() => NameOrderedRecord.Write(new BitBuffer(), new UnsupportedRecord()));
    }
}
