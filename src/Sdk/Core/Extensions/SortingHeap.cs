using System.Collections;

namespace Lumeno.Client.Core.Extensions;

/// <summary>
/// A binary min-heap over a copy of a sequence that hands out its elements in order as it is walked.
/// Every walk consumes the heap itself: a walk stopped early leaves its current element in the heap
/// for the next walk; a reset of a walk refills it. Use from one thread at a time.
/// </summary>
public class SortingHeap<T> : IEnumerable<T>
{
    private readonly Func<T, T, bool> _lessFunc;
    private readonly T[] _elements;
    private int _size;

    public SortingHeap(IEnumerable<T>? data, Func<T, T, bool> lessFunc)
    {
        _lessFunc = lessFunc;

        // A missing source has been logged by ToArray and then fails with a null-reference error.
        _elements = SequenceExtensions.ToArray(data)!;
        _size = _elements.Length;
        Heapify();
    }

    /// <summary>A least remaining element, left in the heap.</summary>
    public T Peek() => _elements[0];

    /// <summary>Removes and returns a least element; it is parked just behind the heap part of the array.</summary>
    public T Pop()
    {
        var result = Peek();
        (_elements[0], _elements[_size - 1]) = (_elements[_size - 1], _elements[0]);
        _size--;
        SiftDown(0);
        return result;
    }

    public SelfEnumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Refill()
    {
        _size = _elements.Length;
        Heapify();
    }

    private void Heapify()
    {
        for (var i = _size / 2; i >= 0; i--)
        {
            SiftDown(i);
        }
    }

    private void SiftDown(int currentNode)
    {
        while (true)
        {
            var smallest = currentNode;
            var left = (2 * currentNode) + 1;
            if (left < _size && _lessFunc(_elements[left], _elements[currentNode]))
            {
                smallest = left;
            }

            var right = (2 * currentNode) + 2;
            if (right < _size && _lessFunc(_elements[right], _elements[smallest]))
            {
                smallest = right;
            }

            if (smallest == currentNode)
            {
                return;
            }

            (_elements[currentNode], _elements[smallest]) = (_elements[smallest], _elements[currentNode]);
            currentNode = smallest;
        }
    }

    /// <summary>A walk of the heap: each advance after the first removes the current element.</summary>
    public sealed class SelfEnumerator : IEnumerator<T>
    {
        private readonly SortingHeap<T> _heap;
        private bool _firstStep;

        internal SelfEnumerator(SortingHeap<T> heap) => _heap = heap;

        public T Current => _heap.Peek();

        object? IEnumerator.Current => Current;

        public void Dispose()
        {
        }

        public bool MoveNext()
        {
            if (_firstStep)
            {
                _heap.Pop();
            }
            else
            {
                _firstStep = true;
            }

            return _heap._size > 0;
        }

        /// <summary>Puts every element back and starts again from the least.</summary>
        public void Reset()
        {
            _heap.Refill();
            _firstStep = false;
        }
    }
}
