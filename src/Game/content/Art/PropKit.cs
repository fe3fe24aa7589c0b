/*
 * Builds crates and pillars that hold their intact and their broken form at once, so breaking one
 * only switches children and creates nothing. Crate and Pillar lay out both forms through Child
 * and Piece, then add a contact shadow to the root, where it outlasts the switch. ShowBroken makes
 * the switch later by looking the two children up by name. It leaves the pieces at rest, so moving
 * them is up to the caller.
 */
using System.Numerics;
using Fenrook.Engine;

namespace Fenrook.Art;

/// <summary>
/// Breakable props: a "Healthy" child with the whole model and its collider, and an inactive
/// "Broken" child whose loose pieces (each with a kinematic rigidbody and a box collider) are
/// shown and flung apart when the prop breaks.
/// </summary>
public static class PropKit
{
    /// <summary>
    /// Building and ShowBroken must agree on these names, as the children are found by nothing
    /// else.
    /// </summary>
    public const string HealthyName = "Healthy";
    public const string BrokenName = "Broken";

    /// <summary>A wooden crate of a side, standing on its origin; breaks into six boards.</summary>
    public static SceneObject Crate(float side = 1f, string name = "Crate")
    {
        var root = new SceneObject(name);
        var healthy = Child(root, HealthyName);
        var wood = new Material(Shader.Lit, "Crate wood") { Color = Palette.Wood };
        var trim = new Material(Shader.Lit, "Crate trim") { Color = Palette.WoodDark };
        // Lifts the centre by half a side so the crate stands on the origin; box, band and
        // collider can then all sit at zero.
        healthy.Transform.LocalPosition = new Vector3(0f, side * 0.5f, 0f);
        Piece(healthy, "Box", MeshShapes.RoundedBox(new Vector3(side), side * 0.06f, 2), wood, Vector3.Zero, false);
        // The band is 4% wider than the box, so its faces stand out instead of flickering in the
        // same plane.
        Piece(healthy, "Band", MeshShapes.RoundedBox(new Vector3(side * 1.04f, side * 0.16f, side * 1.04f), side * 0.03f, 1), trim, Vector3.Zero, false);
        healthy.AddComponent<BoxCollider>().Size = new Vector3(side);

        var broken = Child(root, BrokenName);
        float t = side * 0.12f;
        var board = MeshShapes.RoundedBox(new Vector3(side, t, side), t * 0.3f, 1, "Board");
        var wall = MeshShapes.RoundedBox(new Vector3(side, side, t), t * 0.3f, 1, "Wall");
        var side2 = MeshShapes.RoundedBox(new Vector3(t, side, side), t * 0.3f, 1, "Side");
        float h = side * 0.5f;
        // Broken stays at the root's origin, so heights here count from the ground, unlike in
        // Healthy. For a side of 1 the boards are 0.12 thick and centred at 0.06 and 0.94.
        Piece(broken, "Bottom", board, wood, new Vector3(0f, t * 0.5f, 0f), true);
        Piece(broken, "Top", board, trim, new Vector3(0f, side - (t * 0.5f), 0f), true);
        Piece(broken, "Front", wall, wood, new Vector3(0f, h, -h + (t * 0.5f)), true);
        Piece(broken, "Back", wall, wood, new Vector3(0f, h, h - (t * 0.5f)), true);
        Piece(broken, "Left", side2, trim, new Vector3(-h + (t * 0.5f), h, 0f), true);
        Piece(broken, "Right", side2, wood, new Vector3(h - (t * 0.5f), h, 0f), true);
        broken.SetActive(false);
        AddShadow(root, side);
        return root;
    }

    /// <summary>A stone pillar (cylinder with a cone cap), breaking into three drums and the cap.</summary>
    public static SceneObject Pillar(float height = 2f, string name = "Pillar")
    {
        var root = new SceneObject(name);
        var stone = new Material(Shader.Lit, "Pillar stone") { Color = Palette.Stone };
        var cap = new Material(Shader.Lit, "Pillar cap") { Color = Palette.TeamGold };
        float r = height * 0.16f;
        var healthy = Child(root, HealthyName);
        healthy.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
        Piece(healthy, "Shaft", MeshBuilder.Cylinder(r, height, 20), stone, Vector3.Zero, false);
        // Half the shaft plus half the cap, 0.5 + 0.125 of the height, measured from the lifted
        // centre. The broken cap adds the lift of 0.5 and gets 1.125; for a height of 2 both are
        // 2.25 above the ground.
        Piece(healthy, "Cap", MeshShapes.Cone(r * 1.3f, height * 0.25f, 20), cap, new Vector3(0f, height * 0.625f, 0f), false);
        healthy.AddComponent<BoxCollider>().Size = new Vector3(r * 2f, height, r * 2f);

        var broken = Child(root, BrokenName);
        var drum = MeshBuilder.Cylinder(r, height / 3f, 20, "Drum");
        for (int i = 0; i < 3; i++)
        {
            // Each drum is a third of the height, so the centres fall at 1/6, 3/6 and 5/6 of it:
            // 0.33, 1 and 1.67 for a height of 2.
            Piece(broken, $"Drum {i}", drum, stone, new Vector3(0f, (height / 6f) + (i * height / 3f), 0f), true);
        }

        Piece(broken, "Cap", MeshShapes.Cone(r * 1.3f, height * 0.25f, 20), cap, new Vector3(0f, height * 1.125f, 0f), true);
        broken.SetActive(false);
        AddShadow(root, r * 2f);
        return root;
    }

    /// <summary>Shows the pieces instead of the whole model (what breaking does before the pieces fly).</summary>
    public static void ShowBroken(SceneObject prop)
    {
        ArgumentNullException.ThrowIfNull(prop);
        // A prop without one of the children is left as it is on that side; only a null prop
        // throws.
        prop.Find(HealthyName)?.SetActive(false);
        prop.Find(BrokenName)?.SetActive(true);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private static void Piece(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, bool loose)
    {
        var piece = Child(parent, name);
        piece.Transform.LocalPosition = position;
        piece.AddComponent<MeshFilter>().Mesh = mesh;
        piece.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (loose)
        {
            // Only the collider's size is taken from the bounds, not a centre, so a loose piece's
            // mesh should be centred on its own origin.
            var (min, max) = mesh.GetBounds();
            piece.AddComponent<BoxCollider>().Size = max - min;
            // Kinematic bodies ignore gravity and forces, so the pieces hold the prop's shape
            // until this is turned off.
            piece.AddComponent<Rigidbody>().IsKinematic = true;
        }
    }

    private static void AddShadow(SceneObject root, float width)
    {
        var shadow = root.AddComponent<ContactShadow>();
        shadow.Radius = width * 0.4f;
        shadow.Offset = new Vector3(0f, width * 0.5f, 0f);
    }
}
