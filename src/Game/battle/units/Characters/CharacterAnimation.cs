/*
 * Forwards aiming, shooting and celebrating to one animator as a bool and two triggers, through
 * parameter ids resolved once for the class, and does nothing once that animator is no longer
 * alive.
 */
using Fenrook.Engine;

namespace Fenrook.Battle.Characters;

/// <summary>The character's three animation calls on its animator.</summary>
public sealed class CharacterAnimation : ICharacterAnimation
{
    private static readonly int AimBool = Animator.NameToId("AimBool");
    private static readonly int Shoot = Animator.NameToId("Shoot");
    private static readonly int Celebrate = Animator.NameToId("Celebrate");

    private readonly Animator _animator;

    public CharacterAnimation(Animator animator) => _animator = animator ?? throw new ArgumentNullException(nameof(animator));

    /// <summary>
    /// Unlike the two triggers, the bool keeps its value, so an aim started with true needs a later
    /// call with false.
    /// </summary>
    public void SetAiming(bool isAiming)
    {
        if (_animator.IsAlive())
        {
            _animator.SetBool(AimBool, isAiming);
        }
    }

    public void TriggerShoot()
    {
        if (_animator.IsAlive())
        {
            _animator.SetTrigger(Shoot);
        }
    }

    public void TriggerCelebrate()
    {
        if (_animator.IsAlive())
        {
            _animator.SetTrigger(Celebrate);
        }
    }
}
