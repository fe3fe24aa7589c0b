using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using MessagePack;

namespace Lumeno.Analytics.Tests.Serialization;

public class CorruptFrameTests
{
    // Small inputs must fail without allocating anything near what they announce.
    private const long SmallInputAllocationLimit = 256 * 1024;

    private readonly EventSerializer _serializer = new();

    [Fact]
    public void Every_truncation_of_a_frame_fails_cleanly()
    {
        var frame = _serializer.Serialize(WireFixtures.TypicalBatch());

        for (var length = 0; length < frame.Length; length++)
        {
            AssertFailsCleanly(frame[..length]);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(1000)]
    public void A_wrong_announced_length_fails(int delta)
    {
        var plain = WireFixtures.Plain(WireFixtures.TypicalBatch(2));
        var parsed = Frames.Parse(Frames.Build(plain), requireBin32: false);

        AssertFailsCleanly(Rebuild([parsed.Lengths[0] + delta], parsed.CompressedBlocks));
    }

    public static TheoryData<string> HugeAnnouncements => new()
    {
        // 2,147,483,647 bytes announced for a one-byte block.
        "92 d6 62 ce 7f ff ff ff c6 00 00 00 01 00",
        // 4,294,967,295: past a signed 32-bit length.
        "92 d6 62 ce ff ff ff ff c6 00 00 00 01 00",
        // 1.6 GB, the size a probe once made a trusting decoder allocate.
        "92 d6 62 ce 5f 5e 10 00 c6 00 00 00 01 00",
        // 16 MiB, at the cap, but far more than a one-byte block can hold.
        "92 d6 62 ce 01 00 00 00 c6 00 00 00 01 00",
        // A negative length.
        "92 d5 62 d0 ff c6 00 00 00 01 00",
        // The single-block form announcing 2 GB.
        "d7 63 d2 7f ff ff ff 00 00 00",
        // A nil where a block belongs.
        "92 d4 62 05 c0",
        // More lengths than the extension holds.
        "93 d4 62 05 c6 00 00 00 01 00 c6 00 00 00 01 00",
        // A block whose bin length runs past the data.
        "92 d4 62 05 c6 7f ff ff ff 00",
        // An array header claiming more elements than remain.
        "dd 7f ff ff ff d4 62 05",
    };

    [Theory]
    [MemberData(nameof(HugeAnnouncements))]
    public void Huge_or_malformed_announcements_fail_without_large_allocations(string hex)
    {
        AssertFailsCleanly(Hex.Bytes(hex));
    }

    [Fact]
    public void Blocks_that_together_announce_more_than_the_cap_fail_before_allocating()
    {
        // Two blocks of 50 KB could each hold 10 MiB; together they pass the 16 MiB cap.
        var random = new Random(7);
        var block = new byte[50_000];
        random.NextBytes(block);
        var frame = Rebuild([10 * 1024 * 1024, 10 * 1024 * 1024], [block, block]);

        var error = AssertFailsCleanly(frame, allocationLimit: 2 * block.Length + SmallInputAllocationLimit);

        Assert.Contains("announce more than", error.InnerException!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lower_cap_is_honoured()
    {
        var frame = _serializer.Serialize(WireFixtures.TypicalBatch(20));

        var error = Assert.Throws<MessagePackSerializationException>(
            () => Lz4BlockArrayFrame.Deserialize<EventBatchDto>(frame, _serializer.Options, maxDecodedLength: 1000));

        Assert.Equal("Failed to deserialize EventBatchDto", error.Message);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("far-match")]
    [InlineData("long-literals")]
    public void A_corrupt_lz4_block_fails(string corruption)
    {
        var plain = WireFixtures.Plain(WireFixtures.TypicalBatch(2));
        var parsed = Frames.Parse(Frames.Build(plain), requireBin32: false);
        var block = parsed.CompressedBlocks[0];
        block = corruption switch
        {
            // The block ends before its data does.
            "cut" => block[..^10],
            // One literal, then a match 65,535 bytes back, before the start of the output.
            "far-match" => [0x1f, 0x99, 0xff, 0xff, .. block[4..]],
            // A literal run longer than the block.
            _ => [0xf0, 0xff, 0xff, 0xff, .. block[1..]],
        };

        AssertFailsCleanly(Rebuild(parsed.Lengths, [block]));
    }

    [Fact]
    public void A_list_header_announcing_millions_of_events_does_not_size_the_list_from_it()
    {
        // A batch whose events list claims 4 million events, followed by 4 MB of nils: a list
        // sized from the header would take 128 MB before the first nil fails.
        const int claimed = 4_000_000;
        var plain = new byte[1 + 1 + 1 + 1 + 1 + 5 + claimed];
        var head = Hex.Bytes("99 c0 c0 c0 c0 dd 00 3d 09 00");
        head.CopyTo(plain, 0);
        plain.AsSpan(head.Length).Fill(0xc0);
        var frame = Frames.Build(plain, 1_000_000, 1_000_000, 1_000_000);

        AssertFailsCleanly(frame, allocationLimit: plain.Length + (8 * 1024 * 1024));
    }

    private MessagePackSerializationException AssertFailsCleanly(byte[] data, long allocationLimit = SmallInputAllocationLimit)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        MessagePackSerializationException? error = null;
        try
        {
            _serializer.Deserialize<EventBatchDto>(data);
        }
        catch (MessagePackSerializationException ex)
        {
            error = ex;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(error);
        Assert.Equal("Failed to deserialize EventBatchDto", error.Message);
        Assert.True(allocated <= allocationLimit, $"allocated {allocated} bytes for {data.Length} input bytes");
        return error;
    }

    private static byte[] Rebuild(int[] lengths, byte[][] blocks)
    {
        var output = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(output);
        writer.WriteArrayHeader(blocks.Length + 1);
        var lengthBytes = new System.Buffers.ArrayBufferWriter<byte>();
        var lengthWriter = new MessagePackWriter(lengthBytes);
        foreach (var length in lengths)
        {
            lengthWriter.Write(length);
        }

        lengthWriter.Flush();
        writer.WriteExtensionFormat(new ExtensionResult(98, lengthBytes.WrittenSpan.ToArray()));
        foreach (var block in blocks)
        {
            writer.Write(block);
        }

        writer.Flush();
        return output.WrittenSpan.ToArray();
    }
}
