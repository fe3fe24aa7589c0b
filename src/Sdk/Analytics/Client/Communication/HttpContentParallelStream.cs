namespace Lumeno.Client.Communication.Connection;

/// <summary>
/// An upload stream filled by a background copy of a request body while the HTTP client reads it.
/// The writer may run at most <see cref="MaxReadBuffer"/> bytes ahead of the reader; either side
/// gives up after <see cref="WaitTimeout"/> ms of waiting. Every byte written is kept for the
/// stream's life.
/// </summary>
public class HttpContentParallelStream : MemoryStream
{
    public const int WaitTimeout = 3000;
    public const int MaxReadBuffer = 102400;
    public const int ReadWaitInterval = 10;
    public const int WriteWaitInterval = 5;

    private readonly Lock _syncObj = new();
    private readonly HttpContent _input;
    private readonly Task _copyTask;
    private long _readPosition;
    private long _writePosition;

    public HttpContentParallelStream(HttpContent input)
    {
        ArgumentNullException.ThrowIfNull(input);
        _input = input;
        _copyTask = Task.Run(() => _input.CopyToAsync(this));
    }

    public override bool CanSeek => false;

    public override int Read(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ValidateBufferArguments(buffer, offset, count);

        // Waits until more than the asked-for count lies beyond the read position, or the copy has
        // ended (a failed copy counts as ended). The last wait ends the read without another look.
        var waits = 0;
        while (!_copyTask.IsCompleted && Interlocked.Read(ref _readPosition) + count >= LengthUnderLock())
        {
            _ = ((IAsyncResult)_copyTask).AsyncWaitHandle.WaitOne(ReadWaitInterval);
            if (++waits == WaitTimeout / ReadWaitInterval)
            {
                throw new TimeoutException("Stream read timeout");
            }
        }

        lock (_syncObj)
        {
            base.Position = _readPosition;
            var read = base.Read(buffer, offset, count);
            Interlocked.Exchange(ref _readPosition, base.Position);
            return read;
        }
    }

    // The memory stream's span forms end in the array forms of a derived stream; go there directly.
    public override int Read(Span<byte> buffer)
    {
        var array = new byte[buffer.Length];
        var read = Read(array, 0, array.Length);
        array.AsSpan(0, read).CopyTo(buffer);
        return read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Task.Run(() => Read(buffer, offset, count), cancellationToken);

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        new(Task.Run(() => Read(buffer.Span), cancellationToken));

    public override int ReadByte()
    {
        var one = new byte[1];
        return Read(one, 0, 1) == 0 ? -1 : one[0];
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ValidateBufferArguments(buffer, offset, count);
        var sleeps = 0;
        while (Interlocked.Read(ref _writePosition) + count >= Interlocked.Read(ref _readPosition) + MaxReadBuffer)
        {
            Thread.Sleep(WriteWaitInterval);
            if (++sleeps == WaitTimeout / WriteWaitInterval)
            {
                throw new TimeoutException("Stream write timeout");
            }
        }

        lock (_syncObj)
        {
            base.Position = _writePosition;
            base.Write(buffer, offset, count);
            Interlocked.Exchange(ref _writePosition, base.Position);
        }
    }

    public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        Write(buffer, offset, count);
        return Task.CompletedTask;
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Write(buffer.ToArray(), 0, buffer.Length);
        return ValueTask.CompletedTask;
    }

    public override void WriteByte(byte value) => Write([value], 0, 1);

    public override long Seek(long offset, SeekOrigin loc) => throw new NotImplementedException();

    public override void SetLength(long value) => throw new NotImplementedException();

    private long LengthUnderLock()
    {
        lock (_syncObj)
        {
            return base.Length;
        }
    }
}
