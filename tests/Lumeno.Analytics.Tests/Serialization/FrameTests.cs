/*
 * Pins down the bytes EventSerializer writes and accepts: when a value stays plain MessagePack,
 * how a compressed frame is laid out, where its blocks are cut, and how failures surface. The
 * encoding tests build a value with WireFixtures or ParameterOfPlainLength, serialize it, take the
 * frame apart with Frames.Parse and compare the joined blocks with WireFixtures.Plain. The
 * decoding tests feed hand-built or library-made frames to Deserialize. Block cuts are compared
 * with the MessagePack library's own writer, so a change in how many bytes a write reserves shows
 * up here even when the data still round-trips.
 */
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Objects.Taxes;
using Lumeno.Analytics.Shared.Common.Serialization;
using MessagePack;

namespace Lumeno.Analytics.Tests.Serialization;

public class FrameTests
{
    private readonly EventSerializer _serializer = new();

    /// <summary>
    /// The plain size decides, with 64 as the first framed length. An id of 41 units takes a 2-byte
    /// str 8 header and the 18-unit version a 1-byte fixstr header: 1 + 43 + 19 = 63, and one more
    /// unit gives 64.
    /// </summary>
    [Theory]
    [InlineData(41, 63, false)]
    [InlineData(42, 64, true)]
    public void Frames_start_at_64_plain_bytes(int idLength, int plainLength, bool framed)
    {
        var app = new AppInfo(new string('a', idLength), new string('v', 18));
        Assert.Equal(plainLength, WireFixtures.Plain(app).Length);

        var bytes = _serializer.Serialize(app);

        if (framed)
        {
            Assert.Equal(WireFixtures.Plain(app), Frames.Parse(bytes).Plain);
        }
        else
        {
            Assert.Equal(WireFixtures.Plain(app), bytes);
        }
    }

    /// <summary>
    /// The lengths extension (type 98, 0x62) grows with the encoded length: 100 is the single byte
    /// 64, so fixext 1 (d4); 200 is cc c8, so fixext 2 (d5); 1000 is cd 03 e8, and as no 3-byte
    /// fixext exists, it takes ext 8 with its size (c7 03).
    /// </summary>
    [Theory]
    [InlineData(100, "92 d4 62 64 c6")]
    [InlineData(200, "92 d5 62 cc c8 c6")]
    [InlineData(1000, "92 c7 03 62 cd 03 e8 c6")]
    public void One_block_frame_headers_follow_the_length(int plainLength, string expectedStart)
    {
        var parameter = ParameterOfPlainLength(plainLength);

        var bytes = _serializer.Serialize(parameter);

        var start = Hex.Bytes(expectedStart);
        Assert.Equal(start, bytes[..start.Length]);
        // After c6 (bin 32) come four big-endian bytes of compressed length; with one block they
        // must account for the whole rest of the array.
        var compressedLength = (bytes[start.Length] << 24) | (bytes[start.Length + 1] << 16) | (bytes[start.Length + 2] << 8) | bytes[start.Length + 3];
        Assert.Equal(bytes.Length - start.Length - 4, compressedLength);
        Assert.Equal(WireFixtures.Plain(parameter), Frames.Parse(bytes).Plain);
    }

    [Fact]
    public void A_write_past_a_block_starts_its_own_block_after_what_came_before()
    {
        // 92 a1 6e stay in the first block; the 70,000-byte string's reservation opens a buffer of its own.
        var bytes = _serializer.Serialize(ParameterOfPlainLength(70_000));

        // Three elements: the lengths extension and two blocks. The extension's 6 bytes are 03 and
        // ce 00 01 11 6d, a uint 32 of 69,997, which is a 5-byte string header plus 69,992 units.
        var start = Hex.Bytes("93 c7 06 62 03 ce 00 01 11 6d c6");
        Assert.Equal(start, bytes[..start.Length]);
        Assert.Equal([3, 69_997], Frames.Parse(bytes).Lengths);
    }

    [Fact]
    public void A_typical_batch_is_one_block()
    {
        var batch = WireFixtures.TypicalBatch();

        var bytes = _serializer.Serialize(batch);

        var parsed = Frames.Parse(bytes);
        Assert.Single(parsed.Lengths);
        // 0x92 is a two-element array: the lengths extension and one block.
        Assert.Equal(0x92, bytes[0]);
        Assert.Equal(WireFixtures.Plain(batch), parsed.Plain);
    }

