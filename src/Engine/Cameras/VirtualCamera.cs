using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A point of view that a <see cref="CameraBrain"/> may give the main camera: the enabled one
/// with the highest <see cref="Priority"/> is live, and of equal priorities the one raised last
/// (priority set or enabled most recently). Without components it stands where its transform
/// is; a <see cref="CameraFollow"/>, <see cref="CameraPanTilt"/> or <see cref="CameraGroupFraming"/>
/// on the same object moves it, and a look-at target turns it. It keeps its pose while not live
/// and eases on from there; <see cref="ResetState"/> makes it start at its target.
/// </summary>
public sealed class VirtualCamera : Component
{
    // Damping times are the time to cover 99 % of a step: e^-4.605 = 0.01.
    private const float DampingRate = 4.605f;

    private static long _raiseCounter;

    private int _priority = 10;
    private float _fieldOfView = 60f;
    private bool _hasState;
    private CameraPose _state;

    public int Priority
    {
        get => _priority;
        set
        {
            _priority = value;
            Raise();
        }
    }

    /// <summary>What a follow component places the camera after.</summary>
    public Transform? Follow { get; set; }

    /// <summary>What the camera turns to look at.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Added to the look-at target's position (world units).</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>Seconds to turn nearly all (99 %) of the way after the look-at target; 0 turns at once.</summary>
    public float LookAtDamping { get; set; }

    /// <summary>The lens: vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>The pose from the last update (the transform's pose before the first).</summary>
    public CameraPose State => _hasState ? _state : new CameraPose(Transform.Position, Transform.Rotation, _fieldOfView);

    internal long RaisedAt { get; private set; }

    /// <summary>Forgets where the camera was, so the next update starts at its target without damping.</summary>
    public void ResetState() => _hasState = false;

    internal static float DampFactor(float deltaTime, float damping) =>
        damping > 0f && deltaTime < float.PositiveInfinity ? 1f - MathF.Exp(-DampingRate * deltaTime / damping) : 1f;

    /// <summary>Moves the camera toward where its targets want it, for a view of the given aspect.</summary>
    internal CameraPose UpdateState(float deltaTime, float aspect)
    {
        bool snap = !_hasState;
        var previous = State;
        var follow = GetComponent<CameraFollow>();
        var panTilt = GetComponent<CameraPanTilt>();
        var framing = GetComponent<CameraGroupFraming>();
        bool following = follow is not null && follow.Enabled && Follow.IsAlive();

        var heading = following ? Heading(Follow!.Rotation) : Quaternion.Identity;
        var orbit = panTilt is { Enabled: true } ? Rotations.Euler(panTilt.Tilt, panTilt.Pan, 0f) : Quaternion.Identity;
        var frame = heading * orbit;

        var position = previous.Position;
        if (following)
        {
            var desired = Follow!.Position + Vector3.Transform(follow!.Offset, frame);
            position = snap ? desired : Vector3.Lerp(previous.Position, desired, DampFactor(deltaTime, follow.Damping));
        }
        else if (follow is null && framing is null)
        {
            position = Transform.Position;
        }

        // Without its follow target a following camera holds its view rather than losing the heading.
        var rotation = following ? frame * Transform.Rotation
            : follow is not null && !snap ? previous.Rotation
            : orbit * Transform.Rotation;
        if (LookAt.IsAlive())
        {
            var toTarget = LookAt.Position + LookAtOffset - position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                var desired = Rotations.LookRotation(toTarget, Vector3.UnitY);
                rotation = snap ? desired : Quaternion.Normalize(Quaternion.Slerp(previous.Rotation, desired, DampFactor(deltaTime, LookAtDamping)));
            }
            else
            {
                rotation = previous.Rotation;
            }
        }
        else if (LookAt is not null)
        {
            // A look-at target that was destroyed holds the view where it was.
            rotation = previous.Rotation;
        }

        if (framing is { Enabled: true } && framing.Group.IsAlive())
        {
            if (framing.Group.TryGetBoundingSphere(out var center, out float radius))
            {
                var forward = Vector3.Transform(Vector3.UnitZ, rotation);
                float distance = MathF.Max(framing.MinimumDistance, FramingDistance(radius * MathF.Max(1f, framing.Padding), aspect));
                var desired = center - (forward * distance);
                position = snap ? desired : Vector3.Lerp(previous.Position, desired, DampFactor(deltaTime, framing.Damping));
            }
            else if (_hasState)
            {
                // An empty group holds the pose.
                return _state;
            }
        }

        _state = new CameraPose(position, rotation, _fieldOfView);
        _hasState = true;
        return _state;
    }

    protected internal override void OnEnable()
    {
        Raise();
        if (SceneObject.Engine is { IsDisposed: false } engine)
        {
            CameraSystem.For(engine).Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is { IsDisposed: false } engine)
        {
            CameraSystem.For(engine).Remove(this);
        }
    }

    // The target's heading: its forward laid flat, world up kept.
    private static Quaternion Heading(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-8f ? Rotations.LookRotation(Vector3.Normalize(forward), Vector3.UnitY) : Quaternion.Identity;
    }

    // How far back a sphere of this radius fits inside the narrower half-angle of the view.
    private float FramingDistance(float radius, float aspect)
    {
        float tanHalfV = MathF.Tan(_fieldOfView * 0.5f * Rotations.Deg2Rad);
        float halfV = MathF.Atan(tanHalfV);
        float halfH = MathF.Atan(tanHalfV * MathF.Max(1e-3f, aspect));
        return radius / MathF.Sin(MathF.Min(halfV, halfH));
    }

    private void Raise() => RaisedAt = ++_raiseCounter;
}
