using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>Stands for the damageable registry: registers the active colliders under a root, as the real one does.</summary>
internal sealed class FakeDamageableMapper(SetupCalls calls) : IDamageableMapperService
{
    public Dictionary<Collider, object> Owners { get; } = [];

    public void Register(object damageable, Transform root)
    {
        calls.Order.Add("terrain registered");
        foreach (var collider in root.SceneObject.GetComponentsInChildren<Collider>())
        {
            Owners[collider] = damageable;
        }
    }
}
