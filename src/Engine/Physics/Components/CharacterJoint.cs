using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A ball-and-socket joint from this object's rigidbody to a connected one (or to the world): the
/// anchor stays on the connected body, the twist axis swings within a cone and twists within a
/// range, measured from the pose the two bodies have when the joint comes alive. Bodies joined
/// to each other, directly or along a chain (the bones of one ragdoll), never collide.
/// </summary>
public sealed class CharacterJoint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private float _swingLimit = 45f;
    private float _lowTwistLimit = -20f;
    private float _highTwistLimit = 70f;
    private PhysicsJoint? _joint;
    private PhysicsSystem? _system;

    /// <summary>The body the joint holds on to; null joins to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>The anchor in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    /// <summary>The twist axis in this object's local space.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Rebuild();
        }
    }

    /// <summary>Half-angle of the swing cone, degrees.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = Math.Clamp(value, 0f, 180f);
            if (_joint is not null)
            {
                _joint.SwingLimit = _swingLimit;
            }
        }
    }

    /// <summary>Least twist, degrees (−180 to 0).</summary>
    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = Math.Clamp(value, -180f, 0f);
            if (_joint is not null)
            {
                _joint.TwistMin = _lowTwistLimit;
            }
        }
    }

    /// <summary>Greatest twist, degrees (0 to 180).</summary>
    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = Math.Clamp(value, 0f, 180f);
            if (_joint is not null)
            {
                _joint.TwistMax = _highTwistLimit;
            }
        }
    }

    internal PhysicsJoint? Joint => _joint;

    protected internal override void OnEnable()
    {
        var engine = SceneObject.Engine;
        if (engine is null)
        {
            return;
        }

        _system = PhysicsSystem.For(engine);
        _system.AddJoint(this);
        Rebuild();
    }

    protected internal override void OnDisable()
    {
        Drop();
        _system?.RemoveJoint(this);
    }

    /// <summary>Makes the world joint again, when both bodies are there; the poses now become the rest pose.</summary>
    internal void Rebuild()
    {
        Drop();
        if (_system is null || !IsActiveAndEnabled)
        {
            return;
        }

        var own = SceneObject.GetComponent<Rigidbody>();
        if (own?.Body is null || (_connectedBody is not null && _connectedBody.Body is null) || own == _connectedBody)
        {
            return;
        }

        _system.SyncTransforms();
        var scaledAnchor = _anchor * Transform.LossyScale;
        _joint = _system.World.CreateJoint(own.Body, _connectedBody?.Body, scaledAnchor, _axis);
        _joint.Owner = this;
        _joint.SwingLimit = _swingLimit;
        _joint.TwistMin = _lowTwistLimit;
        _joint.TwistMax = _highTwistLimit;
    }

    internal void Drop()
    {
        if (_joint is not null)
        {
            _joint.World.RemoveJoint(_joint);
            _joint = null;
        }
    }
}
