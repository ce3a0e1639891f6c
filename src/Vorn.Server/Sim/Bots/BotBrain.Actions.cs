using nkast.Aether.Physics2D.Common;
using Vorn.Server.Sim.Bots;
using Vorn.Server.Sim.Items;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Bots;

/// <summary>The actions of the bot's tree, one method per node.</summary>
public sealed partial class BotBrain
{
    /// <summary>"상태검사": decides whether to act this tick and which behaviour runs.</summary>
    private BtStatus StateCheck(float t)
    {
        double now = Now;
        if (now - tank.lastAIRunTime < 1.0 / profile.AI_check)
        {
            return BtStatus.Failure;
        }
        tank.lastAIRunTime = now;

        // Both boost timers run down by one tick step per decision, not by wall time.
        if (tank.AIBoostCoolTime >= 0)
        {
            tank.AIBoostCoolTime -= t;
        }
        if (tank.AIBoostTime > 0)
        {
            controls.Dash(tank);
            tank.AIBoostTime -= t;
            if (tank.AIBoostTime <= 0)
            {
                tank.AIBoostTime = 0;
                tank.AIBoostCoolTime = 6f * random.GetRandomFloat() + 3f * random.GetRandomFloat() + 1f;
            }
        }

        if (tank.AICoolTime > now)
        {
            return BtStatus.Failure;
        }
        if (now <= tank.lastHitTime + HitNoticeWindow && Chance(profile.d_check))
        {
            tank.aiState = AISTATE.HIT;
            return BtStatus.Success;
        }
        if (tank.aiState != AISTATE.NORMAL)
        {
            return BtStatus.Success;
        }
        if (tank.Position.Length() > 0.9f * room.mapRadius)
        {
            tank.aiState = AISTATE.MINE_FIND;
            return BtStatus.Success;
        }

        Tank? enemy = FindEnemy();
        // The boss on its way to the people passes the bots by, unless they shoot at it.
        if (enemy is { isBot: true } && tank.isBoss && room._botManager.Strongest(tank) is { isBot: false })
        {
            enemy = null;
        }
        if (enemy != null)
        {
            tank.AITargetTank = enemy;
        }
        if (tank.AITargetTank != null)
        {
            tank.aiState = AISTATE.ENEMY_FIND;
            return BtStatus.Success;
        }

        Item? item = room._itemManager.FindNearItem(tank.Position, ItemMaxDistance, ItemMinDistance);
        tank.AITargetItem = item is { willBeDestroy: false } ? item : null;
        if (tank.AITargetItem != null)
        {
            tank.aiState = AISTATE.ITEM_FIND;
            return BtStatus.Success;
        }

        // The boss hunts the strongest tank; an idle bot now and then drifts towards the nearest person.
        Tank? lure = tank.isBoss ? room._botManager.Strongest(tank) : null;
        if (lure is not null)
        {
            HeadTowards(lure.Position);
            tank.AICoolTime = now + 0.5;
        }
        else if (Chance(profile.t_ignore))
        {
            lure = Chance(DrawnToPeoplePercent) ? room._botManager.PersonToJoin(tank) : null;
            if (lure is not null)
            {
                HeadTowards(lure.Position);
            }
            else
            {
                controls.Steer(tank, random.GetRandomFloat() * MathF.PI * 2f);
            }
            tank.AICoolTime = now + 0.5;
        }
        return BtStatus.Failure;
    }

    /// <summary>"지뢰무시확률": now and then the bot stays on its course through the edge zone.</summary>
    private BtStatus MineIgnore() => Chance(profile.m_ignore) ? Rest(0.5) : BtStatus.Success;

    /// <summary>"지뢰회피": turn back towards the centre.</summary>
    private BtStatus MineAvoid()
    {
        HeadTowards(Vector2.Zero);
        tank.AICoolTime = Now + 0.5;
        tank.aiState = AISTATE.NORMAL;
        return BtStatus.Success;
    }

