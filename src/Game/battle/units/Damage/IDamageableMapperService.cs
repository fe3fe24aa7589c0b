using Fenrook.Engine;

namespace Fenrook.Battle.Damage;

/// <summary>What the battle set-up asks of the damageable registry: register a damageable for the active colliders under a root.</summary>
public interface IDamageableMapperService
{
    void Register(object damageable, Transform root);
}
