/*
 * Tests how HttpContentParallelStream lets a reader take a request body while the content is still
 * writing it, and how long each side waits for the other. Creating the stream already starts the
 * copy, which is why a test can await the content's first write before it reads anything.
 * HeldContent pauses between two writes so that a test decides when the copy ends, and
 * WatchedContent hands the exception of its one write to the test.
 */
using System.Net;
using Lumeno.Client.Communication.Connection;

namespace Lumeno.Analytics.Tests.Transport;

public class HttpContentParallelStreamTests
{
    [Fact]
    public void The_whole_body_reads_back_in_order()
    {
        // 50,000 bytes stay below MaxReadBuffer, so the writer need not wait for the reader. With
        // a 4,096-byte buffer the loop takes at least 13 reads: twelve full ones make 49,152 and
        // leave 848.
        var body = Enumerable.Range(0, 50_000).Select(i => (byte)i).ToArray();
        using var stream = new HttpContentParallelStream(new ByteArrayContent(body));

        using var copy = new MemoryStream();
        var buffer = new byte[4096];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            // A read may return less than the buffer holds, so only the bytes just read are
            // copied; a result of 0 means the end of the body.
            copy.Write(buffer, 0, read);
        }

        Assert.Equal(body, copy.ToArray());
    }

    [Fact]
    public async Task A_read_of_n_bytes_waits_until_more_than_n_lie_ahead_or_the_copy_ends()
    {
        // Exactly 16 bytes are written and 16 are asked for. That is not more than 16, so the read
        // has to wait for the release, which adds a 17th byte and ends the copy.
        var content = new HeldContent(16);
        using var stream = new HttpContentParallelStream(content);
        await content.FirstPartWritten.Task;

        // Read blocks its thread, so it runs on the pool. The 200 ms allowed here are well under
        // the 3 s after which the read would time out.
        var read = Task.Run(() => stream.Read(new byte[16], 0, 16));
        var finishedEarly = await Task.WhenAny(read, Task.Delay(200)) == read;
        content.Release.SetResult();

        // Checked only after the release, so a failure here does not leave the copy held.
        Assert.False(finishedEarly);
        Assert.Equal(16, await read);
    }

    [Fact]
    public void A_writer_102399_bytes_ahead_is_allowed()
    {
        var body = new byte[HttpContentParallelStream.MaxReadBuffer - 1];
        using var stream = new HttpContentParallelStream(new ByteArrayContent(body));

        // Asking for one byte more than the body has means that the read can only finish through
        // the end of the copy, and it then returns the 102,399 bytes there are.
        Assert.Equal(body.Length, stream.Read(new byte[body.Length + 1], 0, body.Length + 1));
    }

    [Fact]
    public async Task A_writer_102400_bytes_ahead_waits_and_gives_up_then_the_reader_sees_the_end()
    {
        var content = new WatchedContent(HttpContentParallelStream.MaxReadBuffer);
        using var stream = new HttpContentParallelStream(content);

        // The write never fits, so after 3 s the copy ends with "Stream write timeout"; the reader,
        // taking the copy as finished, reads what was written: nothing.
        var failure = await content.WriteFailed.Task;

        Assert.Equal("Stream write timeout", failure.Message);
        Assert.Equal(0, stream.Read(new byte[10], 0, 10));
    }

    [Fact]
    public void A_reader_that_waits_3_s_for_data_times_out()
    {
        // Four bytes lie ahead, 100 are wanted and the copy is held, so neither condition for
        // returning is met before the time-out.
        var content = new HeldContent(4);
        using var stream = new HttpContentParallelStream(content);

        var error = Assert.Throws<TimeoutException>(() => stream.Read(new byte[100], 0, 100));
        // Lets the copy run to its end instead of leaving it pending after the test.
        content.Release.SetResult();

        Assert.Equal("Stream read timeout", error.Message);
    }

    [Fact]
    public void The_stream_cannot_seek()
    {
        using var stream = new HttpContentParallelStream(new ByteArrayContent([1]));

        Assert.False(stream.CanSeek);
        Assert.Throws<NotImplementedException>(() => stream.Seek(0, SeekOrigin.Begin));
        Assert.Throws<NotImplementedException>(() => stream.SetLength(1));
        // Times are in milliseconds and the buffer size is in bytes. The waits and sizes in the
        // tests above are chosen to fit these values, so they have to change together.
        Assert.Equal(3000, HttpContentParallelStream.WaitTimeout);
        Assert.Equal(102400, HttpContentParallelStream.MaxReadBuffer);
        Assert.Equal(10, HttpContentParallelStream.ReadWaitInterval);
        Assert.Equal(5, HttpContentParallelStream.WriteWaitInterval);
    }

    /// <summary>Writes its body in one write and reports how that write failed.</summary>
    private sealed class WatchedContent(int length) : HttpContent
    {
        /// <summary>
        /// Without this option the test could resume inside SetResult, and its blocking Read would
        /// then run before the rethrow has ended the copy.
        /// </summary>
        public TaskCompletionSource<Exception> WriteFailed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            try
            {
                await stream.WriteAsync(new byte[length]);
            }
            catch (TimeoutException ex)
            {
                WriteFailed.SetResult(ex);
                // Rethrown so that the copy itself ends in failure; swallowing it would make the
                // write look successful to the stream.
                throw;
            }
        }

        protected override bool TryComputeLength(out long length1)
        {
            length1 = length;
            return true;
        }
    }

    /// <summary>Writes a first part, then waits to be released before writing one more byte.</summary>
    private sealed class HeldContent(int firstPart) : HttpContent
    {
        public TaskCompletionSource FirstPartWritten { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(new byte[firstPart]);
            FirstPartWritten.SetResult();
            await Release.Task;
            await stream.WriteAsync(new byte[1]);
        }

        protected override bool TryComputeLength(out long length)
        {
            // Counts the extra byte that is written after the release, so a first part of 16 gives
            // 17.
            length = firstPart + 1;
            return true;
        }
    }
}
