/*
 * Keeps callers independent of the animator: one lasting aiming flag and two one-off triggers.
 */
namespace Fenrook.Battle.Characters;

public interface ICharacterAnimation
{
    void SetAiming(bool isAiming);

    void TriggerShoot();

    void TriggerCelebrate();
}
