using System.Numerics;

namespace Fenrook.Engine;

/// <summary>The pairs of one step and their contact points, in slots the solver stages share.</summary>
internal sealed class ContactSet
{
    private const int StartPairs = 64;
    private const int StartPoints = 256;

    // The slots grow with the busiest step; after this many steps (10 s at 50 Hz) they shrink back
    // to twice the most any of them needed, when that is at most a quarter of what they hold: one
    // pile-up does not keep its slots for the rest of the run.
    private const int TrimWindow = 500;

    private int _windowSteps;
    private int _windowPairs;
    private int _windowPoints;

    public SolverPair[] Pairs = new SolverPair[StartPairs];
    public ContactConstraint[] Points = new ContactConstraint[StartPoints];

    /// <summary>The points each pair reports to its events, in the pair's slots.</summary>
    public ContactPoint[] Reports = new ContactPoint[StartPoints];
    public int PairCount;
    public int PointCount;

    public void Clear()
    {
        // The slots are reused step after step: a pair left in one would keep its colliders (and
        // all their objects hold) alive long after they left the world.
        Array.Clear(Pairs, 0, PairCount);
        _windowPairs = Math.Max(_windowPairs, PairCount);
        _windowPoints = Math.Max(_windowPoints, PointCount);
        if (++_windowSteps >= TrimWindow)
        {
            Trim();
        }

        PairCount = 0;
        PointCount = 0;
    }

    public void EnsurePairCapacity(int points)
    {
        if (PairCount == Pairs.Length)
        {
            Array.Resize(ref Pairs, Pairs.Length * 2);
        }

        if (PointCount + points > Points.Length)
        {
            int size = Math.Max(Points.Length * 2, PointCount + points);
            Array.Resize(ref Points, size);
            Array.Resize(ref Reports, size);
        }
    }

    private void Trim()
    {
        int pairs = Math.Max(StartPairs, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, 2 * _windowPairs)));
        if (Pairs.Length >= 4 * pairs)
        {
            Pairs = new SolverPair[pairs];
        }

        int points = Math.Max(StartPoints, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, 2 * _windowPoints)));
        if (Points.Length >= 4 * points)
        {
            Points = new ContactConstraint[points];
            Reports = new ContactPoint[points];
        }

        _windowSteps = 0;
        _windowPairs = 0;
        _windowPoints = 0;
    }
}
