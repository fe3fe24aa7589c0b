/*
 * Turns a pair of colliders into contact points, written to a ManifoldBuilder that the caller
 * supplies. Collide resets the builder and branches on shape: a mesh against another shape goes
 * through CollideMesh, while pairs without a mesh become ShapeProxy values for Convex. CollideMesh
 * asks the mesh's Bvh for nearby triangles, tests each in world space, then reduces the points to
 * at most four. Triangle queries on one instance share a single list, so a returned list holds
 * only until the next query.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Picks the contact routine for a pair of colliders and turns the pair round when needed.</summary>
internal sealed class Narrowphase
{
    private readonly List<int> _triangles = [];

    /// <summary>Fills the builder with the contacts of a and b (normals from a to b).</summary>
    public void Collide(PhysicsCollider a, PhysicsCollider b, float maxSeparation, ManifoldBuilder m)
    {
        m.Reset(maxSeparation);
        // Two meshes give no contacts; the reset above has already set the count to zero.
        if (a.Shape == ShapeType.TriangleMesh && b.Shape == ShapeType.TriangleMesh)
        {
            return;
        }

        if (b.Shape == ShapeType.TriangleMesh)
        {
            CollideMesh(a, b, m);
            return;
        }

        if (a.Shape == ShapeType.TriangleMesh)
        {
            // CollideMesh takes the mesh second, so the builder swaps points and negates normals
            // to keep them running from a to b.
            m.Flip = true;
            CollideMesh(b, a, m);
            m.Flip = false;
            return;
        }

        var pa = ShapeProxy.Of(a);
        var pb = ShapeProxy.Of(b);
        Convex(pa, pb, m);
    }

    /// <summary>The triangles of a mesh collider near a world box, as world-space corners.</summary>
    public List<int> TrianglesNear(PhysicsCollider mesh, Vector3 min, Vector3 max)
    {
        _triangles.Clear();
        var bvh = mesh.Bvh!;
        LocalBox(mesh, min, max, out var lmin, out var lmax);
        bvh.Query(lmin, lmax, _triangles);
        return _triangles;
    }

    public static void WorldTriangle(PhysicsCollider mesh, int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        mesh.Bvh!.GetTriangle(triangle, out a, out b, out c);
        // Exact comparison: only an unrotated mesh takes the shortcut, which needs a translation
        // alone.
        if (mesh.WorldRotation == Quaternion.Identity)
        {
            a += mesh.WorldPosition;
            b += mesh.WorldPosition;
            c += mesh.WorldPosition;
            return;
        }

        a = mesh.WorldPosition + Vector3.Transform(a, mesh.WorldRotation);
        b = mesh.WorldPosition + Vector3.Transform(b, mesh.WorldRotation);
        c = mesh.WorldPosition + Vector3.Transform(c, mesh.WorldRotation);
    }

    /// <summary>A world box seen in the mesh's frame (the box around its rotated corners).</summary>
    public static void LocalBox(PhysicsCollider mesh, Vector3 min, Vector3 max, out Vector3 lmin, out Vector3 lmax)
    {
        if (mesh.WorldRotation == Quaternion.Identity)
        {
            lmin = min - mesh.WorldPosition;
            lmax = max - mesh.WorldPosition;
            return;
        }

        // The conjugate undoes the rotation only while WorldRotation has unit length.
        var inv = Quaternion.Conjugate(mesh.WorldRotation);
        var center = Vector3.Transform(((min + max) * 0.5f) - mesh.WorldPosition, inv);
        var e = (max - min) * 0.5f;
        var ax = Vector3.Transform(new Vector3(e.X, 0f, 0f), inv);
        var ay = Vector3.Transform(new Vector3(0f, e.Y, 0f), inv);
        var az = Vector3.Transform(new Vector3(0f, 0f, e.Z), inv);
        // Summing absolute values bounds all eight corners: half extents (1, 2, 3) turned 90
        // degrees about z give (2, 1, 3).
        var extent = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        lmin = center - extent;
        lmax = center + extent;
    }

    private static void Convex(in ShapeProxy a, in ShapeProxy b, ManifoldBuilder m)
    {
        if (a.IsRound && b.IsRound)
        {
            RoundContacts.RoundRound(a, b, m);
        }
        else if (a.IsRound)
        {
            RoundContacts.RoundBox(a, b, m);
        }
        else if (b.IsRound)
        {
            // Toggled, not set, so the second toggle restores whatever value the caller had.
            m.Flip = !m.Flip;
            RoundContacts.RoundBox(b, a, m);
            m.Flip = !m.Flip;
        }
        else
        {
            BoxContacts.BoxBox(a, b, m);
        }
    }

    private void CollideMesh(PhysicsCollider shape, PhysicsCollider mesh, ManifoldBuilder m)
    {
        var proxy = ShapeProxy.Of(shape);
        // Widening the box by the separation limit also finds triangles the shape does not touch
        // yet but may still have contacts with.
        var reach = new Vector3(m.MaxSeparation);
        var triangles = TrianglesNear(mesh, shape.AabbMin - reach, shape.AabbMax + reach);
        foreach (int tri in triangles)
        {
            WorldTriangle(mesh, tri, out var ta, out var tb, out var tc);
            if (proxy.IsRound)
            {
                RoundContacts.RoundTriangle(proxy, ta, tb, tc, mesh.Bvh!.ActiveEdges(tri), m);
            }
            else
            {
                BoxContacts.BoxTriangle(proxy, ta, tb, tc, mesh.Bvh!.ActiveEdges(tri), m);
            }
        }

        // Neighbouring triangles give overlapping points: four hold a shape as well as sixteen.
        m.Reduce();
    }
}
