namespace Fenrook.Engine;

/// <summary>
/// Drives its object's transform (and its <see cref="Camera"/>'s field of view) from the live
/// virtual camera, late in each frame. A change of live camera cuts or blends by the blend set
/// for that pair of cameras, else <see cref="DefaultBlend"/>; the frame of the change already
/// counts toward the blend. A blend begun during a blend starts from the pose shown. With an
/// <see cref="ImpulseListener"/> beside it, the running impulses are added on top.
/// </summary>
public sealed class CameraBrain : Component
{
    private readonly List<CameraBlendOverride> _overrides = [];
    private VirtualCamera? _active;
    private VirtualCamera? _blendFrom;
    private CameraPose _blendFromPose;
    private CameraBlend _blend;
    private float _blendElapsed;
    private bool _blending;

    public CameraBlend DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    public IReadOnlyList<CameraBlendOverride> BlendOverrides => _overrides;

    /// <summary>The live virtual camera, or null before one was found.</summary>
    public VirtualCamera? ActiveCamera => _active;

    public bool IsBlending => _blending;

    /// <summary>The camera blended from, or null when blending from a pose already mid-blend.</summary>
    public VirtualCamera? BlendingFrom => _blending ? _blendFrom : null;

    /// <summary>The eased weight of the live camera during a blend; 1 outside one.</summary>
    public float BlendWeight => _blending ? _blend.Evaluate(_blendElapsed / _blend.Duration) : 1f;

    /// <summary>The pose given to the camera in the last update, impulses not included.</summary>
    public CameraPose Pose { get; private set; }

    /// <summary>Sets the blend from one camera to another (by their objects' names), replacing an earlier one for the pair.</summary>
    public void SetBlend(string from, string to, CameraBlend blend)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        _overrides.RemoveAll(o => o.From == from && o.To == to);
        _overrides.Add(new CameraBlendOverride(from, to, blend));
    }

    public CameraBlend BlendBetween(VirtualCamera from, VirtualCamera to)
    {
        foreach (var o in _overrides)
        {
            if (o.From == from.Name && o.To == to.Name)
            {
                return o.Blend;
            }
        }

        return DefaultBlend;
    }

    internal void Tick(CameraSystem system, float deltaTime)
    {
        var best = system.FindLiveCamera();
        if (best is null)
        {
            _active = null;
            _blending = false;
            return;
        }

        if (!ReferenceEquals(best, _active))
        {
            Switch(best);
        }

        var camera = GetComponent<Camera>();
        float aspect = camera?.Aspect ?? (16f / 9f);
        var pose = best.UpdateState(deltaTime, aspect);
        if (_blending)
        {
            _blendElapsed += deltaTime;
            var from = _blendFrom.IsAlive() && _blendFrom.IsActiveAndEnabled ? _blendFrom.UpdateState(deltaTime, aspect) : _blendFromPose;
            _blendFromPose = from;
            if (_blendElapsed >= _blend.Duration)
            {
                _blending = false;
                _blendFrom = null;
            }
            else
            {
                pose = CameraPose.Lerp(from, pose, _blend.Evaluate(_blendElapsed / _blend.Duration));
            }
        }

        Pose = pose;
        var position = pose.Position;
        if (GetComponent<ImpulseListener>() is { Enabled: true } listener)
        {
            position += system.ImpulseSignal() * listener.Gain;
        }

        Transform.SetPositionAndRotation(position, pose.Rotation);
        if (camera is not null)
        {
            camera.FieldOfView = pose.FieldOfView;
        }
    }

    protected internal override void OnEnable()
    {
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

    private void Switch(VirtualCamera next)
    {
        var previous = _active;
        _active = next;
        if (previous is null || !previous.IsAlive())
        {
            _blending = false;
            return;
        }

        var blend = BlendBetween(previous, next);
        if (blend.IsCut)
        {
            _blending = false;
            _blendFrom = null;
            return;
        }

        // Mid-blend, the new blend starts from what is on screen.
        _blendFromPose = _blending ? Pose : previous.State;
        _blendFrom = _blending ? null : previous;
        _blend = blend;
        _blendElapsed = 0f;
        _blending = true;
    }
}
