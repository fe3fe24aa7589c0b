namespace Fenrook.Engine;

/// <summary>The arithmetic a value tween needs for one value type.</summary>
internal interface ITweenMath<T>
{
    /// <summary>a to b at t; t may leave [0, 1] under the Back and Elastic eases.</summary>
    static abstract T LerpUnclamped(T a, T b, float t);

    /// <summary>The value reached after the change from start to end has been applied the given number of times.</summary>
    static abstract T Repeat(T start, T end, int times);
}
