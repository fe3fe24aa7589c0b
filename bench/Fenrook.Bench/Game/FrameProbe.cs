using System.Diagnostics;
using Fenrook.Engine;

namespace Fenrook.Bench.Game;

/// <summary>
/// Stopwatch splits of a frame without touching the engine: a hook first in every phase stamps the
/// time, so each split is the work from that phase's start to the next one's (the components' own
/// calls between phases fall into the split before them).
/// </summary>
internal sealed class FrameProbe : IFrameHook
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();

    private readonly long[] _stamps = new long[Phases.Length];
    private readonly long[] _bytes = new long[Phases.Length];
    private readonly bool[] _ran = new bool[Phases.Length];

    public FrameProbe(GameEngine engine)
    {
        foreach (var phase in Phases)
        {
            engine.Loop.Add(phase, int.MinValue, this);
        }

        Totals = new double[Phases.Length];
        Bytes = new long[Phases.Length];
    }

    /// <summary>Milliseconds summed per phase split over the frames measured.</summary>
    public double[] Totals { get; }

    /// <summary>Bytes allocated on the frame's thread per phase split over the frames measured.</summary>
    public long[] Bytes { get; }

    public static IReadOnlyList<FramePhase> PhaseList => Phases;

    public void Run(FramePhase phase)
    {
        // The fixed phases run once per fixed step: the first stamp of a frame counts.
        int i = (int)phase;
        if (!_ran[i])
        {
            _stamps[i] = Stopwatch.GetTimestamp();
            _bytes[i] = GC.GetAllocatedBytesForCurrentThread();
            _ran[i] = true;
        }
    }

    /// <summary>Adds the splits of the frame that ran between <paramref name="start"/> and <paramref name="end"/>.</summary>
    public void Close(long start, long end, long startBytes, long endBytes)
    {
        long previous = start;
        long previousBytes = startBytes;
        int previousPhase = -1;
        for (int i = 0; i < Phases.Length; i++)
        {
            if (!_ran[i])
            {
                continue;
            }

            if (previousPhase >= 0)
            {
                Totals[previousPhase] += Stopwatch.GetElapsedTime(previous, _stamps[i]).TotalMilliseconds;
                Bytes[previousPhase] += _bytes[i] - previousBytes;
            }
            else
            {
                // Poll, start calls and the Early hooks' lead-in count as Early.
                Totals[i] += Stopwatch.GetElapsedTime(start, _stamps[i]).TotalMilliseconds;
                Bytes[i] += _bytes[i] - startBytes;
            }

            previous = _stamps[i];
            previousBytes = _bytes[i];
            previousPhase = i;
            _ran[i] = false;
        }

        if (previousPhase >= 0)
        {
            Totals[previousPhase] += Stopwatch.GetElapsedTime(previous, end).TotalMilliseconds;
            Bytes[previousPhase] += endBytes - previousBytes;
        }
    }
}
