using System.Numerics;

namespace Fenrook.Engine;

/// <summary>The running engine's shared random generator, for game code.</summary>
public static class GameRandom
{
    private static RandomGenerator Generator => RandomGenerator.Current;

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => Generator.Value;

    /// <summary>An integer in [min, max): the top is excluded.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Generator.Range(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => Generator.Range(minInclusive, maxInclusive);

    public static Vector3 InsideUnitSphere => Generator.InsideUnitSphere();

    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle();

    public static Vector3 OnUnitSphere => Generator.OnUnitSphere();

    /// <summary>Restarts the shared sequence from a seed.</summary>
    public static void InitState(int seed) => Generator.Reseed(seed);
}
