using System.Numerics;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Navigation;

/// <summary>A test host with a ground, a navigation surface over it and helpers to place obstacles.</summary>
internal sealed class NavigationScene : IDisposable
{
    public const int ObstacleLayer = 6;

    public NavigationScene(Func<float, float, float>? height = null)
    {
        Host = new TestHost(frameDelta: 0.02f);
        Host.CreateScene();
        Ground = new SceneObject("Ground").AddComponent<TestGround>();
        if (height is not null)
        {
            Ground.Height = height;
        }

        Surface = new SceneObject("Navigation").AddComponent<NavigationSurface>();
        Surface.ObstacleLayers = 1 << ObstacleLayer;
    }

    public TestHost Host { get; }

    public TestGround Ground { get; }

    public NavigationSurface Surface { get; }

    public BoxCollider Wall(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Wall") { Layer = ObstacleLayer };
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public NavigationPath Path(Vector3 from, Vector3 to)
    {
        var path = new NavigationPath();
        Surface.CalculatePath(from, to, NavigationAreas.All, path);
        return path;
    }

    public static float Length(NavigationPath path)
    {
        float total = 0f;
        for (int i = 1; i < path.Corners.Count; i++)
        {
            total += Vector3.Distance(path.Corners[i - 1], path.Corners[i]);
        }

        return total;
    }

    /// <summary>
    /// Walks the corners as a character does (straight legs in 3D, small steps) and calls visit
    /// with every point on the way.
    /// </summary>
    public static void Walk(NavigationPath path, Action<Vector3> visit, float step = 0.05f)
    {
        for (int i = 1; i < path.Corners.Count; i++)
        {
            var a = path.Corners[i - 1];
            var b = path.Corners[i];
            int n = System.Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int k = 0; k <= n; k++)
            {
                visit(Vector3.Lerp(a, b, k / (float)n));
            }
        }
    }

    /// <summary>Steps frames until the task has ended; the build runs on a worker in real time, so frames are spaced out.</summary>
    public void StepUntilDone(Task task)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
            Host.Step();
        }

        Assert.True(task.IsCompleted, "the update did not end");
    }

    public void Dispose() => Host.Dispose();
}