    /// <summary>
    /// Different cuts would still decode, so a round trip alone could not catch a drift from the
    /// library; the block lengths themselves are compared.
    /// </summary>
    [Theory]
    [InlineData(250)]
    [InlineData(800)]
    public void Large_batches_are_cut_where_the_library_writer_with_32k_buffers_cuts(int eventCount)
    {
        var batch = WireFixtures.TypicalBatch(eventCount, seed: eventCount);
        var plain = WireFixtures.Plain(batch);
        // Guards the premise: above 32,768 bytes one standard buffer cannot hold the data, so a
        // cut must occur.
        Assert.True(plain.Length > 32_768);

        var ours = Frames.Parse(_serializer.Serialize(batch));
        var library = Frames.Parse(MessagePackSerializer.Serialize(batch, Frames.LibraryWithBlockPool(EventResolver.Instance)));

        Assert.True(ours.Lengths.Length > 1);
        Assert.Equal(library.Lengths, ours.Lengths);
        // The upper limit holds only while no single write in the batch reserves more than a
        // block.
        Assert.All(ours.Lengths, length => Assert.InRange(length, 1, 32_768));
        Assert.Equal(plain, ours.Plain);
    }

    [Fact]
    public void A_cut_falls_where_the_next_reservation_no_longer_fits()
    {
        // Each parameter is 92 a1 6e, then a str 8 of 200 ASCII units (reservation 3 x 201 + 5 = 608).
        var parameters = Enumerable.Range(0, 300).Select(_ => new EventParameter("n", new string('x', 200))).ToList();
        var evt = new Event(default, "e", parameters, (List<EventParameter>?)null);

        var parsed = Frames.Parse(_serializer.Serialize(evt));

        // Expected first cut, worked out from the reservations: the header part, then whole parameters
        // while a string's 608-byte reservation still fits in the 32,768-byte buffer.
        var headerBytes = 1 + 15 + 2 + 3;
        // The header's 21 bytes are the event's array header, 15 for the default first value, 2
        // for "e" and 3 for the array 16 header that 300 parameters need. A whole parameter adds
        // 205, so after 157 of them position is 21 + 157 x 205 = 32,206. The next 92 and a1 6e
        // still fit, but at 32,209 only 559 bytes remain, fewer than 608, so the first block ends
        // there, inside the 158th parameter.
        var position = headerBytes;
        while (true)
        {
            // 92 reserves 5 bytes, a1 6e reserves 11, the value string reserves 608 and writes 202.
            if (32_768 - position < 5)
            {
                break;
            }

            position += 1;
            if (32_768 - position < 11)
            {
                break;
            }

            position += 2;
            if (32_768 - position < 608)
            {
                break;
            }

            position += 202;
        }

        Assert.Equal(position, parsed.Lengths[0]);
        Assert.Equal(WireFixtures.Plain(evt), parsed.Plain);
    }

    /// <summary>
    /// The 20,000-unit string reserves 3 x 20,001 + 5 = 60,008 bytes, more than a block, though it
    /// writes only 20,003. The block's length counts what was written, not what was reserved.
    /// </summary>
    [Fact]
    public void A_write_larger_than_a_block_gets_a_buffer_of_its_own_size()
    {
        var batch = WireFixtures.TypicalBatch(3);
        batch.Events![1].Parameters!.Add(new EventParameter("huge", new string('h', 20_000)));

        var ours = Frames.Parse(_serializer.Serialize(batch));
        var library = Frames.Parse(MessagePackSerializer.Serialize(batch, Frames.LibraryWithBlockPool(EventResolver.Instance)));

        Assert.Equal(library.Lengths, ours.Lengths);
        Assert.Contains(ours.Lengths, length => length > 20_000);
        Assert.Equal(WireFixtures.Plain(batch), ours.Plain);
    }

    /// <summary>
    /// Each value reserves 3 x 11,001 + 5 = 33,008 bytes, more than a standard buffer, so none fits
    /// in the space left by another. With the lengths extension the array passes 15 elements, the
    /// most a fixarray header can count, and dc takes over.
    /// </summary>
    [Fact]
    public void Many_blocks_take_an_array_16_header()
    {
        var parameters = Enumerable.Range(0, 20).Select(_ => new EventParameter("n", new string('x', 11_000))).ToList();
        var evt = new Event(default, "e", parameters, (List<EventParameter>?)null);

        var bytes = _serializer.Serialize(evt);

        var parsed = Frames.Parse(bytes);
        Assert.True(parsed.Lengths.Length >= 15);
        Assert.Equal(0xdc, bytes[0]);
        Assert.Equal(WireFixtures.Plain(evt), parsed.Plain);
    }

