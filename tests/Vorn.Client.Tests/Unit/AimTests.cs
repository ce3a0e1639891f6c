/*
 * Checks how the aiming markers and the stages of a tank model react to a change of pattern or
 * stage. The marker tests feed a projectile to `SetTargetControl`, then read the markers and the
 * world points from `GetCurrentTarget`. The stage tests build a `TankUpgradeSet` from the standard
 * models and count animation starts across `changeSet` calls.
 */
using System.Numerics;
using Vorn.Client.Aim;
using Vorn.Client.Events;
using Vorn.Data;

namespace Vorn.Client.Tests.Unit;

public class AimTests
{
    private static ProjectileData Pattern(string type) => new() { id = type, type = type, distance = 50f, radius = 10f, extraValue = 10f, delay = 0.4f };

    [Theory]
    [InlineData("single", new[] { 0f, 0f })]
    [InlineData("double", new[] { 0f, -1f, 0f, 1f })]
    [InlineData("triple", new[] { 0f, 0f, 0f, -1f, 0f, 1f })]
    [InlineData("line2", new[] { 0f, 0f, 1f, 0f })]
    [InlineData("quad", new[] { 0f, 1f, 0f, -1f, 1f, 0f, -1f, 0f })]
    public void Markers_are_laid_out_by_pattern(string type, float[] xy)
    {
        // With a distance of 50 the marker root sits at 5, so table distances come out as a tenth
        // in world units.
        var aim = new TargetController();
        aim.SetTargetControl(Pattern(type));

        Assert.Equal(new Vector2(5f, 0f), aim.RootLocalPosition);
        int shown = xy.Length / 2;
        for (int i = 0; i < TargetController.MarkerCapacity; i++)
        {
            Assert.Equal(i < shown, aim.Markers[i].Shown);
        }
        for (int i = 0; i < shown; i++)
        {
            Assert.Equal(new Vector2(xy[2 * i], xy[2 * i + 1]), aim.Markers[i].LocalPosition);
            Assert.Equal(1f, aim.Markers[i].Size);
            Assert.True(aim.Markers[i].IsReady);
        }
        ShotTargets targets = default;
        aim.GetCurrentTarget(new Vector2(100f, 0f), 90f, ref targets);
        Assert.Equal(shown, targets.Count);
        // Facing +y: "ahead" is +y and the marker's left (+y local) is -x.
        Assert.Equal(100f - xy[1], targets[0].X, 4);
        // Heading 90 turns a local (x, y) into (-y, x) around the origin at (100, 0). For "double"
        // the first marker is (0, -1), which lands at (101, 5).
        Assert.Equal(5f + xy[0], targets[0].Y, 4);
    }

    [Fact]
    public void Going_from_quad_to_single_hides_the_extra_markers_but_keeps_their_places()
    {
        var aim = new TargetController();
        aim.SetTargetControl(Pattern("quad"));
        aim.SetTargetControl(Pattern("single"));

        Assert.True(aim.Markers[0].Shown);
        Assert.False(aim.Markers[3].Shown);
        // Marker 3 still has the place quad gave it: a smaller pattern only hides the markers it
        // doesn't use.
        Assert.Equal(new Vector2(-1f, 0f), aim.Markers[3].LocalPosition);
    }

    [Fact]
    public void An_unknown_pattern_is_logged_and_changes_nothing()
    {
        var errors = new List<string>();
        var aim = new TargetController(errors.Add);
        aim.SetTargetControl(Pattern("double"));
        aim.SetTargetControl(Pattern("spiral"));

        Assert.Equal(["No Projectile Type"], errors);
        Assert.Equal("double", aim.Projectile!.type);
        Assert.True(aim.Markers[1].Shown);
    }

    [Fact]
    public void Stage_changes_switch_fire_points_and_restart_the_growth_only_on_change()
    {
        var stages = new StandardTankModels().GetStages("light_green", new TankData { id = "light", t_type = "normal", radius = 1f });
        Assert.Equal(6, stages.Count);
        var model = new TankUpgradeSet(stages, isBoss: false);
        Assert.Equal(0, model.prevIdx);
        Assert.Single(model.currentFirePoint);
        Assert.True(model.IsAnimating, "the first stage grows in too");
        Assert.Equal(1, model.AnimationStarts);

        model.changeSet(2);
        // The repeated call must not start a second growth, so the count goes from 1 to 2 and not
        // to 3.
        model.changeSet(2);
        Assert.Equal(2, model.AnimationStarts);
        Assert.Equal(3, model.currentFirePoint.Count);
        Assert.True(model.IsAnimating);

        model.Update(0.1f, interfaceActive: false);
        Assert.False(model.IsAnimating);
    }

    [Fact]
    public void A_boss_model_keeps_stage_zero()
    {
        var stages = new StandardTankModels().GetStages("boss", new TankData { id = "boss", t_type = "boss", radius = 2f });
        var model = new TankUpgradeSet(stages, isBoss: true);
        model.changeSet(3);
        Assert.Equal(0, model.prevIdx);
        // A boss gets no growth for its first stage either, where a normal tank already counts 1.
        Assert.Equal(0, model.AnimationStarts);
    }
}
