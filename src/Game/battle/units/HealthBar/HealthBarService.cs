/*
 * Keeps one bar per pivot transform. Register creates the bar and its context; each Tick then
 * moves the bar to its pivot, compares the polled health with the last value seen, resizes the
 * fills and picks between hiding, death fade-out and idle fade. Two flags in the context, IsIdle
 * and IsFadingOut, stop a fade from being started again on the next frame. Tweens write to the
 * bar's sprites between ticks, so they are killed before a bar is destroyed. Entries leave through
 * Unregister, Dispose, or a Tick that finds the pivot destroyed.
 */
using System.Numerics;
using Fenrook.Battle.Cameras;
using Fenrook.Engine;

namespace Fenrook.Battle.HealthBar;

/// <summary>
/// Every character's world-space health bar: hidden at full health, shown on a drop with a
/// trailing fill that catches up, faded to idle when nothing happens, faded out at zero health.
/// Health is polled every frame.
/// </summary>
public sealed class HealthBarService : ITickable, IDisposable
{
    /// <summary>
    /// Smaller changes are not lost: PreviousHealth stays put until the total passes the threshold.
    /// Drops of 0.004 a frame register on the third, at 0.012.
    /// </summary>
    public const float ChangeThreshold = 0.01f;

    private readonly HealthBarView _healthBarPrefab;
    private readonly HealthBarConfig _config;
    private readonly BattleCameraService _battleCameraService;
    /// <summary>
    /// Keys are compared by reference, so the entry of a destroyed pivot can still be found and
    /// removed.
    /// </summary>
    private readonly Dictionary<Transform, HealthBarContext> _activeHealthBars = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Pivots found destroyed during a Tick, removed after its loop so the dictionary is not
    /// changed while enumerated. Empty between ticks.
    /// </summary>
    private readonly List<Transform> _removed = [];

    public HealthBarService(HealthBarView healthBarPrefab, HealthBarConfig config, BattleCameraService battleCameraService)
    {
        _healthBarPrefab = healthBarPrefab ?? throw new ArgumentNullException(nameof(healthBarPrefab));
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _battleCameraService = battleCameraService ?? throw new ArgumentNullException(nameof(battleCameraService));
    }

    public int Count => _activeHealthBars.Count;

    /// <summary>The pivot's bar context, for tests and tools.</summary>
    public bool TryGetContext(Transform pivot, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out HealthBarContext? context) =>
        _activeHealthBars.TryGetValue(pivot, out context);

    /// <summary>Creates the pivot's bar, replacing an earlier one.</summary>
    public void Register(Transform pivot, IHealthData healthData)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        ArgumentNullException.ThrowIfNull(healthData);
        Unregister(pivot);

