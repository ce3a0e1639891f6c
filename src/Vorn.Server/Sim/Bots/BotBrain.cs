using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Server.Room;
using Vorn.Server.Sim.Bots;
using Vorn.Server.Sim.Items;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Bots;

/// <summary>
/// A bot's decision making: the behaviour tree that, a few times a second, lets the bot wander,
/// turn back from the edge, hunt a nearby tank, flee, fight back against an attacker or go for an
/// item. Chances and rates come from the bot's profile; it acts only through the controls.
/// </summary>
public sealed partial class BotBrain
{
    public const int QueryBufferSize = 40;
    public const float DetectionHalfBox = 8f;
    public const float ChaseDistance = 8f;
    public const float ItemMaxDistance = 8f;
    public const float ItemMinDistance = 4f;
    public const double HitNoticeWindow = 0.1;

    /// <summary>Percent of an idle bot's new headings that point at the nearest person rather than anywhere.</summary>
    public const float DrawnToPeoplePercent = 90f;

    private Tank tank;
    private readonly GameRoom room;
    private AIData profile;
    private readonly IBotControls controls;
    private readonly RandomSource random;
    private readonly Fixture?[] queryBuffer = new Fixture?[QueryBufferSize];
    private readonly QueryReportFixtureDelegate collectFixture;
    private int queryCount;

    public BotBrain(Tank tank, GameRoom room, AIData profile, IBotControls controls)
    {
        this.tank = tank ?? throw new ArgumentNullException(nameof(tank));
        this.room = room ?? throw new ArgumentNullException(nameof(room));
        this.profile = profile ?? throw new ArgumentNullException(nameof(profile));
        this.controls = controls ?? throw new ArgumentNullException(nameof(controls));
        random = room.Random;
        collectFixture = CollectFixture;
        Tree = BuildTree();
    }

    /// <summary>A brain that drives nothing yet, built ahead for the room's bots; <see cref="Drive"/> gives it a bot.</summary>
    public BotBrain(GameRoom room, IBotControls controls)
    {
        // Every node reads the tank and the profile when it runs, and it runs only once Drive has set both.
        tank = null!;
        profile = null!;
        this.room = room ?? throw new ArgumentNullException(nameof(room));
        this.controls = controls ?? throw new ArgumentNullException(nameof(controls));
        random = room.Random;
        collectFixture = CollectFixture;
        Tree = BuildTree();
    }

    /// <summary>The root of the tree; tick it once per room tick with the tick's time step.</summary>
    public BtNode Tree { get; }

    /// <summary>The profile the tree reads its chances and attack rates from.</summary>
    public AIData Profile => profile;

    /// <summary>
    /// Hands the tree to another tank, to drive with the given profile (the tank it drove has left
    /// the room): the nodes read the profile as they run, so any brain serves any bot.
    /// </summary>
    public void Drive(Tank next, AIData nextProfile)
    {
        ArgumentNullException.ThrowIfNull(next);
        ArgumentNullException.ThrowIfNull(nextProfile);
        tank = next;
        profile = nextProfile;
    }

    private double Now => room.Now;

    private BtNode BuildTree() =>
        new BehaviourTreeBuilder()
            .Sequence("seq")
                .Do("상태검사", StateCheck)
                .Selector("sel")
                    .Sequence("seq").Condition("상태검사", () => tank.aiState == AISTATE.MINE_FIND).Splice(CreateSubTree_AIMine()).End()
                    .Sequence("seq").Condition("상태검사", () => tank.aiState == AISTATE.ENEMY_FIND).Splice(CreateSubTree_AIEnemyFind()).End()
                    .Sequence("seq").Condition("상태검사", () => tank.aiState == AISTATE.ITEM_FIND).Splice(CreateSubTree_AIItemFind()).End()
                    .Sequence("seq").Condition("상태검사", () => tank.aiState == AISTATE.HIT).Splice(CreateSubTree_AIEnemyAttacked()).End()
                    .Sequence("seq").Condition("상태검사", () => tank.aiState == AISTATE.ATTACK).Splice(CreateSubTree_AIEnemyAttack(static p => p.d_attack)).End()
                    .Sequence("seq").Condition("상태검사", () => tank.aiState == AISTATE.ATTACK_HIT).Splice(CreateSubTree_AIEnemyAttack(static p => p.c_attack)).End()
                .End()
            .End()
            .Build();

