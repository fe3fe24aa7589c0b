namespace Fenrook.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its materials, one per slot.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw, or null when the object has no filter or the filter has no live mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            var mesh = SceneObject.GetComponent<MeshFilter>()?.Mesh;
            return mesh.IsAlive() ? mesh : null;
        }
    }
}
