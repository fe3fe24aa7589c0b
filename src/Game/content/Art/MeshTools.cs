using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Art;

/// <summary>Small edits of procedural meshes.</summary>
public static class MeshTools
{
    /// <summary>Moves every vertex of a mesh by an offset (so a part hangs from its joint) and returns the mesh.</summary>
    public static Mesh Offset(Mesh mesh, Vector3 offset)
    {
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] += offset;
        }

        mesh.SetVertices(vertices);
        return mesh;
    }
}
