using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Navigation;

/// <summary>A stand-in for the terrain: a height function sampled on a grid, changeable between builds.</summary>
internal sealed class TestGround : Component, INavigationHeightSource
{
    public const float Size = 40f;
    public const int Resolution = 129;

    public Func<float, float, float> Height { get; set; } = static (_, _) => 0f;

    public int Copies { get; private set; }

    public NavigationHeightGrid CopyNavigationHeights()
    {
        Copies++;
        return NavigationHeightGrid.FromFunction(new Vector3(-Size / 2f, 0f, -Size / 2f), new Vector2(Size), Resolution, Resolution, Height);
    }

    /// <summary>A bowl of the given radius and depth whose wall is far steeper than 45 degrees.</summary>
    public static float Crater(float x, float z, Vector2 centre, float radius, float depth)
    {
        float d = Vector2.Distance(new Vector2(x, z), centre);
        return d >= radius ? 0f : -depth * (1f - ((d / radius) * (d / radius)));
    }

    /// <summary>Rolling hills, never steeper than about 25 degrees.</summary>
    public static float Hills(float x, float z) => (1.2f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f)) + (0.5f * MathF.Sin((x + z) * 0.4f));
}
