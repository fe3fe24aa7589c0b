using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A contact or trigger event of the last step, seen from collider A. Valid until the next step.
/// </summary>
public readonly struct PhysicsContactEvent
{
    private readonly ContactPairRecord _record;

    internal PhysicsContactEvent(ContactEventType type, ContactPairRecord record)
    {
        Type = type;
        _record = record;
    }

    public ContactEventType Type { get; }

    public PhysicsCollider ColliderA => _record.A;

    public PhysicsCollider ColliderB => _record.B;

    public bool IsTrigger => Type is ContactEventType.TriggerEnter or ContactEventType.TriggerStay or ContactEventType.TriggerExit;

    /// <summary>The contact points; normals point from B towards A.</summary>
    public ReadOnlySpan<ContactPoint> Points => _record.Points.AsSpan(0, _record.PointCount);

    /// <summary>The total impulse that B gave A during the step (N·s).</summary>
    public Vector3 ImpulseOnA => _record.ImpulseOnA;

    /// <summary>B's velocity relative to A's at the start of the step (m/s).</summary>
    public Vector3 RelativeVelocity => _record.RelativeVelocity;
}
