namespace Fenrook.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the objects below it: each frame, in the
/// Animation phase (after Update), it advances its state machine and writes the pose of the
/// playing state (mixed with the next one during a cross-fade). <see cref="Play(string, int, float)"/>
/// and <see cref="CrossFade(string, float, int, float)"/> take effect at the next such step, the
/// same frame's when called before it. Only the base layer (0) exists. A disabled animator writes
/// nothing: what it drove keeps its last pose, and it resumes where it stopped.
/// </summary>
public sealed partial class Animator : Component
{
    private readonly AnimatorPlayback _playback = new();
    private readonly AnimatorParameterValues _parameters = new();
    private readonly AnimatorPose _pose = new();
    private AnimatorController? _controller;
    private int _boundVersion = -1;
    private int _poseVersion = -1;
    private BoneMap? _boneMap;
    private Transform?[]? _bones;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            _controller = value;
            _boundVersion = -1;
            _poseVersion = -1;
        }
    }

    /// <summary>Which humanoid bone is which object below the animator.</summary>
    public BoneMap? BoneMap
    {
        get => _boneMap;
        set
        {
            _boneMap = value;
            _bones = null;
        }
    }

    /// <summary>Multiplies the pace of every state.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    /// <summary>Bound properties (for tests and tools).</summary>
    public int BoundPropertyCount
    {
        get
        {
            EnsurePoseBound();
            return _pose.Count;
        }
    }

    /// <summary>A stable id of a state or parameter name, usable in place of the name.</summary>
    public static int NameToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);

        // FNV-1a over the UTF-16 code units: the same id in every run and process.
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        return unchecked((int)hash);
    }

    public bool HasState(int layer, int stateId)
    {
        CheckLayer(layer);
        return _controller?.FindState(stateId) is not null;
    }

    /// <summary>Jumps to a state at a normalised time (0 its start), ending any cross-fade, at the next animation step.</summary>
    public void Play(string stateName, int layer = -1, float normalisedTime = 0f) => Play(NameToId(stateName), layer, normalisedTime, stateName);

    public void Play(int stateId, int layer = -1, float normalisedTime = 0f) => Play(stateId, layer, normalisedTime, null);

    /// <summary>
    /// Fades from the playing state into another over a duration given as a part of the playing
    /// state's length, starting the new state at a normalised offset, at the next animation step.
    /// </summary>
    public void CrossFade(string stateName, float normalisedDuration, int layer = -1, float normalisedTimeOffset = 0f) =>
        CrossFade(NameToId(stateName), normalisedDuration, layer, normalisedTimeOffset, stateName);

    public void CrossFade(int stateId, float normalisedDuration, int layer = -1, float normalisedTimeOffset = 0f) =>
        CrossFade(stateId, normalisedDuration, layer, normalisedTimeOffset, null);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        CheckLayer(layer);
        EnsureBound();
        return Info(_playback.Current, _playback.CurrentTime);
    }

    /// <summary>The state being faded in, or <see cref="AnimatorStateInfo.None"/> (length 0) outside a cross-fade.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        CheckLayer(layer);
        EnsureBound();
        return Info(_playback.Next, _playback.NextTime);
    }

    public bool IsInTransition(int layer)
    {
        CheckLayer(layer);
        return _playback.InTransition;
    }

    /// <summary>How far the running cross-fade has come, 0 to 1; 0 outside one.</summary>
    public float GetTransitionWeight(int layer)
    {
        CheckLayer(layer);
        return _playback.FadeWeight;
    }

    /// <summary>The object mapped to a humanoid bone, or null when the bone is not mapped or not found.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        if (_boneMap is null)
        {
            return null;
        }

        _bones ??= new Transform?[HumanBones.Count];
        int i = (int)bone;
        if ((uint)i >= (uint)_bones.Length)
        {
            return null;
        }

        var cached = _bones[i];
        if (cached.IsAlive())
        {
            return cached;
        }

        var path = _boneMap.PathOf(bone);
        var found = path is null ? null : Transform.Find(path);
        _bones[i] = found;
        return found;
    }

    /// <summary>Finds the animated objects again (after the hierarchy below changed); the playing state is kept.</summary>
    public void Rebind()
    {
        _poseVersion = -1;
        _bones = null;
    }

    /// <summary>One animation step: advance by the delta and write the pose.</summary>
    internal void Evaluate(float delta)
    {
        EnsureBound();
        EnsurePoseBound();
        _playback.Step(delta * Speed, _parameters);
        var current = _playback.Current;
        if (current is null)
        {
            return;
        }

        _pose.Apply(current, _playback.CurrentTime, _playback.Next, _playback.NextTime, _playback.FadeWeight);
    }

    protected internal override void OnEnable()
    {
        if (SceneObject.Engine is { IsDisposed: false } engine)
        {
            AnimationSystem.For(engine).Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        if (SceneObject.Engine is { IsDisposed: false } engine)
        {
            AnimationSystem.For(engine).Remove(this);
        }
    }

    private static void CheckLayer(int layer)
    {
        if (layer is not (-1 or 0))
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have only the base layer (0).");
        }
    }

    private static AnimatorStateInfo Info(AnimatorState? state, float time) =>
        state is null ? AnimatorStateInfo.None : new AnimatorStateInfo(state.Name, state.Id, state.Length, AnimatorPlayback.Normalised(state, time), state.Clip.IsLooping);

    private void EnsureBound()
    {
        var controller = _controller;
        int version = controller?.Version ?? 0;
        if (_boundVersion == version)
        {
            return;
        }

        _boundVersion = version;
        _parameters.Reset(controller);
        _playback.Reset(controller);
    }

    // Objects are looked up at the first step, so a builder may add the animator before its bones.
    private void EnsurePoseBound()
    {
        int version = _controller?.Version ?? 0;
        if (_poseVersion == version)
        {
            return;
        }

        _poseVersion = version;
        _pose.Bind(Transform, _controller);
    }

    private void Play(int stateId, int layer, float normalisedTime, string? name)
    {
        CheckLayer(layer);
        EnsureBound();
        var state = FindState(stateId, name);
        if (state is not null)
        {
            _playback.RequestPlay(state, normalisedTime);
        }
    }

    private void CrossFade(int stateId, float normalisedDuration, int layer, float offset, string? name)
    {
        CheckLayer(layer);
        EnsureBound();
        var state = FindState(stateId, name);
        if (state is not null)
        {
            _playback.RequestCrossFade(state, normalisedDuration, offset);
        }
    }

    private AnimatorState? FindState(int id, string? name)
    {
        var state = _controller?.FindState(id);
        if (state is null)
        {
            ConsoleLog.Warning($"Animator on \"{Name}\" has no state \"{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}\".");
        }

        return state;
    }
}
