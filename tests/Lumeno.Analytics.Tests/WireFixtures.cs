using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using MessagePack;

namespace Lumeno.Analytics.Tests;

internal static class WireFixtures
{
    public static readonly DateTime NewYear2024 = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Options that encode without any frame, for looking at a record's own bytes.</summary>
    public static readonly MessagePackSerializerOptions PlainOptions =
        MessagePackSerializerOptions.Standard.WithResolver(EventResolver.Instance);

    public static byte[] Plain<T>(T value) => MessagePackSerializer.Serialize(value, PlainOptions);

    public static T FromPlain<T>(byte[] data) => MessagePackSerializer.Deserialize<T>(data, PlainOptions);

    /// <summary>A batch as the event processor makes it: ten events with a few parameters and user properties.</summary>
    public static EventBatchDto TypicalBatch(int eventCount = 10, int seed = 1)
    {
        var random = new Random(seed);
        var userProperties = new List<EventParameter>
        {
            new("ga_session_number", 3),
            new("install_version", "1.4.2"),
            new("ab_test_name", "control"),
            new("battles_completed", 12),
        };
        var batch = new EventBatchDto(
            Guid.Parse("6f1c2d3e-4a5b-4c6d-8e9f-0a1b2c3d4e5f").ToString("N"),
            "0d9e8f7a-6b5c-4d3e-2f1a-0b9c8d7e6f5a",
            "f4e3d2c1b0a9",
            NewYear2024,
            eventCount,
            "android",
            new DeviceInfo("phone", "Pixel 7", "Android OS 14 / API-34", "vendor-1234", "ad-5678", "en-GB", 3600, false),
            new AppInfo("com.fenrook.artillery", "1.4.2"),
            NewYear2024.AddDays(-30));
        for (var i = 0; i < eventCount; i++)
        {
            var parameters = new List<EventParameter>
            {
                new("time_in_game", random.Next(0, 100_000)),
                new("session_duration", (float)(random.NextDouble() * 1000)),
                new("is_online", true),
                new("level_name", "level_" + random.Next(1, 40)),
                new("avg_fps", 59.5),
            };
            batch.Events!.Add(new Event(NewYear2024.AddSeconds(i * 7.25), "battle_finish", parameters, userProperties));
        }

        return batch;
    }
}
