/*
 * Checks that Lz4BlockCompressor emits blocks a standard LZ4 decoder can read, with the K4os
 * LZ4Codec as that decoder. Inputs supplies chosen edge cases, and a loop with a fixed seed adds
 * 2,000 random ones; both go through the local Compress, which sizes the target and trims the
 * result. Other tests cover independence between blocks, the compression ratio and the refusal of
 * a target that is too small.
 */
using K4os.Compression.LZ4;
using Lumeno.Analytics.Shared.Common.Serialization;

namespace Lumeno.Analytics.Tests.Serialization;

public class Lz4BlockCompressorTests
{
    public static TheoryData<string, byte[]> Inputs()
    {
        var random = new Random(99);
        // Draws from the shared seeded generator, so adding or moving a call changes the data of
        // the calls after it.
        byte[] Random(int length)
        {
            var data = new byte[length];
            random.NextBytes(data);
            return data;
        }

        var text = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 400).Select(i => $"battle_finish level_{i % 37} ")));
        var farRepeat = Random(70_000);
        // The copy lies 65,000 bytes after its source, just inside the 65,535 that LZ4's two-byte
        // offset can express.
        farRepeat.AsSpan(0, 1000).CopyTo(farRepeat.AsSpan(65_000));
        // LZ4 starts no match within the last 12 bytes, so twelve bytes can only be literals and
        // thirteen is the shortest input with room for a match. Runs of 15 literals or more need
        // extra length bytes: 600 is 15 + 255 + 255 + 75.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "one byte", [7] },
            { "twelve bytes", Random(12) },
            { "thirteen equal bytes", new byte[13] },
            { "twenty equal bytes", new byte[20] },
            { "random 1 KB", Random(1024) },
            { "random 40 KB", Random(40_000) },
            { "zeros 32 KB", new byte[32_768] },
            { "zeros 200 KB", new byte[200_000] },
            { "repeated text", text },
            { "a repeat 65,000 bytes back", farRepeat },
            { "literals then a long match", [.. Random(600), .. new byte[5000], .. Random(30)] },
            { "typical batch", WireFixtures.Plain(WireFixtures.TypicalBatch()) },
            { "large batch", WireFixtures.Plain(WireFixtures.TypicalBatch(300)) },
        };
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Blocks_decode_with_a_standard_lz4_decoder(string name, byte[] input)
    {
        var compressed = Compress(input);

        var decoded = new byte[input.Length];
        Assert.True(compressed.Length <= Lz4BlockCompressor.MaximumOutputSize(input.Length), name);
        Assert.Equal(input.Length, LZ4Codec.Decode(compressed, decoded));
        Assert.Equal(input, decoded);
    }

    [Fact]
    public void A_block_never_reaches_into_the_block_before_it()
    {
        // The second block repeats the first; matches into the first would not decode on their own.
        var random = new Random(5);
        var first = new byte[4000];
        random.NextBytes(first);
        // The result is discarded; the call matters only for match state it could leave behind for
        // the second one.
        _ = Compress(first);

        var second = Compress(first);

        var decoded = new byte[first.Length];
        Assert.Equal(first.Length, LZ4Codec.Decode(second, decoded));
        Assert.Equal(first, decoded);
    }

    [Fact]
    public void Typical_batches_compress_about_as_well_as_the_reference_codec()
    {
        var plain = WireFixtures.Plain(WireFixtures.TypicalBatch());
        var reference = new byte[LZ4Codec.MaximumOutputSize(plain.Length)];
        var referenceLength = LZ4Codec.Encode(plain, reference);

        var ours = Compress(plain);

        // Allows 10% over the codec's size: a reference of 1,000 bytes accepts up to 1,100.
        Assert.InRange(ours.Length, 1, referenceLength * 1.1);
    }

    [Fact]
    public void Random_lengths_and_contents_round_trip()
    {
        var random = new Random(2024);
        for (var i = 0; i < 2000; i++)
        {
            var input = new byte[random.Next(0, 3000)];
            // A small alphabet gives many matches, a large one mostly literals; with 1 the input
            // is all zeros.
            var alphabet = random.Next(1, 256);
            for (var k = 0; k < input.Length; k++)
            {
                input[k] = (byte)random.Next(alphabet);
            }

            var decoded = new byte[input.Length];
            Assert.Equal(input.Length, LZ4Codec.Decode(Compress(input), decoded));
            Assert.Equal(input, decoded);
        }
    }

    /// <summary>
    /// Refusal depends on the target's size and not on the data: 100 zero bytes would shrink well
    /// below 100, yet the call throws.
    /// </summary>
    [Fact]
    public void A_target_below_the_bound_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Lz4BlockCompressor.Compress(new byte[100], new byte[100]));
    }

    private static byte[] Compress(byte[] input)
    {
        var target = new byte[Lz4BlockCompressor.MaximumOutputSize(input.Length)];
        var length = Lz4BlockCompressor.Compress(input, target);
        return target[..length];
    }
}
