/*
 * Undoes, on the outgoing side of one HTTP/2 connection, the marker that Http2MessageHandler puts
 * between the values of a header. Both write paths hand their bytes to Take, which parses them as
 * the preface followed by frames, returns what can go out now and keeps an unfinished piece for
 * the next write. WriteFrame decides for a complete HEADERS frame whether a rewritten block
 * replaces its own. The parse state lives in fields across calls without a lock, so writes must
 * come one at a time and in wire order.
 */
namespace Lumeno.Client.Communication.Connection;

/// <summary>
/// Sits between the HTTP/2 client and its connection (after TLS) and passes everything through,
/// except that each outgoing HEADERS frame has its marked fields split by
/// <see cref="HeaderFieldSplitter"/>. Frames are passed on whole, in order.
/// </summary>
internal sealed class HeaderFieldSplittingStream : Stream
{
    private const int PrefaceLength = 24;
    private const int FrameHeaderLength = 9;
    private const byte HeadersFrame = 0x1;
    private const byte EndHeaders = 0x4;
    private const byte Padded = 0x8;
    private const byte Priority = 0x20;

    // The smallest frame size a peer may allow; a block that grows beyond it goes out joined instead.
    private const int MaxFramePayload = 16_384;

    private readonly Stream _inner;
    /// <summary>
    /// Between calls this holds at most a partial frame header or a partial HEADERS frame, with the
    /// position at the end so that the next write appends.
    /// </summary>
    private readonly MemoryStream _pending = new();
    private int _prefaceLeft = PrefaceLength;
    /// <summary>
    /// Payload bytes still due from a frame already let through; while above zero, the next bytes
    /// are payload and must not be parsed as a frame header.
    /// </summary>
    private int _passThroughLeft;

    public HeaderFieldSplittingStream(Stream inner) => _inner = inner;

    public override bool CanRead => _inner.CanRead;

    public override bool CanSeek => false;

    public override bool CanWrite => _inner.CanWrite;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);

    public override int Read(Span<byte> buffer) => _inner.Read(buffer);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        _inner.ReadAsync(buffer, offset, count, cancellationToken);

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        _inner.ReadAsync(buffer, cancellationToken);

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var ready = Take(buffer);
        if (ready.Length > 0)
        {
            _inner.Write(ready);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // Take copies the buffer before this method returns. An empty result completes the write
        // at once, with its bytes waiting in _pending.
        var ready = Take(buffer.Span);
        return ready.Length > 0 ? _inner.WriteAsync(ready, cancellationToken) : ValueTask.CompletedTask;
    }

    /// <summary>
    /// Reaches only what Take has released; a partial frame stays in _pending until its remaining
    /// bytes are written.
    /// </summary>
    public override void Flush() => _inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => _inner.FlushAsync(cancellationToken);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inner.Dispose();
            _pending.Dispose();
        }

        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        // Goes first because the base call ends in Dispose(true), which would otherwise close the
        // inner stream synchronously.
        await _inner.DisposeAsync().ConfigureAwait(false);
        await _pending.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Adds the written bytes and returns every whole unit (preface, frames) ready to go out.</summary>
    private byte[] Take(ReadOnlySpan<byte> written)
    {
        _pending.Write(written);
        var data = _pending.GetBuffer().AsSpan(0, (int)_pending.Length);
        var output = new MemoryStream(data.Length + 64);
        var position = 0;
        if (_prefaceLeft > 0)
        {
            // The preface has no frame header and may come in pieces: after writes of 10 and 20
            // bytes, the second supplies the last 14 and leaves 6, too few for a frame header.
            var n = Math.Min(_prefaceLeft, data.Length);
            output.Write(data[..n]);
            _prefaceLeft -= n;
            position = n;
        }

        while (_prefaceLeft == 0 && position < data.Length)
        {
            if (_passThroughLeft > 0)
            {
                // The rest of a frame that is not rewritten goes out as it comes.
                var n = Math.Min(_passThroughLeft, data.Length - position);
                output.Write(data.Slice(position, n));
                _passThroughLeft -= n;
                position += n;
                continue;
            }

            if (data.Length - position < FrameHeaderLength)
            {
                break;
            }

            var header = data.Slice(position, FrameHeaderLength);
            // A 24-bit big-endian length that leaves out the 9 header bytes: 00 01 2C gives 300.
            var length = (header[0] << 16) | (header[1] << 8) | header[2];
            if (header[3] != HeadersFrame)
            {
                output.Write(header);
                _passThroughLeft = length;
                position += FrameHeaderLength;
                continue;
            }

            // Position still points at the frame header, so the header is kept too and parsed
            // again on the next write.
            if (data.Length - position - FrameHeaderLength < length)
            {
                break;
            }

            var frame = data.Slice(position, FrameHeaderLength + length);
            WriteFrame(output, frame);
            position += frame.Length;
        }

        // Copied first, because data is a view of the very buffer that is reset and refilled here.
        var rest = data[position..].ToArray();
        _pending.SetLength(0);
        _pending.Write(rest);
        return output.ToArray();
    }

    private static void WriteFrame(MemoryStream output, ReadOnlySpan<byte> frame)
    {
        var flags = frame[4];
        // Without END_HEADERS the block goes on in later frames and may stop inside a field;
        // padding or priority puts other bytes around it. Such frames go out unchanged.
        if ((flags & EndHeaders) == 0 || (flags & (Padded | Priority)) != 0)
        {
            output.Write(frame);
            return;
        }

        var block = frame[FrameHeaderLength..];
        var rewritten = HeaderFieldSplitter.Rewrite(block, join: false);
        // Splitting repeats the name for each value, while joining only turns each one-byte
        // separator into two bytes.
        if (rewritten is not null && rewritten.Length > MaxFramePayload)
        {
            rewritten = HeaderFieldSplitter.Rewrite(block, join: true);
        }

        if (rewritten is null)
        {
            output.Write(frame);
            return;
        }

        output.WriteByte((byte)(rewritten.Length >> 16));
        output.WriteByte((byte)(rewritten.Length >> 8));
        output.WriteByte((byte)rewritten.Length);
        // Type, flags and stream id stay as they were; only the length in front of them changes
        // with the new block.
        output.Write(frame.Slice(3, 6));
        output.Write(rewritten);
    }
}