    /// <summary>
    /// The library's default options cut smaller blocks than ours, so the decoder must take block
    /// sizes from the frame and not assume 32,768.
    /// </summary>
    [Fact]
    public void The_librarys_default_frames_with_4k_cuts_decode()
    {
        var batch = WireFixtures.TypicalBatch(60);
        var libraryFrame = MessagePackSerializer.Serialize(
            batch,
            MessagePackSerializerOptions.Standard.WithResolver(EventResolver.Instance).WithCompression(MessagePackCompression.Lz4BlockArray));
        Assert.True(Frames.Parse(libraryFrame).Lengths.Length > 1);

        var decoded = _serializer.Deserialize<EventBatchDto>(libraryFrame);

        Assert.Equal(WireFixtures.Plain(batch), WireFixtures.Plain(decoded));
    }

    /// <summary>
    /// Reading through the library's own Deserialize shows that the frame follows the library's
    /// format, not just what our decoder accepts.
    /// </summary>
    [Fact]
    public void Our_frames_decode_with_the_library()
    {
        var batch = WireFixtures.TypicalBatch(150);

        var decoded = MessagePackSerializer.Deserialize<EventBatchDto>(_serializer.Serialize(batch), _serializer.Options);

        Assert.Equal(WireFixtures.Plain(batch), WireFixtures.Plain(decoded));
    }

    /// <summary>
    /// Sizes of the leading blocks. Frames.Build puts the remainder in a final block, so the empty
    /// row makes one block and { 0, 50, 0 } adds zero-length ones. The sum must not pass the plain
    /// length of the four-event batch, or Build slices out of range.
    /// </summary>
    public static TheoryData<int[]> Divisions => new()
    {
        Array.Empty<int>(),
        new[] { 1 },
        new[] { 1, 7, 100 },
        new[] { 0, 50, 0 },
        new[] { 333, 333 },
    };

    [Theory]
    [MemberData(nameof(Divisions))]
    public void Any_division_into_blocks_decodes(int[] cuts)
    {
        var batch = WireFixtures.TypicalBatch(4);
        var plain = WireFixtures.Plain(batch);

        var decoded = _serializer.Deserialize<EventBatchDto>(Frames.Build(plain, cuts));

        Assert.Equal(plain, WireFixtures.Plain(decoded));
    }

    /// <summary>
    /// Type 99 is the library's Lz4Block form, a bare extension without an outer array, so the
    /// decoder must recognise it from an extension header and not from an array header.
    /// </summary>
    [Fact]
    public void The_single_block_extension_99_decodes()
    {
        var batch = WireFixtures.TypicalBatch(2);
        var plain = WireFixtures.Plain(batch);

        var decoded = _serializer.Deserialize<EventBatchDto>(Frames.BuildSingleBlock(plain));

        Assert.Equal(plain, WireFixtures.Plain(decoded));
    }

    [Fact]
    public void Plain_and_framed_tax_tables_both_decode()
    {
        // i / 20f gives entry C29 the value 29 / 20 = 1.45, which the last assertion looks for.
        var countries = Enumerable.Range(0, 30).ToDictionary(i => "C" + i, i => (PlatformTax?)new PlatformTax(i / 10f, i / 20f));
        var table = new TaxContainer(countries);

        var plain = _serializer.Deserialize<TaxContainer>(WireFixtures.Plain(table));
        var framed = _serializer.Deserialize<TaxContainer>(_serializer.Serialize(table));

        Assert.Equal(30, plain!.CountryDetails!.Count);
        Assert.Equal(1.45f, framed!.CountryDetails!["C29"]!.IosMultiplier);
    }

    /// <summary>
    /// 0x92 also opens a one-block frame, so the first byte cannot decide. Here the second element
    /// is a4, a 4-byte string, where a frame has an extension.
    /// </summary>
    [Fact]
    public void A_plain_record_array_is_not_taken_for_a_frame()
    {
        var app = _serializer.Deserialize<AppInfo>(Hex.Bytes("92 a4 67 61 6d 65 a5 31 2e 32 2e 33"));

        Assert.Equal("game", app.Id);
    }

