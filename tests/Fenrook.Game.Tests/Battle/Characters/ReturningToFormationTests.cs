/*
 * Checks how a fighter travels to a formation place, on flat ground and without a ragdoll fall
 * first. RepositionInFormation starts the return, and the tests tell a glide from a run by the
 * time taken or by the track of the root. They also cover what can interrupt or redirect a return:
 * a ragdoll hit, and a new place set through ChangeInitialPosition. Where a run is expected, the
 * navigation mesh is built after the walls and before the fighter moves.
 */
using System.Numerics;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Xunit;

namespace Fenrook.Game.Tests.Battle.Characters;

public class ReturningToFormationTests
{
    // Distance to the place and how long the return takes: up to 1 unit a glide at 5 u/s, farther a run
    // at 3 u/s along a path and a 0.3 s turn at the end.
    public static TheoryData<float, float> Returns => new()
    {
        { 0.8f, 0.16f },
        { 1f, 0.2f },
        { 1.01f, 0.64f },
        { 6f, 2.3f },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_return_glides_a_short_way_and_runs_a_long_one(float distance, float seconds)
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(3);
        var place = new Vector3(distance, 0f, 0f);
        float start = field.Host.Time.Time;
        fighter.RepositionInFormation(place);
        Assert.Equal(CharacterPhysicsState.ReturningToPosition, controller.State);
        Assert.True(controller.MainRigidbody!.IsKinematic);
        // Expected for glides and runs alike, and already set before the first frame of the
        // return.
        Assert.Equal(1f, fighter.View.Animator!.GetFloat("Movement"));
        field.Host.StepUntil(() => controller.State == CharacterPhysicsState.Idle, 400);
        float took = field.Host.Time.Time - start;
        // The windows around 1 and 1.01 units, up to 0.28 s and from 0.59 s, do not overlap, so
        // choosing the wrong way of moving fails. The run's figure is 1.01 / 3 + 0.3 = 0.64.
        Assert.InRange(took, seconds - 0.05f, seconds + 0.08f);
        Assert.True(Vector3.Distance(fighter.View.Transform.Position, place) < 0.01f);
        Assert.Equal(0f, fighter.View.Animator.GetFloat("Movement"));
    }

    [Fact]
    public void A_place_a_few_centimetres_away_is_reached_inside_the_switch()
    {
        using var field = new FighterField(FighterField.Flat);
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(3);
        fighter.RepositionInFormation(new Vector3(0.04f, 0f, 0f));
        // Nothing is stepped since the call, so the return must have begun and ended within it.
        // The position is compared exactly, without the 0.01 allowed elsewhere.
        Assert.Equal(CharacterPhysicsState.Idle, controller.State);
        Assert.Equal(new Vector3(0.04f, 0f, 0f), fighter.View.Transform.Position);
    }

    [Fact]
    public void A_place_far_from_the_navigation_mesh_is_reached_by_a_straight_glide()
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(3);
        var place = new Vector3(3f, 7f, 0f);
        float start = field.Host.Time.Time;
        fighter.RepositionInFormation(place);
        field.Host.StepUntil(() => controller.State == CharacterPhysicsState.Idle, 400);
        // Although the place is far beyond 1 unit, a run is ruled out by the time: 7.6 / 3 + 0.3
        // would be about 2.8 s.
        Assert.InRange(field.Host.Time.Time - start, 1.5f, 1.6f); // 7.6 units at 5 a second
        Assert.True(Vector3.Distance(fighter.View.Transform.Position, place) < 0.01f);
    }

    [Fact]
    public void A_run_around_a_wall_follows_the_path_and_a_ragdoll_hit_ends_it_where_it_stands()
    {
        using var field = new FighterField(FighterField.Flat);
        // Spans Z from -2 to 2 across the straight line to the place, so a path round it has to go
        // more than 2 aside.
        field.AddWall(new Vector3(3f, 1f, 0f), new Vector3(0.4f, 2f, 4f));
        field.BuildNavigation();
        var fighter = field.Spawn(Vector3.Zero);
        var controller = FighterField.Ragdoll(fighter);
        field.Step(3);
        fighter.RepositionInFormation(new Vector3(6f, 0f, 0f));
        float farthestAside = 0f;
        for (int i = 0; i < 60; i++)
        {
            field.Step();
            // The absolute value accepts a path round either end of the wall.
            farthestAside = MathF.Max(farthestAside, MathF.Abs(fighter.View.Transform.Position.Z));
        }

        Assert.True(farthestAside > 2f, $"went at most {farthestAside} aside of the wall");
        var at = fighter.View.Transform.Position;
        fighter.TakeDamage(FighterField.Hit(DamageType.Explosion, 25f, Vector3.UnitY, 1f));
        Assert.Equal(CharacterPhysicsState.Ragdoll, controller.State);
        // Compared exactly, now and again two frames later: the run must let go of the root at
        // once and not add another step.
        Assert.Equal(at, fighter.View.Transform.Position);
        field.Step(2);
        Assert.Equal(at, fighter.View.Transform.Position);
    }

    [Fact]
    public void A_regroup_bends_a_glide_and_moves_only_the_end_of_a_run()
    {
        using var field = new FighterField(FighterField.Flat);
        field.BuildNavigation();
        var glider = field.Spawn(Vector3.Zero);
        var runner = field.Spawn(new Vector3(0f, 0f, 6f));
        field.Step(3);
        // At 0.9 units this is a glide, while the runner's 5 units make a run.
        glider.RepositionInFormation(new Vector3(0.9f, 0f, 0f));
        runner.RepositionInFormation(new Vector3(5f, 0f, 6f));
        field.Step(3);

        // The glide reads its place afresh each frame; the run keeps its path and is put on the new place at the end.
        FighterField.Ragdoll(glider).ChangeInitialPosition(new Vector3(0f, 0f, 0.9f));
        FighterField.Ragdoll(runner).ChangeInitialPosition(new Vector3(5f, 0f, 8f));
        float widest = 0f;
        // Waits for the runner only. The glider's way is far shorter than the runner's 5 / 3 + 0.3
        // = 2 s and must be over by then.
        for (int i = 0; i < 300 && FighterField.Ragdoll(runner).State != CharacterPhysicsState.Idle; i++)
        {
            field.Step();
            var at = runner.View.Transform.Position;
            if (Vector3.Distance(at, new Vector3(5f, 0f, 8f)) > 0.01f)
            {
                // The old path lies on Z = 6. The frames already on the new place are left out,
                // because that final move of 2 units would otherwise count as leaving the path.
                widest = MathF.Max(widest, MathF.Abs(at.Z - 6f));
            }
        }

        Assert.Equal(CharacterPhysicsState.Idle, FighterField.Ragdoll(glider).State);
        Assert.True(Vector3.Distance(glider.View.Transform.Position, new Vector3(0f, 0f, 0.9f)) < 0.01f);
        Assert.Equal(CharacterPhysicsState.Idle, FighterField.Ragdoll(runner).State);
        Assert.True(Vector3.Distance(runner.View.Transform.Position, new Vector3(5f, 0f, 8f)) < 0.01f);
        Assert.True(widest < 0.05f, $"the run left its path by {widest}");
    }
}
