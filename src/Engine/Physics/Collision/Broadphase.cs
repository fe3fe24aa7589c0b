namespace Fenrook.Engine;

/// <summary>
/// Sort and sweep along x over the colliders' fat boxes. The order persists between steps, so the
/// insertion sort that keeps it usually has little to do.
/// </summary>
internal sealed class Broadphase
{
    private readonly List<PhysicsCollider> _proxies = [];

    public int Count => _proxies.Count;

    public void Add(PhysicsCollider c)
    {
        if (c.ProxyIndex >= 0)
        {
            return;
        }

        c.ProxyIndex = _proxies.Count;
        _proxies.Add(c);
    }

    public void Remove(PhysicsCollider c)
    {
        int i = c.ProxyIndex;
        if (i < 0)
        {
            return;
        }

        // Keep the sorted order: shift the tail down by one.
        _proxies.RemoveAt(i);
        for (int k = i; k < _proxies.Count; k++)
        {
            _proxies[k].ProxyIndex = k;
        }

        c.ProxyIndex = -1;
    }

    /// <summary>Sorts by the boxes' lower x, ties by id so that the order never depends on history.</summary>
    public void Sort()
    {
        var list = _proxies;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Before(item, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i].ProxyIndex = i;
        }
    }

    /// <summary>Every pair of overlapping fat boxes for which the filter says yes.</summary>
    public void FindPairs(Func<PhysicsCollider, PhysicsCollider, bool> filter, List<(PhysicsCollider A, PhysicsCollider B)> pairs)
    {
        var list = _proxies;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            float maxX = a.FatMax.X;
            for (int j = i + 1; j < list.Count; j++)
            {
                var b = list[j];
                if (b.FatMin.X > maxX)
                {
                    break;
                }

                if (a.FatMin.Y > b.FatMax.Y || a.FatMax.Y < b.FatMin.Y || a.FatMin.Z > b.FatMax.Z || a.FatMax.Z < b.FatMin.Z)
                {
                    continue;
                }

                var (first, second) = a.Id < b.Id ? (a, b) : (b, a);
                if (filter(first, second))
                {
                    pairs.Add((first, second));
                }
            }
        }
    }

    private static bool Before(PhysicsCollider x, PhysicsCollider y) =>
        x.FatMin.X < y.FatMin.X || (x.FatMin.X == y.FatMin.X && x.Id < y.Id);
}
