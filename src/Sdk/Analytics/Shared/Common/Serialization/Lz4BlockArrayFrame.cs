/*
 * Encodes a value into rented block buffers, then passes them to Finish, which copies short output
 * as it stands and has WriteFrame compress the rest block by block. Decoding runs the other way:
 * TryDecompress recognises a frame by its extension type and expands it into a pooled array,
 * ItemBudget counts the items, and only then does a formatter run. The generic and the Type-based
 * overloads share these steps and differ in how they reach the formatter. Pooled memory goes back
 * in finally blocks, so serialized results are copied into arrays of their own first.
 */
using System.Buffers;
using System.Buffers.Binary;
using K4os.Compression.LZ4;
using MessagePack;

namespace Lumeno.Analytics.Shared.Common.Serialization;

/// <summary>
/// The LZ4 block-array frame around a MessagePack value: an array of n + 1 elements holding an
/// extension of type 98 with the n uncompressed block lengths, then n bin 32 blocks in the LZ4
/// block format. Values whose plain encoding is shorter than the options' minimum length are
/// written plain. Decoding accepts any division into blocks, the single-block extension 99 and
/// plain data.
/// </summary>
public static class Lz4BlockArrayFrame
{
    public const sbyte BlockArrayExtensionType = 98;
    public const sbyte SingleBlockExtensionType = 99;

    /// <summary>
    /// The most bytes a frame may announce in all. Nothing on this wire comes near it: a cached batch
    /// is at most 16,000 encoded bytes, replies and the tax table far less.
    /// </summary>
    public const int DefaultMaxDecodedLength = 16 * 1024 * 1024;

    // The LZ4 block format turns one input byte into at most 255 output bytes.
    private const int MaxExpansionPerByte = 255;
    private const int ExpansionSlack = 16;

    public static byte[] Serialize<T>(T value, MessagePackSerializerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        cancellationToken.ThrowIfCancellationRequested();
        var buffers = BlockBufferWriter.Rent();
        try
        {
            var writer = new MessagePackWriter(buffers)
            {
                CancellationToken = cancellationToken,
                OldSpec = options.OldSpec ?? false,
            };
            // Calling the formatter directly bypasses MessagePackSerializer, where the library
            // applies its own compression, so the buffers receive plain MessagePack although the
            // options still ask for LZ4.
            options.Resolver.GetFormatterWithVerify<T>().Serialize(ref writer, value, options);
            // The writer holds back its last bytes until it is flushed; without this, TotalLength
            // and the blocks would miss them.
            writer.Flush();
            return Finish(buffers, options);
        }
        finally
        {
            buffers.Return();
        }
    }

    public static byte[] Serialize(Type type, object? value, MessagePackSerializerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(options);
        cancellationToken.ThrowIfCancellationRequested();
        var buffers = BlockBufferWriter.Rent();
        try
        {
            var writer = new MessagePackWriter(buffers)
            {
                CancellationToken = cancellationToken,
                OldSpec = options.OldSpec ?? false,
            };

            // The library compresses whatever it writes when its options ask for it; the frame is ours.
            MessagePackSerializer.Serialize(type, ref writer, value, options.WithCompression(MessagePackCompression.None));
            writer.Flush();
            return Finish(buffers, options);
        }
        finally
        {
            buffers.Return();
        }
    }

    /// <summary>
    /// Decodes a framed or plain value. Every failure, including an announced length past
    /// <paramref name="maxDecodedLength"/> and a value of more than <see cref="ItemBudget.MaxItems"/>
    /// items, becomes "Failed to deserialize " and the type's name.
    /// </summary>
    public static T Deserialize<T>(
        ReadOnlyMemory<byte> data,
        MessagePackSerializerOptions options,
        int maxDecodedLength = DefaultMaxDecodedLength,
        CancellationToken cancellationToken = default)
    {
        // Stands outside the try, so null options surface as an ArgumentNullException and not as
        // the wrapped failure.
        ArgumentNullException.ThrowIfNull(options);
        // Declared before the try so that the finally block can return the pooled array whether
        // decoding succeeds or throws; it stays null for plain data.
        byte[]? plain = null;
        try
        {
            cancellationToken.ThrowIfCancellationRequested();
            var content = data;
            if (options.Compression != MessagePackCompression.None && TryDecompress(data, maxDecodedLength, out plain, out var plainLength))
            {
                // A rented array may be longer than requested, so the slice keeps leftover bytes
                // beyond the decoded length out of the reader's sight.
                content = plain.AsMemory(0, plainLength);
            }

            // Runs on the decompressed bytes, since the item count inside a frame cannot be seen
            // before, and ahead of the formatter, which allocates the objects.
            ItemBudget.Check(content);
            var reader = new MessagePackReader(content) { CancellationToken = cancellationToken };
            return options.Resolver.GetFormatterWithVerify<T>().Deserialize(ref reader, options);
        }
        catch (Exception ex)
        {
            throw DeserializeFailure(typeof(T), ex);
        }
        finally
        {
            if (plain is not null)
            {
                ArrayPool<byte>.Shared.Return(plain);
            }
        }
    }

