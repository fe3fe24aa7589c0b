/*
 * Kills a child process again and again at random moments while it works on one data folder, and
 * checks that the batches it stored survive whole. After a kill the test decodes the batch files
 * left behind and notes their ids. A last child in "drain" mode then has to empty the folder, and
 * the noted ids are compared with what the test back end received. A batch may arrive twice, but
 * none may be lost.
 */
using System.Diagnostics;
using Lumeno.Analytics.Shared.Common.Objects;
using Lumeno.Analytics.Shared.Common.Serialization;
using Lumeno.Analytics.Tests.Backend;
using Xunit.Abstractions;

namespace Lumeno.Analytics.Tests.Client;

public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    /// <summary>
    /// Number of kills; it also bounds the duplicates allowed and the least number of batches that
    /// must have been seen.
    /// </summary>
    private const int Runs = 50;

    [Fact]
    public async Task Batches_stored_by_killed_processes_all_reach_the_back_end_whole()
    {
        await using var backend = await TestBackend.StartAsync();
        var dataDirectory = Directory.CreateTempSubdirectory("lumeno-crash-").FullName;
        var folder = Path.Combine(dataDirectory, "LnAnalytics");
        var serializer = new EventSerializer();
        // The fixed seed repeats the same delays in every test run, though the child's own timing
        // still varies.
        var random = new Random(20261226);
        // A file can outlive several kills and be read again in later rounds; the set counts its
        // batch once.
        var stored = new HashSet<string>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        try
        {
            for (var run = 0; run < Runs; run++)
            {
                using (var child = await StartChildAsync("append", dataDirectory, backend.Address))
                {
                    // Waits 0 to 299 ms after the child reported ready, so that kills hit
                    // different moments of its work.
                    await Task.Delay(random.Next(0, 300));
                    child.Kill(entireProcessTree: true);
                    // The folder is read only once the process is gone, so no file changes while
                    // it is being checked.
                    await child.WaitForExitAsync();
                }

                // What a killed process left: every batch file decodes; temporary files are its half-writes.
                foreach (var path in Directory.Exists(folder) ? Directory.GetFiles(folder) : [])
                {
                    var name = Path.GetFileName(path);
                    if (name.EndsWith(".tmp", StringComparison.Ordinal) || name == ".lock")
                    {
                        continue;
                    }

                    var batch = serializer.Deserialize<EventBatchDto>(await File.ReadAllBytesAsync(path));
                    // The file name ends with the batch id, so a file whose content belongs to
                    // another batch fails here.
                    Assert.EndsWith(batch.BatchId!, name, StringComparison.Ordinal);
                    Assert.NotEmpty(batch.Events!);
                    stored.Add(batch.BatchId!);
                }
            }

            output.WriteLine($"kills done after {clock.Elapsed.TotalSeconds:F1} s, {Directory.GetFiles(folder).Length} files left");
            using (var drain = await StartChildAsync("drain", dataDirectory, backend.Address))
            {
                await drain.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(25));
                // A drain that ends with another exit code fails the test before the batches are
                // compared.
                Assert.Equal(0, drain.ExitCode);
            }

            var received = backend.Batches;
            var missing = stored.Where(id => !received.ContainsKey(id)).ToArray();
            output.WriteLine($"drained after {clock.Elapsed.TotalSeconds:F1} s; {missing.Length} of {stored.Count} missing; {received.Count} received; left {Directory.GetFiles(folder).Length}");
            Assert.Empty(missing);
            // Temporary files count as well: after the drain nothing but the lock file may remain.
            Assert.DoesNotContain(Directory.GetFiles(folder), f => !f.EndsWith(".lock", StringComparison.Ordinal));
            var requests = backend.EventRequests.Count;
            // Received batches are keyed by id, so a repeated send adds a request but no entry:
            // 120 requests for 118 batches give 2 duplicates.
            var duplicates = requests - received.Count;
            output.WriteLine($"{Runs} kills, {stored.Count} batches seen on disk, {received.Count} received, {duplicates} sent twice, {clock.Elapsed.TotalSeconds:F1} s");

            // At most one batch is between its send and its removal when a process dies.
            Assert.InRange(duplicates, 0, Runs);
            // Guards against an empty success: with nothing stored, nothing could be missing
            // either.
            Assert.True(stored.Count > Runs, "the kills should have left batches to send");
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    /// <summary>
    /// Returns only after the child has printed "ready", so the kill delay does not include the
    /// start of the runtime. The caller owns the process and must dispose it.
    /// </summary>
    private static async Task<Process> StartChildAsync(string mode, string dataDirectory, string address)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Lumeno.Analytics.CrashChild.dll"), mode, dataDirectory },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["LUMENO_ANALYTICS_ADDRESS"] = address;
        var child = Process.Start(start)!;
        // Error output is read and thrown away, because a full pipe would block the child.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("ready", ready);
        return child;
    }
}
