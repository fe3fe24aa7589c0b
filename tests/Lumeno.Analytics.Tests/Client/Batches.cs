/*
 * Builds event batches by hand, so that a test can choose the creation time, the id, the number of
 * events and the size of their values. One random source, started from the seed, fills the
 * parameter values in turn, so equal arguments give equal values; only a missing id makes two
 * batches differ, as it is replaced by a new GUID.
 */
using Lumeno.Analytics.Shared.Common.Objects;

namespace Lumeno.Analytics.Tests.Client;

/// <summary>Batches made directly for the cache.</summary>
internal static class Batches
{
    public static readonly DateTime Created = new(2024, 5, 17, 9, 3, 21, DateTimeKind.Utc);

    public static EventBatchDto Make(DateTime created, int events = 1, string? id = null, int parameters = 1, int valueLength = 4, int seed = 1)
    {
        var random = new Random(seed);
        var batch = new EventBatchDto(
            id ?? Guid.NewGuid().ToString("N"),
            "user-1",
            "pseudo-1",
            created,
            events,
            "Linux",
            new DeviceInfo("Desktop", "m", "os", null, null, "English", 0, false),
            new AppInfo("com.fenrook.game", "1.2.3"),
            created);
        for (var i = 0; i < events; i++)
        {
            var list = new List<EventParameter>();
            for (var p = 0; p < parameters; p++)
            {
                list.Add(new EventParameter("p" + p, RandomText(random, valueLength)));
            }

            batch.Events!.Add(new Event(created, "e" + i, list, null));
        }

        return batch;
    }

    /// <summary>Text that LZ4 cannot shrink, so sizes are predictable.</summary>
    public static string RandomText(Random random, int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            // The upper bound is exclusive, so the codes run from 33 to 126: printable ASCII
            // without the space, one byte each in UTF-8.
            chars[i] = (char)random.Next(33, 127);
        }

        return new string(chars);
    }
}
