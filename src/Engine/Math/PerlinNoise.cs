namespace Fenrook.Engine;

/// <summary>
/// Gradient noise over the plane, in [0, 1], smooth, 0.5 on the integer lattice, repeating every
/// 256 units. The lattice's permutation is fixed, so the same point always gives the same value.
/// </summary>
public static class PerlinNoise
{
    private static readonly byte[] Permutation = BuildPermutation();

    public static float Noise(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return 0.5f;
        }

        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)(long)fx & 255;
        int iy = (int)(long)fy & 255;
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);

        var p = Permutation;
        int a = p[ix] + iy, b = p[ix + 1] + iy;
        float n00 = Gradient(p[a], dx, dy);
        float n10 = Gradient(p[b], dx - 1f, dy);
        float n01 = Gradient(p[a + 1], dx, dy - 1f);
        float n11 = Gradient(p[b + 1], dx - 1f, dy - 1f);
        float bottom = n00 + (u * (n10 - n00));
        float top = n01 + (u * (n11 - n01));
        float n = bottom + (v * (top - bottom));
        return EngineMath.Clamp01((n + 1f) * 0.5f);
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    // Eight directions: the diagonals reach 1 at a cell's centre, so the sum stays within [-1, 1].
    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle of 0..255, doubled so that lookups need no wrap.
        var values = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            values[i] = (byte)i;
        }

        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (values[i], values[j]) = (values[j], values[i]);
        }

        var table = new byte[514];
        for (int i = 0; i < 514; i++)
        {
            table[i] = values[i & 255];
        }

        return table;
    }
}
