using System.Numerics;

namespace Fenrook.Engine;

/// <summary>The pairs of one step and their contact points, in slots the solver stages share.</summary>
internal sealed class ContactSet
{
    public SolverPair[] Pairs = new SolverPair[64];
    public ContactConstraint[] Points = new ContactConstraint[256];

    /// <summary>The points each pair reports to its events, in the pair's slots.</summary>
    public ContactPoint[] Reports = new ContactPoint[256];
    public int PairCount;
    public int PointCount;

    public void Clear()
    {
        // The slots are reused step after step: a pair left in one would keep its colliders (and
        // all their objects hold) alive long after they left the world.
        Array.Clear(Pairs, 0, PairCount);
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
}
