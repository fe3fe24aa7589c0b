namespace Fenrook.Engine;

/// <summary>
/// The tweens of one engine. It runs at <see cref="FrameOrder.Tweens"/> in the Update and
/// LateUpdate phases and advances each running tween of that phase by the frame's scaled or
/// unscaled delta. Tweens made while it runs start in the next run. Updating allocates nothing.
/// </summary>
public sealed class TweenManager : IFrameHook, IDisposable
{
    private static readonly Predicate<Tween> IsGone = static t => t.State != TweenState.Active || t.Manager is null;

    private readonly GameEngine _engine;
    private readonly List<Tween> _tweens = new(256);
    private bool _needsCompaction;
    private int _running;
    private bool _disposed;

    private TweenManager(GameEngine engine)
    {
        _engine = engine;
        engine.Loop.Add(FramePhase.Update, FrameOrder.Tweens, this);
        engine.Loop.Add(FramePhase.LateUpdate, FrameOrder.Tweens, this);
    }

    /// <summary>The tween manager of an engine, made on first use.</summary>
    public static TweenManager For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSubsystem(static e => new TweenManager(e));
    }

    /// <summary>The tween manager of the running engine.</summary>
    public static TweenManager Current =>
        For(GameEngine.Running);

    /// <summary>Free-standing tweens (sequences count once) that are still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (!IsGone(t))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Kills every running tween whose target is the object (by reference) or whose id equals it.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!IsGone(t) && Matches(t, targetOrId))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!IsGone(t))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>True when a running tween has the object as its target or its id.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        foreach (var t in _tweens)
        {
            if (!IsGone(t) && Matches(t, targetOrId))
            {
                return true;
            }
        }

        return false;
    }

    void IFrameHook.Run(FramePhase phase)
    {
        var time = _engine.Time;
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        _running++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.UpdatePhase != phase || IsGone(t))
                {
                    continue;
                }

                t.Advance(t.IsUnscaled ? unscaled : scaled);
            }
        }
        finally
        {
            _running--;
        }

        Compact();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        KillAll();
        _tweens.Clear();
        _engine.Loop.Remove(FramePhase.Update, this);
        _engine.Loop.Remove(FramePhase.LateUpdate, this);
    }

    internal void Add(Tween tween)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        tween.Manager = this;
        _tweens.Add(tween);
    }

    /// <summary>Takes a tween out of the running list, for a sequence that adopts it.</summary>
    internal void Detach(Tween tween)
    {
        tween.Manager = null;
        _needsCompaction = true;
        Compact();
    }

    internal void OnEnded(Tween tween)
    {
        _ = tween;
        _needsCompaction = true;
    }

    private static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.Target, targetOrId) || (t.Id is not null && t.Id.Equals(targetOrId));

    private void Compact()
    {
        // Never while the list is being walked: removal waits for the end of the run.
        if (!_needsCompaction || _running > 0)
        {
            return;
        }

        _needsCompaction = false;
        _tweens.RemoveAll(IsGone);
    }
}
