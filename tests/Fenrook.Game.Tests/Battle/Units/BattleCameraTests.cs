/*
 * Tests BattleCameraService on a real camera rig: which virtual camera is live, how projectile
 * targets gain weight in the follow group, which shake is played, and where the main camera ends
 * up. Each test takes its engine, rig and service from a CameraFixture and calls the service
 * directly. Changes of priority and target are checked at once, while weight ramps and the main
 * camera's movement need frames stepped on the host. The fixture's default frame is 1/60 s, so the
 * frame counts below stand for exact times.
 */
using System.Numerics;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.CharacterAim;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Units;

public class BattleCameraTests
{
    private static Transform Target(string name, Vector3 at)
    {
        var t = new SceneObject(name).Transform;
        t.Position = at;
        return t;
    }

    private static CharacterCameraData CameraData(string json) => ConfigReader.Read<CharacterCameraData>(json, "test camera data");

    /// <summary>
    /// AssertOnlyLive sees only the cameras listed here, so a camera added to the rig must be added
    /// here as well.
    /// </summary>
    private static VirtualCamera[] All(BattleCameraSetup s) =>
        [s.PlayerSquadSelectionCamera, s.PlayerAimingCamera, s.ProjectileFollowCamera, s.EnemyAimingCamera, s.CelebratingCamera, s.TutorialFlyInCamera];

    /// <summary>
    /// Requires priority 10 on the expected camera and exactly 0 on the others; being merely lower
    /// than 10 is not enough.
    /// </summary>
    private static void AssertOnlyLive(BattleCameraSetup setup, VirtualCamera live) =>
        Assert.All(All(setup), c => Assert.Equal(ReferenceEquals(c, live) ? 10 : 0, c.Priority));

    /// <summary>
    /// The cameras are enabled one after another on the same service, so each check also proves
    /// that the previous camera was set back to 0.
    /// </summary>
    [Fact]
    public void Each_enable_leaves_only_its_camera_at_priority_10_with_its_targets()
    {
        using var f = new CameraFixture();
        var aim = Target("Aim", new Vector3(1f, 0f, 2f));
        var s = f.Setup;

        f.Cameras.EnableEnemyAimingCamera(aim);
        AssertOnlyLive(s, s.EnemyAimingCamera);
        Assert.Same(aim, s.EnemyAimingCamera.Follow);
        // The enemy camera only follows its target, unlike the player's aiming camera, which also
        // looks at it.
        Assert.Null(s.EnemyAimingCamera.LookAt);

        // The offset and pan must travel from the data into the camera's components: [0, 5, -9]
        // becomes the follow offset and 35 the pan.
        f.Cameras.EnablePlayerAimingCamera(aim, CameraData("{\"charactersAmount\": 3, \"cameraOffset\": [0, 5, -9], \"pan\": 35}"));
        AssertOnlyLive(s, s.PlayerAimingCamera);
        Assert.Same(aim, s.PlayerAimingCamera.Follow);
        Assert.Same(aim, s.PlayerAimingCamera.LookAt);
        Assert.Equal(new Vector3(0f, 5f, -9f), s.PlayerAimingCamera.GetComponent<CameraFollow>()!.Offset);
        Assert.Equal(35f, s.PlayerAimingCamera.GetComponent<CameraPanTilt>()!.Pan);

        f.Cameras.EnableCelebratingCamera(aim);
        AssertOnlyLive(s, s.CelebratingCamera);
        Assert.Equal(180f, s.CelebratingCameraPanTilt!.Pan);

        f.Cameras.EnableTutorialFlyInCamera(aim);
        AssertOnlyLive(s, s.TutorialFlyInCamera);
        Assert.Same(aim, s.TutorialFlyInCamera.LookAt);

        f.Cameras.EnablePlayerSquadSelectionCamera();
        AssertOnlyLive(s, s.PlayerSquadSelectionCamera);
        Assert.Same(f.MainCamera, f.Cameras.Camera);
    }

