/*
 * Fills a showcase scene with fixed, hand-placed objects, one method for each group of renderers.
 * Load registers Build under the scene's name, loads the scene and makes it active; Build sets up
 * the camera, light and terrain and then calls the groups in turn. Things that stand on the ground
 * ask GalleryTerrain.WorldHeight for their y, so they follow the terrain when it changes, while
 * icons, clouds and the title have fixed heights. Sprites and texts meant to be read carry a
 * FaceCamera, which turns them with the main camera every frame.
 */
using System.Numerics;
using Fenrook.Art;
using Fenrook.Engine;

namespace Fenrook.Gallery;

/// <summary>
/// Every kind of renderer side by side on the painted terrain: lit shapes, the figure kit in team
/// colours with a selection ring and a health bar, breakable props whole and broken, a rope and a
/// trajectory line, fire and smoke particles, sprites (icons, badges, avatars, clouds), world
/// texts, and a translucent sphere in front of an opaque box.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Registers the scene, loads it and makes it the active one.</summary>
    public static Scene Load(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The check lets Load be called again without registering the same name twice.
        if (!engine.Scenes.IsRegistered(Name))
        {
            engine.Scenes.Register(Name, Build);
        }

        var scene = engine.Scenes.LoadScene(Name).Scene;
        engine.Scenes.SetActiveScene(scene);
        return scene;
    }

    private static void Build(Scene scene)
    {
        // FaceCamera looks for Camera.Main, so this tag is what lets the bars, icons and texts
        // find the camera to turn with.
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = Palette.Sky;
        cameraObject.Transform.Position = new Vector3(0f, 6.2f, -10.5f);
        // The direction is the target minus the position, so the position must be set first. It
        // comes to (0, -5, 14), a view about 20 degrees downward.
        cameraObject.Transform.Forward = new Vector3(0f, 1.2f, 3.5f) - cameraObject.Transform.Position;

        WorldLight.Build(scene);

        GalleryTerrain.Build();
        Clouds();
        Shapes();
        Figures();
        Props();
        Lines();
        Effects();
        Sprites();

        var title = Text("Title", "FENROOK GALLERY", new Vector3(0f, 4.6f, 5f), 0.55f, Color.White);
        // Above the orders used by the clouds (-10) and the health bar (0 to 2), so the title is
        // drawn over them.
        title.SortOrder = 10;
    }

    private static void Shapes()
    {
        var meshes = new (string Name, Mesh Mesh, Color Color)[]
        {
            ("Lit Box", MeshBuilder.Box(0.9f), Palette.TeamBlue),
            ("Lit Sphere", MeshBuilder.Sphere(0.5f), Palette.TeamRed),
            ("Lit Capsule", MeshBuilder.Capsule(0.3f, 1.2f), Palette.TeamGold),
            ("Lit Cylinder", MeshBuilder.Cylinder(0.4f, 1f), Palette.Steel),
            ("Lit Cone", MeshShapes.Cone(0.45f, 1f), Palette.TeamGreen),
            ("Lit Rounded Box", MeshShapes.RoundedBox(new Vector3(0.9f, 0.7f, 0.9f), 0.18f), Palette.Fire),
        };
        for (int i = 0; i < meshes.Length; i++)
        {
            var (name, mesh, color) = meshes[i];
            // Three to a row: the remainder picks the column and the whole division the row, so
            // shape 4 stands at x = -6.85, z = 2.8.
            float x = -8.2f + ((i % 3) * 1.35f);
            float z = 1.2f + ((i / 3) * 1.6f);
            // Subtracting the mesh's lowest point rests it on the ground wherever its origin lies:
            // a sphere of radius 0.5 has min.Y = -0.5 and is lifted by 0.5.
            var (min, max) = mesh.GetBounds();
            var shape = Shape(name, mesh, new Vector3(x, GalleryTerrain.WorldHeight(x, z) - min.Y, z), color);
            // The smaller of width and height sets the shadow, so a tall shape does not get an
            // oversized one: the capsule, 0.6 wide, gets 0.6 * 0.45 = 0.27.
            shape.AddComponent<ContactShadow>().Radius = MathF.Min(max.X - min.X, max.Y - min.Y) * 0.45f;
        }

        // An opaque box behind a translucent sphere: the sphere must tint the box, not hide it.
        var box = Shape("Opaque Box", MeshBuilder.Box(new Vector3(1.6f, 1.2f, 0.4f)), new Vector3(-7f, 0f, 5.6f), Palette.TeamRed);
        // Half the box's height of 1.2 is added to stand it on the ground. The sphere below copies
        // this final y, so the box must be placed before it.
        box.Transform.Position = new Vector3(-7f, GalleryTerrain.WorldHeight(-7f, 5.6f) + 0.6f, 5.6f);
        // The sphere spans z 4.0 to 5.2 and the box starts at 5.4, so they do not intersect and
        // the sphere is on the camera's side.
        var glass = Shape("Glass Sphere", MeshBuilder.Sphere(0.6f), new Vector3(-6.4f, box.Transform.Position.Y, 4.6f), new Color(0.2f, 0.55f, 1f, 0.5f));
        glass.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader = Shader.Lit;
    }

    private static void Figures()
    {
        for (int team = 0; team < 4; team++)
        {
            // The ring, health bar and damage number further down repeat the results for teams 0
            // (-3.9, 1.6) and 1 (-2.65, 2.4) as plain numbers, so a change to this spacing must be
            // made there too.
            float x = -3.9f + (team * 1.25f);
            float z = team % 2 == 0 ? 1.6f : 2.4f;
            var figure = FigureKit.Build(team, $"Figure {team}");
            figure.Transform.Position = new Vector3(x, GalleryTerrain.WorldHeight(x, z), z);
            // A half turn makes the figures face the camera, which stands on the negative z side;
            // each next team turns 12 degrees less, down to 144 for team 3.
            figure.Transform.Rotation = Rotations.AngleAxis(180f - (team * 12f), Vector3.UnitY);
            Pose(figure, team);
        }

        // The blue figure is selected: a sliced ring, flat on the ground, sized to it.
        var first = new Vector3(-3.9f, GalleryTerrain.WorldHeight(-3.9f, 1.6f) + 0.06f, 1.6f);
        var ring = new SceneObject("Selection Ring");
        // The 0.06 added to the ground height keeps the ring from sinking into or flickering
        // against the terrain.
        ring.Transform.Position = first;
        ring.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var ringSprite = ring.AddComponent<SpriteRenderer>();
        ringSprite.Sprite = SpriteArt.Ring;
        ringSprite.DrawMode = SpriteDrawMode.Sliced;
        ringSprite.Size = new Vector2(1.5f, 1.5f);
        ringSprite.Color = new Color(1f, 1f, 1f, 0.9f);

        // The red figure is hurt: a health bar of three sprites and a damage number above it.
        var second = new Vector3(-2.65f, GalleryTerrain.WorldHeight(-2.65f, 2.4f), 2.4f);
        HealthBar(second + new Vector3(0f, 2.3f, 0f), 0.62f);
        Text("Damage Number", "-25", second + new Vector3(0.1f, 2.8f, 0f), 0.45f, Color.White);
    }

    // A little life in the poses: arms out and a step, different for each team.
    private static void Pose(SceneObject figure, int team)
    {
        // Swings are 18, 27, 36 and 45 degrees for teams 0 to 3. The legs take 0.6 of that with
        // the sign reversed, so each arm moves against the leg on its own side, as in walking.
        float swing = 18f + (team * 9f);
        Turn(figure, FigureBone.LeftUpperArm, new Vector3(swing, 0f, -12f));
        Turn(figure, FigureBone.RightUpperArm, new Vector3(-swing, 0f, 12f));
        Turn(figure, FigureBone.RightLowerArm, new Vector3(-35f, 0f, 0f));
        Turn(figure, FigureBone.LeftUpperLeg, new Vector3(-swing * 0.6f, 0f, 0f));
        Turn(figure, FigureBone.RightUpperLeg, new Vector3(swing * 0.6f, 0f, 0f));
        Turn(figure, FigureBone.LeftLowerLeg, new Vector3(14f, 0f, 0f));
    }

    private static void Turn(SceneObject figure, FigureBone bone, Vector3 euler)
    {
        // A figure without the bone is left as it is. The angles replace the part's local rotation
        // and are not added to it.
        if (FigureKit.Find(figure, bone) is { } part)
        {
            part.LocalEulerAngles = euler;
        }
    }

    /// <summary>
    /// Both fills keep their left edge at -0.65, the bar's own left end, by moving their centre
    /// left by half the missing width. At 0.62 the green is 0.806 wide with its centre at -0.247,
    /// and the white behind it is 0.15 of the bar longer, showing as recent damage. The fraction is
    /// not clamped: it must be from 0 to 0.85 for the white to stay within the bar.
    /// </summary>
    private static void HealthBar(Vector3 position, float fraction)
    {
        var bar = new SceneObject("Health Bar");
        bar.Transform.Position = position;
        bar.AddComponent<FaceCamera>();
        const float Width = 1.3f, Height = 0.2f;
        BarSprite(bar, "Base", Width + 0.08f, Height + 0.08f, 0f, Palette.Ink, 0);
        BarSprite(bar, "Delta Fill", Width * (fraction + 0.15f), Height, -Width * (1f - fraction - 0.15f) * 0.5f, Color.White, 1);
        BarSprite(bar, "Absolute Fill", Width * fraction, Height, -Width * (1f - fraction) * 0.5f, Palette.Heal, 2);
    }

    private static void BarSprite(SceneObject bar, string name, float width, float height, float x, Color color, int order)
    {
        var part = new SceneObject(name);
        // As children of the bar, the three sprites turn together with its one FaceCamera. They
        // lie in the same plane, so the sort order alone decides which covers which.
        part.Transform.SetParent(bar.Transform, false);
        part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        var sprite = part.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteArt.Bar;
        sprite.DrawMode = SpriteDrawMode.Sliced;
        sprite.Size = new Vector2(width, height);
        sprite.Color = color;
        sprite.SortOrder = order;
    }

    private static void Props()
    {
        Place(PropKit.Crate(0.9f, "Crate"), 0.6f, 1.6f);
        var broken = PropKit.Crate(0.9f, "Broken Crate");
        Place(broken, 1.9f, 1.9f);
        PropKit.ShowBroken(broken);
        // Works on the group of pieces inside the prop, in local positions, so the layout goes
        // wherever Place has put the prop.
        SpreadPieces(broken);
        Place(PropKit.Pillar(1.8f, "Pillar"), 1.2f, 3.6f);
    }

    // Lay the pieces of a broken prop out as if they had just flown apart.
    private static void SpreadPieces(SceneObject prop)
    {
        var pieces = prop.Find(PropKit.BrokenName)!.Transform;
        for (int i = 0; i < pieces.ChildCount; i++)
        {
            var piece = pieces.GetChild(i);
            // Steps of 60 degrees put six pieces round a full circle. Piece 1 lands about 0.48 to
            // the side and 0.275 forward, and each piece lies 0.02 higher than the last so that
            // overlapping ones do not share a plane.
            float angle = i * 60f;
            var outward = Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(angle, Vector3.UnitY));
            piece.LocalPosition = new Vector3(outward.X * 0.55f, 0.06f + (i * 0.02f), outward.Z * 0.55f);
            piece.LocalEulerAngles = new Vector3(i % 2 == 0 ? 90f : 0f, angle, 0f);
        }
    }

    /// <summary>
    /// Sets the object's origin on the ground, so it suits props whose origin is at their base.
    /// </summary>
    private static void Place(SceneObject obj, float x, float z) =>
        obj.Transform.Position = new Vector3(x, GalleryTerrain.WorldHeight(x, z), z);

    private static void Lines()
    {
        // A sagging rope between two posts.
        var post = new Material(Shader.Lit, "Post") { Color = Palette.WoodDark };
        var left = new Vector3(-4.4f, 0f, -0.6f);
        var right = new Vector3(0.2f, 0f, -0.6f);
        // The heights are filled in afterwards because each depends on the x and z chosen above.
        left.Y = GalleryTerrain.WorldHeight(left.X, left.Z);
        right.Y = GalleryTerrain.WorldHeight(right.X, right.Z);
        foreach (var foot in new[] { left, right })
        {
            var p = new SceneObject("Post");
            // The cylinder is 1.2 tall around its centre, so lifting it by 0.6 stands it on its
            // foot.
            p.Transform.Position = foot + new Vector3(0f, 0.6f, 0f);
            p.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cylinder(0.07f, 1.2f, 10);
            p.AddComponent<MeshRenderer>().SharedMaterial = post;
        }

        var rope = new SceneObject("Rope").AddComponent<LineRenderer>();
        rope.PositionCount = 24;
        for (int i = 0; i < 24; i++)
        {
            // Dividing by 23, one less than the point count, makes the last point land exactly on
            // the right post.
            float t = i / 23f;
            // The sine is 0 at both ends and 1 midway, so the rope hangs from 1.15, just under the
            // post tops at 1.2, and dips to about 0.65 in the middle.
            var p = Vector3.Lerp(left, right, t) + new Vector3(0f, 1.15f - (0.5f * MathF.Sin(MathF.PI * t)), 0f);
            rope.SetPosition(i, p);
        }

        rope.StartWidth = rope.EndWidth = 0.07f;
        rope.StartColor = rope.EndColor = new Color(0.4f, 0.25f, 0.1f);

        // A shot's arc, bright and tapering.
        var arc = new SceneObject("Trajectory Line").AddComponent<LineRenderer>();
        arc.PositionCount = 32;
        var from = new Vector3(-3.2f, 1.6f, 2f);
        var velocity = new Vector3(2.4f, 6.2f, 1.2f);
        for (int i = 0; i < 32; i++)
        {
            float t = i * 0.045f;
            // Plain projectile motion, with 4.9 as half of gravity's 9.8. The arc peaks near t =
            // 0.63 at a height of about 3.56, and the last point, t = 1.395, is on the way down at
            // about 0.71.
            arc.SetPosition(i, from + (velocity * t) + new Vector3(0f, -4.9f * t * t, 0f));
        }

        arc.StartWidth = 0.26f;
        arc.EndWidth = 0.1f;
        arc.StartColor = new Color(1f, 0.2f, 0.9f, 1f);
        arc.EndColor = new Color(1f, 0.2f, 0.9f, 0.5f);
    }

    private static void Effects()
    {
        float x = 4.6f, z = 2.2f;
        var fire = new SceneObject("Fire").AddComponent<ParticleSystem>();
        fire.Transform.Position = new Vector3(x, GalleryTerrain.WorldHeight(x, z) + 0.2f, z);
        // With lifetimes of 0.5 to 0.9 seconds, this rate keeps between 70 and 126 particles
        // alive.
        fire.RateOverTime = 140f;
        fire.StartLifetime = new ParticleRange(0.5f, 0.9f);
        fire.StartSpeed = new ParticleRange(1.4f, 2.6f);
        fire.StartSize = new ParticleRange(0.45f, 0.8f);
        fire.ShapeRadius = 0.3f;
        fire.ShapeAngle = 14f;
        fire.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.3f);
        // Alpha reaches 0 at the end of life, so the flames fade out instead of vanishing at once.
        fire.ColorOverLifetime = new Gradient(
            [new GradientColorKey(new Color(1f, 0.95f, 0.55f), 0f), new GradientColorKey(Palette.Fire, 0.35f), new GradientColorKey(new Color(0.75f, 0.18f, 0.08f), 1f)],
            [new GradientAlphaKey(0.95f, 0f), new GradientAlphaKey(0.8f, 0.5f), new GradientAlphaKey(0f, 1f)]);

        // Smoke rises from the fire as its child, so playing and stopping the fire reaches it.
        var smoke = new SceneObject("Smoke").AddComponent<ParticleSystem>();
        smoke.Transform.SetParent(fire.Transform, false);
        // Measured from the fire, so it must come after SetParent; the smoke starts 1.2 above the
        // flames' origin.
        smoke.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        smoke.RateOverTime = 14f;
        smoke.StartLifetime = 2.2f;
        smoke.StartSpeed = 0.8f;
        smoke.StartSize = new ParticleRange(0.5f, 0.8f);
        smoke.StartColor = new Color(0.35f, 0.33f, 0.34f, 0.55f);
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 2.2f);
        smoke.ColorOverLifetime = new Gradient([new GradientColorKey(Color.White, 0f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);

        // A heal fountain: a burst of green sparks every second that falls back down.
        float hx = 6.3f, hz = 3f;
        var heal = new SceneObject("Heal Sparks").AddComponent<ParticleSystem>();
        heal.Transform.Position = new Vector3(hx, GalleryTerrain.WorldHeight(hx, hz) + 0.1f, hz);
        heal.Duration = 1f;
        // No steady emission: the burst of 40 at time 0 of each one-second cycle is the only
        // source. Sparks live 1.2 seconds, so two bursts overlap for the first 0.2 seconds of a
        // cycle.
        heal.RateOverTime = 0f;
        heal.Bursts.Add(new ParticleBurst(0f, 40));
        heal.ShapeAngle = 35f;
        heal.ShapeRadius = 0.2f;
        heal.StartSpeed = new ParticleRange(2.5f, 4f);
        heal.StartLifetime = 1.2f;
        heal.StartSize = 0.18f;
        heal.GravityModifier = 0.6f;
        heal.StartColor = Palette.Heal;
        heal.SimulationSpace = ParticleSimulationSpace.World;
    }

    private static void Sprites()
    {
        var icons = new (string Name, Sprite Sprite, Color Color)[]
        {
            ("Star Icon", SpriteArt.Star, Palette.TeamGold),
            ("Heart Icon", SpriteArt.Heart, Palette.TeamRed),
            ("Crosshair Icon", SpriteArt.Crosshair, Color.White),
            ("Badge", SpriteArt.Badge, Palette.TeamGreen),
            ("Blue Avatar", SpriteArt.Avatar(0), Color.White),
            ("Red Avatar", SpriteArt.Avatar(1), Color.White),
        };
        for (int i = 0; i < icons.Length; i++)
        {
            var (name, sprite, color) = icons[i];
            // Two columns and three rows, filled from the top: icon 5 sits at x = 8.45, y = 0.9.
            float x = 7.2f + ((i % 2) * 1.25f);
            float y = 3.1f - ((i / 2) * 1.1f);
            var obj = new SceneObject(name);
            obj.Transform.Position = new Vector3(x, y, 3.2f);
            obj.AddComponent<FaceCamera>();
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.Color = color;
            renderer.Size = new Vector2(1f, 1f);
            // The flip is chosen by the entry's name, so renaming the entry above without changing
            // this line would lose it.
            renderer.FlipX = name == "Red Avatar";
        }
    }

    private static void Clouds()
    {
        for (int i = 0; i < 5; i++)
        {
            var cloud = new SceneObject($"Cloud {i}");
            // Five clouds run from x = -24 to 24, alternating between heights 8.5 and 10, far
            // behind everything else at z = 44. They have no FaceCamera and keep their default
            // rotation.
            cloud.Transform.Position = new Vector3(-24f + (i * 12f), 8.5f + ((i % 2) * 1.5f), 44f);
            var renderer = cloud.AddComponent<SpriteRenderer>();
            renderer.Sprite = SpriteArt.Cloud;
            renderer.Size = new Vector2(8f, 4f);
            renderer.Color = new Color(1f, 1f, 1f, 0.85f);
            renderer.SortOrder = -10;
        }
    }

    /// <summary>
    /// Returns the label so that a caller can adjust it further, as Build does with the title's
    /// sort order.
    /// </summary>
    private static WorldText Text(string name, string text, Vector3 position, float size, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<FaceCamera>();
        var label = obj.AddComponent<WorldText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    private static SceneObject Shape(string name, Mesh mesh, Vector3 position, Color color)
    {
        var shape = new SceneObject(name);
        shape.Transform.Position = position;
        shape.AddComponent<MeshFilter>().Mesh = mesh;
        // A new material for each shape keeps its colour its own, so the glass sphere's settings
        // do not reach the others.
        shape.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, name) { Color = color };
        return shape;
    }
}