    public static object? Deserialize(
        Type? type,
        ReadOnlyMemory<byte> data,
        MessagePackSerializerOptions options,
        int maxDecodedLength = DefaultMaxDecodedLength,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        byte[]? plain = null;
        try
        {
            // Inside the try, unlike the options check: a null type is reported as the wrapped
            // failure, whose message then ends after "Failed to deserialize ". Cancellation is
            // wrapped in the same way.
            ArgumentNullException.ThrowIfNull(type);
            cancellationToken.ThrowIfCancellationRequested();
            var content = data;
            if (options.Compression != MessagePackCompression.None && TryDecompress(data, maxDecodedLength, out plain, out var plainLength))
            {
                content = plain.AsMemory(0, plainLength);
            }

            ItemBudget.Check(content);
            // Compression is switched off because the content is already unpacked here; the
            // library would otherwise look for a frame of its own in it.
            return MessagePackSerializer.Deserialize(type, content, options.WithCompression(MessagePackCompression.None), cancellationToken);
        }
        catch (Exception ex)
        {
            throw DeserializeFailure(type, ex);
        }
        finally
        {
            if (plain is not null)
            {
                ArrayPool<byte>.Shared.Return(plain);
            }
        }
    }

    private static MessagePackSerializationException DeserializeFailure(Type? type, Exception inner) =>
        new("Failed to deserialize " + type?.Name, inner);

    private static byte[] Finish(BlockBufferWriter buffers, MessagePackSerializerOptions options)
    {
        var plainLength = buffers.TotalLength;
        // The comparison is strict: with a minimum of 64, a 63-byte encoding stays plain and one
        // of 64 bytes is framed.
        if (options.Compression == MessagePackCompression.None || plainLength < options.CompressionMinLength)
        {
            var plain = new byte[plainLength];
            buffers.CopyTo(plain);
            return plain;
        }

        return WriteFrame(buffers);
    }

