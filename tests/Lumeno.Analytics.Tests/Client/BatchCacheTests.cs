/*
 * Tests EventBatchCache, which keeps event batches in memory and as files until they are removed.
 * Each test that needs a cache starts its own ClientHarness for the folder, clock and log, drives
 * the cache through saving, reading, removing or cleaning up, and then checks both what the cache
 * offers and what lies in the folder. Many checks rest on the file name, a creation time to the
 * second followed by the batch id, because age and order are taken from it. The harness's
 * StoredFiles leaves out the ".lock" file, so tests that care about it list the folder themselves.
 */
using System.Globalization;
using Fenrook.Engine;
using Lumeno.Analytics.Client.Sender;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;

namespace Lumeno.Analytics.Tests.Client;

public sealed class BatchCacheTests
{
    /// <summary>
    /// Works out the expected bytes apart from the cache; a stored file must equal them exactly.
    /// </summary>
    private readonly EventSerializer _serializer = new();

    /// <summary>
    /// These cultures bring other default calendars: under th-TH, culture-bound formatting would
    /// write 2024 as 2567, and names would no longer sort or expire by date.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void File_names_use_the_gregorian_calendar_whatever_the_culture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.Equal("2024-05-17-09-03-21_0123abcd", EventBatchCache.FormatFileName(Batches.Created, "0123abcd"));
            var batch = Batches.Make(Batches.Created, id: "ff");
            Assert.Equal(Path.Combine("dir", "2024-05-17-09-03-21_ff"), EventBatchCache.GetCachePath("dir", batch));
        }
        finally
        {
            // Restored even if an assertion fails, so the culture does not leak into later tests.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public async Task Saving_writes_whole_files_in_memory_and_on_disk_and_skips_empty_batches()
    {
        await using var harness = await ClientHarness.StartAsync();
        var cache = harness.Cache();
        var batch = Batches.Make(Batches.Created, events: 3, id: new string('a', 32));

        // The empty batch comes first to show that it is skipped without stopping the one after it
        // or making the save fail.
        Assert.True(await cache.SaveAsync([Batches.Make(Batches.Created, events: 0), batch], CancellationToken.None));

        var name = "2024-05-17-09-03-21_" + new string('a', 32);
        Assert.Equal([name], harness.StoredFiles());
        var bytes = await File.ReadAllBytesAsync(Path.Combine(harness.CacheDirectory, name));
        Assert.Equal(_serializer.Serialize(batch), bytes);
        // A leftover ".tmp" would mean that a write was not finished.
        Assert.DoesNotContain(Directory.GetFiles(harness.CacheDirectory), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        // The name handed out is the full path, and the data is the same bytes as on disk.
        var (next, data) = await cache.GetNextAsync(CancellationToken.None);
        Assert.Equal(Path.Combine(harness.CacheDirectory, name), next);
        Assert.Equal(bytes, data);
    }

    [Fact]
    public async Task The_hundredth_batch_evicts_the_oldest_from_memory_only()
    {
        await using var harness = await ClientHarness.StartAsync();
        var cache = harness.Cache();
        // One second apart, so the age order is certain and batches[0] is the oldest.
        var batches = Enumerable.Range(0, 100).Select(i => Batches.Make(Batches.Created.AddSeconds(i))).ToList();

        await cache.SaveAsync(batches, CancellationToken.None);

        // The hundredth batch pushes one out of memory, yet all hundred files stay on disk.
        Assert.Equal(99, cache.MemoryCount);
        Assert.Equal(100, harness.StoredFiles().Length);
        // Memory is served before disk: batches[1] is offered although the older batches[0] still
        // has a file.
        var (next, _) = await cache.GetNextAsync(CancellationToken.None);
        Assert.EndsWith(batches[1].BatchId!, next, StringComparison.Ordinal);
        // Runs 99 times to empty the memory. Reading alone does not take a batch out, so the one
        // read above is offered again in the first round.
        for (var i = 1; i < 100; i++)
        {
            var (name, _) = await cache.GetNextAsync(CancellationToken.None);
            await cache.RemoveAsync(name!, CancellationToken.None);
        }

        // With memory empty the cache falls back to the folder, where only the evicted batch is
        // left.
        var (fromDisk, _) = await cache.GetNextAsync(CancellationToken.None);
        Assert.EndsWith(batches[0].BatchId!, fromDisk, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_batch_too_large_is_split_until_each_part_fits_and_a_single_oversized_event_is_dropped()
    {
        await using var harness = await ClientHarness.StartAsync();
        var cache = harness.Cache();
        var large = Batches.Make(Batches.Created, events: 10, parameters: 25, valueLength: 100);
        // Checks the setup: 10 events with 25 values of 100 characters make 25,000 characters, but
        // only the serialized size counts against the limit.
        Assert.True(_serializer.Serialize(large).Length > EventBatchCache.MaxSerializedBatchSize);
        // A single event with 200 values of 100 characters cannot be split any further, so it has
        // to be dropped.
        var huge = Batches.Make(Batches.Created.AddSeconds(1), events: 1, parameters: 200, valueLength: 100, seed: 2);

        // Dropping the oversized event does not make the save fail; the error count at the end
        // shows it.
        Assert.True(await cache.SaveAsync([large, huge], CancellationToken.None));

        var stored = harness.StoredFiles().Select(n => File.ReadAllBytes(Path.Combine(harness.CacheDirectory, n))).ToArray();
        Assert.True(stored.Length >= 2);
        Assert.All(stored, bytes => Assert.InRange(bytes.Length, 1, EventBatchCache.MaxSerializedBatchSize));
        var parts = stored.Select(b => _serializer.Deserialize<EventBatchDto>(b)).ToArray();
        // The parts share one creation time and differ by id, so their file order says nothing
        // about event order. Sorting by name makes the lists comparable, and a lost or doubled
        // event still fails; it needs the names in large to be in ordinal order already.
        Assert.Equal(large.Events!.Select(e => e.Name), parts.OrderBy(p => p.Events![0].Name, StringComparer.Ordinal).SelectMany(p => p.Events!).Select(e => e.Name).Order(StringComparer.Ordinal));
        Assert.All(parts, p => Assert.Equal(("user-1", "pseudo-1"), (p.UserId, p.UserPseudoId)));
        // Each part needs an id of its own, different from the one of the whole batch: with the
        // same time and id, parts would share one file name and overwrite each other.
        Assert.Equal(parts.Length, parts.Select(p => p.BatchId).Distinct().Count());
        Assert.DoesNotContain(parts, p => p.BatchId == large.BatchId);
        Assert.Equal(1, harness.ErrorCount("Event data exceeds max length: "));
    }

    [Fact]
    public async Task A_failed_write_keeps_the_batch_in_memory_and_the_next_flush_writes_it()
    {
        await using var harness = await ClientHarness.StartAsync();
        var disk = new ScriptedFileStore();
        var cache = harness.Cache(files: disk);
        // Only the first write fails; the later flush goes through.
        disk.FailWrites(1);
        var batch = Batches.Make(Batches.Created);

        // True despite the failed write, because the batch is still held in memory.
        Assert.True(await cache.SaveAsync([batch], CancellationToken.None));

        // Looks at the folder directly, so that a partial or temporary file left by the failed
        // write would be found too.
        Assert.DoesNotContain(Directory.GetFiles(harness.CacheDirectory), f => !f.EndsWith(".lock", StringComparison.Ordinal));
        Assert.Equal(1, harness.ErrorCount("Failed to write batch file, will retry: "));
        Assert.Equal(0, harness.ErrorCount("discarded"));
        Assert.Equal(1, cache.MemoryCount);

        // Saving an empty list still flushes, so batches that wait for the disk are written
        // without new events.
        await cache.SaveAsync([], CancellationToken.None);
        Assert.Single(harness.StoredFiles());
        Assert.Equal(_serializer.Serialize(batch), File.ReadAllBytes(Path.Combine(harness.CacheDirectory, harness.StoredFiles()[0])));
    }

    [Fact]
    public async Task Files_that_do_not_decode_are_deleted_and_the_next_good_one_is_offered()
    {
        await using var harness = await ClientHarness.StartAsync();
        // No cache exists yet that could have made the folder.
        Directory.CreateDirectory(harness.CacheDirectory);
        var good = Batches.Make(Batches.Created, events: 4);
        var goodBytes = _serializer.Serialize(good);
        // Three kinds of damage, all in the same second as the good batch: a file cut in half, an
        // empty one and one starting with 0xc1, which MessagePack never uses.
        File.WriteAllBytes(Path.Combine(harness.CacheDirectory, "2024-05-17-09-03-21_0truncated"), goodBytes.AsSpan(0, goodBytes.Length / 2).ToArray());
        File.WriteAllBytes(Path.Combine(harness.CacheDirectory, "2024-05-17-09-03-21_1empty"), []);
        File.WriteAllBytes(Path.Combine(harness.CacheDirectory, "2024-05-17-09-03-21_2garbage"), [0xc1, 0xc1, 0x00]);
        File.WriteAllBytes(Path.Combine(harness.CacheDirectory, EventBatchCache.GetCachePath(string.Empty, good)), goodBytes);
        File.WriteAllBytes(Path.Combine(harness.CacheDirectory, "left-by-a-kill.tmp"), [1, 2, 3]);
        var cache = harness.Cache();

        var (name, data) = await cache.GetNextAsync(CancellationToken.None);

        Assert.EndsWith(good.BatchId!, name, StringComparison.Ordinal);
        Assert.Equal(goodBytes, data);
        await cache.RemoveAsync(name!, CancellationToken.None);
        // A pair of nulls means that neither memory nor disk has anything left.
        Assert.Equal((null, null), await cache.GetNextAsync(CancellationToken.None));
        Assert.Empty(harness.StoredFiles());
        // The stray ".tmp" file is gone as well, and only the lock remains.
        Assert.Equal([".lock"], Directory.GetFiles(harness.CacheDirectory).Select(Path.GetFileName));
        // Three and not four: the ".tmp" file is removed without this error. Counting after the
        // second read makes the result hold wherever the good id sorts among the damaged names.
        Assert.Equal(3, harness.ErrorCount("Failed to read cached batch, deleted: "));
    }

    [Fact]
    public async Task Cleanup_removes_expired_files_then_the_oldest_beyond_the_size_limit()
    {
        await using var harness = await ClientHarness.StartAsync();
        Directory.CreateDirectory(harness.CacheDirectory);
        var now = harness.Clock.UtcNow;
        // Zeros are no valid batch, and yet the fresh files survive below: cleanup goes by name
        // and size and does not decode.
        var megabyte = new byte[1 << 20];
        void Put(DateTime time, string id) => File.WriteAllBytes(Path.Combine(harness.CacheDirectory, EventBatchCache.FormatFileName(time, id)), megabyte);
        // Four days old, beyond the lifetime, so these go whatever the total size is.
        for (var i = 0; i < 4; i++)
        {
            Put(now.AddDays(-4).AddMinutes(i), "old" + i);
        }

        for (var i = 0; i < 8; i++)
        {
            Put(now.AddHours(-i), "fresh" + i);
        }

        var cache = harness.Cache();
        await cache.CleanupAsync(CancellationToken.None);
        // The eight fresh files of 1 MiB each fit within the size limit, so only the expired ones
        // were removed.
        Assert.Equal(8, harness.StoredFiles().Length);
        Assert.DoesNotContain(harness.StoredFiles(), n => n.Contains("_old", StringComparison.Ordinal));

        // Four more make 12 MiB. They are written last but carry the oldest times, so their
        // removal shows that age comes from the name and not from the file's write time.
        for (var i = 8; i < 12; i++)
        {
            Put(now.AddHours(-i), "fresh" + i);
        }

        await cache.CleanupAsync(CancellationToken.None);
        var left = harness.StoredFiles();
        Assert.Equal(8, left.Length);
        // The time takes 19 characters and the underscore one, so the id starts at index 20.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "fresh" + i).Order(StringComparer.Ordinal), left.Select(n => n[20..]).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task In_the_threshold_second_ids_before_any_expire_and_ids_after_it_stay()
    {
        await using var harness = await ClientHarness.StartAsync();
        Directory.CreateDirectory(harness.CacheDirectory);
        foreach (var id in new[] { "0f", "af", "bf", "ff" })
        {
            File.WriteAllBytes(Path.Combine(harness.CacheDirectory, EventBatchCache.FormatFileName(Batches.Created, id)), [1]);
        }

        // The threshold falls half a second into the files' second.
        var settings = ClientHarness.FastSettings();
        // Now minus this lifetime gives Created plus 0.5 seconds. Names hold whole seconds, so the
        // time alone cannot decide for files of that second.
        settings.DiskCacheLifetime = harness.Clock.UtcNow - Batches.Created - TimeSpan.FromSeconds(0.5);
        var cache = harness.Cache(settings);
        await cache.CleanupAsync(CancellationToken.None);

        // Within that second the id decides, in text order: the cut falls between "af" and "bf".
        Assert.Equal(["bf", "ff"], harness.StoredFiles().Select(n => n[20..]));
    }

    [Fact]
    public async Task With_disk_caching_off_nothing_is_written_read_or_deleted()
    {
        await using var harness = await ClientHarness.StartAsync();
        Directory.CreateDirectory(harness.CacheDirectory);
        // Five years old, so cleanup would delete it if it touched the disk.
        File.WriteAllBytes(Path.Combine(harness.CacheDirectory, EventBatchCache.FormatFileName(Batches.Created.AddYears(-5), "x")), [1]);
        var settings = ClientHarness.FastSettings();
        settings.CanDiskCache = false;
        var cache = harness.Cache(settings);

        await cache.SaveAsync([Batches.Make(Batches.Created)], CancellationToken.None);
        await cache.CleanupAsync(CancellationToken.None);

        // Still one file: the old one was not deleted and the new batch was not written.
        Assert.Single(harness.StoredFiles());
        // A missing file gives a pair of nulls and does not throw.
        Assert.Equal((null, null), await cache.ReadAsync(Path.Combine(harness.CacheDirectory, "missing"), CancellationToken.None));
        // The folder is not even locked when disk caching is off.
        Assert.False(File.Exists(Path.Combine(harness.CacheDirectory, ".lock")));
        Assert.Equal(1, cache.MemoryCount);
    }

    [Fact]
    public async Task A_second_cache_over_a_held_folder_keeps_its_batches_in_memory_and_warns_once()
    {
        await using var harness = await ClientHarness.StartAsync();
        var first = harness.Cache();
        // Must come before the second cache's first save, since this is what makes the first cache
        // hold the folder.
        await first.SaveAsync([Batches.Make(Batches.Created)], CancellationToken.None);
        var second = harness.Cache();

        await second.SaveAsync([Batches.Make(Batches.Created.AddSeconds(1))], CancellationToken.None);
        // Saved a second time to show that the warning is not repeated.
        await second.SaveAsync([Batches.Make(Batches.Created.AddSeconds(2))], CancellationToken.None);
        // Removes the first cache's only file, so any file found below would have to come from the
        // second cache.
        await first.RemoveAsync((await first.GetNextAsync(CancellationToken.None)).Name!, CancellationToken.None);

        Assert.Empty(harness.StoredFiles());
        Assert.Equal(2, second.MemoryCount);
        Assert.Equal(1, harness.Log.Count(LogSink.Warning, l => l.Contains("used by another process", StringComparison.Ordinal)));
        // Without the folder, the second cache still offers its batches from memory.
        var (fromSecond, _) = await second.GetNextAsync(CancellationToken.None);
        Assert.NotNull(fromSecond);
    }
}