    [Fact]
    public void First_target_is_framed_at_once_and_later_ones_fade_in_by_a_smoothstep_over_half_a_second()
    {
        using var f = new CameraFixture();
        var group = f.Setup.ProjectileFollowTargetGroup;
        var first = Target("First", Vector3.Zero);
        var second = Target("Second", Vector3.One);
        // Runs a frame first, so the current frame has a delta of 1/60 s when the ramp starts.
        f.Host.Step();

        f.Cameras.AddProjectileFollowTarget(first);
        Assert.Equal(1f, group.FindMember(first)!.Weight);
        AssertOnlyLive(f.Setup, f.Setup.ProjectileFollowCamera);

        f.Cameras.AddProjectileFollowTarget(second);
        // Recomputes the expected weight separately from the service. It rises from 0.01 to 1: at
        // 0.25 s s is 0.5, the smoothstep is 0.5 and the weight is 0.01 + 0.99 * 0.5 = 0.505.
        // After one frame s is 1/30 and the weight is about 0.0132.
        static float Smooth(float elapsed)
        {
            float s = Math.Clamp(elapsed / 0.5f, 0f, 1f);
            return 0.01f + (0.99f * s * s * (3f - (2f * s)));
        }

        // The first step already counts the current frame's delta.
        Assert.Equal(Smooth(1f / 60f), group.FindMember(second)!.Weight, 5);
        Assert.Equal(1f, group.FindMember(first)!.Weight);
        // Together with the frame counted at the start this makes 15 frames, or 0.25 s, the middle
        // of the ramp.
        f.Host.Step(14);
        Assert.Equal(Smooth(15f / 60f), group.FindMember(second)!.Weight, 4);
        Assert.True(group.FindMember(second)!.Weight >= 0.505f - 1e-4f);
        // The total is now 31 frames, one past the 30 that make half a second, so the weight must
        // be exactly 1 and the ramp dropped.
        f.Host.Step(16);
        Assert.Equal(1f, group.FindMember(second)!.Weight);
        Assert.Equal(0, f.Cameras.ActiveWeightTransitionCount);
    }

    [Fact]
    public void Removing_or_destroying_a_target_ends_its_ramp()
    {
        using var f = new CameraFixture();
        var group = f.Setup.ProjectileFollowTargetGroup;
        f.Cameras.AddProjectileFollowTarget(Target("First", Vector3.Zero));
        var removed = Target("Removed", Vector3.One);
        var destroyed = Target("Destroyed", Vector3.One);
        f.Cameras.AddProjectileFollowTarget(removed);
        f.Cameras.AddProjectileFollowTarget(destroyed);
        // Three targets were added but only two ramps run, because the first one starts at full
        // weight.
        Assert.Equal(2, f.Cameras.ActiveWeightTransitionCount);

        f.Cameras.RemoveProjectileFollowTarget(removed);
        Assert.Null(group.FindMember(removed));
        // Puts the target back by hand with a weight of 0.3. A ramp that had survived the removal
        // would overwrite that value.
        group.AddMember(removed, 0.3f, 1f);
        // This target is destroyed without being removed from the service, so its ramp has to end
        // by itself during the next frames.
        EngineObject.Destroy(destroyed.SceneObject);
        f.Host.Step(2);

        Assert.Equal(0, f.Cameras.ActiveWeightTransitionCount);
        // With the two frames before, this is 42 frames or 0.7 s, longer than a whole ramp, so a
        // leftover one would have shown.
        f.Host.Step(40);
        Assert.Equal(0.3f, group.FindMember(removed)!.Weight);
    }

    [Fact]
    public void Clearing_targets_ends_every_ramp_and_empties_the_group()
    {
        using var f = new CameraFixture();
        var group = f.Setup.ProjectileFollowTargetGroup;
        for (int i = 0; i < 4; i++)
        {
            f.Cameras.AddProjectileFollowTarget(Target($"P{i}", new Vector3(i, 0f, 0f)));
        }

        // Three of the four targets are still ramping here. No frame is stepped afterwards, so the
        // clearing must take effect within the call.
        f.Cameras.ClearProjectileFollowTargets();
        Assert.True(group.IsEmpty);
        Assert.Empty(group.Members);
        Assert.Equal(0, f.Cameras.ActiveWeightTransitionCount);
    }