    /// <summary>"적무시" of a found enemy: lose interest, flee, or go on.</summary>
    private BtStatus EnemyIgnore()
    {
        Tank? target = tank.AITargetTank;
        if (IsGone(target))
        {
            tank.AITargetTank = null;
            return Rest(1);
        }
        if (Chance(profile.f_ignore))
        {
            tank.AITargetTank = null;
            return Rest(1);
        }
        if (Chance(profile.f_run))
        {
            HeadAwayFrom(target!.Position);
            tank.AITargetTank = null;
            Rest(1);
            MaybeBoost(profile.f_booster);
            return BtStatus.Running;
        }
        return BtStatus.Success;
    }

    /// <summary>"타겟검사": the hunt goes on only while the target lives and stays within 8 units.</summary>
    private BtStatus TargetCheck()
    {
        Tank? target = tank.AITargetTank;
        if (target == null)
        {
            tank.aiState = AISTATE.ATTACK;
            return BtStatus.Success;
        }
        if (!target.willbedestroy
            && !target.isDead
            && !ReferenceEquals(target, tank)
            && (tank.Position - target.Position).Length() < ChaseDistance)
        {
            return BtStatus.Success;
        }
        tank.AITargetTank = null;
        return Rest(1);
    }

    /// <summary>"아이템무시": now and then a found item is ignored.</summary>
    private BtStatus ItemIgnore() => Chance(profile.e_ignore) ? Rest(1) : BtStatus.Success;

    /// <summary>"아이템탐색": the item is still there and near.</summary>
    private BtStatus ItemCheck()
    {
        Item? item = tank.AITargetItem;
        if (item is { willBeDestroy: false } && (tank.Position - item.position).Length() < ItemMaxDistance)
        {
            return BtStatus.Success;
        }
        if (item != null)
        {
            tank.AICoolTime = Now + 1;
            tank.AITargetItem = null;
        }
        tank.aiState = AISTATE.NORMAL;
        return BtStatus.Running;
    }

    /// <summary>"아이템추적": steer to the item and look again 0.1 s later.</summary>
    private BtStatus ItemChase()
    {
        HeadTowards(tank.AITargetItem!.position);
        tank.AICoolTime = Now + 0.1;
        return BtStatus.Success;
    }

    /// <summary>"적무시" of the last attacker: flee from it, or turn on it.</summary>
    private BtStatus AttackerIgnore()
    {
        Tank? attacker = tank.AILastHitPlayer;
        if (IsGone(attacker))
        {
            tank.AILastHitPlayer = null;
            return Rest(1);
        }
        if (Chance(profile.d_run))
        {
            HeadAwayFrom(attacker!.Position);
            tank.AILastHitPlayer = null;
            Rest(1);
            MaybeBoost(profile.d_booster);
            return BtStatus.Running;
        }
        tank.AITargetTank = attacker;
        tank.aiState = AISTATE.ATTACK_HIT;
        return BtStatus.Success;
    }

    /// <summary>"적추격": chase the target, or break off now and then.</summary>
    private BtStatus Chase()
    {
        Tank? target = tank.AITargetTank;
        if (IsGone(target))
        {
            tank.AITargetTank = null;
            return Rest(1);
        }
        if (Chance(profile.c_ignore))
        {
            if (tank.aiState == AISTATE.ATTACK_HIT)
            {
                HeadAwayFrom(target!.Position);
            }
            tank.AITargetTank = null;
            Rest(1);
            MaybeBoost(profile.f_booster);
            return BtStatus.Running;
        }
        HeadTowards(target!.Position);
        MaybeBoost(profile.c_booster);
        return BtStatus.Success;
    }

    /// <summary>"적공격": fire with the subtree's chance.</summary>
    private BtStatus Attack(float percent)
    {
        if (Chance(percent))
        {
            controls.Fire(tank);
        }
        return BtStatus.Running;
    }
}
