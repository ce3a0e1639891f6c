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

    public readonly void Write(BitBuffer buffer)
    {
        buffer.WriteUInt(Uid, 9);
        buffer.WriteInt(TankDataIdx, 8);
        buffer.WriteInt(SkinIdx, 8);
        buffer.WriteSignedUnitFloat(BodyHeading, 8);
        buffer.WriteSignedUnitFloat(TurretHeading, 8);
        buffer.WriteSignedUnitFloat(TargetHeading, 8);
        buffer.WriteFloat(X);
        buffer.WriteFloat(Y);
        buffer.WriteUnitFloat(HpRatio, 8);
        buffer.WriteUnitFloat(ExpRatio, 8);
        buffer.WriteBool(IsDead);
        buffer.WriteBool(EffectExp);
        buffer.WriteBool(EffectRepair);
        buffer.WriteBool(EffectTankChange);
        buffer.WriteBool(EffectMine);
        buffer.WriteBool(IsInvincible);
        buffer.WriteBool(IsDash);
        buffer.WriteUnitFloat(BoosterRatio, 8);
        buffer.WriteInt(Level, 8);
        buffer.WriteUInt((uint)FlagIdx, 8);
    }

    public static TankStateRecord Read(BitBuffer buffer)
    {
        if (buffer.RemainingBits < SizeBits)
        {
            throw new MessageFormatException(
                $"Tank state record needs {SizeBits} bits at bit {buffer.Position}; {buffer.RemainingBits} left.");
        }

        return new TankStateRecord
        {
            Uid = buffer.ReadUInt(9),
            TankDataIdx = buffer.ReadInt(8),
            SkinIdx = buffer.ReadInt(8),
            BodyHeading = buffer.ReadSignedUnitFloat(8),
            TurretHeading = buffer.ReadSignedUnitFloat(8),
            TargetHeading = buffer.ReadSignedUnitFloat(8),
            X = buffer.ReadFloat(),
            Y = buffer.ReadFloat(),
            HpRatio = buffer.ReadUnitFloat(8),
            ExpRatio = buffer.ReadUnitFloat(8),
            IsDead = buffer.ReadBool(),
            EffectExp = buffer.ReadBool(),
            EffectRepair = buffer.ReadBool(),
            EffectTankChange = buffer.ReadBool(),
            EffectMine = buffer.ReadBool(),
            IsInvincible = buffer.ReadBool(),
            IsDash = buffer.ReadBool(),
            BoosterRatio = buffer.ReadUnitFloat(8),
            Level = buffer.ReadInt(8),
            FlagIdx = (int)buffer.ReadUInt(8),
        };
    }
}
