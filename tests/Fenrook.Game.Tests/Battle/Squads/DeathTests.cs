/*
 * Follows squad members from their death to the end of their bodies: the shrinking, the puff
 * effect, the ragdoll's physics, the regrouping of the survivors and the clean-up when the scene
 * goes. The tests deploy a squad in a SquadField, step 2 s so that it settles, kill through
 * SquadField.Kill and then measure in host time. References to a victim's view, anchor or bone are
 * taken before the kill, because the squad drops the character from its list soon after.
 */
using System.Numerics;
using Fenrook.Battle;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Squads;

public sealed class DeathTests
{
    /// <summary>
    /// Searches the loaded scenes and the kept scene, with Distinct in case the kept scene is also
    /// listed. Puffs that are inactive, such as those back in their pool, are not counted.
    /// </summary>
    private static SceneObject[] DeathPuffs(SquadField field) =>
        [.. field.Host.Scenes.Scenes.Append(field.Host.Scenes.KeptScene).Distinct().SelectMany(s => s.FindComponents<ParticleSystem>()).Select(p => p.SceneObject).Where(o => o.Name.StartsWith("DeathPuff", StringComparison.Ordinal) && o.ActiveInHierarchy)];

    /// <summary>
    /// A figure without a rig shrinks at its root and is gone after 3 s; a rigged one shrinks at
    /// its hips and is gone after 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 1.5f)]
    public void A_body_shrinks_away_and_goes_after_its_removal_with_the_death_effect_at_its_anchor(bool rigged, float seconds)
    {
        using var field = new SquadField(figure: rigged ? SquadField.RiggedFigure : null);
        field.SetUp();
        field.Deploy(0, Team.Player, field.Gunner, 2);
        var squad = field.Squad(Team.Player, 0);
        field.Host.StepSeconds(2f);
        var dead = squad.GetCharacters()[0];
        var view = dead.View;
        var anchor = rigged ? view.Animator!.GetBoneTransform(HumanBone.Hips)! : view.Transform;
        // Read before the kill, as the puff must appear where the anchor was while the fighter
        // lived.
        var expectedAt = anchor.Position;
        SquadField.Kill(dead);
        field.Host.Step();
        Assert.DoesNotContain(dead, squad.GetCharacters());
        // Timing starts once the squad has dropped the character, not at the kill itself.
        float removedAt = field.Host.Time.Time;

        field.Host.StepUntil(() => !view.IsAlive(), 400);
        float gone = field.Host.Time.Time - removedAt;
        Assert.InRange(gone, seconds - 0.02f, seconds + 0.1f);
        Assert.Equal(Vector3.Zero, anchor.LocalScale);
        var puff = Assert.Single(DeathPuffs(field));
        Assert.True(Vector3.Distance(expectedAt, puff.Transform.Position) < 1e-3f, $"{puff.Transform.Position} vs {expectedAt}");
        // Index 0 now holds the other fighter of the two, whose view must outlive the dead one's.
        Assert.True(squad.GetCharacters()[0].View.IsAlive());

        // The effect goes back to its pool 5 s later.
        field.Host.StepSeconds(5.2f);
        Assert.Empty(DeathPuffs(field));
    }

    [Fact]
    public void A_ragdolled_body_stops_simulating_before_it_shrinks()
    {
        // A bone still simulating while it scales to nothing loses its inertia and flings the field apart.
        static SceneObject Ragdolled()
        {
            var root = SquadField.RiggedFigure();
            var bone = root.Transform.Find("Hips")!.SceneObject.AddComponent<Rigidbody>();
            // The hips simulate from the start, so the test can see the moment at which death
            // turns that off.
            bone.IsKinematic = false;
            return root;
        }

        using var field = new SquadField(figure: Ragdolled);
        field.SetUp();
        field.Deploy(0, Team.Player, field.Gunner, 2);
        var squad = field.Squad(Team.Player, 0);
        field.Host.StepSeconds(2f);
        var dead = squad.GetCharacters()[0];
        var bone = dead.View.Animator!.GetBoneTransform(HumanBone.Hips)!.SceneObject.GetComponent<Rigidbody>()!;
        SquadField.Kill(dead);
        field.Host.StepSeconds(0.5f);
        Assert.False(bone.IsKinematic);

        // By now 1.2 s have passed since the kill, inside the 1.5 s life of a rigged body, so the
        // bone is checked while the body still exists.
        field.Host.StepSeconds(0.7f);
        Assert.True(bone.IsKinematic);
        Assert.False(bone.DetectCollisions);
    }

    [Fact]
    public void Two_deaths_a_second_apart_lead_to_one_regroup_after_the_second()
    {
        var regroups = new List<(float Time, Vector3 Position)>();
        // The figures' recording controllers write into this shared list, one entry for each
        // regroup order a fighter gets.
        using var field = new SquadField(figure: () => RecordingPhysicsController.Figure(regroups));
        field.SetUp();
        field.Deploy(0, Team.Enemy, field.Gunner, 4);
        var squad = field.Squad(Team.Enemy, 0);
        field.Host.StepSeconds(2f);
        SquadField.Kill(squad.GetCharacters()[0]);
        field.Host.StepSeconds(1f);
        // The first victim has left the list, so index 0 is a different fighter.
        SquadField.Kill(squad.GetCharacters()[0]);
        field.Host.Step();
        float second = field.Host.Time.Time;
        field.Host.StepSeconds(3f);
        // Two of four fighters survive and each is ordered once. A regroup for the first death
        // alone would come about 0.2 s after the second and add entries outside the range.
        Assert.Equal(2, regroups.Count);
        Assert.All(regroups, r => Assert.InRange(r.Time - second, 1.2f - 0.02f, 1.2f + 0.04f));
    }

    [Fact]
    public void Unloading_the_scene_during_a_death_ends_it_quietly_and_leaves_no_wait()
    {
        using var field = new SquadField(figure: SquadField.RiggedFigure);
        field.SetUp();
        field.Deploy(0, Team.Player, field.Gunner, 3);
        var squad = field.Squad(Team.Player, 0);
        field.Host.StepSeconds(2f);
        var scheduler = FrameScheduler.For(field.Host.Engine);
        // The baseline is summed over every frame phase, so a wait left in any of them shows up.
        int before = Enum.GetValues<FramePhase>().Sum(scheduler.PendingCount);
        SquadField.Kill(squad.GetCharacters()[0]);
        SquadField.Kill(squad.GetCharacters()[1]);
        field.Host.Step();
        field.Host.StepSeconds(1.2f);
        // Proves that the deaths still hold waits at this point; otherwise the comparison after
        // the unload would show nothing.
        Assert.True(Enum.GetValues<FramePhase>().Sum(scheduler.PendingCount) > before);

        field.Host.Scenes.Unload(field.Host.Scenes.GetScene("Battle")!);
        field.Host.Step(3);
        Assert.Equal(before, Enum.GetValues<FramePhase>().Sum(scheduler.PendingCount));
        Assert.Empty(field.Errors);
        Assert.Empty(field.Host.Log.Lines(LogSink.Exception));
        Assert.Empty(DeathPuffs(field));
    }
}
