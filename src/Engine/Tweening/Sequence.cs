namespace Fenrook.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks, run as one tween. <see cref="Append"/> places a
/// tween at the end of the timeline so far, <see cref="Join"/> beside the last appended one. The sequence's
/// own ease (linear unless set) bends the whole timeline, intervals included. Put tweens in before
/// the sequence starts, with their settings made; a tween can belong to one sequence only.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Element> _elements = [];
    private float _lastAppendStart;
    private int _lastLoop = -1;

    internal Sequence()
        : base(0f, Ease.Linear)
    {
    }

    /// <summary>Number of tweens and callbacks in the timeline.</summary>
    public int Count => _elements.Count;

    /// <summary>Adds a tween after the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastAppendStart = DurationValue;
        Place(new Element(DurationValue, tween, null));
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Place(new Element(_lastAppendStart, tween, null));
        return this;
    }

    /// <summary>Adds a tween at a time of the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        CheckTime(atSeconds);
        Adopt(tween);
        Place(new Element(atSeconds, tween, null));
        return this;
    }

    /// <summary>Moves the end of the timeline on by a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds);
        CheckOpen();
        DurationValue += seconds;
        _lastAppendStart = DurationValue;
        return this;
    }

    /// <summary>Moves everything in the timeline later by a pause at its start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckTime(seconds);
        CheckOpen();
        for (int i = 0; i < _elements.Count; i++)
        {
            _elements[i] = _elements[i] with { Start = _elements[i].Start + seconds };
        }

        _lastAppendStart += seconds;
        DurationValue += seconds;
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        Place(new Element(DurationValue, null, callback));
        return this;
    }

    /// <summary>Adds a callback at a time of the timeline.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atSeconds);
        CheckOpen();
        Place(new Element(atSeconds, null, callback));
        return this;
    }

    private protected override void Begin()
    {
    }

    private protected override bool Apply(float eased, int loop)
    {
        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0)
            {
                StartLoopAgain(loop);
            }

            _lastLoop = loop;
        }

        // The timeline runs from 0 to its end; eases that overshoot stop at the ends.
        float position = EngineMath.Clamp01(eased) * DurationValue;
        var elements = _elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (element.Start > position + EndTolerance)
            {
                // Members are in start order: nothing later has been reached.
                break;
            }

            if (element.Callback is not null)
            {
                if (!element.Fired)
                {
                    elements[i] = element with { Fired = true };
                    InvokeCallback(element.Callback);
                }

                continue;
            }

            var tween = element.Tween!;
            float local = Math.Clamp(position - element.Start, 0f, tween.TotalDuration);
            if (local == element.LastLocal)
            {
                continue;
            }

            elements[i] = element with { LastLocal = local };
            if (tween.GotoTime(local, toEnd: false) == TweenStep.Stopped)
            {
                return false;
            }
        }

        return true;
    }

    internal override void Rewind()
    {
        StartLoopAgain(0);
        _lastLoop = -1;
        base.Rewind();
    }

    private protected override void OnEnded()
    {
        // Members end with their sequence, so that everyone awaiting one of them goes on.
        foreach (var element in _elements)
        {
            element.Tween?.EndWithParent();
        }
    }

    private static void InvokeCallback(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            ConsoleLog.Exception(e);
        }
    }

    private static void CheckTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time in a sequence must be a finite number of seconds, 0 or more.");
        }
    }

    /// <summary>
    /// A new loop that runs forward puts every member back, last first, and re-arms the callbacks;
    /// the backward loops of a yoyo play the members backwards and fire no callbacks.
    /// </summary>
    private void StartLoopAgain(int loop)
    {
        bool yoyo = LoopType == LoopType.Yoyo;
        bool forward = !yoyo || (loop & 1) == 0;
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var element = _elements[i];
            if (!yoyo)
            {
                element.Tween?.Rewind();
            }

            _elements[i] = element with { Fired = element.Fired && !forward, LastLocal = -1f };
        }
    }

    private void CheckOpen()
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        }

        if (!IsActive)
        {
            throw new InvalidOperationException("The sequence has already ended.");
        }
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (ReferenceEquals(tween, this))
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }

        if (tween.Parent is not null)
        {
            throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        }

        if (!tween.IsActive)
        {
            throw new ArgumentException("The tween has already ended.", nameof(tween));
        }

        if (tween.HasStarted || tween.Elapsed > 0f)
        {
            throw new ArgumentException("The tween is already running; put tweens into a sequence right after making them.", nameof(tween));
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("A tween with endless loops cannot be part of a sequence.", nameof(tween));
        }

        tween.Manager?.Detach(tween);
        tween.Parent = this;
    }

    private void Place(Element element)
    {
        int at = _elements.Count;
        while (at > 0 && _elements[at - 1].Start > element.Start)
        {
            at--;
        }

        _elements.Insert(at, element);
        float end = element.Start + (element.Tween?.TotalDuration ?? 0f);
        DurationValue = MathF.Max(DurationValue, end);
    }

    private readonly record struct Element(float Start, Tween? Tween, Action? Callback)
    {
        public bool Fired { get; init; }

        public float LastLocal { get; init; } = -1f;
    }
}
