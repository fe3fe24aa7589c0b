using System.Numerics;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>A stand-in for the terrain view: rolling hills as navigation heights, and a collider that follows them.</summary>
internal sealed class FixtureTerrainView : Component, IFenrookTerrainView, INavigationHeightSource
{
    public const float Size = 24f;
    public const int Resolution = 33;

    public static Vector3 Origin => new(-Size / 2f, 0f, -Size / 2f);

    public int Copies { get; private set; }

    public static float Hills(float x, float z) => 1.5f + (1.1f * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.3f)) + (0.4f * MathF.Sin((x + z) * 0.45f));

    public NavigationHeightGrid CopyNavigationHeights()
    {
        Copies++;
        return NavigationHeightGrid.FromFunction(Origin, new Vector2(Size), Resolution, Resolution, Hills);
    }

    /// <summary>The terrain object: this view, and a mesh collider over the same hills on a child.</summary>
    public static FixtureTerrainView Build(Transform parent)
    {
        var terrain = new SceneObject("Terrain");
        terrain.Transform.SetParent(parent, worldPositionStays: false);
        var view = terrain.AddComponent<FixtureTerrainView>();

        var ground = new SceneObject("Ground") { Layer = 3 };
        ground.Transform.SetParent(terrain.Transform, worldPositionStays: false);
        var mesh = MeshBuilder.Grid(Size, Size, Resolution - 1, Resolution - 1);
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i].Y = Hills(vertices[i].X, vertices[i].Z);
        }

        mesh.Vertices = vertices;
        ground.AddComponent<MeshCollider>().SharedMesh = mesh;
        return view;
    }
}
