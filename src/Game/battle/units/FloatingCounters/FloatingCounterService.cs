/*
 * Shows short-lived numbers in the world. ShowDamage and ShowHeal go through Show, which takes a
 * view from the pool, places it and adds an entry to the active list. From then on Tick moves,
 * scales and fades it, and hands the view back once its lifetime is over, so a live view is either
 * queued and inactive or listed as active. Views are made under one root kept across scene loads;
 * Dispose destroys both groups and then that root.
 */
using System.Numerics;
using Fenrook.Battle.Cameras;
using Fenrook.Engine;

namespace Fenrook.Battle.FloatingCounters;

/// <summary>
/// Damage and heal numbers that rise from a character, grow, face the camera and fade. Numbers
/// near one another stack upwards. The text objects come from a pool made with the service.
/// </summary>
public sealed class FloatingCounterService : ITickable, IDisposable
{
    /// <summary>
    /// The number of views made up front, not a limit: with all 20 in use, TakeView instantiates a
    /// 21st, which joins the queue when its number ends.
    /// </summary>
    public const int PoolSize = 20;
    public const string PoolRootName = "[FloatingCounterPool]";

    private readonly FloatingCounterView _template;
    private readonly FloatingCounterConfig _config;
    private readonly BattleCameraService _battleCameraService;
    private readonly Queue<FloatingCounterView> _pool = new();
    private readonly List<ActiveFloatingCounter> _activeCounters = [];
    private Transform? _poolRoot;

    public FloatingCounterService(FloatingCounterView template, FloatingCounterConfig config, BattleCameraService battleCameraService)
    {
        _template = template ?? throw new ArgumentNullException(nameof(template));
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
        var root = EnsureRoot();
        for (int i = 0; i < PoolSize; i++)
        {
            var view = EngineObject.Instantiate(_template, root);
            view.SceneObject.SetActive(false);
            _pool.Enqueue(view);
        }
    }

    public Transform? PoolRoot => _poolRoot.IsAlive() ? _poolRoot : null;

    public int IdleCount => _pool.Count;

    /// <summary>
    /// The live list, not a copy: Show adds to it, and Tick rewrites and removes entries.
    /// </summary>
    public IReadOnlyList<ActiveFloatingCounter> ActiveCounters => _activeCounters;

    public void ShowDamage(float damage, Vector3 worldPosition) => Show(damage, worldPosition, _config.DamageColor);

    public void ShowHeal(float amount, Vector3 worldPosition) => Show(amount, worldPosition, _config.HealColor);

    public void Show(float value, Vector3 worldPosition, Color color)
    {
        var view = TakeView();
        if (!view.IsAlive())
        {
            return;
        }

        // Distances are measured between the positions callers gave, so neither the sideways
        // offset nor the stacking lift affects the count. With two near numbers and a stack offset
        // of 0.4, the new one starts 0.8 higher.
        int near = 0;
        float threshold = _config.StackProximityThreshold;
        foreach (var counter in _activeCounters)
        {
            if (Vector3.Distance(counter.OriginPosition, worldPosition) <= threshold)
            {
                near++;
            }
        }

        float offset = GameRandom.Range(-_config.RandomHorizontalOffset, _config.RandomHorizontalOffset);
        var start = new Vector3(worldPosition.X + offset, worldPosition.Y + (_config.StackVerticalOffset * near), worldPosition.Z);
        view.Transform.Position = start;
        view.SetValue(value);
        view.SetColor(color);
        view.SceneObject.SetActive(true);
        _activeCounters.Add(new ActiveFloatingCounter
        {
            View = view,
            StartPosition = start,
            OriginPosition = worldPosition,
            BaseColor = color,
            ElapsedTime = 0f,
        });
    }

    public void Tick()
    {
        float delta = Time.DeltaTime;
        var camera = _battleCameraService.Camera;
        bool hasCamera = camera.IsAlive();
        var rotation = hasCamera ? camera.Transform.Rotation : Quaternion.Identity;
        float duration = _config.FloatDuration;
        float fadeStart = _config.FadeStartTime;
        // Runs backwards because RemoveAt shifts only the later entries, which have been handled
        // already.
        for (int i = _activeCounters.Count - 1; i >= 0; i--)
        {
            // The entry is a struct, so this is a copy; the new age is lost unless it is written
            // back at the end of the pass.
            var counter = _activeCounters[i];
            counter.ElapsedTime += delta;
            float t = counter.ElapsedTime / duration;
            if (t >= 1f)
            {
                ReturnView(counter.View);
                _activeCounters.RemoveAt(i);
                continue;
            }

            var view = counter.View;
            if (view.IsAlive())
            {
                var transform = view.Transform;
                // Computed from the fixed start rather than the last position, so the height
                // depends on age alone.
                transform.Position = counter.StartPosition + new Vector3(0f, _config.MovementCurve.Evaluate(t) * _config.FloatHeight, 0f);
                if (hasCamera)
                {
                    transform.Rotation = rotation;
                }

                transform.LocalScale = new Vector3(_config.ScaleCurve.Evaluate(t));
                if (counter.ElapsedTime >= fadeStart)
                {
                    // Reached only at an age from fadeStart up to just below the duration, so the
                    // divisor is above zero. With 0.5 and 0.8, an age of 0.65 gives 1 - 0.15 / 0.3
                    // = 0.5. The result replaces the base colour's own alpha.
                    float alpha = 1f - ((counter.ElapsedTime - fadeStart) / (duration - fadeStart));
                    view.SetColor(counter.BaseColor with { A = alpha });
                }
            }

            _activeCounters[i] = counter;
        }
    }

    public void Dispose()
    {
        foreach (var counter in _activeCounters)
        {
            if (counter.View.IsAlive())
            {
                EngineObject.Destroy(counter.View.SceneObject);
            }
        }

        _activeCounters.Clear();
        while (_pool.TryDequeue(out var view))
        {
            if (view.IsAlive())
            {
                EngineObject.Destroy(view.SceneObject);
            }
        }

        if (_poolRoot.IsAlive())
        {
            EngineObject.Destroy(_poolRoot.SceneObject);
        }

        _poolRoot = null;
    }

    private FloatingCounterView TakeView()
    {
        var root = EnsureRoot();
        return _pool.Count == 0 ? EngineObject.Instantiate(_template, root) : _pool.Dequeue();
    }

    /// <summary>
    /// A destroyed view is dropped instead of queued. The scale is reset because Tick left it at
    /// the curve's last value.
    /// </summary>
    private void ReturnView(FloatingCounterView view)
    {
        if (!view.IsAlive())
        {
            return;
        }

        var root = EnsureRoot();
        view.SceneObject.SetActive(false);
        view.Transform.SetParent(root);
        view.Transform.LocalScale = Vector3.One;
        _pool.Enqueue(view);
    }

    /// <summary>
    /// Makes a new root when there is none yet or the old one was destroyed, so callers ask here
    /// instead of reading the field.
    /// </summary>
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
}