    [Fact]
    public void Shakes_play_the_first_preset_of_their_type_and_a_missing_type_is_logged_each_call()
    {
        // Both presets are of type Light but differ in impulse, -0.2 against -5, so the signal
        // tells which one was used.
        var first = new CameraShakePreset(CameraShakePresetType.Light, new Vector3(0f, -0.2f, 0f), AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var second = new CameraShakePreset(CameraShakePresetType.Light, new Vector3(0f, -5f, 0f), AnimationCurve.Constant(0f, 1f, 1f));
        using var f = new CameraFixture(new CameraConfig([first, second]));
        var cameras = CameraSystem.For(f.Host.Engine);

        // None plays nothing and logs nothing either, as the error list below holds only the two
        // Heavy calls.
        f.Cameras.TriggerCameraShake(CameraShakePresetType.None);
        Assert.Equal(0, cameras.ImpulseCount);

        f.Cameras.TriggerCameraShake(CameraShakePresetType.Light);
        Assert.Equal(1, cameras.ImpulseCount);
        Assert.Same(first.Shape, f.Setup.ImpulseSource.Shape);
        // No frame has passed, so the curve is still at its starting value of 1 and the signal
        // equals the whole impulse.
        Assert.Equal(new Vector3(0f, -0.2f, 0f), cameras.ImpulseSignal());

        f.Cameras.TriggerCameraShake(CameraShakePresetType.Heavy);
        f.Cameras.TriggerCameraShake(CameraShakePresetType.Heavy);
        Assert.Equal(
            ["[BattleCameraService] Null preset for preset typeHeavy", "[BattleCameraService] Null preset for preset typeHeavy"],
            f.Host.Log.Lines(LogSink.Error));
        Assert.Equal(1, cameras.ImpulseCount);
    }

    [Fact]
    public void The_settling_shift_after_a_shot_is_seen_on_the_main_camera()
    {
        using var f = new CameraFixture();
        var squad = Target("Squad", new Vector3(-6f, 0f, 0f));
        var damaged = Target("Damaged Squad", new Vector3(8f, 0f, 12f));
        f.Cameras.EnablePlayerAimingCamera(squad, CameraData("{\"charactersAmount\": 1, \"cameraOffset\": [0, 3, -7], \"pan\": 0}"));
        // Two seconds let the main camera settle before its position is recorded for the last
        // comparison.
        f.Host.Step(120);
        var aimingPose = f.MainCamera.Transform.Position;

        var projectile = Target("Projectile", new Vector3(0f, 5f, 5f));
        f.Cameras.ClearProjectileFollowTargets();
        f.Cameras.AddProjectileFollowTarget(projectile);
        // The projectile camera stays live for a second, so the shift starts from a camera that
        // has left the aiming position.
        f.Host.Step(60);
        f.Cameras.RemoveProjectileFollowTarget(projectile);
        EngineObject.Destroy(projectile.SceneObject);

        f.Cameras.ShiftCameraTo(damaged);
        AssertOnlyLive(f.Setup, f.Setup.PlayerAimingCamera);
        Assert.Same(damaged, f.Setup.PlayerAimingCamera.Follow);
        Assert.Same(damaged, f.Setup.EnemyAimingCamera.Follow);
        f.Host.Step(120);

        var brain = f.MainCamera.GetComponent<CameraBrain>()!;
        Assert.Same(f.Setup.PlayerAimingCamera, brain.ActiveCamera);
        // The offset set by the earlier aiming call must survive the shift: (8, 0, 12) + (0, 3,
        // -7) puts the camera near (8, 3, 5).
        Assert.True(Vector3.Distance(f.MainCamera.Transform.Position, damaged.Position + new Vector3(0f, 3f, -7f)) < 0.5f);
        // The settled aiming position is about (-6, 3, -7), some 18 units from the new one, so 10
        // leaves a wide margin while still proving a real move.
        Assert.True(Vector3.Distance(aimingPose, f.MainCamera.Transform.Position) > 10f);
    }
}
