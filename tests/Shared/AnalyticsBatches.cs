using Lumeno.Analytics.Shared.Common.Objects;

namespace Lumeno.Analytics.Fixtures;

/// <summary>
/// The analytics batch shared by the analytics tests and the benchmarks (linked into both), so
/// that the figures measured are for the data the tests check.
/// </summary>
internal static class AnalyticsBatches
{
    public static readonly DateTime NewYear2024 = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A batch as the event processor makes it: ten events with a few parameters and user properties.</summary>
    public static EventBatchDto Typical(int eventCount = 10, int seed = 1)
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
            "6f1c2d3e4a5b4c6d8e9f0a1b2c3d4e5f",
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
