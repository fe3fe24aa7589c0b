using System.Collections;

namespace Lumeno.Client.Core.Extensions;

/// <summary>
/// Hand-written walks of the lazy operators over arrays, the common hot case. They behave as the
/// general iterators do (the first walk on the making thread is the result itself, no rewind, an
/// error finishes the walk) but read by index and carry no exception handler, so the JIT can keep
/// the per-element path short. An array's walk holds nothing to release.
/// </summary>
internal abstract class ArrayIterator<TSource, TResult> : IEnumerable<TResult>, IEnumerator<TResult>
{
    private const int Fresh = -2;
    private const int Finished = -1;
    private const int Running = 1;

    private readonly int _makingThread = Environment.CurrentManagedThreadId;
    private int _state = Fresh;
    private int _index;

    protected ArrayIterator(TSource[] source) => Source = source;

    protected TSource[] Source { get; }

    public TResult Current { get; private set; } = default!;

    object? IEnumerator.Current => Current;

    public IEnumerator<TResult> GetEnumerator()
    {
        var walk = _state == Fresh && _makingThread == Environment.CurrentManagedThreadId ? this : Copy();
        walk._state = Running;
        return walk;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public bool MoveNext()
    {
        if (_state != Running)
        {
            return false;
        }

        // Marked finished while the function objects run, so that an error they raise ends the walk.
        _state = Finished;
        if (TryStep(ref _index, out var current))
        {
            Current = current;
            _state = Running;
            return true;
        }

        Current = default!;
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (_state != Fresh)
        {
            _state = Finished;
            Current = default!;
        }
    }

    protected abstract ArrayIterator<TSource, TResult> Copy();

    /// <summary>Moves <paramref name="index"/> on to the next element to yield, if there is one.</summary>
    protected abstract bool TryStep(ref int index, out TResult current);
}

internal sealed class SelectArrayIterator<T, TR>(T[] source, Func<T, TR> func) : ArrayIterator<T, TR>(source)
{
    protected override ArrayIterator<T, TR> Copy() => new SelectArrayIterator<T, TR>(Source, func);

    protected override bool TryStep(ref int index, out TR current)
    {
        var source = Source;
        if ((uint)index < (uint)source.Length)
        {
            current = func(source[index++]);
            return true;
        }

        current = default!;
        return false;
    }
}

internal sealed class WhereArrayIterator<T>(T[] source, Func<T, bool> func) : ArrayIterator<T, T>(source)
{
    public T[] Array => Source;

    public Func<T, bool> Predicate => func;

    protected override ArrayIterator<T, T> Copy() => new WhereArrayIterator<T>(Source, func);

    protected override bool TryStep(ref int index, out T current)
    {
        var source = Source;
        while ((uint)index < (uint)source.Length)
        {
            var element = source[index++];
            if (func(element))
            {
                current = element;
                return true;
            }
        }

        current = default!;
        return false;
    }
}

/// <summary>
/// <c>Select</c> over <c>Where</c> over an array in one walk: per element the predicate, then the
/// selector for the kept ones, as the two walks would call them.
/// </summary>
internal sealed class WhereSelectArrayIterator<T, TR>(T[] source, Func<T, bool> predicate, Func<T, TR> func) : ArrayIterator<T, TR>(source)
{
    protected override ArrayIterator<T, TR> Copy() => new WhereSelectArrayIterator<T, TR>(Source, predicate, func);

    protected override bool TryStep(ref int index, out TR current)
    {
        var source = Source;
        while ((uint)index < (uint)source.Length)
        {
            var element = source[index++];
            if (predicate(element))
            {
                current = func(element);
                return true;
            }
        }

        current = default!;
        return false;
    }
}

/// <summary><c>Take</c> over an array; the extra pull past the n-th element cannot be seen on an array.</summary>
internal sealed class TakeArrayIterator<T>(T[] source, int n) : ArrayIterator<T, T>(source)
{
    protected override ArrayIterator<T, T> Copy() => new TakeArrayIterator<T>(Source, n);

    protected override bool TryStep(ref int index, out T current)
    {
        var source = Source;
        if ((uint)index < (uint)source.Length && index != n)
        {
            current = source[index++];
            return true;
        }

        current = default!;
        return false;
    }
}
