using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using MessagePack;

namespace Lumeno.Analytics.Tests;

internal static class WireFixtures
{
    public static readonly DateTime NewYear2024 = Fixtures.AnalyticsBatches.NewYear2024;

    /// <summary>Options that encode without any frame, for looking at a record's own bytes.</summary>
    public static readonly MessagePackSerializerOptions PlainOptions =
        MessagePackSerializerOptions.Standard.WithResolver(EventResolver.Instance);

    public static byte[] Plain<T>(T value) => MessagePackSerializer.Serialize(value, PlainOptions);

    public static T FromPlain<T>(byte[] data) => MessagePackSerializer.Deserialize<T>(data, PlainOptions);

    /// <summary>A batch as the event processor makes it: ten events with a few parameters and user properties.</summary>
    public static EventBatchDto TypicalBatch(int eventCount = 10, int seed = 1) => Fixtures.AnalyticsBatches.Typical(eventCount, seed);
}
