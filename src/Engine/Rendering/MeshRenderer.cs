using System.Numerics;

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

    /// <summary>The mesh's box carried to world space; a terrain material's displacement is added to its height.</summary>
    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null)
            {
                return base.Bounds;
            }

            var (min, max) = mesh.GetBounds();
            var material = SharedMaterial;
            if (material is not null && ReferenceEquals(material.Shader, Shader.Terrain))
            {
                float offset = material.GetFloat(Shader.HeightOffsetProperty);
                float scale = material.GetFloat(Shader.HeightScaleProperty);
                min.Y += MathF.Min(offset, offset + scale);
                max.Y += MathF.Max(offset, offset + scale);
            }

            return RenderMath.TransformBounds(min, max, Transform.LocalToWorldMatrix);
        }
    }

    internal override void Collect(RenderQueue queue, in RenderView view)
    {
        var mesh = Mesh;
        if (mesh is null || mesh.TriangleCount == 0)
        {
            return;
        }

        float distance = Vector3.DistanceSquared(Transform.Position, view.Position);
        for (int slot = 0; slot < MaterialCount; slot++)
        {
            var material = GetSharedMaterial(slot);
            bool blended = material.IsAlive() && (material.Color.A < 0.999f || ReferenceEquals(material.Shader, Shader.Sprite));
            queue.AddMesh(this, mesh, slot, material.IsAlive() ? material : null, distance, blended);
        }
    }
}
