using System.Diagnostics;
using Fenrook.Engine;
using Xunit.Abstractions;

namespace Fenrook.Game.Tests.Battle.Game;

/// <summary>
/// Battles in a row in one headless engine through the app's own scenes and content, both sides
/// decided by the bot's rules, two battles a level in the short form; FENROOK_SOAK_BATTLES sets
/// another count (200 for the long form).
/// </summary>
public class GameSoakTests(ITestOutputHelper output)
{
    public const string Variable = "FENROOK_SOAK_BATTLES";
    private const int DefaultBattles = 12;
    private const int SettledAfter = 10;
    private const int AudioSourceCap = 64;

    // Below this the heap is weighed but not judged: two battles after the reference are noise, not a trend.
    private const int HeapJudgedFrom = 50;

    [Fact]
    public void Battles_in_a_row_end_cleanly_and_leave_nothing_behind()
    {
        int battles = int.TryParse(Environment.GetEnvironmentVariable(Variable), out int n) && n > 0 ? n : DefaultBattles;
        // The heap is weighed at battle 20 (at battle 10 in the short form, once every level has run) and at the last.
        int heapReference = Math.Max(1, Math.Min(20, battles - 2));
        using var session = new GameSession(seed: 2028);
        var app = session.App;
        var levels = new List<string>();
        var censuses = new List<(string? Level, EngineCensus Census)>();
        long referenceHeap = 0;
        long lastHeap = 0;
        int played = 0;

        // Two battles a level: the sequence index of the save picks the next one (3 and on draw a random level).
        session.OnBattleEnded = () => app.GameState.GameState.PlayerState.CurrentSequentialLevelIndex = ++played / 2 % 6;
        var clock = Stopwatch.StartNew();
        for (int battle = 1; battle <= battles; battle++)
        {
            string? level = null;
            session.PlayBattle(() => level ??= session.CurrentLevelName());
            levels.Add(level ?? "(none)");
            var faults = app.Host.Log.Entries.Where(e => e.Sink is LogSink.Error or LogSink.Exception).ToList();
            Assert.True(faults.Count == 0, $"Battle {battle} on {level} (seed {session.Seed}) logged:{Environment.NewLine}{string.Join(Environment.NewLine, faults.Select(f => $"[{f.Sink}] {f.Message} {f.Exception}"))}");

            // What the test itself keeps would grow the heap: the log and the events are checked, then dropped.
            app.Host.Log.Clear();
            app.Events.Events.Clear();

            // Counted once the next battle's scene has replaced this one.
            var ended = session.PlayedScene;
            app.Host.StepUntil(() => app.BattleScene is { IsLoaded: true } next && !ReferenceEquals(next, ended), 120, "the next battle scene");

            // Nor may the test's own hold on the ended battle count against the heap.
            ended = null;
            session.ForgetPlayedBattle();
            censuses.Add((session.CurrentLevelName(), EngineCensus.Take(app.Host.Engine)));
            if (Environment.GetEnvironmentVariable("FENROOK_SOAK_HEAPS") is not null)
            {
                output.WriteLine($"heap after battle {battle} ({level}): {FullHeap() / 1024} KiB");
            }

            if (battle == heapReference || battle == battles)
            {
                long heap = FullHeap();
                referenceHeap = battle == heapReference ? heap : referenceHeap;
                lastHeap = heap;
            }
        }

        output.WriteLine($"allocated {GC.GetTotalAllocatedBytes() / 1048576} MiB, GCs {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalSeconds:F1} s");
        output.WriteLine($"{battles} battles in {clock.Elapsed.TotalSeconds:F1} s of wall time, {app.Host.Time.Time:F0} s of game time; heap {referenceHeap / 1024} KiB at battle {heapReference}, {lastHeap / 1024} KiB at the end");
        output.WriteLine(string.Join(", ", levels.Select((l, i) => $"{l} {(i == 0 ? session.EndedAt[0] : session.EndedAt[i] - session.EndedAt[i - 1]):F0}s")));
        for (int i = 0; i < censuses.Count; i++)
        {
            output.WriteLine($"{i + 1}: {censuses[i].Level ?? "-"} {censuses[i].Census}");
        }

        Assert.Equal(battles, session.EndedAt.Count);
        Assert.Equal(battles, app.BattlesEnded);
        // The sequence plays in order; the random phase draws, so the short form sees some of it and the long form all.
        Assert.Subset(levels.ToHashSet(), new HashSet<string> { "Meadow", "Hillside", "Valley" });
        if (battles >= HeapJudgedFrom)
        {
            Assert.Equal(["Dunes", "Hillside", "Meadow", "Plateau", "Ridges", "Valley"], levels.Distinct().Order());
        }
        else
        {
            Assert.True(levels.Distinct().Count() >= 4, "the random phase was played: " + string.Join(", ", levels));
        }

        // Counts at the same point of every battle stop growing once the first ten have run.
        for (int i = SettledAfter; i < censuses.Count; i++)
        {
            var (level, census) = censuses[i];
            var earlier = censuses.Take(SettledAfter).Where(c => c.Level == level).Select(c => c.Census).ToList();
            if (earlier.Count == 0)
            {
                earlier = [.. censuses.Take(SettledAfter).Select(c => c.Census)];
            }

            // The audio pool keeps its most concurrent sounds; it may rise, within a bound.
            Assert.True(census.AudioSources <= AudioSourceCap, $"After battle {i + 1}: {census.AudioSources} pooled audio sources");
            var most = EngineCensus.Max(earlier);
            var grown = census.GrownSince(most).ToList();
            Assert.True(grown.Count == 0, $"After battle {i + 1} ({level ?? "no level yet"}): {string.Join("; ", grown)}");
        }

        if (battles >= HeapJudgedFrom)
        {
            Assert.True(lastHeap <= referenceHeap * 1.1, $"Heap {lastHeap / 1024} KiB at battle {battles} against {referenceHeap / 1024} KiB at battle {heapReference}");
        }
    }

    private static long FullHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