    [Fact]
    public void Non_generic_forms_choose_by_runtime_type()
    {
        // Held as object so that the compile-time type says nothing about the record; the runtime
        // type must lead to the same bytes as the typed call below.
        object batch = WireFixtures.TypicalBatch(2);

        var bytes = _serializer.Serialize(batch);
        var decoded = (EventBatchDto)_serializer.Deserialize(typeof(EventBatchDto), bytes)!;

        Assert.Equal(_serializer.Serialize((EventBatchDto)batch), bytes);
        Assert.Equal(((EventBatchDto)batch).BatchId, decoded.BatchId);
    }

    /// <summary>
    /// The InvalidOperationException raised for nil is wrapped, so the caller sees a serialization
    /// exception that names the target type and keeps the cause inside.
    /// </summary>
    [Fact]
    public void Nil_as_a_batch_fails_with_the_deserialize_message()
    {
        var error = Assert.Throws<MessagePackSerializationException>(() => _serializer.Deserialize<EventBatchDto>(Hex.Bytes("c0")));

        Assert.Equal("Failed to deserialize EventBatchDto", error.Message);
        Assert.IsType<InvalidOperationException>(error.InnerException);
        Assert.Equal("typecode is null, struct not supported", error.InnerException!.Message);
    }

    /// <summary>
    /// With no type there is no name to append, so the message keeps its trailing space.
    /// </summary>
    [Fact]
    public void Non_generic_form_without_a_type_ends_the_message_after_deserialize()
    {
        var error = Assert.Throws<MessagePackSerializationException>(() => _serializer.Deserialize(null, Hex.Bytes("c0")));

        Assert.Equal("Failed to deserialize ", error.Message);
    }

    /// <summary>
    /// Zero bytes are not taken for nil or a default value; running out of data is reported as a
    /// decoding failure.
    /// </summary>
    [Fact]
    public void Empty_data_fails_in_the_decoder()
    {
        var error = Assert.Throws<MessagePackSerializationException>(() => _serializer.Deserialize<TaxContainer>([]));

        Assert.Equal("Failed to deserialize TaxContainer", error.Message);
    }

    /// <summary>
    /// Decoding wraps the cancellation in MessagePackSerializationException, so a caller that
    /// catches only OperationCanceledException misses it; encoding lets it through bare.
    /// </summary>
    [Fact]
    public void A_cancelled_token_fails_decoding_through_the_same_path_and_encoding_as_it_is()
    {
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // Encoded without the token, since encoding under a cancelled one throws, as the last
        // assertion shows.
        var bytes = _serializer.Serialize(WireFixtures.TypicalBatch(1));

        var error = Assert.Throws<MessagePackSerializationException>(() => _serializer.Deserialize<EventBatchDto>(bytes, cancelled.Token));
        Assert.IsType<OperationCanceledException>(error.InnerException, exactMatch: false);
        Assert.ThrowsAny<OperationCanceledException>(() => _serializer.Serialize(WireFixtures.TypicalBatch(1), cancelled.Token));
    }

    /// <summary>
    /// ThrowsAny accepts subclasses, so the test fixes the exception family and not the exact type
    /// or message.
    /// </summary>
    [Fact]
    public void Writing_an_unregistered_type_fails_with_the_serializers_own_error()
    {
        Assert.ThrowsAny<MessagePackSerializationException>(() => _serializer.Serialize(new Unregistered()));
        Assert.ThrowsAny<MessagePackSerializationException>(() => _serializer.Serialize<Unregistered>(new Unregistered()));
    }

    private sealed class Unregistered
    {
    }

    /// <summary>
    /// Subtracts the 3 bytes before the string, then the header size that fits: 1000 leaves 997, a
    /// 3-byte header and 994 units. Lengths below 37 would leave at most 31 units, which take a
    /// 1-byte header, and so fail the assertion.
    /// </summary>
    private static EventParameter ParameterOfPlainLength(int plainLength)
    {
        // 92 a1 6e, then a string whose header is 2 bytes (str 8), 3 bytes (str 16) or 5 bytes (str 32).
        var payload = plainLength - 3;
        var header = payload - 2 <= byte.MaxValue ? 2 : payload - 3 <= ushort.MaxValue ? 3 : 5;
        var parameter = new EventParameter("n", new string('s', payload - header));
        Assert.Equal(plainLength, WireFixtures.Plain(parameter).Length);
        return parameter;
    }
}
