/*
 * Compares two ways of turning one typical event batch into bytes and back: the analytics
 * serializer and plain MessagePack with LZ4 block-array compression. Setup builds the batch once
 * and encodes it with both, so the decode benchmarks start from ready bytes and measure decoding
 * alone. Encode and decode form separate categories, each with the library as its baseline.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using MessagePack;

namespace Fenrook.Bench.Analytics;

/// <summary>
/// Encoding plus framing, and decoding, of a typical 10-event batch: the analytics serializer
/// against the library's own LZ4 block-array serialization of the same records (the baseline).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class AnalyticsFrameBenchmarks
{
    private EventBatchDto _batch;
    private EventSerializer _serializer = null!;
    private MessagePackSerializerOptions _library = null!;
    private byte[] _ours = null!;
    private byte[] _libraryBytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _batch = Lumeno.Analytics.Fixtures.AnalyticsBatches.Typical();
        _serializer = new EventSerializer();
        // Uses the same resolver for the records as the analytics types provide, so the baseline
        // differs in framing and compression handling and not in a different record layout.
        _library = MessagePackSerializerOptions.Standard
            .WithResolver(EventResolver.Instance)
            .WithCompression(MessagePackCompression.Lz4BlockArray);
        // Each decoder is fed the bytes its own encoder produced, so the comparison does not
        // depend on the two formats being interchangeable.
        _ours = _serializer.Serialize(_batch);
        _libraryBytes = MessagePackSerializer.Serialize(_batch, _library);
    }

    [BenchmarkCategory("Encode")]
    [Benchmark(Baseline = true)]
    public byte[] LibraryEncode() => MessagePackSerializer.Serialize(_batch, _library);

    [BenchmarkCategory("Encode")]
    [Benchmark]
    public byte[] EventSerializerEncode() => _serializer.Serialize(_batch);

    [BenchmarkCategory("Decode")]
    [Benchmark(Baseline = true)]
    public EventBatchDto LibraryDecode() => MessagePackSerializer.Deserialize<EventBatchDto>(_libraryBytes, _library);

    [BenchmarkCategory("Decode")]
    [Benchmark]
    public EventBatchDto EventSerializerDecode() => _serializer.Deserialize<EventBatchDto>(_ours);
}
