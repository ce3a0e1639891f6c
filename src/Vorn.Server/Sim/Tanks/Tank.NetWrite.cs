/*
 * Reduces the tank's live state to what clients need: headings in wire form, HP, experience and
 * booster as shares from 0 to 1, and status flags. ToStateRecord only reads, so it can be called
 * without using up an effect, while NetWrite also resets the flags that Update raised.
 */
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Records;

namespace Vorn.Server.Sim.Tanks;

/// <summary>The 160-bit state record the room broadcasts.</summary>
public sealed partial class Tank
{
    /// <summary>Writes the state record and clears the one-shot effect flags it reported.</summary>
    public override void NetWrite(BitBuffer outmsg)
    {
        ArgumentNullException.ThrowIfNull(outmsg);
        // The record must be built before the flags are cleared, or no effect would be reported. A
        // second write before the next Update carries none.
        ToStateRecord().Write(outmsg);
        itemEffect[(int)ItemType.EXP] = false;
        itemEffect[(int)ItemType.REPAIR] = false;
        itemEffect[(int)ItemType.TANK_CHANGE] = false;
        itemEffect[(int)ItemType.MINE] = false;
    }

    public TankStateRecord ToStateRecord()
    {
        nkast.Aether.Physics2D.Common.Vector2 position = Position;
        float maxHp = GetMaxHP();
        float capacity = BoosterCapacity;
        // The checks on maxHp and capacity avoid dividing by zero, and the clamp keeps a booster
        // above its capacity at 1: 90 of 80 is sent as 1, 20 of 80 as 0.25.
        return new TankStateRecord
        {
            Uid = uid,
            TankDataIdx = tankDataIdx,
            SkinIdx = skinIdx,
            BodyHeading = TankStateRecord.HeadingToWire(curAngle),
            TurretHeading = TankStateRecord.HeadingToWire(curTurretAngle),
            TargetHeading = TankStateRecord.HeadingToWire(curTargetAngle),
            X = position.X,
            Y = position.Y,
            HpRatio = maxHp > 0 ? Math.Clamp(hp / maxHp, 0f, 1f) : 0f,
            ExpRatio = GetExpNextRatio(),
            IsDead = isDead,
            EffectExp = itemEffect[(int)ItemType.EXP],
            EffectRepair = itemEffect[(int)ItemType.REPAIR],
            EffectTankChange = itemEffect[(int)ItemType.TANK_CHANGE],
            EffectMine = itemEffect[(int)ItemType.MINE],
            IsInvincible = isInvincibility,
            IsDash = isDash,
            BoosterRatio = capacity > 0 ? Math.Clamp(booster / capacity, 0f, 1f) : 0f,
            Level = curLEVEL,
            FlagIdx = flagidx,
        };
    }
}
