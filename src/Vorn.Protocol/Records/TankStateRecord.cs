namespace Vorn.Protocol.Records;

/// <summary>
/// The 160-bit state of one tank that the server broadcasts many times a second and each
/// client reads into its tank view. Headings are the wire values: degrees / 180, in [−1, 1].
/// Writing and reading allocate nothing.
/// </summary>
public struct TankStateRecord
{
    /// <summary>Size of one record on the wire; records are not byte-aligned.</summary>
    public const int SizeBits = 160;

    public uint Uid;
    public int TankDataIdx;
    public int SkinIdx;
    public float BodyHeading;
    public float TurretHeading;
    public float TargetHeading;
    public float X;
    public float Y;
    public float HpRatio;
    public float ExpRatio;
    public bool IsDead;
    public bool EffectExp;
    public bool EffectRepair;
    public bool EffectTankChange;
    public bool EffectMine;
    public bool IsInvincible;
    public bool IsDash;
    public float BoosterRatio;
    public int Level;
    public int FlagIdx;

    /// <summary>An angle in radians as its wire heading: wrapped into (−π, π], in degrees, divided by 180.</summary>
    public static float HeadingToWire(float radians)
    {
        // Float arithmetic on purpose: the tank's angle π is held as MathF.PI and must stay 1, not −1.
        const float fullTurn = 2 * MathF.PI;
        float wrapped = radians % fullTurn;
        if (wrapped > MathF.PI)
        {
            wrapped -= fullTurn;
        }
        else if (wrapped <= -MathF.PI)
        {
            wrapped += fullTurn;
        }

        return Math.Clamp(wrapped / MathF.PI, -1f, 1f);
    }

    // The twenty fields go out in three packed writes (49 + 64 + 47 bits): the room writes every
    // tank's record on each broadcast, so this is one of the server's hottest paths.
    public readonly void Write(BitBuffer buffer)
    {
        ulong headings = (Uid & 0x1FF)
            | (WireEncoding.EncodeSignedInt(TankDataIdx, 8) << 9)
            | (WireEncoding.EncodeSignedInt(SkinIdx, 8) << 17)
            | (WireEncoding.EncodeSignedUnitFloat(BodyHeading, 8) << 25)
            | (WireEncoding.EncodeSignedUnitFloat(TurretHeading, 8) << 33)
            | (WireEncoding.EncodeSignedUnitFloat(TargetHeading, 8) << 41);
        ulong position = BitConverter.SingleToUInt32Bits(X) | ((ulong)BitConverter.SingleToUInt32Bits(Y) << 32);
        ulong status = WireEncoding.EncodeUnitFloat(HpRatio, 8)
            | (WireEncoding.EncodeUnitFloat(ExpRatio, 8) << 8)
            | (Flag(IsDead) << 16)
            | (Flag(EffectExp) << 17)
            | (Flag(EffectRepair) << 18)
            | (Flag(EffectTankChange) << 19)
            | (Flag(EffectMine) << 20)
            | (Flag(IsInvincible) << 21)
            | (Flag(IsDash) << 22)
            | (WireEncoding.EncodeUnitFloat(BoosterRatio, 8) << 23)
            | (WireEncoding.EncodeSignedInt(Level, 8) << 31)
            | (((ulong)FlagIdx & 0xFF) << 39);
        buffer.WriteRaw(headings, 49);
        buffer.WriteRaw(position, 64);
        buffer.WriteRaw(status, 47);
    }

    public static TankStateRecord Read(BitBuffer buffer)
    {
        if (buffer.RemainingBits < SizeBits)
        {
            throw new MessageFormatException(
                $"Tank state record needs {SizeBits} bits at bit {buffer.Position}; {buffer.RemainingBits} left.");
        }

        ulong headings = buffer.ReadRaw(49);
        ulong position = buffer.ReadRaw(64);
        ulong status = buffer.ReadRaw(47);
        return new TankStateRecord
        {
            Uid = (uint)(headings & 0x1FF),
            TankDataIdx = WireEncoding.DecodeSignedInt(headings >> 9, 8),
            SkinIdx = WireEncoding.DecodeSignedInt(headings >> 17, 8),
            BodyHeading = WireEncoding.DecodeSignedUnitFloat((headings >> 25) & 0xFF, 8),
            TurretHeading = WireEncoding.DecodeSignedUnitFloat((headings >> 33) & 0xFF, 8),
            TargetHeading = WireEncoding.DecodeSignedUnitFloat((headings >> 41) & 0xFF, 8),
            X = BitConverter.UInt32BitsToSingle((uint)position),
            Y = BitConverter.UInt32BitsToSingle((uint)(position >> 32)),
            HpRatio = WireEncoding.DecodeUnitFloat(status & 0xFF, 8),
            ExpRatio = WireEncoding.DecodeUnitFloat((status >> 8) & 0xFF, 8),
            IsDead = ((status >> 16) & 1) != 0,
            EffectExp = ((status >> 17) & 1) != 0,
            EffectRepair = ((status >> 18) & 1) != 0,
            EffectTankChange = ((status >> 19) & 1) != 0,
            EffectMine = ((status >> 20) & 1) != 0,
            IsInvincible = ((status >> 21) & 1) != 0,
            IsDash = ((status >> 22) & 1) != 0,
            BoosterRatio = WireEncoding.DecodeUnitFloat((status >> 23) & 0xFF, 8),
            Level = WireEncoding.DecodeSignedInt(status >> 31, 8),
            FlagIdx = (int)((status >> 39) & 0xFF),
        };
    }

    private static ulong Flag(bool value) => value ? 1UL : 0UL;
}