    private static byte[] WriteFrame(BlockBufferWriter buffers)
    {
        var blockCount = buffers.BlockCount;
        var lengthsSize = 0;
        // Worst-case frame size: 5 bytes of array header and 6 of extension header, then for each
        // block up to 5 for its length, 5 for its bin 32 header and the compressor's maximum. A
        // single 100-byte block gives 11 + 10 + 116 = 137. It is a long so that the sum cannot
        // wrap before the checked cast below.
        long bound = 5 + 6;
        for (var i = 0; i < blockCount; i++)
        {
            var length = buffers.GetBlock(i).Length;
            lengthsSize += UnsignedSize((uint)length);
            bound += 5 + 5 + Lz4BlockCompressor.MaximumOutputSize(length);
        }

        var scratch = ArrayPool<byte>.Shared.Rent(checked((int)bound));
        try
        {
            var output = scratch.AsSpan();
            var position = WriteArrayHeader(output, (uint)blockCount + 1);
            // The extension header states the size of the length list before the list is written,
            // which is why lengthsSize was summed in the first loop.
            position += WriteExtensionHeader(output[position..], lengthsSize);
            for (var i = 0; i < blockCount; i++)
            {
                position += WriteUnsigned(output[position..], (uint)buffers.GetBlock(i).Length);
            }

            for (var i = 0; i < blockCount; i++)
            {
                var block = buffers.GetBlock(i);
                output[position] = MessagePackCode.Bin32;
                // The compressed size is known only afterwards, so the block goes 5 bytes ahead
                // and the length is filled in behind it. This works because bin 32 has a
                // fixed-size header. Compress throws when less than its maximum output size is
                // left, which the bound above rules out.
                var compressed = Lz4BlockCompressor.Compress(block, output[(position + 5)..]);
                BinaryPrimitives.WriteUInt32BigEndian(output[(position + 1)..], (uint)compressed);
                position += 5 + compressed;
            }

            return output[..position].ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>
    /// Returns the bytes written, using the shortest form: a count of 2 (one block) takes 1 byte,
    /// and 16 is the first count to need the 3-byte form.
    /// </summary>
    private static int WriteArrayHeader(Span<byte> output, uint count)
    {
        if (count <= MessagePackRange.MaxFixArrayCount)
        {
            output[0] = (byte)(MessagePackCode.MinFixArray | count);
            return 1;
        }

        if (count <= ushort.MaxValue)
        {
            output[0] = MessagePackCode.Array16;
            BinaryPrimitives.WriteUInt16BigEndian(output[1..], (ushort)count);
            return 3;
        }

        output[0] = MessagePackCode.Array32;
        BinaryPrimitives.WriteUInt32BigEndian(output[1..], count);
        return 5;
    }

    private static int WriteExtensionHeader(Span<byte> output, int length)
    {
        byte type = unchecked((byte)BlockArrayExtensionType);
        // Only these five sizes have a fixed form, which leaves out the length byte; 0 marks every
        // other size. One block of 32,768 bytes has a 3-byte length entry, so its header falls
        // through to Ext8 and takes 3 bytes.
        var fixCode = length switch
        {
            1 => MessagePackCode.FixExt1,
            2 => MessagePackCode.FixExt2,
            4 => MessagePackCode.FixExt4,
            8 => MessagePackCode.FixExt8,
            16 => MessagePackCode.FixExt16,
            _ => (byte)0,
        };
        if (fixCode != 0)
        {
            output[0] = fixCode;
            output[1] = type;
            return 2;
        }

        if (length <= byte.MaxValue)
        {
            output[0] = MessagePackCode.Ext8;
            output[1] = (byte)length;
            output[2] = type;
            return 3;
        }

        if (length <= ushort.MaxValue)
        {
            output[0] = MessagePackCode.Ext16;
            BinaryPrimitives.WriteUInt16BigEndian(output[1..], (ushort)length);
            output[3] = type;
            return 4;
        }

        output[0] = MessagePackCode.Ext32;
        BinaryPrimitives.WriteUInt32BigEndian(output[1..], (uint)length);
        output[5] = type;
        return 6;
    }

    /// <summary>
    /// Must choose the same ranges as WriteUnsigned, or the extension header would announce a wrong
    /// size. 127 takes 1 byte, 128 takes 2, 256 takes 3 and 65,536 takes 5.
    /// </summary>
    private static int UnsignedSize(uint value) => value switch
    {
        <= MessagePackRange.MaxFixPositiveInt => 1,
        <= byte.MaxValue => 2,
        <= ushort.MaxValue => 3,
        _ => 5,
    };

    private static int WriteUnsigned(Span<byte> output, uint value)
    {
        switch (value)
        {
            case <= MessagePackRange.MaxFixPositiveInt:
                output[0] = (byte)value;
                return 1;
            case <= byte.MaxValue:
                output[0] = MessagePackCode.UInt8;
                output[1] = (byte)value;
                return 2;
            case <= ushort.MaxValue:
                output[0] = MessagePackCode.UInt16;
                BinaryPrimitives.WriteUInt16BigEndian(output[1..], (ushort)value);
                return 3;
            default:
                output[0] = MessagePackCode.UInt32;
                BinaryPrimitives.WriteUInt32BigEndian(output[1..], value);
                return 5;
        }
    }

    /// <summary>
    /// Finds a frame at the start of <paramref name="data"/> and decompresses it into a pooled buffer.
    /// Every announced length is checked against the cap and against what its compressed block can
    /// hold before anything is allocated. False when the data is not framed.
    /// </summary>
    private static bool TryDecompress(ReadOnlyMemory<byte> data, int maxDecodedLength, out byte[] plain, out int plainLength)
    {
        plain = null!;
        plainLength = 0;
        var reader = new MessagePackReader(data);
        // Empty input has no type code to look at, so it is reported as not framed before the
        // switch reads one.
        if (reader.End)
        {
            return false;
        }

        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Extension:
                return TryDecompressSingleBlock(ref reader, maxDecodedLength, out plain, out plainLength);
            case MessagePackType.Array:
                return TryDecompressBlockArray(ref reader, maxDecodedLength, out plain, out plainLength);
            default:
                return false;
        }
    }

    private static bool TryDecompressSingleBlock(ref MessagePackReader reader, int maxDecodedLength, out byte[] plain, out int plainLength)
    {
        plain = null!;
        plainLength = 0;
        // Read through a peek reader, so the type is known before the real reader moves; another
        // extension type is an ordinary value and is left to the formatter.
        var header = reader.CreatePeekReader().ReadExtensionFormatHeader();
        if (header.TypeCode != SingleBlockExtensionType)
        {
            return false;
        }

        reader.ReadExtensionFormatHeader();
        var payloadBytes = reader.ReadRaw(header.Length);
        var payload = new MessagePackReader(payloadBytes);
        var announced = payload.ReadInt32();
        // The payload is a MessagePack integer followed directly by the LZ4 bytes, so the block
        // starts where the integer ended: after 1 byte for an announced 100, after 2 for 200 in
        // its shortest form.
        var compressed = payloadBytes.Slice(payload.Consumed);
        CheckAnnounced(announced, compressed.Length, 0, maxDecodedLength);

        // The out parameter is the caller's own variable, so the caller's finally block returns
        // this array even when Decode throws on the next line.
        plain = ArrayPool<byte>.Shared.Rent(Math.Max(announced, 1));
        Decode(compressed, plain.AsSpan(0, announced));
        plainLength = announced;
        return true;
    }

    private static bool TryDecompressBlockArray(ref MessagePackReader reader, int maxDecodedLength, out byte[] plain, out int plainLength)
    {
        plain = null!;
        plainLength = 0;
        var peek = reader.CreatePeekReader();
        var elementCount = peek.ReadArrayHeader();
        // The zero test comes first because an empty array has no element whose type could be
        // peeked. An array that starts with anything but an extension is a plain value.
        if (elementCount == 0 || peek.NextMessagePackType != MessagePackType.Extension)
        {
            return false;
        }

        var header = peek.CreatePeekReader().ReadExtensionFormatHeader();
        if (header.TypeCode != BlockArrayExtensionType)
        {
            return false;
        }

        peek.ReadExtensionFormatHeader();
        var lengths = peek.ReadRaw(header.Length);
        // The reader is a struct, so this copy bookmarks the first block and lets both passes
        // start from the same place.
        var blocks = peek;
        // The first element is the length list. An array holding nothing else has no blocks and
        // decodes to zero bytes.
        var blockCount = elementCount - 1;

        // First pass: check every announcement without allocating.
        long total = 0;
        var lengthReader = new MessagePackReader(lengths);
        var blockReader = blocks;
        for (var i = 0; i < blockCount; i++)
        {
            var announced = lengthReader.ReadInt32();
            var block = ReadBlock(ref blockReader);
            // Passing the running total applies the cap to the sum of the blocks and not just to
            // each one.
            CheckAnnounced(announced, block.Length, total, maxDecodedLength);
            total += announced;
        }

        // The cast cannot overflow: each step above kept the total between 0 and maxDecodedLength,
        // itself an int.
        plainLength = (int)total;
        plain = ArrayPool<byte>.Shared.Rent(Math.Max(plainLength, 1));
        try
        {
            lengthReader = new MessagePackReader(lengths);
            blockReader = blocks;
            var offset = 0;
            for (var i = 0; i < blockCount; i++)
            {
                var announced = lengthReader.ReadInt32();
                var block = ReadBlock(ref blockReader);
                // Blocks are laid end to end: with lengths 32,768 and 100, the second is decoded
                // at offset 32,768 and the total is 32,868.
                Decode(block, plain.AsSpan(offset, announced));
                offset += announced;
            }
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(plain);
            // Clears the caller's variable too, as it is an out parameter; otherwise the caller's
            // finally block would return the same array to the pool a second time.
            plain = null!;
            throw;
        }

        return true;
    }

    /// <summary>
    /// ReadBytes gives null for a nil element, which is turned into a failure here so that both
    /// passes can rely on having a block.
    /// </summary>
    private static ReadOnlySequence<byte> ReadBlock(ref MessagePackReader reader) =>
        reader.ReadBytes() ?? throw new MessagePackSerializationException("An LZ4 block is nil.");

    private static void CheckAnnounced(int announced, long compressedLength, long totalSoFar, int maxDecodedLength)
    {
        if (announced < 0)
        {
            throw new MessagePackSerializationException("An LZ4 block announces a negative length.");
        }

        // The addition is done in long, so a large total plus a large announcement cannot wrap
        // round and slip under the cap.
        if (totalSoFar + announced > maxDecodedLength)
        {
            throw new MessagePackSerializationException(
                $"LZ4 blocks announce more than {maxDecodedLength} bytes.");
        }

        // A 10-byte block may announce up to 10 * 255 + 16 = 2,566 bytes. This is only an upper
        // bound, checked before renting; Decode later demands the exact length.
        if (announced > (compressedLength * MaxExpansionPerByte) + ExpansionSlack)
        {
            throw new MessagePackSerializationException(
                $"An LZ4 block of {compressedLength} bytes cannot hold the announced {announced} bytes.");
        }
    }

    private static void Decode(ReadOnlySequence<byte> compressed, Span<byte> target)
    {
        if (target.IsEmpty)
        {
            // An empty block holds nothing to decode, whichever way its writer spelled it.
            return;
        }

        int decoded;
        if (compressed.IsSingleSegment)
        {
            decoded = LZ4Codec.Decode(compressed.FirstSpan, target);
        }
        else
        {
            // The codec needs contiguous input, so a block spread over several segments is joined
            // first.
            var copy = compressed.ToArray();
            decoded = LZ4Codec.Decode(copy, target);
        }

        // One comparison covers both a negative result, the codec's sign of failure, and a block
        // that ends early. Accepting a short block would leave old contents of the pooled array in
        // the value.
        if (decoded != target.Length)
        {
            throw new MessagePackSerializationException(
                $"An LZ4 block decoded to {decoded} bytes instead of the announced {target.Length}.");
        }
    }
}
