using System.Numerics;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Engine;

namespace Fenrook.Battle.Characters;

/// <summary>Moves between formation slots and the physics pause around them.</summary>
public sealed partial class Character
{
    private const float PhysicsPauseDuration = 1.5f;

    /// <summary>Tweens the view to the slot and makes it the formation pose; main physics pauses for 1.5 s.</summary>
    public void LerpPosition(Vector3 targetPosition, Quaternion targetRotation)
    {
        _view.LerpPosition(targetPosition);
        Controller.SetInitialPosition(targetPosition, targetRotation);
        DisableCollidersTemporarilyAsync(++_moveWindow).Forget();
    }

    /// <summary>
    /// Main physics off at once, back on 1.5 s later only for a character standing or sliding:
    /// a ragdoll, a corpse or one walking back keeps it off (their states own it). A later move
    /// restarts the pause.
    /// </summary>
    private async Task DisableCollidersTemporarilyAsync(int window)
    {
        Controller.SetPhysicsEnabled(false);
        float elapsed = 0f;
        while (elapsed < PhysicsPauseDuration)
        {
            try
            {
                await FrameTask.EndOfFrame(_lifetimeToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (window != _moveWindow)
            {
                return;
            }

            elapsed += Time.DeltaTime;
        }

        if (_view.IsAlive() && Controller.State is CharacterPhysicsState.Idle or CharacterPhysicsState.Pushed)
        {
            Controller.SetPhysicsEnabled(true);
        }
    }
}
