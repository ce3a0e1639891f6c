using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

/// <summary>Where new tanks enter and how idle bots drift, so that people meet others soon and on fair terms.</summary>
public class CrowdRulesTests
{
    private const float Tick = 0.05f;

    private static SimRoom Arena() =>
        new SimRoom(t => t.gameSetting.SetData(GameSettingKeys.EXP_RANDOM, 0)).Empty();

    private static bool OnScreen(Vector2 a, Vector2 b) =>
        MathF.Abs(a.X - b.X) <= SpawnPoints.ScreenHalfWidth && MathF.Abs(a.Y - b.Y) <= SpawnPoints.ScreenHalfHeight;

    [Theory]
    [InlineData(1, false, true)]    // a peer: enter on its screen, not beside it
    [InlineData(20, false, false)]  // far stronger: never on its screen
    [InlineData(1, true, true)]     // a bot comes in near the person
    public void A_new_tank_enters_near_others_but_never_beside_them_or_in_sight_of_a_far_stronger_one(int residentLevel, bool newIsBot, bool nearExpected)
    {
        using var sim = Arena();
        Tank resident = sim.Place(new Vector2(40, -30), isBot: false);
        resident.curLEVEL = residentLevel;
        var spawns = new SpawnPoints();
        var random = new RandomSource(7);

        int near = 0;
        const int picks = 200;
        for (int i = 0; i < picks; i++)
        {
            Vector2 spot = spawns.Pick(sim.Room.EntityArray, random, sim.Room.mapRadius, level: 1, isBot: newIsBot, isBoss: false);
            Assert.True((spot - resident.Position).Length() >= SpawnPoints.ClearDistance, "no one enters beside another tank");
            Assert.True(spot.Length() <= SpawnPoints.SpawnRadiusShare * sim.Room.mapRadius);
            if (OnScreen(spot, resident.Position))
            {
                near++;
            }
        }
        if (nearExpected)
        {
            Assert.True(near > picks / 2, near + " of " + picks + " on the resident's screen");
        }
        else
        {
            Assert.Equal(0, near);
        }
    }

    [Theory]
    [InlineData(1, 1, 0, true)]     // a fair match: the idle bot drifts towards the person
    [InlineData(20, 1, 0, false)]   // far above the person: it leaves the person alone
    [InlineData(1, 1, Vorn.Server.Sim.Managers.BotManager.CrowdCap, false)]   // the person has company enough
    public void An_idle_bot_drifts_towards_a_person_it_would_meet_on_fair_terms(int botLevel, int personLevel, int company, bool drifts)
    {
        using var sim = Arena();
        AIData profile = SimRoom.Profile("test", aiCheck: 1000);
        profile.t_ignore = 100;
        Tank bot = sim.Place(new Vector2(0, 0), profile: profile);
        bot.curLEVEL = botLevel;
        Tank person = sim.Place(new Vector2(0, 40), isBot: false);
        person.curLEVEL = personLevel;
        for (int i = 0; i < company; i++)
        {
            sim.Place(new Vector2(-12f + 4f * i, 52f));   // bots that are not ticked: they keep still
        }

        int towards = 0;
        for (int i = 0; i < 40; i++)
        {
            sim.Clock.Advance(1);   // past the bot's pause after each new heading
            sim.Room._botManager.Update();
            bot.BotUpdate(Tick, sim.Room);
            if (MathF.Abs(RadianMath.Wrap(bot.curTargetAngle - MathF.PI / 2)) < 1e-3f)
            {
                towards++;
            }
        }
        if (drifts)
        {
            Assert.InRange(towards, 25, 40);
        }
        else
        {
            Assert.Equal(0, towards);
        }
    }
}