        var view = EngineObject.Instantiate(_healthBarPrefab);
        view.SceneObject.SetActive(false);
        // Width and fill positions must be read before SetCurrentHealth alters the fills, as every
        // later layout is derived from them. The early LastDamageTime is never compared: the idle
        // check is skipped while IsIdle is set, and only a drop, which sets the time first, clears
        // that flag.
        var context = new HealthBarContext
        {
            HealthData = healthData,
            View = view,
            BaseWidth = view.BaseSprite!.Size.X,
            AbsoluteFillStartPosition = view.AbsoluteFillSprite!.Transform.LocalPosition,
            DeltaFillStartPosition = view.DeltaFillSprite!.Transform.LocalPosition,
            PreviousHealth = healthData.Health,
            LastDamageTime = -1000f,
            IsIdle = true,
        };
        _activeHealthBars[pivot] = context;
        // Sizes the fills without showing the bar. A character registered at 50 of 100 stays
        // hidden until its health drops further; one registered at zero gets its death fade-out on
        // the next Tick.
        SetCurrentHealth(context, healthData.MaxHealth, healthData.Health, immediately: true);
    }

    /// <summary>
    /// A null or unknown pivot is ignored, which lets Register call this unconditionally.
    /// </summary>
    public void Unregister(Transform pivot)
    {
        if (pivot is not null && _activeHealthBars.Remove(pivot, out var context))
        {
            CleanupContext(context);
        }
    }

    public void Tick()
    {
        var camera = _battleCameraService.Camera;
        bool hasCamera = camera.IsAlive();
        var cameraRotation = hasCamera ? camera.Transform.Rotation : Quaternion.Identity;
        float now = Time.Now;
        foreach (var (pivot, context) in _activeHealthBars)
        {
            if (!pivot.IsAlive())
            {
                CleanupContext(context);
                _removed.Add(pivot);
                continue;
            }

            // Gone with its death fade-out: the entry waits for its owner to unregister it.
            if (!context.View.IsAlive())
            {
                continue;
            }

            var barTransform = context.View.Transform;
            barTransform.Position = pivot.Position;
            if (hasCamera)
            {
                barTransform.Rotation = cameraRotation;
            }

            float health = context.HealthData.Health;
            float maxHealth = context.HealthData.MaxHealth;
            // Only a drop shows the bar and restarts the idle timer. A rise, handled in the next
            // branch, just resizes the fills, so healing neither reveals a hidden bar nor keeps a
            // visible one from fading.
            if (health < context.PreviousHealth - ChangeThreshold)
            {
                context.LastDamageTime = now;
                SetCurrentHealth(context, maxHealth, health, immediately: false);
                ShowHealthBar(context);
                context.PreviousHealth = health;
            }
            else if (MathF.Abs(health - context.PreviousHealth) > ChangeThreshold)
            {
                SetCurrentHealth(context, maxHealth, health, immediately: false);
                context.PreviousHealth = health;
            }

            // Runs every frame, changed or not, because the idle fade depends on time passing.
            // Full health comes first, so a bar healed to full is hidden at once instead of
            // fading.
            if (Approximately(maxHealth, health))
            {
                HideHealthBar(context);
            }
            else if (health <= 0f && !context.IsFadingOut)
            {
                StartDeathFadeOut(context);
            }
            else if (!context.IsIdle && !context.IsFadingOut && now - context.LastDamageTime >= _config.IdleTimeBeforeFadeSec)
            {
                StartIdleFade(context);
            }
        }

        foreach (var pivot in _removed)
        {
            _activeHealthBars.Remove(pivot);
        }

        _removed.Clear();
    }

    public void Dispose()
    {
        foreach (var context in _activeHealthBars.Values)
        {
            CleanupContext(context);
        }

        _activeHealthBars.Clear();
    }

    /// <summary>
    /// Needs maxHealth above zero, since it is the divisor. Sets the health fill at once, then lets
    /// the trailing fill follow: a loss shrinks it after a pause, or at once when immediately is
    /// set, and a gain beyond its width snaps it up.
    /// </summary>
    private void SetCurrentHealth(HealthBarContext context, float maxHealth, float health, bool immediately)
    {
        float fraction = Math.Clamp(health, 0f, maxHealth) / maxHealth;
        // At 50 of 100 and a base width of 2, the width is 1 and LeftAligned moves the centre left
        // by 0.5, so the left edge stays 1 left of the start.
        float width = fraction * context.BaseWidth;
        var view = context.View;
        var absolute = view.AbsoluteFillSprite;
        if (absolute.IsAlive())
        {
            absolute.Size = new Vector2(width, absolute.Size.Y);
            absolute.Transform.LocalPosition = LeftAligned(context.AbsoluteFillStartPosition, context.BaseWidth, width);
            absolute.Color = _config.HealthColorGradient.Evaluate(fraction);
        }

        var delta = view.DeltaFillSprite;
        if (!delta.IsAlive())
        {
            return;
        }

        // Two tweens must not write the same size. A further hit therefore restarts the pause, and
        // the width read next is the one currently drawn.
        KillDeltaTween(context);
        float deltaWidth = delta.Size.X;
        if (width < deltaWidth)
        {
            if (immediately)
            {
                if (absolute.IsAlive())
                {
                    delta.Size = absolute.Size;
                    delta.Transform.LocalPosition = absolute.Transform.LocalPosition;
                }

                return;
            }

            var start = context.DeltaFillStartPosition;
            float baseWidth = context.BaseWidth;
            var deltaTransform = delta.Transform;
            var shrink = Tweens.ToSize(
                () => delta.Size,
                size => delta.Size = size,
                new Vector2(width, delta.Size.Y),
                _config.DeltaTweenDurationSec,
                size => deltaTransform.LocalPosition = LeftAligned(start, baseWidth, size.X))
                .SetEase(Ease.Linear);

            // The ease bends the whole sequence, the pause included, so the shrink starts late and ends soft.
            context.CurrentDeltaTween = Tweens.Sequence()
                .AppendInterval(_config.DelayBeforeDeltaSec)
                .Append(shrink)
                .SetEase(Ease.OutCubic)
                .SetTarget(view.Transform);
        }
        else if (width > deltaWidth)
        {
            delta.Size = new Vector2(width, delta.Size.Y);
            delta.Transform.LocalPosition = LeftAligned(context.DeltaFillStartPosition, context.BaseWidth, width);
        }
    }

    // A fill centred on its start at full width keeps its left edge where it was.
    private static Vector3 LeftAligned(Vector3 start, float baseWidth, float width) =>
        start with { X = start.X - ((baseWidth - width) / 2f) };

    /// <summary>
    /// The fade must be killed before alpha is set to 1, or it would go on lowering it.
    /// </summary>
    private static void ShowHealthBar(HealthBarContext context)
    {
        if (context.IsFadingOut)
        {
            return;
        }

        KillIdleFadeTween(context);
        context.IsIdle = false;
        context.View.SceneObject.SetActive(true);
        SetAlpha(context, 1f);
    }

    /// <summary>
    /// Leaves alpha as it is; ShowHealthBar sets it back to 1 at the next drop.
    /// </summary>
    private static void HideHealthBar(HealthBarContext context)
    {
        if (context.IsFadingOut)
        {
            return;
        }

        context.View.SceneObject.SetActive(false);
        context.IsIdle = true;
    }

    private void StartIdleFade(HealthBarContext context)
    {
        // Set when the fade starts, not when it ends, so the next Tick does not start it again.
        context.IsIdle = true;
        KillIdleFadeTween(context);
        context.IdleFadeTween = Tweens.To(() => GetCurrentAlpha(context), a => SetAlpha(context, a), _config.IdleAlpha, _config.FadeToIdleDurationSec)
            .SetEase(Ease.OutCubic)
            .SetTarget(context.View.Transform);
    }

    /// <summary>
    /// Final for this bar: nothing clears IsFadingOut, so health regained later does not bring it
    /// back, and a new bar takes another Register. The trailing tween is killed too, as a fatal
    /// drop has started one earlier in the same Tick.
    /// </summary>
    private void StartDeathFadeOut(HealthBarContext context)
    {
        context.IsFadingOut = true;
        KillDeltaTween(context);
        KillIdleFadeTween(context);
        var view = context.View;
        // The bar may still be hidden here, for instance when it was registered at zero health.
        view.SceneObject.SetActive(true);
        context.IdleFadeTween = Tweens.To(() => GetCurrentAlpha(context), a => SetAlpha(context, a), 0f, _config.DeathFadeOutDurationSec)
            .SetEase(Ease.OutCubic)
            .SetTarget(view.Transform)
            .OnComplete(() =>
            {
                if (view.IsAlive())
                {
                    EngineObject.Destroy(view.SceneObject);
                }
            });
    }

    private static void SetAlpha(HealthBarContext context, float alpha)
    {
        var view = context.View;
        SetAlpha(view.BaseSprite, alpha);
        SetAlpha(view.DeltaFillSprite, alpha);
        SetAlpha(view.AbsoluteFillSprite, alpha);
    }

    private static void SetAlpha(SpriteRenderer? sprite, float alpha)
    {
        if (sprite.IsAlive())
        {
            sprite.Color = sprite.Color with { A = alpha };
        }
    }

    /// <summary>The base sprite's alpha; 1 without a base sprite.</summary>
    private static float GetCurrentAlpha(HealthBarContext context) =>
        context.View.BaseSprite.IsAlive() ? context.View.BaseSprite.Color.A : 1f;

    private static void KillDeltaTween(HealthBarContext context)
    {
        if (context.CurrentDeltaTween is { IsActive: true } tween)
        {
            tween.Kill();
        }

        context.CurrentDeltaTween = null;
    }

    private static void KillIdleFadeTween(HealthBarContext context)
    {
        if (context.IdleFadeTween is { IsActive: true } tween)
        {
            tween.Kill();
        }

        context.IdleFadeTween = null;
    }

    /// <summary>
    /// Tweens go first because their setters write to the view's sprites, and the trailing fill's
    /// setter does not check that its sprite is alive. The caller removes the dictionary entry.
    /// </summary>
    private static void CleanupContext(HealthBarContext context)
    {
        KillDeltaTween(context);
        KillIdleFadeTween(context);
        if (context.View.IsAlive())
        {
            EngineObject.Destroy(context.View.SceneObject);
        }
    }

    /// <summary>
    /// The tolerance grows with the values: near 100 it is about 0.0001, so 99.99 does not count as
    /// full. The tiny floor keeps the test usable near zero, where the relative part vanishes; 0
    /// and 0 still match.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
