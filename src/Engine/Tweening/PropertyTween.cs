/*
 * Blends between two loop ends and hands the value to the setter. Begin reads the start value and
 * resets the ends; Apply moves them only for incremental loops, so other loop types keep blending
 * between the same two values.
 */
namespace Fenrook.Engine;

/// <summary>A tween of one value read through a getter (once, at the start) and written through a setter.</summary>
internal sealed class PropertyTween<T, TMath> : Tween
    where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _end;
    private T _start = default!;
    /// <summary>
    /// The loop that _loopStart and _loopEnd were worked out for, so that Repeat runs once per
    /// change of loop, not on each Apply.
    /// </summary>
    private int _offsetLoop;
    private T _loopStart = default!;
    private T _loopEnd = default!;

    public PropertyTween(Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(duration, Tweens.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = endValue;
    }

    private protected override void Begin()
    {
        _start = _getter();
        _loopStart = _start;
        _loopEnd = _end;
        _offsetLoop = 0;
    }

    private protected override bool Apply(float eased, int loop)
    {
        if (LoopType == LoopType.Incremental && loop != _offsetLoop)
        {
            _offsetLoop = loop;
            // Counted from the first start, so skipped loops do no harm: from 0 to 10, loop 2 runs
            // from 20 to 30.
            _loopStart = TMath.Repeat(_start, _end, loop);
            _loopEnd = TMath.Repeat(_start, _end, loop + 1);
        }

        _setter(TMath.LerpUnclamped(_loopStart, _loopEnd, eased));
        return true;
    }
}
