/*
 * Lets a caller restore an amount without knowing the receiver's type.
 */
namespace Fenrook.Battle.Damage;

public interface IHealable
{
    void Heal(float amount);
}
