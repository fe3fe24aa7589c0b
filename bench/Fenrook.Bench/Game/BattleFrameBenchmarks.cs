using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Fenrook.Battle;
using Fenrook.Battle.Cards.UI;
using Fenrook.Engine;
using Fenrook.Levels;

namespace Fenrook.Bench.Game;

/// <summary>
/// One frame of a busy battle on a real game level, headless, through the game's own scenes and
/// battle services: 8 characters a side in three squads, 10 shots in flight (re-launched as they
/// land: craters, explosions, knock-backs), health bars and floating numbers from the hits and
/// heals, the card reels laid out while the turn flow waits for the player's pick. The set-up
/// also prints a profile of 600 frames: the median, the share of frames that allocate, and the
/// time per frame phase.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BattleFrameBenchmarks
{
    private const float Frame = 1f / 60f;

    private static readonly (Team, int, string, int)[] Layout =
    [
        (Team.Player, 0, "game/characters/Bombardier", 3),
        (Team.Player, 1, "game/characters/Marksman", 3),
        (Team.Player, 2, "game/characters/Lancer", 2),
        (Team.Enemy, 0, "game/characters/Bombardier", 3),
        (Team.Enemy, 1, "game/characters/Whaler", 3),
        (Team.Enemy, 2, "game/characters/Marksman", 2),
    ];

    private GameBattle _battle = null!;
    private BusyBattlefield _field = null!;

    [Params("Plateau")]
    public string Level { get; set; } = "Plateau";

    [GlobalSetup]
    public void Setup()
    {
        _battle = new GameBattle(Level);
        _battle.StepUntil(() => _battle.Battle?.Resolve<LevelSelectionService>().CurrentLevel is not null, Frame, 1200, "the level is set up");
        _battle.StepUntil(() => _battle.BattleScene?.FindComponent<UICardSlotsView>(includeInactive: true)?.SceneObject.ActiveInHierarchy == true, Frame, 3600, "the card reels are shown");
        // The bot's first pick lands a moment after the reels come up; it counts towards its side.
        for (int i = 0; i < 600; i++)
        {
            _battle.Step(Frame);
        }

        _field = new BusyBattlefield(_battle.Battle!, AssetCatalog.For(_battle.Engine), Layout, 8, 10);
        _battle.StepUntil(
            () =>
            {
                _field.Tend();
                return _field.Count(Team.Player) == 8 && _field.Count(Team.Enemy) == 8 && _field.InFlight == 10;
            },
            Frame,
            1200,
            () => $"both sides stand with 8 characters and 10 shots fly (now {_field.Count(Team.Player)} v {_field.Count(Team.Enemy)}, {_field.InFlight} shots)");

        // Warm up: craters dug, pools filled, every kind of hit seen.
        for (int i = 0; i < 1800; i++)
        {
            BattleFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // After the measured runs, so the code is as the runs left it (jitted at its last tier).
        Profile(1200);
        SampleAllocations(3000);
        Console.WriteLine($"// {_battle.Log.Errors} error lines; {_field.Launched} shots launched; {_field.Count(Team.Player)} v {_field.Count(Team.Enemy)} standing");
        _battle.Dispose();
    }

    [Benchmark]
    public void BattleFrame()
    {
        _field.Tend();
        _battle.Step(Frame);
    }

    private void SampleAllocations(int frames)
    {
        using var sampler = new AllocationSampler();
        sampler.Start();
        for (int i = 0; i < frames; i++)
        {
            BattleFrame();
        }

        sampler.Stop();
        Console.WriteLine("// allocation samples (about one per 100 KB) over " + frames.ToString(CultureInfo.InvariantCulture) + " frames: "
            + string.Join(", ", sampler.Top(12).Select(t => $"{t.Type} {t.Samples}")));
    }

    private void Profile(int frames)
    {
        var probe = new FrameProbe(_battle.Engine);
        var times = new double[frames];
        int allocating = 0;
        long allocated = 0;
        double tending = 0;
        long tendBytes = 0;
        int quiet = 0, quietAllocating = 0;
        long quietBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            int launched = _field.Launched;
            int active = _field.Active;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            _field.Tend();
            long tended = Stopwatch.GetTimestamp();
            long tendedBytes = GC.GetAllocatedBytesForCurrentThread();
            _battle.Step(Frame);
            long end = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            long bytes = after - before;
            tendBytes += tendedBytes - before;
            probe.Close(tended, end, tendedBytes, after);
            tending += Stopwatch.GetElapsedTime(start, tended).TotalMilliseconds;
            times[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            allocated += bytes;
            allocating += bytes > 0 ? 1 : 0;

            // A frame in which no shot was launched, appeared or landed.
            if (launched == _field.Launched && active == _field.Active)
            {
                quiet++;
                quietAllocating += bytes > 0 ? 1 : 0;
                quietBytes += bytes;
            }
        }

        Array.Sort(times);
        var text = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(text, "// profile of {0} frames: median {1:F3} ms, p90 {2:F3} ms, max {3:F3} ms; {4} frames allocate, {5:F0} B a frame on average; the launches, spawns and heals before the step {6:F3} ms and {7:F0} B a frame", frames, times[frames / 2], times[frames * 9 / 10], times[^1], allocating, allocated / (double)frames, tending / frames, tendBytes / (double)frames));
        Console.WriteLine(string.Format(text, "// {0} frames without a shot launched, appearing or landing: {1} allocate, {2:F0} B a frame on average; the {3} others {4:F0} B a frame", quiet, quietAllocating, quietBytes / (double)Math.Max(quiet, 1), frames - quiet, (allocated - quietBytes) / (double)Math.Max(frames - quiet, 1)));
        for (int i = 0; i < FrameProbe.PhaseList.Count; i++)
        {
            Console.WriteLine(string.Format(text, "//   from {0,-12} {1:F3} ms, {2,6:F0} B a frame", FrameProbe.PhaseList[i], probe.Totals[i] / frames, probe.Bytes[i] / (double)frames));
        }
    }
}
