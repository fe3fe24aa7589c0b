using System.Buffers;

namespace Lumeno.Analytics.Shared.Common.Serialization;

/// <summary>
/// A chain of pooled buffers of <see cref="BlockSize"/> bytes. The MessagePack writer asks for the
/// largest size a write can take before every write; when the current buffer has less room a new
/// one is started, so no write is split and each buffer's filled part becomes one compressed block.
/// A request larger than a block gets a buffer of exactly its own size.
/// </summary>
internal sealed class BlockBufferWriter : IBufferWriter<byte>
{
    public const int BlockSize = 32_768;

    [ThreadStatic]
    private static BlockBufferWriter? _cached;

    private byte[][] _buffers = new byte[4][];
    private int[] _lengths = new int[4];
    private int _count;
    private byte[]? _current;
    private int _currentCapacity;
    private int _currentLength;

    public int BlockCount => _count + (_current is null ? 0 : 1);

    public long TotalLength { get; private set; }

    public static BlockBufferWriter Rent()
    {
        var writer = _cached ?? new BlockBufferWriter();
        _cached = null;
        return writer;
    }

    /// <summary>Returns the buffers to the pool and keeps this writer for the next encoding on the thread.</summary>
    public void Return()
    {
        Reset();
        _cached = this;
    }

    public ReadOnlySpan<byte> GetBlock(int index)
    {
        if (index < _count)
        {
            return _buffers[index].AsSpan(0, _lengths[index]);
        }

        return _current.AsSpan(0, _currentLength);
    }

    public void CopyTo(Span<byte> destination)
    {
        var offset = 0;
        for (var i = 0; i < BlockCount; i++)
        {
            var block = GetBlock(i);
            block.CopyTo(destination[offset..]);
            offset += block.Length;
        }
    }

    public void Advance(int count)
    {
        if (count < 0 || _currentLength + count > _currentCapacity)
        {
            throw new ArgumentOutOfRangeException(nameof(count));
        }

        _currentLength += count;
        TotalLength += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        EnsureRoom(sizeHint);
        return _current.AsMemory(_currentLength, _currentCapacity - _currentLength);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        EnsureRoom(sizeHint);
        return _current.AsSpan(_currentLength, _currentCapacity - _currentLength);
    }

    private void EnsureRoom(int sizeHint)
    {
        sizeHint = Math.Max(sizeHint, 1);
        if (_current is not null && _currentCapacity - _currentLength >= sizeHint)
        {
            return;
        }

        if (_current is not null)
        {
            if (_currentLength == 0)
            {
                // An empty buffer that is too small holds no block; give it back.
                ArrayPool<byte>.Shared.Return(_current);
            }
            else
            {
                Push(_current, _currentLength);
            }
        }

        _currentCapacity = Math.Max(BlockSize, sizeHint);
        _current = ArrayPool<byte>.Shared.Rent(_currentCapacity);
        _currentLength = 0;
    }

    private void Push(byte[] buffer, int length)
    {
        if (_count == _buffers.Length)
        {
            Array.Resize(ref _buffers, _count * 2);
            Array.Resize(ref _lengths, _count * 2);
        }

        _buffers[_count] = buffer;
        _lengths[_count] = length;
        _count++;
    }

    private void Reset()
    {
        for (var i = 0; i < _count; i++)
        {
            ArrayPool<byte>.Shared.Return(_buffers[i]);
            _buffers[i] = null!;
        }

        if (_current is not null)
        {
            ArrayPool<byte>.Shared.Return(_current);
        }

        _count = 0;
        _current = null;
        _currentCapacity = 0;
        _currentLength = 0;
        TotalLength = 0;
    }
}
