using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// One contact as seen by one collider: the other collider, its body, the contact points (normals
/// pointing from the other collider towards this one), the impulse of the step and the relative
/// velocity. The engine reuses these records: keep what you need, not the record.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[ManifoldBuilder.Capacity];

    internal Collision()
    {
    }

    /// <summary>The collider whose callback this is.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's rigidbody, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    /// <summary>The total impulse the other collider gave this one during the step (N·s).</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>The other body's velocity relative to this one's at the start of the step (m/s).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ContactCount);
        return _contacts[index];
    }

    /// <summary>Fills the record for one side of a world event (A's side, or B's with everything turned round).</summary>
    internal void Set(Collider self, Collider other, in PhysicsContactEvent e, bool sideA)
    {
        ThisCollider = self;
        Collider = other;
        var points = e.Points;
        ContactCount = points.Length;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            _contacts[i] = sideA ? p : p with { Normal = -p.Normal };
        }

        Impulse = sideA ? e.ImpulseOnA : -e.ImpulseOnA;
        RelativeVelocity = sideA ? e.RelativeVelocity : -e.RelativeVelocity;
    }
}
