/*
 * Feeds damaged or oversized input to EventSerializer and checks that each decode either succeeds
 * or ends in the serializer's own error, within an allocation limit. The fuzz test takes random
 * bytes or a mutated entry from Seeds, hands it to a decoder picked from Decoders and counts the
 * outcome. A second test builds MessagePack by hand with millions of one-byte items, which are
 * cheap as bytes but costly as objects. A third confirms that the limits still admit a batch of
 * 400 events. Allocation is read for the current thread, so only decoding work done on that thread
 * is counted.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Enums;
using Lumeno.Analytics.Shared.Common.Objects.Taxes;
using Lumeno.Analytics.Shared.Common.Serialization;
using MessagePack;
using Xunit.Abstractions;

namespace Lumeno.Analytics.Tests.Serialization;

public class DecoderFuzzTests(ITestOutputHelper output)
{
    private const int Inputs = 100_000;

    /// <summary>
    /// Planted by one of the six cases in Mutate, since a uniformly random byte would hit any given
    /// value only once in 256 tries.
    /// </summary>
    private static readonly byte[] Interesting =
    [
        0x00, 0x01, 0x7f, 0x80, 0xff, 0xc0, 0xc4, 0xc6, 0xc7, 0xc9, 0xce, 0xd2, 0xd4, 0xd6, 0xd8, 0xd9, 0xdb, 0xdc, 0xdd, 0xdf, 0x62, 0x63, 0x90, 0x9f,
    ];

    private readonly EventSerializer _serializer = new();

    [Fact]
    public void Random_and_mutated_inputs_never_crash_or_allocate_past_the_cap()
    {
        // The fixed seed makes a failure repeatable. Adding a draw, a seed or a decoder shifts the
        // inputs that follow.
        var random = new Random(20240101);
        var seeds = Seeds();
        var decoders = Decoders();
        var decoded = 0;
        var failed = 0;
        long largestAllocation = 0;

        for (var i = 0; i < Inputs; i++)
        {
            // One input in four is random, which makes 25,000 random and 75,000 mutated ones.
            var input = (i % 4) switch
            {
                0 => RandomBytes(random),
                _ => Mutate(random, seeds[random.Next(seeds.Length)]),
            };
            // Chosen independently of the seed, so a well-formed frame is often read as the wrong
            // type.
            var decode = decoders[random.Next(decoders.Length)];

            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                decode(input);
                decoded++;
            }
            catch (MessagePackSerializationException ex) when (ex.Message.StartsWith("Failed to deserialize ", StringComparison.Ordinal))
            {
                // Only the serializer's wrapped error counts as a clean failure. Any other
                // exception, or a MessagePack one with another message, gets past the filter and
                // fails the test.
                failed++;
            }

            // Taken after success and failure alike, so the cost of building the exception is
            // included.
            largestAllocation = Math.Max(largestAllocation, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        output.WriteLine($"decoded {decoded}, failed cleanly {failed}, largest allocation of one input {largestAllocation} bytes");
        Assert.Equal(Inputs, decoded + failed);
        // Both outcomes must occur; if every input were rejected, or every one accepted, the run
        // would have exercised only one side of the decoder.
        Assert.True(decoded > 0 && failed > 0, $"decoded {decoded}, failed {failed}");
        Assert.True(
            largestAllocation <= Lz4BlockArrayFrame.DefaultMaxDecodedLength,
            $"one input allocated {largestAllocation} bytes");
    }

    [Fact]
    public void Valid_frames_of_millions_of_one_byte_items_fail_cleanly_without_a_gigabyte()
    {
        // Four times the 16 MiB byte cap. About 16.8 million items at 8 bytes per reference would
        // already take 128 MiB, so a list sized for all of them breaks this limit in a 64-bit
        // process.
        const long cap = 64L * 1024 * 1024;
        Func<byte[], object?>[] decoders =
        [
            data => _serializer.Deserialize<EventBatchDto>(data),
            data => _serializer.Deserialize<EventArrayStub>(data),
            data => _serializer.Deserialize<Event>(data),
            data => _serializer.Deserialize(typeof(Event), data),
        ];
        byte[][] plains = [BatchOfEmptyEvents(MaxItemsInCap), StubOfEmptyEvents(MaxItemsInCap), EventWithEmptyParameters(MaxItemsInCap), EventWithNilValues(MaxItemsInCap)];

        for (var i = 0; i < plains.Length; i++)
        {
            // Above the byte cap the frame would be refused for its size, and the number of items
            // would never be put to the test.
            Assert.True(plains[i].Length <= Lz4BlockArrayFrame.DefaultMaxDecodedLength);
            var frame = Frames.Build(plains[i]);
            // Inputs and decoders pair by position. With four of each, Math.Min leaves i as it is;
            // further inputs would go to the last decoder.
            var decode = decoders[Math.Min(i, decoders.Length - 1)];
            // Measured after the frame is built, so that only decoding counts.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var error = Assert.Throws<MessagePackSerializationException>(() => decode(frame));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine($"input {i}: {frame.Length} bytes framed, {plains[i].Length} plain, {allocated} bytes allocated");
            Assert.StartsWith("Failed to deserialize ", error.Message, StringComparison.Ordinal);
            Assert.True(allocated <= cap, $"input {i} allocated {allocated} bytes");
        }

        // The nil-valued parameters of the last input also come in through the untyped path.
        var untyped = Assert.Throws<MessagePackSerializationException>(() => decoders[3](Frames.Build(plains[3])));
        Assert.StartsWith("Failed to deserialize ", untyped.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_batch_as_large_as_the_cache_makes_still_decodes()
    {
        // Guards the other side of the limits: one tight enough to refuse 400 ordinary events
        // would fail here.
        var batch = WireFixtures.TypicalBatch(400);
        var decoded = _serializer.Deserialize<EventBatchDto>(_serializer.Serialize(batch));
        Assert.Equal(400, decoded.Events!.Count);
    }

    // As many one-byte items as fit in the byte cap with their headers.
    private const int MaxItemsInCap = Lz4BlockArrayFrame.DefaultMaxDecodedLength - 64;

    /// <summary>
    /// An array of five: three nils, a timestamp and the events, each an empty array. The headers
    /// add 4 + 6 + 5 = 15 bytes to count, which fits in the 64 that MaxItemsInCap sets aside.
    /// </summary>
    private static byte[] BatchOfEmptyEvents(int count)
    {
        var bytes = new List<byte>(count + 32) { 0x95, 0xc0, 0xc0, 0xc0 };
        bytes.AddRange(Timestamp());
        bytes.AddRange(ArrayOf(count, 0x90));
        return [.. bytes];
    }

    private static byte[] StubOfEmptyEvents(int count) => [0x91, .. ArrayOf(count, 0x90)];

    /// <summary>
    /// An event as an array of four, with the count spent on empty parameter entries in the third
    /// slot.
    /// </summary>
    private static byte[] EventWithEmptyParameters(int count) => [0x94, .. Timestamp(), 0xc0, .. ArrayOf(count, 0x90), 0xc0];

    /// <summary>
    /// Here a single parameter holds the many items, as a list of nils in its value position.
    /// Taking 8 off the count leaves a total of count + 9 bytes, and count must be at least 8.
    /// </summary>
    private static byte[] EventWithNilValues(int count) => [0x94, .. Timestamp(), 0xc0, 0x91, 0x92, 0xa0, .. ArrayOf(count - 8, 0xc0), 0xc0];

    /// <summary>
    /// MessagePack's 32-bit timestamp: a four-byte extension of type -1 holding big-endian seconds
    /// since the Unix epoch.
    /// </summary>
    private static byte[] Timestamp() => [0xd6, 0xff, 0x65, 0x92, 0x00, 0x80];

    /// <summary>
    /// Uses the 32-bit array header whatever the count, so the prefix is five bytes long.
    /// ArrayOf(2, 0x90) gives dd 00 00 00 02 90 90. This works only for items that are one byte
    /// long.
    /// </summary>
    private static byte[] ArrayOf(int count, byte item)
    {
        var bytes = new byte[5 + count];
        bytes[0] = 0xdd;
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(1), count);
        bytes.AsSpan(5).Fill(item);
        return bytes;
    }

    private Func<byte[], object?>[] Decoders() =>
    [
        data => _serializer.Deserialize<EventBatchDto>(data),
        data => _serializer.Deserialize<TaxContainer>(data),
        data => _serializer.Deserialize<ValidationResponse>(data),
        data => _serializer.Deserialize<StoreTransactionDto>(data),
        data => _serializer.Deserialize<Response>(data),
        data => _serializer.Deserialize<EventArrayStub>(data),
        data => _serializer.Deserialize<byte[]>(data),
        data => _serializer.Deserialize(typeof(Event), data),
    ];

    /// <summary>
    /// Mixes framed data with bare MessagePack, so mutations reach both readers. The doubly
    /// serialized batch is a byte array whose content is itself a frame, which suits the byte[]
    /// decoder.
    /// </summary>
    private byte[][] Seeds()
    {
        var batch = WireFixtures.TypicalBatch(3);
        var bigBatch = WireFixtures.TypicalBatch(10);
        var table = new TaxContainer(Enumerable.Range(0, 12).ToDictionary(i => "C" + i, i => (PlatformTax?)new PlatformTax(i, i / 2f)));
        var validation = new ValidationResponse(WireFixtures.NewYear2024, [ResponseError.InvalidPayment], true);
        var transaction = new StoreTransactionDto(batch, "b", "p", "t", "pay", "r", "s", true, 1f, "EUR", 2f, "q", "tok", "a");
        var plain = WireFixtures.Plain(batch);
        return
        [
            _serializer.Serialize(batch),
            _serializer.Serialize(bigBatch),
            _serializer.Serialize(table),
            _serializer.Serialize(validation),
            _serializer.Serialize(transaction),
            _serializer.Serialize(new Response(WireFixtures.NewYear2024)),
            _serializer.Serialize(_serializer.Serialize(batch)),
            plain,
            WireFixtures.Plain(table),
            Frames.Build(plain, 17, 40),
            Frames.BuildSingleBlock(plain),

            // Amplification: a small frame of many one-byte items.
            Frames.Build(BatchOfEmptyEvents(200_000)),
            Frames.Build(EventWithNilValues(200_000)),
        ];
    }

    private static byte[] RandomBytes(Random random)
    {
        // Lengths run from 0 to 299, so empty input occurs too.
        var data = new byte[random.Next(0, 300)];
        random.NextBytes(data);
        // The length check keeps the three writes in range. About half of the longer inputs then
        // begin as an array of one to four elements followed by a one-byte extension of type 98
        // (0x62).
        if (data.Length > 3 && random.Next(2) == 0)
        {
            // Often start like a frame, so that the frame reader is reached.
            data[0] = (byte)(0x91 + random.Next(4));
            data[1] = 0xd4;
            data[2] = 0x62;
        }

        return data;
    }

    private static byte[] Mutate(Random random, byte[] seed)
    {
        // Seeds are reused across the whole run, so the work is done on a copy; otherwise damage
        // would pile up in them.
        var data = (byte[])seed.Clone();
        var mutations = random.Next(1, 5);
        // Applies one to four mutations. A cut at position 0 leaves nothing, and the length check
        // then ends the loop before an index into an empty array.
        for (var m = 0; m < mutations && data.Length > 0; m++)
        {
            var at = random.Next(data.Length);
            switch (random.Next(6))
            {
                case 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    data[at] = Interesting[random.Next(Interesting.Length)];
                    break;
                case 2:
                    data[at] = (byte)random.Next(256);
                    break;
                case 3:
                    // Keeps the first at bytes, so a cut always removes at least one.
                    data = data[..at];
                    break;
                case 4:
                    // One to seven extra bytes push the rest along, so earlier length fields no
                    // longer match what follows.
                    var insert = new byte[random.Next(1, 8)];
                    random.NextBytes(insert);
                    data = [.. data[..at], .. insert, .. data[at..]];
                    break;
                default:
                    // Overwrite a length-sized run, often enough to forge a block length.
                    for (var k = at; k < Math.Min(data.Length, at + 4); k++)
                    {
                        // Four such bytes read as 4,294,967,295 unsigned or -1 signed. Near the
                        // end the run is shorter: with length 10 and at = 8, only bytes 8 and 9
                        // change.
                        data[k] = 0xff;
                    }

                    break;
            }
        }

        return data;
    }
}
