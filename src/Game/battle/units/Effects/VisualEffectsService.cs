using System.Numerics;
using System.Runtime.CompilerServices;
using Fenrook.Engine;

namespace Prototypes.Tarnby;

/// <summary>
/// Pools of short-lived effects, one first-in first-out queue of idle instances per template.
/// Idle instances wait, inactive, under a root kept across scene loads; the battle scope's end
/// destroys the root and every instance this service made, so nothing of one battle lingers.
/// </summary>
public sealed class VisualEffectsService : IDisposable
{
    public const int MaxPoolSize = 50;
    public const string PoolRootName = "[EffectPool]";

    private readonly CommonVisualEffectsConfig _config;
    private readonly Dictionary<ObjectTemplate, Queue<SceneObject>> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, ObjectTemplate> _instanceToPrefab = new(ReferenceEqualityComparer.Instance);
    private readonly List<PendingReturn> _pendingReturns = [];
    private Transform? _poolRoot;
    private bool _returnsRunning;
    private bool _disposed;

    public VisualEffectsService(CommonVisualEffectsConfig config)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
    }

    public DamageBlinkConfig DamageBlinkConfig => _config.DamageBlinkConfig;

    /// <summary>The root of the idle instances, or null before the first need.</summary>
    public Transform? PoolRoot => _poolRoot.IsAlive() ? _poolRoot : null;

    /// <summary>Places an instance of the template; above 0, autoReturnDelay seconds of game time later it goes back to the pool.</summary>
    public SceneObject? Spawn(ObjectTemplate? template, Vector3 position, Quaternion rotation, float autoReturnDelay = 0f)
    {
        if (!template.IsAlive())
        {
            return null;
        }

        EnsureRoot();
        var queue = QueueOf(template);

        // An idle instance someone else destroyed cannot be handed out again.
        while (queue.Count > 0 && !queue.Peek().IsAlive())
        {
            _instanceToPrefab.Remove(queue.Dequeue());
        }

        SceneObject instance;
        if (queue.Count == 0)
        {
            instance = EngineObject.Instantiate(template, position, rotation);
            _instanceToPrefab[instance] = template;
        }
        else
        {
            instance = queue.Dequeue();
            instance.Transform.SetParent(null);
            instance.Transform.SetPositionAndRotation(position, rotation);
            instance.SetActive(true);
        }

        if (autoReturnDelay > 0f)
        {
            ReturnLater(instance, autoReturnDelay);
        }

        return instance;
    }

    /// <summary>Puts an instance back in its queue, or destroys it when it is foreign, its queue is full or the battle is over.</summary>
    public void ReturnToPool(SceneObject? instance)
    {
        if (!instance.IsAlive())
        {
            return;
        }

        if (_disposed || !_instanceToPrefab.TryGetValue(instance, out var template))
        {
            EngineObject.Destroy(instance);
            return;
        }

        // Returned twice: it waits in its queue already, and must not be handed out twice.
        if (!instance.ActiveSelf && _poolRoot.IsAlive() && ReferenceEquals(instance.Transform.Parent, _poolRoot))
        {
            return;
        }

        if (_pools.TryGetValue(template, out var queue) && queue.Count < MaxPoolSize)
        {
            var root = EnsureRoot();
            instance.SetActive(false);
            instance.Transform.SetParent(root);
            queue.Enqueue(instance);
            return;
        }

        _instanceToPrefab.Remove(instance);
        EngineObject.Destroy(instance);
    }

    /// <summary>Makes the template's queue with count idle instances, only when it has none yet.</summary>
    public void Prewarm(ObjectTemplate template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_pools.ContainsKey(template))
        {
            return;
        }

        var root = EnsureRoot();
        var queue = QueueOf(template);
        for (int i = 0; i < count; i++)
        {
            var instance = EngineObject.Instantiate(template, root);
            instance.SetActive(false);
            _instanceToPrefab[instance] = template;
            queue.Enqueue(instance);
        }
    }

    /// <summary>The end of the battle: the root and every instance made here go, idle or in use.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var instance in _instanceToPrefab.Keys)
        {
            EngineObject.Destroy(instance);
        }

        _instanceToPrefab.Clear();
        _pools.Clear();
        _pendingReturns.Clear();
        if (_poolRoot.IsAlive())
        {
            EngineObject.Destroy(_poolRoot.SceneObject);
        }

        _poolRoot = null;
    }

    private Queue<SceneObject> QueueOf(ObjectTemplate template)
    {
        if (!_pools.TryGetValue(template, out var queue))
        {
            queue = new Queue<SceneObject>();
            _pools[template] = queue;
        }

        return queue;
    }

    private Transform EnsureRoot()
    {
        if (!_poolRoot.IsAlive())
        {
            var root = new SceneObject(PoolRootName);
            EngineObject.KeepAcrossLoads(root);
            _poolRoot = root.Transform;
        }

        return _poolRoot;
    }

    // Timed returns share one frame loop instead of one task each, so steady spawning allocates nothing.
    private void ReturnLater(SceneObject instance, float delay)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running.");
        _pendingReturns.Add(new PendingReturn(instance, engine.Time.TimeAsDouble + delay));
        if (!_returnsRunning)
        {
            _returnsRunning = true;
            RunReturnsAsync(engine).Forget();
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask RunReturnsAsync(GameEngine engine)
    {
        try
        {
            while (_pendingReturns.Count > 0 && !engine.IsDisposed)
            {
                await FrameTask.Yield();
                ReturnDue(engine.Time.TimeAsDouble);
            }
        }
        finally
        {
            _returnsRunning = false;
        }
    }

    private void ReturnDue(double now)
    {
        int kept = 0;
        for (int i = 0; i < _pendingReturns.Count; i++)
        {
            var pending = _pendingReturns[i];
            if (pending.Due - now > 1e-6)
            {
                _pendingReturns[kept++] = pending;
                continue;
            }

            // Destroyed by someone else meanwhile: nothing to put back.
            if (pending.Instance.IsAlive())
            {
                ReturnToPool(pending.Instance);
            }
        }

        _pendingReturns.RemoveRange(kept, _pendingReturns.Count - kept);
    }

    private readonly record struct PendingReturn(SceneObject Instance, double Due);
}
