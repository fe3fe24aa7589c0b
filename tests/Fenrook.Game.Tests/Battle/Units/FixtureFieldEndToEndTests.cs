/*
 * Runs the battle systems together on the prebuilt field: damage found through colliders has to
 * reach health bars, floating numbers, the breakable prop, pooled effects and the camera. The
 * single test goes through time in order: quiet start, a direct hit, a blast, the fading of its
 * effects, a second blast and the unloading of the scene. Explode plays the part of the attacker,
 * and Effects counts instances wherever they are at that moment. Later checks rely on the time
 * already stepped, so changing one wait shifts those after it.
 */
using System.Numerics;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Terrain;
using Fenrook.Content.Battlefield;
using Fenrook.Engine;
using Fenrook.Testing;
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Battle.Units;

public class FixtureFieldEndToEndTests
{
    /// <summary>What an explosion does: every damageable owning a collider in its sphere takes one hit.</summary>
    private static List<IDamageable> Explode(FixtureField field, Vector3 center, float radius, float damage)
    {
        var colliders = new List<Collider>();
        Physics.OverlapSphere(center, radius, colliders);
        var hit = new List<IDamageable>();
        foreach (var collider in colliders)
        {
            // A damageable can own several colliders inside the sphere; the check of the list
            // keeps it to one hit. Colliders without an owner are passed over.
            if (field.Registry.TryGetDamageable(collider, out var damageable) && !hit.Contains(damageable))
            {
                hit.Add(damageable);
                // Needs a collider whose position differs from the centre, as normalizing a zero
                // vector gives NaN.
                var away = Vector3.Normalize(collider.Transform.Position - center);
                damageable.TakeDamage(new DamageInfo
                {
                    Damage = damage,
                    DamageType = DamageType.Explosion,
                    WorldPosition = center,
                    ImpulseDirection = away with { Y = away.Y + 0.5f },
                    ImpulseForce = 4f,
                    TerraformingImpactInfo = new TerraformingImpactInfo(1f, 0.3f, 1.5f),
                });
            }
        }

        field.Effects.Spawn(field.Assets.HitSparks, center, Quaternion.Identity, 2f);
        field.Cameras.TriggerCameraShake(CameraShakePresetType.Heavy);
        return hit;
    }

    /// <summary>Every effect instance there is: in use (in either scene) or idle under the pool's root.</summary>
    private static List<SceneObject> Effects(TestHost host, Scene scene)
    {
        // An instance in use is a scene root while an idle one hangs under the pool root, so both
        // places are searched.
        var all = scene.GetRootObjects().Concat(host.Scenes.KeptScene.GetRootObjects()).ToList();
        var root = all.FirstOrDefault(o => o.Name == VisualEffectsService.PoolRootName);
        if (root is not null)
        {
            all.AddRange(Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).SceneObject));
        }

        // Sorted by hash code, which does not change when an instance moves between pool and
        // scene. Two calls therefore give equal lists exactly when no instance was added or lost.
        return [.. all.Where(o => o.Name is EffectTemplates.HitSparksName or EffectTemplates.DustPuffName).OrderBy(o => o.GetHashCode())];
    }

    [Fact]
    public void Hits_found_through_the_registry_show_bars_and_numbers_break_the_prop_pool_effects_and_shake_the_camera_back_to_rest()
    {
        using var host = new TestHost();
        var scene = host.CreateScene("BattleScene");
        var field = FixtureField.Build(FixtureFieldAssets.FromCatalog(AssetCatalog.For(host.Engine)));
        host.Step(90);
        var rest = field.MainCamera.Transform.Position;
        Assert.All(field.StandIns, s => Assert.False(field.HealthBars.TryGetContext(s.Pivot, out var c) && c.View.SceneObject.ActiveSelf));

        // A direct hit found by a ray, as a projectile's raycast finds its target.
        var blue = field.StandIns[0];
        Assert.True(Physics.Raycast(blue.Body.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var ray, 10f));
        Assert.True(field.Registry.TryGetDamageable(ray.Collider, out var direct));
        Assert.Same(blue, direct);
        direct.TakeDamage(new DamageInfo { Damage = 12.5f, WorldPosition = ray.Point });

        var hit = Explode(field, new Vector3(0f, 0.6f, 2f), 2.6f, 30f);
        Assert.Equal(3, hit.Count);
        Assert.Contains(field.Props.ActiveProps[0], hit);
        host.Step();

        Assert.All(field.StandIns, s =>
        {
            Assert.True(field.HealthBars.TryGetContext(s.Pivot, out var bar));
            Assert.True(bar.View.SceneObject.ActiveSelf);
            Assert.Equal(1f, bar.View.BaseSprite!.Color.A);
            Assert.Equal(s.Health / s.MaxHealth, bar.View.AbsoluteFillSprite!.Size.X / HealthBarTemplate.Width, 4);
        });
        // The direct hit of 12.5 is shown as 12. The blast struck three damageables but adds only
        // two numbers, because the prop shows none.
        Assert.Equal(["12", "30", "30"], field.Counters.ActiveCounters.Select(c => c.View.Text!.Text).Order());
        Assert.Empty(field.Props.ActiveProps);
        Assert.True(field.Crate.BrokenRoot!.ActiveSelf);
        Assert.All(field.Crate.BrokenRigidbodies, b => Assert.False(b.IsKinematic));
        // Explode spawns just one effect itself, so the second comes from the field's own reaction
        // to the damage.
        Assert.Equal(2, Effects(host, scene).Count(o => o.ActiveSelf));

        host.StepSeconds(0.1f);
        Assert.True(Vector3.Distance(rest, field.MainCamera.Transform.Position) > 0.01f, "the shake moves the camera");
        // With the step and the 0.1 seconds before, about 0.7 seconds have passed since the blast,
        // by which time the shake must have ended without leaving an offset.
        host.StepSeconds(0.6f);
        Assert.True(Vector3.Distance(rest, field.MainCamera.Transform.Position) < 1e-4f, "and brings it back to rest");

        // Takes the total beyond the 2 seconds given to the blast's effect, so it is back in the
        // pool.
        host.StepSeconds(2f);
        Assert.Empty(field.Counters.ActiveCounters);
        Assert.False(field.Crate.IsAlive());
        var poolRoot = field.Effects.PoolRoot!;
        Assert.Equal(5, poolRoot.ChildCount);
        Assert.All(Enumerable.Range(0, poolRoot.ChildCount), i => Assert.False(poolRoot.GetChild(i).SceneObject.ActiveSelf));

        // Hit again: the pooled effect is reused, the idle bars wake.
        var made = Effects(host, scene);
        Explode(field, new Vector3(-1.8f, 1f, 1.5f), 0.8f, 5f);
        host.Step();
        // The same instances as before, so the second blast took an idle effect and made no new
        // one.
        Assert.Equal(made, Effects(host, scene));
        Assert.Single(made, o => o.ActiveSelf);
        Assert.Equal(["5"], field.Counters.ActiveCounters.Select(c => c.View.Text!.Text));

        host.Scenes.Unload(scene);
        host.Step();
        // Both pools keep their roots outside the battle scene, so they have to be removed by
        // their owners when it is unloaded.
        Assert.DoesNotContain(host.Scenes.KeptScene.GetRootObjects(), o => o.Name is VisualEffectsService.PoolRootName or "[FloatingCounterPool]");
        Assert.DoesNotContain(host.Log.Entries, e => e.Sink is LogSink.Error or LogSink.Exception);
    }
}
