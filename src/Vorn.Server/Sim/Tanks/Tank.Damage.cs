using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Room;

namespace Vorn.Server.Sim.Tanks;

/// <summary>Hits, death and kills.</summary>
public sealed partial class Tank
{
    /// <summary>
    /// A hit from another tank; each attacker hurts this tank at most once between two of its
    /// updates. Returns whether the hit took effect.
    /// </summary>
    public bool HitFromPlayer(Tank attacker, float damage)
    {
        ArgumentNullException.ThrowIfNull(attacker);
        if (!HitSet.Add(attacker.uid))
        {
            return false;
        }
        hitSinceUpdate = true;
        AILastHitPlayer = attacker;
        lastHitTime = Room.Now;
        hp = MathF.Max(hp - damage, 0f);
        return true;
    }

    /// <summary>A mine ignores the once-per-update rule.</summary>
    public void HitFromMine(float damage) => hp = MathF.Max(hp - damage, 0f);

    /// <summary>Forgets who hit this tank; most tanks were hit by no one, and their set is not even looked at.</summary>
    public void HitSetReset()
    {
        if (hitSinceUpdate)
        {
            HitSet.Clear();
            hitSinceUpdate = false;
        }
    }

    public void OnDead(string killerName, Tank? killerTank)
    {
        if (isDead)
        {
            return;
        }
        if (isBoss)
        {
            Room._bossManager.OnBossDead(isPlayerBoss ? null : killerTank);
        }
        if (tankbody != null)
        {
            tankbody.Enabled = false;
        }
        isDead = true;
        lastDeadTime = Room.Now;
        Room.Stats.OnDeath(killerName, killerTank != null);

        if (isBot)
        {
            Room.UnuseBot(this);
            return;
        }
        peerConnection?.Send(Room.Messages.Dead(killCount, curLEVEL, killerName), DeadMessage.Delivery, DeadMessage.Channel);
    }

    public void AddKill(uint addKillCount, bool isBosskill)
    {
        killCount += addKillCount;
        Room.Stats.OnKills(addKillCount);
        if (isBot)
        {
            return;
        }
        peerConnection?.Send(Room.Messages.Kill(killCount, addKillCount, isBosskill), KillMessage.Delivery, KillMessage.Channel);
    }
}
