using System.Numerics;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Shooting;

/// <summary>Terrains for the tests: configured while inactive, then enabled so that they initialise once.</summary>
internal static class TerrainFixtures
{
    public const float Step = 50f / 128f;

    public static FenrookTerrainView Make(Action<FenrookTerrainView>? configure = null, Vector3 position = default)
    {
        var obj = new SceneObject("Terrain");
        obj.SetActive(false);
        obj.Transform.Position = position;
        var view = obj.AddComponent<FenrookTerrainView>();
        configure?.Invoke(view);
        obj.SetActive(true);
        return view;
    }

    /// <summary>The world position of point (k, j) of the default 129 × 129 grid of a terrain at the origin.</summary>
    public static Vector3 GridPoint(int k, int j, int n = 129, float size = 50f) =>
        new(((float)k / (n - 1) - 0.5f) * size, 0f, ((float)j / (n - 1) - 0.5f) * size);

    public static float Height(FenrookTerrainView view, int k, int j) => view.VisualHeights[k + (view.HeightTextureResolution.X * j)];

    public static Vector4 Weights(FenrookTerrainView view, int k, int j)
    {
        int i = (k + (view.SplatTextureResolution.X * j)) * 4;
        var w = view.SplatWeights;
        return new Vector4(w[i], w[i + 1], w[i + 2], w[i + 3]);
    }

    /// <summary>
    /// Steps frames until the collider has taken the queued heights, as the settling command does.
    /// Headless frames take no real time, so each waits a moment for the job's workers.
    /// </summary>
    public static int WaitForCollider(TestHost host, FenrookTerrainView view)
    {
        for (int frames = 0; frames < 2000; frames++)
        {
            if (!view.MeshJobScheduled)
            {
                return frames;
            }

            if (frames > 0)
            {
                Thread.Sleep(1);
            }

            host.Step();
        }

        throw new TimeoutException("The terrain's collider job did not finish.");
    }

    public static int ChangedPointsInRow(FenrookTerrainView view, int j)
    {
        int count = 0;
        for (int k = 0; k < view.HeightTextureResolution.X; k++)
        {
            if (Height(view, k, j) != 0.5f)
            {
                count++;
            }
        }

        return count;
    }
}
