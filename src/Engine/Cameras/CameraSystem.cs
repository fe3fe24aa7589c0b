using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The virtual cameras, brains and impulses of one engine. Late in the LateUpdate phase (after
/// the late tweens) each enabled brain poses its camera from the live virtual camera; impulses
/// end when their duration is over. Steady frames allocate nothing.
/// </summary>
public sealed class CameraSystem : IFrameHook, IDisposable
{
    /// <summary>Where brains run in the LateUpdate phase: after components, late ticks and late tweens.</summary>
    public const int BrainOrder = 900;

    private readonly GameEngine _engine;
    private readonly RegisteredList<VirtualCamera> _cameras = new();
    private readonly RegisteredList<CameraBrain> _brains = new();
    private readonly List<ImpulseEvent> _impulses = new(16);
    private bool _disposed;

    private CameraSystem(GameEngine engine)
    {
        _engine = engine;
        engine.Loop.Add(FramePhase.LateUpdate, BrainOrder, this);
    }

    /// <summary>The camera system of an engine, made on first use.</summary>
    public static CameraSystem For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static e => new CameraSystem(e));
    }

    /// <summary>The camera system of the running engine.</summary>
    public static CameraSystem Current =>
        For(GameEngine.Current ?? throw new InvalidOperationException("No engine is running."));

    /// <summary>Impulses still running.</summary>
    public int ImpulseCount => _impulses.Count;

    /// <summary>The enabled virtual camera of the highest priority; of equal ones the one raised last.</summary>
    public VirtualCamera? FindLiveCamera()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c is null || !c.IsActiveAndEnabled)
            {
                continue;
            }

            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.RaisedAt > best.RaisedAt))
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>The sum of the running impulses now.</summary>
    public Vector3 ImpulseSignal()
    {
        double now = _engine.Time.TimeAsDouble;
        var sum = Vector3.Zero;
        for (int i = 0; i < _impulses.Count; i++)
        {
            sum += _impulses[i].Signal(now);
        }

        return sum;
    }

    void IFrameHook.Run(FramePhase phase)
    {
        double now = _engine.Time.TimeAsDouble;
        for (int i = _impulses.Count - 1; i >= 0; i--)
        {
            if (_impulses[i].IsOver(now))
            {
                _impulses.RemoveAt(i);
            }
        }

        float delta = _engine.Time.DeltaTime;
        _brains.BeginWalk();
        try
        {
            for (int i = 0; i < _brains.Count; i++)
            {
                var b = _brains[i];
                if (b is null || !b.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    b.Tick(this, delta);
                }
                catch (Exception e)
                {
                    ConsoleLog.Exception(e);
                }
            }
        }
        finally
        {
            _brains.EndWalk();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _impulses.Clear();
        _engine.Loop.Remove(FramePhase.LateUpdate, this);
    }

    internal void Add(VirtualCamera camera) => _cameras.Add(camera);

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain) => _brains.Add(brain);

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);

    internal void AddImpulse(ImpulseEvent impulse) => _impulses.Add(impulse);
}
