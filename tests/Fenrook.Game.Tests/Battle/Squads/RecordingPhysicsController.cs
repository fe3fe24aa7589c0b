/*
 * Takes the place of a figure's physics so that regroup orders can be read from a list. Figure
 * builds a box figure whose view holds this controller, and each order that reaches it is appended
 * to the list the caller owns.
 */
using System.Numerics;
using Fenrook.Battle.Characters;
using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Squads;

/// <summary>A still figure's controller that records the regroup orders it gets, with the game time.</summary>
internal sealed class RecordingPhysicsController(List<(float Time, Vector3 Position)> regroups) : ICharacterPhysicsController
{
    /// <summary>
    /// Together with the two answers below, this presents the figure as standing at rest in its
    /// place.
    /// </summary>
    public CharacterPhysicsState State => CharacterPhysicsState.Idle;

    public bool IsInActivePhysicsState => false;

    public void Initialize(Transform transform)
    {
    }

    public void SetInitialPosition(Vector3 position, Quaternion rotation)
    {
    }

    public void ChangeInitialPosition(Vector3 position)
    {
    }

    public void SetPhysicsEnabled(bool enabled)
    {
    }

    public void ProcessDamage(DamageInfo damageInfo, float healthPercentage)
    {
    }

    public void Die(DamageInfo damageInfo)
    {
    }

    /// <summary>
    /// The figure itself does not move, so a test must judge the order by the list.
    /// </summary>
    public void ForceReturnToFormation(Vector3 newPosition) => regroups.Add((Time.Now, newPosition));

    public void ForceTeleportToInitialPosition()
    {
    }

    public bool IsAtInitialPosition() => true;

    public void Tick(float deltaTime)
    {
    }

    public void Dispose()
    {
    }

    public static SceneObject Figure(List<(float Time, Vector3 Position)> regroups)
    {
        var root = SquadField.BoxFigure();
        var view = root.GetComponent<CharacterView>()!;
        // The pivot and effect set by BoxFigure are passed again, because the view is authored
        // anew.
        view.Author(healthBarPivot: view.HealthBarPivot, cooldownEffect: view.CooldownEffect, physicsController: new RecordingPhysicsController(regroups));
        return root;
    }
}
