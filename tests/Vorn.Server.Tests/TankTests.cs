/*
 * Checks the rules of a single tank: turning, damage, healing, levels, weapons, dashing,
 * protection, the edge of the map and the state sent to clients. Tests place tanks in an emptied
 * SimRoom, set fields directly to reach the case they want, and then step either the tank's own
 * Update or the whole room's Tick. The clock does not follow these steps by itself, so a test that
 * depends on it advances it first. Results are read from the tank's fields or from the messages
 * kept by recording connections.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public class TankTests
{
    /// <summary>
    /// Seconds per step, so 20 steps make one second.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// From 170 to -170 degrees the short way is 20 degrees through 180, so halfway is 180; plain
    /// interpolation would give 0. The last two rows cover equal angles and a fraction other than
    /// one half.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 0.5f, 180f)]
    [InlineData(-170f, 170f, 0.5f, 180f)]
    [InlineData(10f, -10f, 0.5f, 0f)]
    [InlineData(90f, 90f, 0.5f, 90f)]
    [InlineData(0f, 90f, 0.25f, 22.5f)]
    public void AngleLerpTurnsTheShortWay(float fromDeg, float toDeg, float t, float expectedDeg)
    {
        float result = RadianMath.AngleLerp(RadianMath.DegreesToRadians(fromDeg), RadianMath.DegreesToRadians(toDeg), t);
        // The difference is wrapped because 180 and -180 degrees are the same direction.
        // Unwrapped, such a pair would differ by a full turn.
        float diff = RadianMath.Wrap(result - RadianMath.DegreesToRadians(expectedDeg));
        Assert.InRange(diff, -1e-4f, 1e-4f);
    }

    /// <summary>
    /// HitSet holds the uids of attackers that have already hit since the target's last Update, and
    /// Update empties it. A second hit from the same attacker in between returns false and takes no
    /// hp, while another attacker still counts.
    /// </summary>
    [Fact]
    public void EachAttackerHurtsOnceBetweenTwoUpdatesOfItsTarget()
    {
        using var sim = new SimRoom().Empty();
        Tank victim = sim.Place(new Vector2(0, 0));
        Tank first = sim.Place(new Vector2(10, 0));
        Tank second = sim.Place(new Vector2(-10, 0));
        float full = victim.hp;

        victim.Update(Dt, sim.Room);   // an update with no hits before it
        Assert.True(victim.HitFromPlayer(first, 1f));
        Assert.False(victim.HitFromPlayer(first, 1f));
        Assert.True(victim.HitFromPlayer(second, 1f));
        victim.Update(Dt, sim.Room);
        Assert.True(victim.HitFromPlayer(first, 1f));
        // A hit for 0 damage is accepted and uses up the attacker's turn, so the hit for 1 that
        // follows is refused.
        Assert.True(victim.HitFromPlayer(second, 0f));
        Assert.False(victim.HitFromPlayer(second, 1f));
        // Three accepted hits took 1 each: the first attacker before and after the update, the
        // second before it.
        Assert.Equal(full - 3f, victim.hp, 3);
        Assert.Equal(new uint[] { first.uid, second.uid }, victim.HitSet.Order());
    }

    [Theory]
    [InlineData("steer")]
    [InlineData("dash")]
    public void APlayersTankWaitsAtRestUntilItsPlayerMoves(string first)
    {
        using var sim = new SimRoom();
        sim.Empty();
        Tank player = sim.Place(new Vector2(10, 0), isBot: false);
        Tank bot = sim.Place(new Vector2(-10, 0));

        // 40 steps of 0.05 make two seconds of room time without any input for the player.
        for (int i = 0; i < 40; i++)
        {
            sim.Clock.Advance(Dt);
            sim.Room.Tick();
        }
        Assert.True(player.IsParked);
        Assert.Equal(10f, player.Position.X, 3);          // two seconds on: still where it spawned
        Assert.NotEqual(-10f, bot.Position.X, 1);          // bots drive from the start

        if (first == "steer")
        {
            // Either a new target angle or the dash button is enough to end parking; the two rows
            // try each alone.
            player.curTargetAngle = MathF.PI / 2;
        }
        else
        {
            player.isDashBtn = true;
        }
        for (int i = 0; i < 20; i++)
        {
            sim.Clock.Advance(Dt);
            sim.Room.Tick();
        }
        Assert.False(player.IsParked);
        // The distance is measured in any direction, because steering and dashing send the tank
        // different ways.
        Assert.True((player.Position - new Vector2(10, 0)).Length() > 0.05f, "driving once the player moved");
    }

    /// <summary>
    /// The angle a tank is born with must not pass for input. The rows take both signs, zero and
    /// values close to a half turn, and each seed also gives the room's own placement another
    /// angle.
    /// </summary>
    [Theory]
    [InlineData(1, -180f)]
    [InlineData(2, -97.3f)]
    [InlineData(3, -3.2f)]
    [InlineData(4, 0f)]
    [InlineData(5, 3.1416f)]
    [InlineData(6, 45.5f)]
    [InlineData(7, 179.99f)]
    public void A_new_players_tank_rests_until_its_first_input_on_any_start_angle(int seed, float startAngle)
    {
        using var sim = new SimRoom(seed: seed);
        sim.Empty();
        int slot = sim.Room.FindEmptyEntitySlot();
        // Built by hand so that the test chooses the angle. The slot serves as the uid, and the
        // tank has to be put into that same slot for the room to tick it.
        var player = new Tank(sim.Room.world, sim.Room, new TankStart((uint)slot, SimRoom.NormalTank, new Vector2(10, 0)) { Angle = startAngle });
        Assert.True(sim.Room.SetEntity(slot, player));
        // The room's own placement draws its start angle from the seed.
        sim.Room.AddNewPlayer(new PlayerPlacement(sim.Room.FindEmptyEntitySlot(), "placed") { TankType = SimRoom.NormalTank, Flag = 1 });

        for (int i = 0; i < 60; i++)
        {
            sim.Clock.Advance(Dt);
            sim.Room.Tick();
            sim.Room.ProcessCommand();
        }

        // Single throws unless exactly one other tank is in the room, so the check cannot land on
        // the wrong one.
        Tank placed = sim.Room.EntityArray.OfType<Tank>().Single(t => !ReferenceEquals(t, player));
        Assert.All(new[] { player, placed }, tank =>
        {
            Assert.True(tank.IsParked, "still at rest three seconds on");
            Assert.Equal(0f, tank.tankbody!.LinearVelocity.Length(), 3);
        });
        Assert.Equal(10f, player.Position.X, 3);
    }

    /// <summary>
    /// The gain is doubled and then capped: 50 + 2 × 10 = 70, 50 + 2 × 30 = 110 is cut to 100, and
    /// 99 + 2 × 0.25 = 99.5 stays below the cap.
    /// </summary>
    [Theory]
    [InlineData(50f, 10f, 70f)]
    [InlineData(50f, 30f, 100f)]
    [InlineData(99f, 0.25f, 99.5f)]
    public void AddHpCountsTheAmountTwiceBeforeTheCap(float start, float add, float expected)
    {
        using var sim = new SimRoom();
        Tank tank = sim.Empty().Place(Vector2.Zero);
        tank.hp = start;
        tank.AddHP(add);
        Assert.Equal(expected, tank.hp, 3);
    }

    [Fact]
    public void OneGainWorthTwoLevelsRaisesTwoLevelsAppliesBothMasksAndRestoresHpOnce()
    {
        // Row n of levelNewData belongs to level n + 1, so these are levels 2 and 3. Bit 1 raises
        // HP, 2 damage and 4 reload; damage is in both masks and therefore ends at 2, the others
        // at 1.
        using var sim = new SimRoom(t =>
        {
            t.levelNewData[1].upgrade_mask = 1 | 2;
            t.levelNewData[2].upgrade_mask = 2 | 4;
            t.levelNewData[2].upgrade_reload = 50;
        });
        Tank tank = sim.Empty().Place(Vector2.Zero);
        tank.hp = 10;
        // Earlier broadcasts are dropped, so Assert.Single below proves that a gain of two levels
        // sends one UpgradeInfo, carrying the final level.
        sim.Everyone.Messages.Clear();

        // Reaching level 2 costs 20 and level 3 costs 30, so the gain is spent exactly and curEXP
        // ends at 0.
        tank.GetEXP(20 + 30);

        Assert.Equal(3, tank.curLEVEL);
        Assert.Equal(0, tank.curEXP);
        Assert.Equal((1, 2, 1), (tank.curUpgradLevel_HP, tank.curUpgradLevel_DMG, tank.curUpgradLevel_RELOAD));
        Assert.Equal(0.5, tank.reloadTime, 6);
        Assert.Equal(tank.GetMaxHP(), tank.hp);
        UpgradeInfoMessage info = UpgradeInfoMessage.Read(Assert.Single(sim.Everyone.OfType(PacketType.UpgradeInfo)).Body());
        Assert.Equal(3, info.Entry.Level);
    }

    [Theory]
    [InlineData(2, false, "shot")]   // short of the weapon level
    [InlineData(3, false, "double")] // lands on it
    [InlineData(5, false, "double")] // jumps over it in one gain
    [InlineData(5, true, "triple")]  // passes two weapon levels: the newer one wins
    public void AGainTakesTheNewestWeaponOfTheLevelsItPasses(int reachedLevel, bool tripleAtLevelFour, string expected)
    {
        using var sim = new SimRoom(t =>
        {
            // Level rows name a weapon by its id, so the two extra weapons must be in
            // projectileData for the tank to find them.
            t.projectileData = [.. t.projectileData,
                new ProjectileData { id = "double", type = "double", radius = 10, distance = 30, delay = 0.3f },
                new ProjectileData { id = "triple", type = "triple", radius = 10, distance = 30, delay = 0.3f }];
            t.levelNewData[2].projectileID = "double";
            t.levelNewData[3].projectileID = tripleAtLevelFour ? "triple" : "";
        });
        Tank tank = sim.Empty().Place(Vector2.Zero);
        int exp = 0;
        // Each level costs ten times its number: reaching level 5 from level 1 takes 20 + 30 + 40
        // + 50 = 140. The sum is given in one call, so the levels in between are passed within a
        // single gain.
        for (int level = 2; level <= reachedLevel; level++)
        {
            exp += 10 * level;
        }

        tank.GetEXP(exp);

        Assert.Equal(reachedLevel, tank.curLEVEL);
        Assert.Equal(expected, tank.curProjectileData?.id);
    }

    [Fact]
    public void LevelStopsAtSixtyFive()
    {
        using var sim = new SimRoom();
        Tank tank = sim.Empty().Place(Vector2.Zero);
        tank.curLEVEL = 64;
        // Level 65 costs 650, which leaves 5 over. At the top level further experience changes
        // nothing, and the ratio to the next level reads as full.
        tank.GetEXP(650 + 5);
        Assert.Equal(Tank.MAXLEVEL, tank.curLEVEL);
        tank.GetEXP(100_000);
        Assert.Equal(Tank.MAXLEVEL, tank.curLEVEL);
        Assert.Equal(1f, tank.GetExpNextRatio());
    }

    /// <summary>
    /// A tank exactly on the radius of 200 is still inside; only one beyond it dies, within a
    /// single Update.
    /// </summary>
    [Theory]
    [InlineData(200f, false)]
    [InlineData(200.05f, true)]
    public void LeavingTheDiscKillsAtOnce(float x, bool dies)
    {
        using var sim = new SimRoom();
        var player = new RecordingConnection();
        Tank tank = sim.Empty().Place(new Vector2(x, 0), isBot: false, connection: player);
        tank.Update(Dt, sim.Room);
        Assert.Equal(dies, tank.isDead);
        if (dies)
        {
            DeadMessage dead = DeadMessage.Read(Assert.Single(player.OfType(PacketType.Dead)).Body());
            Assert.Equal("OUT OF RANGE", dead.KillerName);
        }
    }

    [Fact]
    public void EdgeZoneMinesKillAnUnprotectedTankOnTheThirdHit()
    {
        using var sim = new SimRoom();
        var player = new RecordingConnection();
        Tank tank = sim.Empty().Place(new Vector2(190, 0), isBot: false, connection: player);
        // The limit of 2000 steps, or 100 seconds, ends the loop if the tank never dies. Each
        // round updates the tank before the combat pass, which resolves the hits.
        for (int i = 0; i < 2000 && !tank.isDead; i++)
        {
            sim.Clock.Advance(Dt);
            tank.Update(Dt, sim.Room);
            sim.Room.Combat.RunPass();
        }
        Assert.True(tank.isDead);
        // The killing hit also sends a Damage message, so three critical ones are expected,
        // followed by one Dead message naming the mine.
        Assert.Equal(3, player.OfType(PacketType.Damage).Count(m => DamageMessage.Read(m.Body()).Critical));
        Assert.Equal("Mine", DeadMessage.Read(Assert.Single(player.OfType(PacketType.Dead)).Body()).KillerName);
    }

    [Fact]
    public void ProtectedTankInTheEdgeZoneIsNeverMined()
    {
        using var sim = new SimRoom();
        Tank tank = sim.Empty().Place(new Vector2(190, 0), protectedAtBirth: true);
        for (int i = 0; i < 90; i++)
        {
            sim.Clock.Advance(Dt);
            tank.Update(Dt, sim.Room);
            // Over 90 steps, 4.5 seconds, the time in the zone must stay at zero after every
            // update: protection stops the count itself, not just the mines.
            Assert.Equal(0, tank.mineRangeTime);
        }
        Assert.Empty(sim.Room.Combat.fireList);
        Assert.False(tank.isDead);
    }

    /// <summary>
    /// Dashing starts from just above DASH_RECOVER, drains the booster and stops. The button stays
    /// down, but the booster is then below the threshold, so no second dash begins within the 12
    /// updates.
    /// </summary>
    [Fact]
    public void HoldingDashJustAboveTheThresholdGivesOnePulse()
    {
        using var sim = new SimRoom();
        Tank tank = sim.Empty().Place(Vector2.Zero);
        tank.booster = sim.Room.Settings.DASH_RECOVER + 1;
        var dashing = new List<bool>();
        for (int i = 0; i < 12; i++)
        {
            tank.isDashBtn = true;
            sim.Clock.Advance(Dt);
            tank.Update(Dt, sim.Room);
            dashing.Add(tank.isDash);
        }
        Assert.Equal(4, dashing.Count(d => d));
        // Four dashing updates in all, and the first four all dashing, together mean one unbroken
        // run.
        Assert.True(dashing.Take(4).All(d => d));
        Assert.True(tank.booster < sim.Room.Settings.DASH_RECOVER);
    }

    [Fact]
    public void StateRecordReportsBoosterAgainstTheLevelsCapacityAndAnItemFlagOnce()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData(GameSettingKeys.DASH_TOTAL_DOWN, 2));
        Tank tank = sim.Empty().Place(new Vector2(3, -4));
        tank.curLEVEL = 10;
        tank.booster = 41;
        tank.itemEffect[(int)ItemType.EXP] = true;

        var first = new BitBuffer();
        // NetWrite changes the tank: it clears the item flag once written, so only the first
        // record shows the effect. An extra call would swallow the flag before clients see it.
        tank.NetWrite(first);
        var second = new BitBuffer();
        tank.NetWrite(second);

        Assert.Equal(TankStateRecord.SizeBits, first.LengthBits);
        TankStateRecord a = TankStateRecord.Read(first);
        TankStateRecord b = TankStateRecord.Read(second);
        Assert.Equal(82f, tank.BoosterCapacity);
        // 41 is half of the capacity of 82 at level 10. Measured against 100 it would be 0.41 and
        // fall outside the range, which leaves a little room for rounding.
        Assert.InRange(a.BoosterRatio, 0.49f, 0.51f);
        Assert.Equal((3f, -4f, 10), (a.X, a.Y, a.Level));
        Assert.True(a.EffectExp);
        Assert.False(b.EffectExp);
    }

    [Theory]
    [InlineData(new[] { 99 }, false)]
    [InlineData(new[] { 100 }, true)]
    [InlineData(new[] { 60, 40 }, true)]
    public void RepairNeedsATotalOfAHundredInOneUpdate(int[] kits, bool repaired)
    {
        // No random orbs, and a spot away from the fixed kits, so only these items lie under the tank.
        using var sim = new SimRoom(t => t.gameSetting.SetData(GameSettingKeys.EXP_RANDOM, 0));
        Tank tank = sim.Empty().Place(new Vector2(15, -40));
        tank.hp = 10;
        foreach (int value in kits)
        {
            // The kits are dropped right under the tank. The item manager then runs before the
            // tank's Update, which picks them up and adds their values together.
            sim.Room._itemManager.DropItem(tank.Position, value, ItemType.REPAIR, 0, -1);
        }
        sim.Clock.Advance(0.2);
        sim.Room._itemManager.UpdateItem(sim.Room);

        tank.Update(Dt, sim.Room);

        Assert.Equal(repaired ? tank.GetMaxHP() : 10f, tank.hp);
        Assert.Equal(repaired, tank.ToStateRecord().EffectRepair);
        // Kits are used up even when their total falls short: the single 99 is removed and hp
        // stays at 10.
        Assert.Equal(kits.Length, sim.Room._itemManager.removeItems.Count);
    }

    /// <summary>
    /// Going from type 1 to 0 cuts 150 hp to the new maximum of 100; going back leaves 100 as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 150f, 100f)]
    [InlineData(0, 1, 100f, 100f)]
    public void ChangingTypeCutsHpToTheNewTablesButNeverRaisesIt(int from, int to, float before, float after)
    {
        using var sim = new SimRoom();
        Tank tank = sim.Empty().Place(Vector2.Zero, tankType: from);
        float radius = tank.tankbody!.FixtureList[0].Shape.Radius;
        tank.hp = before;
        tank.SetTankData(to);
        Assert.Equal(after, tank.hp);
        // The body keeps its circle when the type changes; SetTankData does not resize it.
        Assert.Equal(radius, tank.tankbody!.FixtureList[0].Shape.Radius);
    }

    [Fact]
    public void A_fresh_bot_waits_out_its_protection_but_a_persons_first_shot_ends_it()
    {
        using var sim = new SimRoom();
        var connection = new RecordingConnection();
        sim.Host.Connections.Add(connection);
        Tank player = sim.Empty().Place(new Vector2(0, 0), isBot: false, protectedAtBirth: true, connection: connection);
        Tank bot = sim.Place(new Vector2(30, 0), protectedAtBirth: true);
        Tank restored = sim.Place(new Vector2(60, 0));
        sim.Clock.Advance(1.5);
        player.Update(Dt, sim.Room);
        bot.Update(Dt, sim.Room);

        Assert.True(player.isInvincibility);
        // Protection blocks a bot's fire but not a player's, whose own shot is what ends it early.
        Assert.False(bot.canFire());
        Assert.True(restored.canFire());
        Assert.True(player.canFire());

        Vorn.Server.Commands.FireCommand.ProcFire((int)player.uid, sim.Host, sim.Room, false, connection);
        player.Update(Dt, sim.Room);

        Assert.False(player.isInvincibility);
        Assert.Equal(0, player.invincibilityTime);
        Assert.True(bot.invincibilityTime > 3, "the bot keeps its shield");
        // The clock stands still here, so the bot's protection runs down by the step passed to
        // Update: 100 × 0.05 = 5 seconds.
        for (int i = 0; i < 100; i++)
        {
            bot.Update(Dt, sim.Room);
        }
        Assert.True(bot.canFire());
    }

    [Fact]
    public void BodyFollowsTheTanksRules()
    {
        using var sim = new SimRoom();
        Tank tank = sim.Empty().Place(Vector2.Zero);
        var body = tank.tankbody!;
        Assert.Equal((1f, 2f), (body.Mass, body.LinearDamping));
        Assert.All(body.FixtureList, f =>
        {
            Assert.Equal((0.1f, 0f), (f.Restitution, f.Friction));
            Assert.Equal(TankBody.TankCategory, f.CollisionCategories);
            // The tank's category is also its only collision partner, so in the physics world
            // tanks bump into each other and nothing else.
            Assert.Equal(TankBody.TankCategory, f.CollidesWith);
        });
        Assert.Same(tank, body.Tag);
    }
}
