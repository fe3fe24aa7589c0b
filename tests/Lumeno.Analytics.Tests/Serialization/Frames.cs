/*
 * Gives the serialization tests a second opinion on the compressed wire format, built on the
 * MessagePack reader and writer and the K4os LZ4 codec. Parse checks a frame while reading it and
 * returns its block lengths, compressed blocks and joined plain bytes; Build and BuildSingleBlock
 * go the other way through Compress. LibraryWithBlockPool supplies options that make the
 * MessagePack library cut blocks from buffers sized by BlockBufferWriter.BlockSize, so its cuts
 * can be compared with ours.
 */
using System.Buffers;
using System.Buffers.Binary;
using K4os.Compression.LZ4;
using Lumeno.Analytics.Shared.Common.Serialization;
using MessagePack;

namespace Lumeno.Analytics.Tests.Serialization;

/// <summary>Reads and builds LZ4 block-array frames by hand, independently of the code under test.</summary>
internal static class Frames
{
    /// <summary>
    /// Lengths are the decompressed sizes stated in the frame; entry i belongs to
    /// CompressedBlocks[i], and Plain is the decoded blocks joined in order.
    /// </summary>
    public sealed record Parsed(int[] Lengths, byte[][] CompressedBlocks, byte[] Plain);

    /// <summary>Parses a frame; our writer always uses bin 32 for blocks, hand-built frames may not.</summary>
    public static Parsed Parse(byte[] frame, bool requireBin32 = true)
    {
        var reader = new MessagePackReader(frame);
        var elements = reader.ReadArrayHeader();
        var header = reader.ReadExtensionFormatHeader();
        Assert.Equal(98, header.TypeCode);
        // The lengths get a reader of their own over the extension body, which leaves the main
        // reader at the first block so that both can advance in step.
        var lengthReader = new MessagePackReader(reader.ReadRaw(header.Length));
        var lengths = new int[elements - 1];
        var blocks = new byte[elements - 1][];
        var plain = new List<byte>();
        for (var i = 0; i < lengths.Length; i++)
        {
            lengths[i] = lengthReader.ReadInt32();
            if (requireBin32)
            {
                // Consumed is the offset of the next unread byte, so the code must be checked
                // before ReadBytes moves past it.
                Assert.Equal(MessagePackCode.Bin32, frame[(int)reader.Consumed]);
            }

            blocks[i] = reader.ReadBytes()!.Value.ToArray();
            var decoded = new byte[lengths[i]];
            // The buffer has exactly the stated length and Decode returns the bytes produced, so a
            // wrong entry in the lengths fails here.
            Assert.Equal(lengths[i], LZ4Codec.Decode(blocks[i], decoded));
            plain.AddRange(decoded);
        }

        Assert.True(reader.End);
        return new Parsed(lengths, blocks, [.. plain]);
    }

    /// <summary>A block-array frame of <paramref name="plain"/> cut into blocks of the given sizes (the rest forms the last block).</summary>
    public static byte[] Build(byte[] plain, params int[] cuts)
    {
        var sizes = new List<int>(cuts);
        var rest = plain.Length - cuts.Sum();
        // Empty input without cuts still gets one block, of size 0. Cuts that use up the input
        // exactly add no further block.
        if (rest > 0 || sizes.Count == 0)
        {
            sizes.Add(rest);
        }

        var output = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(output);
        writer.WriteArrayHeader(sizes.Count + 1);
        var lengths = new ArrayBufferWriter<byte>();
        var lengthWriter = new MessagePackWriter(lengths);
        foreach (var size in sizes)
        {
            lengthWriter.Write((uint)size);
        }

        // The writer buffers, so without Flush the lengths could be missing from WrittenSpan.
        lengthWriter.Flush();
        writer.WriteExtensionFormat(new ExtensionResult(98, lengths.WrittenSpan.ToArray()));
        var offset = 0;
        foreach (var size in sizes)
        {
            // Write picks the shortest bin header, so blocks below 65,536 bytes get bin 8 or bin
            // 16, and Parse needs requireBin32 set to false for them.
            writer.Write(Compress(plain.AsSpan(offset, size)));
            offset += size;
        }

        writer.Flush();
        return output.WrittenSpan.ToArray();
    }

    /// <summary>The single-block form: extension 99 holding the length as int 32 and one LZ4 block.</summary>
    public static byte[] BuildSingleBlock(byte[] plain)
    {
        // Five bytes even for small lengths, d2 and a big-endian int: 300 becomes d2 00 00 01 2c.
        var payload = new byte[5];
        payload[0] = MessagePackCode.Int32;
        BinaryPrimitives.WriteInt32BigEndian(payload.AsSpan(1), plain.Length);
        payload = [.. payload, .. Compress(plain)];
        var output = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(output);
        writer.WriteExtensionFormat(new ExtensionResult(99, payload));
        writer.Flush();
        return output.WrittenSpan.ToArray();
    }

    public static byte[] Compress(ReadOnlySpan<byte> block)
    {
        // Sized for the worst case, as incompressible data grows; the unused tail is cut off.
        var target = new byte[LZ4Codec.MaximumOutputSize(block.Length)];
        var length = LZ4Codec.Encode(block, target);
        return target[..length];
    }

    /// <summary>
    /// The library's own block-array writer over a pool of buffers of at least 32,768 bytes: the
    /// reference for where blocks are cut.
    /// </summary>
    public static MessagePackSerializerOptions LibraryWithBlockPool(IFormatterResolver resolver) =>
        MessagePackSerializerOptions.Standard
            .WithResolver(resolver)
            .WithCompression(MessagePackCompression.Lz4BlockArray)
            .WithPool(new SequencePool(8, new BlockMemoryPool()));

    private sealed class BlockMemoryPool : MemoryPool<byte>
    {
        public override int MaxBufferSize => int.MaxValue;

        /// <summary>
        /// The default of -1 gives 32,768 bytes and a request of 60,008 gives exactly that, so an
        /// oversized write gets a buffer of its own size.
        /// </summary>
        public override IMemoryOwner<byte> Rent(int minBufferSize = -1) => new Owner(Math.Max(BlockBufferWriter.BlockSize, minBufferSize));

        protected override void Dispose(bool disposing)
        {
        }

        private sealed class Owner(int size) : IMemoryOwner<byte>
        {
            /// <summary>
            /// A fresh array per rental, left to the garbage collector, so Dispose has nothing to
            /// return.
            /// </summary>
            public Memory<byte> Memory { get; } = new byte[size];

            public void Dispose()
            {
            }
        }
    }
}
