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
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer)
    {
        // Waits until more than the asked-for count lies beyond the read position, or the copy has
        // ended (a failed copy counts as ended).
        var waits = 0;
        while (!_copyTask.IsCompleted && Interlocked.Read(ref _readPosition) + buffer.Length >= LengthUnderLock())
        {
            if (waits == WaitTimeout / ReadWaitInterval)
            {
                throw new TimeoutException("Stream read timeout");
            }

            _ = ((IAsyncResult)_copyTask).AsyncWaitHandle.WaitOne(ReadWaitInterval);
            waits++;
        }

        lock (_syncObj)
        {
            base.Position = _readPosition;
            var read = base.Read(buffer);
            Interlocked.Exchange(ref _readPosition, base.Position);
            return read;
        }
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Task.Run(() => Read(buffer, offset, count), cancellationToken);

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        new(Task.Run(() => Read(buffer.Span), cancellationToken));

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 0 ? -1 : one[0];
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ValidateBufferArguments(buffer, offset, count);
        Write(buffer.AsSpan(offset, count));
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var sleeps = 0;
        while (Interlocked.Read(ref _writePosition) + buffer.Length >= Interlocked.Read(ref _readPosition) + MaxReadBuffer)
        {
            if (sleeps == WaitTimeout / WriteWaitInterval)
            {
                throw new TimeoutException("Stream write timeout");
            }

            Thread.Sleep(WriteWaitInterval);
            sleeps++;
        }

        lock (_syncObj)
        {
            base.Position = _writePosition;
            base.Write(buffer);
            Interlocked.Exchange(ref _writePosition, base.Position);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        Write(buffer, offset, count);
        return Task.CompletedTask;
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Write(buffer.Span);
        return ValueTask.CompletedTask;
    }

    public override void WriteByte(byte value) => Write([value]);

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
