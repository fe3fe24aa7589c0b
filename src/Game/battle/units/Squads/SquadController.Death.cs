using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Engine;
using Fenrook.Extensions;

namespace Fenrook.Battle.Squads;

/// <summary>The removal of a dead character's body: it shrinks away and is destroyed, with the squad's death effect.</summary>
public sealed partial class SquadController
{
    public const float DeathWait = 1f;
    public const float WholeViewExtraWait = 1.5f;
    public const float ShrinkDuration = 0.5f;
    public const float DeathEffectReturnDelay = 5f;

    /// <summary>
    /// Bound to the view: every wait ends quietly once its object is gone (a scene unload too).
    /// Tween awaits take no token, so the view is looked at after each of them.
    /// </summary>
    private async Task DestroyCharacterViewAsync(Character character)
    {
        var view = character.View;
        var token = view.DestroyCancellationToken;
        try
        {
            await FrameTask.Delay(DeathWait, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (!view.IsAlive())
        {
            return;
        }

        FreezeBody(view);
        var anchor = view.Transform;
        var hips = view.Animator.IsAlive() ? view.Animator.GetBoneTransform(HumanBone.Hips) : null;
        if (hips.IsAlive())
        {
            await hips.TweenScale(Vector3.Zero, ShrinkDuration).SetEase(Ease.InCirc).ToAwaitable();
            if (!view.IsAlive() || !hips.IsAlive())
            {
                return;
            }

            anchor = hips;
        }
        else
        {
            try
            {
                await FrameTask.Delay(WholeViewExtraWait, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (!view.IsAlive())
            {
                return;
            }

            await view.Transform.TweenScale(Vector3.Zero, ShrinkDuration).SetEase(Ease.InCirc).ToAwaitable();
            if (!view.IsAlive())
            {
                return;
            }
        }

        if (_squadConfig.DeathEffectPrefab.IsAlive())
        {
            _visualEffectsService.Spawn(_squadConfig.DeathEffectPrefab, anchor.Position, Quaternion.Identity, DeathEffectReturnDelay);
        }

        character.DisposeDamageBlinkEffect();
        EngineObject.Destroy(view.SceneObject);
    }

    /// <summary>
    /// The shrink is for the eye only: a ragdoll that still simulates while its bones scale to
    /// nothing loses its inertia, spins up and flings what it touches off the field.
    /// </summary>
    private static void FreezeBody(CharacterView view)
    {
        foreach (var body in view.SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.IsKinematic = true;
            body.DetectCollisions = false;
        }
    }
}
