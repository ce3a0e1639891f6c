/*
 * Checks how bots decide, by the state an update leaves on the tank: aiState, the target, the
 * heading in curTargetAngle and the end of the pause in AICoolTime. The tests build an emptied
 * room with Arena, place tanks with a Profile whose chances they set, and move the clock and the
 * bot together with Step. BotPilot is checked on players' tanks, where the outcome is a returned
 * decision instead. A separate class counts the bytes that deciding allocates once it has warmed
 * up.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Server.Sim.Bots;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public class BotAiTests
{
    /// <summary>
    /// Seconds in one step. Waits in the tests are counted in it: 10 steps are 0.5 s, 60 steps are
    /// 3 s.
    /// </summary>
    private const float Tick = 0.05f;

    private static SimRoom Arena() =>
        new SimRoom(t => t.gameSetting.SetData(GameSettingKeys.EXP_RANDOM, 0)).Empty();

    /// <summary>A profile that decides every tick and does nothing by chance unless told.</summary>
    private static AIData Profile(Action<AIData>? set = null)
    {
        // The rate is in decisions per second: 1000 puts them 1 ms apart, far below the 50 ms
        // tick, so the rate never holds a step back.
        AIData p = SimRoom.Profile("test", aiCheck: 1000);
        set?.Invoke(p);
        return p;
    }

    /// <summary>
    /// The clock moves before the update, so a decision made in the last step is stamped with the
    /// sim.Clock.Now that the test reads afterwards. The checks of AICoolTime rest on this order.
    /// </summary>
    private static void Step(SimRoom sim, Tank bot, int ticks = 1)
    {
        for (int i = 0; i < ticks; i++)
        {
            sim.Clock.Advance(Tick);
            bot.BotUpdate(Tick, sim.Room);
        }
    }

    /// <summary>
    /// Angle in radians from +x: a point due east gives 0, one straight along +y gives PI / 2.
    /// </summary>
    private static float HeadingTo(Tank from, Vector2 point) =>
        MathF.Atan2(point.Y - from.Position.Y, point.X - from.Position.X);

    [Fact]
    public void TreeHasTheShapeAndNamesOfTheGame()
    {
        using var sim = Arena();
        Tank bot = sim.Place(new Vector2(0, 0), profile: Profile());

        var root = Assert.IsType<BtSequence>(bot.tree);
        Assert.Equal("seq", root.Name);
        Assert.Equal(new[] { "상태검사", "sel" }, root.Children.Select(c => c.Name));
        // Cast throws on a branch that isn't a BtSequence, so the type of each branch is checked
        // here as well.
        var branches = Assert.IsType<BtSelector>(root.Children[1]).Children.Cast<BtSequence>().ToList();
        Assert.All(branches, b => Assert.Equal(("seq", "상태검사"), (b.Name, b.Children[0].Name)));
        // Order counts in this comparison. The first child is the same check in each branch, so
        // the second one tells them apart, and even that name occurs twice.
        Assert.Equal(new[] { "지뢰탐색", "적탐색", "아이템탐색", "적공격", "적추격", "적추격" },
            branches.Select(b => b.Children[1].Name));
        var enemy = (BtSequence)branches[1].Children[1];
        Assert.Equal(new[] { "적무시", "타겟검사", "적추격" }, enemy.Children.Select(c => c.Name));
        Assert.Equal(new[] { "아이템무시", "아이템탐색", "아이템추적" },
            ((BtSequence)branches[2].Children[1]).Children.Select(c => c.Name));
        Assert.Null(sim.Place(new Vector2(5, 5), isBot: false).tree);
    }

    [Fact]
    public void BotBornAfterOneLeftGetsItsBrainAndRunsItOnItsOwnProfile()
    {
        using var sim = Arena();
        // The first bot decides once in 1000 s, the next one every tick: the reused tree must go by the new bot's profile.
        Tank gone = sim.Place(new Vector2(0, 0), profile: Profile(p => p.AI_check = 0.001f));
        BtNode tree = gone.tree!;
        int built = sim.Room.BotBrains.Built;
        gone.OnDead("Mine", null);
        sim.Clock.Advance(6);
        // The removal must succeed before the next bot is placed, since the test expects the tree
        // to be free for reuse by then.
        Assert.True(sim.Room.RemoveTank((int)gone.uid));
        double goneRanAt = gone.lastAIRunTime;

        Tank born = sim.Place(new Vector2(30, 30), profile: Profile());
        Tank other = sim.Place(new Vector2(-30, -30), profile: Profile());
        Step(sim, born);

        // The first newcomer gets the very tree of the removed bot. The second is placed while
        // that tree is in use and must get another, yet Built stays the same, so that one was not
        // built for it either.
        Assert.Same(tree, born.tree);
        Assert.NotSame(tree, other.tree);
        Assert.Equal(built, sim.Room.BotBrains.Built);
        Assert.Equal(sim.Room.Now, born.lastAIRunTime);
        // The removed tank's time stands still: the reused tree no longer acts on its former
        // owner.
        Assert.Equal(goneRanAt, gone.lastAIRunTime);
    }

    [Fact]
    public void DecisionsAreThrottledByTheProfileRate()
    {
        using var sim = Arena();
        // A rate of 2 allows one decision every 0.5 s, which is ten ticks.
        Tank bot = sim.Place(new Vector2(0, 0), profile: Profile(p => { p.AI_check = 2; p.t_ignore = 100; }));
        var decisions = new List<double>();
        float heading = bot.curTargetAngle;
        double lastRun = bot.lastAIRunTime;

        for (int i = 0; i < 60; i++)
        {
            Step(sim, bot);
            if (bot.lastAIRunTime != lastRun)
            {
                decisions.Add(sim.Clock.Now);
                lastRun = bot.lastAIRunTime;
            }
            else
            {
                Assert.Equal(heading, bot.curTargetAngle); // nothing changes between decisions
            }
            heading = bot.curTargetAngle;
        }

        // 60 ticks of 0.05 s are 3 s, so about 6 decisions at 0.5 s each; one more or less is
        // allowed for where the ticks fall.
        Assert.InRange(decisions.Count, 5, 7);
        // Zip with Skip(1) pairs each decision with the next one; the 1e-9 absorbs rounding in the
        // summed clock.
        Assert.All(decisions.Zip(decisions.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 0.5 - 1e-9));
    }

    [Theory]
    [InlineData(0.05, 100f, true)]
    [InlineData(0.15, 100f, false)]
    [InlineData(0.05, 0f, false)]
    public void BotNoticesAHitOnlyJustAfterItAndByChance(double hitAgo, float dCheck, bool turnsOnAttacker)
    {
        using var sim = Arena();
        Tank bot = sim.Place(new Vector2(0, 0), profile: Profile(p => p.d_check = dCheck));
        // 30 units is too far for the bot to find the tank by detection, so a target can only come
        // from the hit.
        Tank attacker = sim.Place(new Vector2(30, 0), isBot: false);
        bot.AILastHitPlayer = attacker;
        // Step moves the clock by Tick before the bot decides, so adding Tick here makes the hit
        // exactly hitAgo seconds old at that moment. At 0.05 s it is noticed and at 0.15 s it is
        // too old.
        bot.lastHitTime = sim.Clock.Now + Tick - hitAgo;

        Step(sim, bot);

        Assert.Equal(turnsOnAttacker ? AISTATE.ATTACK_HIT : AISTATE.NORMAL, bot.aiState);
        Assert.Equal(turnsOnAttacker ? attacker : null, bot.AITargetTank);
        if (turnsOnAttacker)
        {
            Assert.Equal(0f, bot.curTargetAngle, 4); // heading for the attacker, due east
        }
    }

    [Fact]
    public void AttackedBotMayFleeInstead()
    {
        using var sim = Arena();
        // Both chances are certain: the bot notices the hit and then chooses to run.
        Tank bot = sim.Place(new Vector2(0, 0), profile: Profile(p => { p.d_check = 100; p.d_run = 100; }));
        Tank attacker = sim.Place(new Vector2(30, 0), isBot: false);
        bot.AILastHitPlayer = attacker;
        bot.lastHitTime = sim.Clock.Now;

        Step(sim, bot);

        Assert.Equal(AISTATE.NORMAL, bot.aiState);
        Assert.Null(bot.AILastHitPlayer);
        // Due west may come out as PI or as -PI, so only the size of the angle is compared.
        Assert.Equal(MathF.PI, MathF.Abs(bot.curTargetAngle), 4); // due west, away from it
        Assert.Equal(sim.Clock.Now + 1, bot.AICoolTime, 6);
    }

    [Theory]
    [InlineData(false)] // found by detection: the hunt ends at 8 units
    [InlineData(true)]  // fighting back: the chase goes on at any distance
    public void PursuitEndsByDistanceOnlyForAHunt(bool fromHit)
    {
        using var sim = Arena();
        Tank bot = sim.Place(new Vector2(0, 0), profile: Profile(p => p.d_check = 100));
        Tank enemy = sim.Place(new Vector2(5, 0), isBot: false);
        if (fromHit)
        {
            bot.AILastHitPlayer = enemy;
            // This is the clock's value inside the coming Step, so the hit is 0 s old when the bot
            // decides. Without a hit, the 5 units to the enemy are near enough for detection.
            bot.lastHitTime = sim.Clock.Now + Tick;
        }
        Step(sim, bot);
        Assert.Equal(fromHit ? AISTATE.ATTACK_HIT : AISTATE.ENEMY_FIND, bot.aiState);

        // Now 30 units away, beyond the hunt's limit, and straight along +y from the bot: a chase
        // that goes on must turn to PI / 2.
        enemy.tankbody!.Position = new Vector2(0, 30);
        Step(sim, bot);

        if (fromHit)
        {
            Assert.Equal(AISTATE.ATTACK_HIT, bot.aiState);
            Assert.Same(enemy, bot.AITargetTank);
            Assert.Equal(MathF.PI / 2, bot.curTargetAngle, 4);
        }
        else
        {
            Assert.Equal(AISTATE.NORMAL, bot.aiState);
            Assert.Null(bot.AITargetTank);
            Assert.Equal(sim.Clock.Now + 1, bot.AICoolTime, 6);
        }
    }

    [Fact]
    public void TargetThatDiesSendsTheBotBackToIdleWithAPause()
    {
        using var sim = Arena();
        Tank bot = sim.Place(new Vector2(0, 0), profile: Profile());
        Tank enemy = sim.Place(new Vector2(4, 0), isBot: false);
        Step(sim, bot);
        Assert.Same(enemy, bot.AITargetTank);

        // Only the flag is set and the tank is not removed, so the bot has to drop its target
        // because of the flag.
        enemy.willbedestroy = true;
        Step(sim, bot);

        Assert.Equal((AISTATE.NORMAL, (Tank?)null), (bot.aiState, bot.AITargetTank));
        Assert.Equal(sim.Clock.Now + 1, bot.AICoolTime, 6);
        double pausedUntil = bot.AICoolTime;
        // Ten ticks are 0.5 s, half of the pause. A decision in that time could set a new
        // AICoolTime.
        Step(sim, bot, 10);
        Assert.Equal(pausedUntil, bot.AICoolTime); // no decision during the pause
    }

    [Fact]
    public void ABoostIsRedrawnWhileItRunsAndWaitsForItsCoolDownOnceItEnds()
    {
        using var sim = Arena();
        // The profile is kept in a variable because the test changes c_booster while the bot is
        // alive, and the bot must follow the change.
        AIData profile = Profile(p => p.c_booster = 100);
        Tank bot = sim.Place(new Vector2(0, 0), profile: profile);
        sim.Place(new Vector2(4, 0), isBot: false);

        // Runs one decision a tick and notes whether it left the boost button pressed. The button
        // is cleared before each step, so a true comes from that step and not from an earlier one.
        List<bool> Decisions(int count)
        {
            var dashing = new List<bool>();
            for (int i = 0; i < count; i++)
            {
                bot.isDashBtn = false;
                Step(sim, bot);
                dashing.Add(bot.isDashBtn);
            }
            return dashing;
        }

        // Chasing with a sure chance redraws the running boost at every decision: it never runs out,
        // although one draw lasts 60 decisions at most.
        Assert.All(Decisions(200).Skip(1), Assert.True);

        // Without new draws the boost runs out within 60 decisions; then the cool-down of 1 to 10 s
        // keeps the bot from boosting again, even with a sure chance.
        profile.c_booster = 0;
        List<bool> fading = Decisions(80);
        int end = fading.IndexOf(false);
        // At least 1, because the boost was still running when the chance went to 0; at most 60,
        // the longest a single draw lasts.
        Assert.InRange(end, 1, 60);
        Assert.All(fading.Skip(end), Assert.False);
        profile.c_booster = 100;
        List<bool> after = Decisions(260);
        int restart = after.IndexOf(true);
        // Counts the ticks from the end of the boost to its return: fading.Count - end of them
        // passed in the first list, the rest in the second. With end 50 and restart 100 that is
        // 100 + 80 - 50 = 130 ticks, or 6.5 s. The limits are 1 s and 10 s in ticks, with one tick
        // to spare.
        Assert.InRange(restart + fading.Count - end, 20, 201);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(100f, false)]
    public void NearTheRimTheBotTurnsBackUnlessItIgnoresTheZone(float mIgnore, bool turnsBack)
    {
        using var sim = Arena();
        Tank bot = sim.Place(new Vector2(-130, 130), profile: Profile(p => p.m_ignore = mIgnore));
        bot.curTargetAngle = 2f;

        Step(sim, bot);

        Assert.Equal(AISTATE.NORMAL, bot.aiState);
        // From (-130, 130) the way to the origin is Atan2(-130, 130) = -PI / 4. A bot that ignores
        // the zone keeps the 2 set above, but it pauses for 0.5 s as well.
        Assert.Equal(turnsBack ? -MathF.PI / 4 : 2f, bot.curTargetAngle, 4);
        Assert.Equal(sim.Clock.Now + 0.5, bot.AICoolTime, 6);
    }

    [Fact]
    public void BotGoesForAnItemFourToEightUnitsAway()
    {
        using var sim = Arena();
        Tank bot = sim.Place(new Vector2(45, 5), profile: Profile());
        var items = sim.Room._itemManager;
        // Six units due east of the bot, in the middle of the 4 to 8 unit range, so the heading
        // must be 0.
        var item = items.DropItem(new Vector2(51, 5), 9, ItemType.EXP_TANK, 0, -1)!;
        sim.Clock.Advance(1);
        items.UpdateItem(sim.Room);

        Step(sim, bot);
        Assert.Equal(AISTATE.ITEM_FIND, bot.aiState);
        Assert.Same(item, bot.AITargetItem);
        Assert.Equal(0f, bot.curTargetAngle, 4);
        Assert.Equal(sim.Clock.Now + 0.1, bot.AICoolTime, 6);

        item.willBeDestroy = true; // someone else took it
        // The 0.1 s pause takes two ticks; the third leaves room for a decision after it.
        Step(sim, bot, 3);
        Assert.Equal(AISTATE.NORMAL, bot.aiState);
        Assert.Null(bot.AITargetItem);
    }

    [Fact]
    public void ChasingBotFiresThroughTheFirePathAndNearbyPlayersHearIt()
    {
        using var sim = Arena();
        Tank bot = sim.Place(new Vector2(0, 0), profile: Profile(p => p.c_attack = 100));
        var ear = new RecordingConnection();
        sim.Place(new Vector2(4, 0), isBot: false, connection: ear);
        sim.Clock.Advance(2); // past the reload time

        Step(sim, bot);

        Assert.True(bot.isFire);
        // The recording connection belongs to the hunted tank, 4 units away. One step must bring
        // it exactly one Fire message.
        Assert.Single(ear.OfType(PacketType.Fire));
    }

    [Fact]
    public void BotPilotDecidesLikeABotWithoutSteeringTheTankItself()
    {
        using var sim = Arena();
        Tank player = sim.Place(new Vector2(0, 0), isBot: false);
        Tank enemy = sim.Place(new Vector2(0, -5), isBot: true);
        var pilot = new BotPilot(player, sim.Room, Profile(p => { p.c_attack = 100; p.c_booster = 100; }));
        // A mark unlike the -PI / 2 that leads to the enemy, so that a pilot writing to the tank's
        // heading would show.
        player.curTargetAngle = 1f;

        sim.Clock.Advance(Tick);
        BotPilotDecision decision = pilot.Decide(Tick);

        Assert.True(decision.Steer);
        Assert.Equal(HeadingTo(player, enemy.Position), decision.Heading, 4);
        Assert.True(decision.Fire);
        Assert.Equal(1f, player.curTargetAngle);
        Assert.False(player.isFire);

        player.isDead = true;
        // The clock moves on so that a decision is due again; the missing steering then comes from
        // the death and not from the rate.
        sim.Clock.Advance(Tick);
        Assert.False(pilot.Decide(Tick).Steer);
    }

    [Fact]
    public void PilotDrivesThePlayersNextTankWithTheSameTree()
    {
        using var sim = Arena();
        Tank first = sim.Place(new Vector2(0, 0), isBot: false);
        var pilot = new BotPilot(first, sim.Room, Profile());
        first.OnDead("Mine", null);
        // Read after the death, so that any later run of the tree on the old tank would change it.
        double firstRanAt = first.lastAIRunTime;
        Tank next = sim.Place(new Vector2(20, 20), isBot: false);

        pilot.Drive(next);
        sim.Clock.Advance(Tick);
        pilot.Decide(Tick);

        Assert.Equal(sim.Room.Now, next.lastAIRunTime);
        Assert.Equal(firstRanAt, first.lastAIRunTime);
    }
}

public class BotAiAllocationTests
{
    [Fact]
    public void DecidingAllocatesNothing()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData(GameSettingKeys.EXP_RANDOM, 0)).Empty();
        // One profile object serves all the bots. Its chances lie between never and always, so
        // that the measured ticks take varied paths.
        var profile = SimRoom.Profile("busy", aiCheck: 1000);
        profile.t_ignore = 50;
        profile.f_ignore = 10;
        profile.c_ignore = 10;
        profile.c_booster = 50;
        // Bot i stands at x = 3i - 30 and y = 3(i % 4): bot 5 is at (-15, 3). The items below lie
        // along y = 5, between these rows.
        var bots = Enumerable.Range(0, 20).Select(i => sim.Place(new Vector2(i * 3f - 30f, (i % 4) * 3f), profile: profile)).ToList();
        for (int i = 0; i < 30; i++)
        {
            sim.Room._itemManager.DropItem(new Vector2(i * 2f - 30f, 5f), 3, ItemType.EXP_TANK, 0, -1);
        }
        sim.Clock.Advance(1);
        sim.Room._itemManager.UpdateItem(sim.Room);

        void Run(int ticks)
        {
            for (int t = 0; t < ticks; t++)
            {
                sim.Clock.Advance(0.05);
                foreach (var bot in bots)
                {
                    bot.BotUpdate(0.05f, sim.Room);
                }
            }
        }

        // Warm-up: allocations that happen once, such as lists growing to their working size,
        // should be over before the count starts.
        Run(50);
        // This counter covers the current thread only and doesn't fall after a collection. The
        // difference is therefore all that the 400 ticks allocate on this thread, which is 8000
        // bot updates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(400);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
