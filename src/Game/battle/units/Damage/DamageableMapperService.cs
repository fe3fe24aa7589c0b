using Fenrook.Engine;

namespace Fenrook.Battle.Damage;

/// <summary>
/// The battle's registry from physics colliders to the damageables that own them, and back. Every
/// hit resolves its target here, so a lookup is one hash probe.
/// </summary>
public sealed class DamageableMapperService
{
    private readonly Dictionary<IDamageable, List<Collider>> _damageableToColliders = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Collider, IDamageable> _colliderToDamageable = new(ReferenceEqualityComparer.Instance);

    /// <summary>Registers the damageable with exactly these colliders, replacing an earlier registration whole.</summary>
    public void Register(IDamageable damageable, IReadOnlyList<Collider> colliders)
    {
        ArgumentNullException.ThrowIfNull(damageable);
        ArgumentNullException.ThrowIfNull(colliders);
        Unregister(damageable);

        // A copy: later changes of the caller's list must not reach the registry.
        var own = new List<Collider>(colliders.Count);
        for (int i = 0; i < colliders.Count; i++)
        {
            own.Add(colliders[i]);
        }

        _damageableToColliders[damageable] = own;
        foreach (var collider in own)
        {
            if (collider is not null)
            {
                _colliderToDamageable[collider] = damageable;
            }
        }
    }

    /// <summary>Registers every collider on the root and its descendants whose objects are active now, in hierarchy order.</summary>
    public void Register(IDamageable damageable, Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Register(damageable, root.SceneObject.GetComponentsInChildren<Collider>(includeInactive: false));
    }

    /// <summary>Forgets the damageable and the entries of its colliders that still name it.</summary>
    public void Unregister(IDamageable damageable)
    {
        ArgumentNullException.ThrowIfNull(damageable);
        if (!_damageableToColliders.Remove(damageable, out var colliders))
        {
            return;
        }

        foreach (var collider in colliders)
        {
            RemoveEntryOf(collider, damageable);
        }
    }

    public void RegisterCollider(IDamageable damageable, Collider collider)
    {
        ArgumentNullException.ThrowIfNull(damageable);
        ArgumentNullException.ThrowIfNull(collider);
        if (!_damageableToColliders.TryGetValue(damageable, out var colliders))
        {
            colliders = [];
            _damageableToColliders[damageable] = colliders;
        }

        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }

        _colliderToDamageable[collider] = damageable;
    }

    public void UnregisterCollider(IDamageable damageable, Collider collider)
    {
        ArgumentNullException.ThrowIfNull(damageable);
        ArgumentNullException.ThrowIfNull(collider);
        if (_damageableToColliders.TryGetValue(damageable, out var colliders))
        {
            colliders.Remove(collider);
        }

        RemoveEntryOf(collider, damageable);
    }

    public bool TryGetDamageable(Collider collider, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IDamageable? damageable)
    {
        if (collider is null)
        {
            damageable = null;
            return false;
        }

        return _colliderToDamageable.TryGetValue(collider, out damageable);
    }

    /// <summary>The registry's own list of the damageable's colliders (not a copy): it shows later changes.</summary>
    public bool TryGetColliders(IDamageable damageable, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IReadOnlyList<Collider>? colliders)
    {
        if (damageable is not null && _damageableToColliders.TryGetValue(damageable, out var list))
        {
            colliders = list;
            return true;
        }

        colliders = null;
        return false;
    }

    // A collider taken over by a later registration belongs to its new owner: leave that entry alone.
    private void RemoveEntryOf(Collider? collider, IDamageable damageable)
    {
        if (collider is not null &&
            _colliderToDamageable.TryGetValue(collider, out var owner) &&
            ReferenceEquals(owner, damageable))
        {
            _colliderToDamageable.Remove(collider);
        }
    }
}