    private BtNode CreateSubTree_AIMine() =>
        new BehaviourTreeBuilder()
            .Sequence("지뢰탐색")
                .Do("지뢰무시확률", _ => MineIgnore())
                .Do("지뢰회피", _ => MineAvoid())
            .End()
            .Build();

    private BtNode CreateSubTree_AIEnemyFind() =>
        new BehaviourTreeBuilder()
            .Sequence("적탐색")
                .Do("적무시", _ => EnemyIgnore())
                .Do("타겟검사", _ => TargetCheck())
                .Splice(CreateSubTree_AIEnemyAttack(static p => p.c_attack))
            .End()
            .Build();

    private BtNode CreateSubTree_AIItemFind() =>
        new BehaviourTreeBuilder()
            .Sequence("아이템탐색")
                .Do("아이템무시", _ => ItemIgnore())
                .Do("아이템탐색", _ => ItemCheck())
                .Do("아이템추적", _ => ItemChase())
            .End()
            .Build();

    private BtNode CreateSubTree_AIEnemyAttacked() =>
        new BehaviourTreeBuilder()
            .Sequence("적공격")
                .Do("적무시", _ => AttackerIgnore())
                .Splice(CreateSubTree_AIEnemyAttack(static p => p.d_attack))
            .End()
            .Build();

    private BtNode CreateSubTree_AIEnemyAttack(Func<AIData, float> attackChance) =>
        new BehaviourTreeBuilder()
            .Sequence("적추격")
                .Do("적추격", _ => Chase())
                .Do("적공격", _ => Attack(attackChance(profile)))
            .End()
            .Build();

    private bool Chance(float percent) => random.Chance(percent);

    private static bool IsGone(Tank? other) => other is null || other.willbedestroy;

    private void HeadTowards(Vector2 point)
    {
        Vector2 from = tank.Position;
        controls.Steer(tank, MathF.Atan2(point.Y - from.Y, point.X - from.X));
    }

    private void HeadAwayFrom(Vector2 point)
    {
        Vector2 from = tank.Position;
        controls.Steer(tank, MathF.Atan2(from.Y - point.Y, from.X - point.X));
    }

    /// <summary>
    /// Draws a boost of 0.5 to 3 s when the cool-down allows and the chance succeeds. A boost that
    /// is still running may be drawn again, which gives it a fresh length: a bot that keeps
    /// chasing keeps boosting, and the cool-down starts only once a boost runs out.
    /// </summary>
    private void MaybeBoost(float percent)
    {
        if (tank.AIBoostCoolTime < 0 && Chance(percent))
        {
            tank.AIBoostTime = 2.5 * random.GetRandomFloat() + 0.5;
        }
    }

    /// <summary>Back to idle with a pause before the next decision.</summary>
    private BtStatus Rest(double pause)
    {
        tank.aiState = AISTATE.NORMAL;
        tank.AICoolTime = Now + pause;
        return BtStatus.Running;
    }

    private bool CollectFixture(Fixture fixture)
    {
        queryBuffer[queryCount++] = fixture;
        return queryCount < QueryBufferSize;
    }

    /// <summary>The first live tank other than this bot among the fixtures overlapping the 16 x 16 box.</summary>
    private Tank? FindEnemy()
    {
        Vector2 p = tank.Position;
        var box = new AABB(new Vector2(p.X - DetectionHalfBox, p.Y - DetectionHalfBox),
            new Vector2(p.X + DetectionHalfBox, p.Y + DetectionHalfBox));
        queryCount = 0;
        room.world.QueryAABB(collectFixture, ref box);
        Tank? found = null;
        for (int i = 0; i < queryCount; i++)
        {
            Fixture? fixture = queryBuffer[i];
            queryBuffer[i] = null;
            if (found == null
                && fixture != null
                && (fixture.CollisionCategories & TankBody.TankCategory) != 0
                && fixture.Body?.Tag is Tank other
                && !ReferenceEquals(other, tank)
                && !other.isDead
                && !other.willbedestroy)
            {
                found = other;
            }
        }
        queryCount = 0;
        return found;
    }
}
