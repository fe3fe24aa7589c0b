/*
 * Builds a fighter from its template in a bare host, turns it with AimingRotation and measures
 * where the chest points in world space. Pitch and yaw must each match the given angles within 4
 * degrees, while the spine keeps its local rotation.
 */
using System.Numerics;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Content.Fighters;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Characters;

/// <summary>The fighter's aim pose turns its upper body by the aim angles and nothing else.</summary>
public class FighterAimPoseTests
{
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(0f, -15f)]
    [InlineData(20f, 0f)]
    [InlineData(-20f, 30f)]
    public void The_chest_leans_back_by_the_vertical_angle_and_turns_by_the_horizontal_one(float horizontal, float vertical)
    {
        using var host = new TestHost(1f / 30f);
        host.CreateScene();
        var root = FighterTemplate.Build(0, new CharacterRagdollPhysicsConfig());
        var view = root.GetComponent<Fenrook.Battle.Characters.CharacterView>()!;
        host.Step(2);
        // The two frames before this let the animator pose the body. It is then switched off so
        // that it cannot undo the turn.
        view.Animator!.Enabled = false;
        var chest = root.Transform.Find("Hips/Spine/Chest")!;
        var spine = root.Transform.Find("Hips/Spine")!;
        var spineRest = spine.LocalRotation;
        // The chest need not face +z at rest, so yaw is measured from this heading.
        var restForward = Flat(Vector3.Transform(Vector3.UnitZ, chest.Rotation));

        view.AimingRotation.UpdateRotation(horizontal, vertical);

        var forward = Vector3.Transform(Vector3.UnitZ, chest.Rotation);
        // The Y of a unit vector is the sine of its pitch. The clamp guards against rounding past
        // 1, where Asin gives NaN.
        float pitchUp = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        float yaw = SignedAngle(restForward, Flat(forward));
        Assert.InRange(pitchUp, vertical - 4f, vertical + 4f);
        Assert.InRange(yaw, horizontal - 4f, horizontal + 4f);
        Assert.True(Rotations.Angle(spineRest, spine.LocalRotation) < 0.01f, "the spine keeps its pose");
    }

    /// <summary>
    /// Needs a vector that is not vertical, as a zero length cannot be normalized.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0f });

    // Positive turns from +z toward +x, as a positive yaw does.
    private static float SignedAngle(Vector3 from, Vector3 to) =>
        MathF.Atan2((from.Z * to.X) - (from.X * to.Z), Vector3.Dot(from, to)) * 180f / MathF.PI;
}
