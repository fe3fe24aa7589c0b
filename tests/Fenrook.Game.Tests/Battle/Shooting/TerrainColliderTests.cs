/*
 * Checks that physics, navigation and damage handling see the same ground as the visual terrain.
 * The view holds fine visual heights and a coarser collider grid; after an edit the collider lags
 * behind, and MeshJobScheduled stays true until it has caught up. Tests therefore call
 * WaitForCollider between an edit and a ray or navigation build. SurfaceY measures the physical
 * surface, while GetColliderHeight and CopyNavigationHeights read the view's own data. Stored
 * heights map to the world as 4h - 2, so 0.5 is ground level 0 and 1 is a height of 2.
 */
using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;
using Fenrook.Logging;
using Prototypes.Tarnby;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Battle.Shooting;

public sealed class TerrainColliderTests
{
    private static AudioService Audio()
    {
        // The same silent clip serves all library slots, as these tests only look at whether and
        // where a sound plays.
        var sound = new AudioData(new AudioClip("dig", new float[1000], 1000));
        var library = new GenericAudioLibrary(sound, sound, sound, sound, sound, sound);
        return new AudioService(new AudioConfig(AudioSourceTemplate.Create(), library), new PrefixedLoggerFactory());
    }

    private static float SurfaceY(float x, float z)
    {
        // The ray runs from y = 50 down to -50, which spans the terrain's range of -2 to 2. It
        // stops at the first collider of any kind, so keep other objects out of the column. A miss
        // fails the test.
        Assert.True(Fenrook.Engine.Physics.Raycast(new Vector3(x, 50f, z), -Vector3.UnitY, out var hit, 100f));
        return hit.Point.Y;
    }

    /// <summary>
    /// Makes a round hill of stored heights on a flat base. n must be at least 2, and odd if a
    /// sample is to fall exactly on the peak.
    /// </summary>
    private static Texture2D Hill(int n)
    {
        var texture = new Texture2D(n, n, TextureFormat.RFloat, "Authored hill");
        var heights = new float[n * n];
        for (int j = 0; j < n; j++)
        {
            for (int k = 0; k < n; k++)
            {
                float dx = (k / (n - 1f)) - 0.5f, dz = (j / (n - 1f)) - 0.5f;
                // Rows run along Z and columns along X. The centre is 1 and the height drops by
                // four times the squared distance, as a fraction of the side, until it meets the
                // 0.5 base at about 0.35 of a side.
                heights[k + (n * j)] = MathF.Max(0.5f, 1f - (4f * ((dx * dx) + (dz * dz))));
            }
        }

        texture.SetPixelData(heights);
        return texture;
    }

    [Fact]
    public void The_collider_takes_the_authored_heights_during_initialisation()
    {
        using var host = new TestHost();
        // The callback sets the texture while the view is being made, so initialisation already
        // finds it.
        var view = TerrainFixtures.Make(v => v.HeightTexture = Hill(65));
        // The first collider is built without a queued job, so rays hit the hill with no step in
        // between.
        Assert.False(view.MeshJobScheduled);
        Assert.Equal(2f, SurfaceY(0f, 0f), 1e-3f);
        // (20, 20) is 0.4 of a side from the centre on both axes; 1 - 4 * 0.32 is negative, so the
        // base of 0.5 applies, which is world height 0.
        Assert.Equal(0f, SurfaceY(20f, 20f), 1e-3f);
        Assert.Equal(2f, view.GetColliderHeight(Vector3.Zero), 1e-3f);
        var grid = view.CopyNavigationHeights();
        Assert.Equal(2f, grid.HeightAt(0f, 0f), 1e-3f);
        Assert.Equal(new Vector3(-25f, 0f, -25f), grid.Origin);
        Assert.Equal(33, grid.ResolutionX);
    }

    [Fact]
    public void A_hill_level_has_its_hill_under_a_ray_right_after_enabling()
    {
        using var host = new TestHost();
        var terrain = EngineObject.Instantiate(Fenrook.Content.Shooting.TerrainTemplates.Terrain().Root);
        var view = terrain.GetComponent<FenrookTerrainView>()!;
        var top = new Vector3(-7.5f, 0f, 5f);
        float expected = view.GetColliderHeight(top);
        Assert.True(expected > 1f);
        // The grid reading and a ray on the mesh's triangles need not agree exactly between grid
        // points, hence a wider tolerance than elsewhere.
        Assert.Equal(expected, SurfaceY(top.X, top.Z), 0.1f);
        Assert.Equal(TextureFormat.RFloat, view.HeightTexture!.Format);
        Assert.Equal("HeightTexture", view.HeightTexture.Name);
        Assert.NotNull(view.RuntimeMaterial);
    }

    [Fact]
    public void Navigation_built_over_the_terrain_sees_a_crater_once_the_collider_has_it()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        var surface = new SceneObject("Navigation").AddComponent<NavigationSurface>();
        // The surface takes its ground from the view, so this has to be set before building.
        surface.HeightSource = view;
        surface.BuildNavigation();
        Assert.True(surface.TryGetGroundHeight(new Vector3(3f, 5f, 3f), out float before));
        Assert.Equal(0f, before, 1e-3f);
        view.AddHeight(new Vector3(3f, 0f, 3f), 4f, -1f);
        // Building navigation before the collider has caught up would read the old ground.
        TerrainFixtures.WaitForCollider(host, view);
        surface.BuildNavigation();
        Assert.True(surface.TryGetGroundHeight(new Vector3(3f, 5f, 3f), out float after));
        // (3, 3) lies between grid points, so the crater may measure a little shallower there than
        // its full depth of 1.
        Assert.InRange(after, -1.05f, -0.6f);
    }

    [Fact]
    public void The_set_up_finds_the_view_as_its_terrain_and_the_factory_makes_its_damageable()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        var level = new SceneObject("Level");
        view.Transform.SetParent(level.Transform, worldPositionStays: true);
        // The lookup goes through the interface and starts at the parent, so the view must be
        // found as a child without naming its class.
        Assert.Same(view, level.GetComponentInChildren<IFenrookTerrainView>());
        var damageable = new FenrookTerrainFactory().Create(view, new VisualEffectsService(new CommonVisualEffectsConfig()), Audio());
        damageable.TakeDamage(new DamageInfo { WorldPosition = Vector3.Zero, TerraformingImpactInfo = new TerraformingImpactInfo(1f, 1f, 1f) });
        Assert.IsType<FenrookTerrain>(damageable);
        // A queued job shows that the damageable made by the factory passes its hit on to this
        // very view.
        Assert.True(view.MeshJobScheduled);
    }

    [Fact]
    public void Collider_corners_take_the_visual_corner_heights()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make(v => v.HeightTexture = Hill(129));
        var c = view.ColliderResolution;
        // Corners of the coarse and fine grids coincide, so no interpolation is involved and the
        // values must be exactly equal. The collider array is row by row: index 0 is the first
        // corner, X - 1 the end of the first row, and Count - 1 the opposite corner.
        Assert.Equal(TerrainFixtures.Height(view, 0, 0), view.ColliderHeights[0]);
        Assert.Equal(TerrainFixtures.Height(view, 128, 128), view.ColliderHeights[c.Count - 1]);
        Assert.Equal(TerrainFixtures.Height(view, 128, 0), view.ColliderHeights[c.X - 1]);
    }

    [Fact]
    public void A_crater_counts_as_scheduled_from_its_queueing_until_the_collider_has_it()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        var settledFrames = new List<int>();
        var terrain = new FenrookTerrain(view, new VisualEffectsService(new CommonVisualEffectsConfig()), Audio());
        terrain.TakeDamage(new DamageInfo { WorldPosition = Vector3.Zero, TerraformingImpactInfo = new TerraformingImpactInfo(2f, 1f, 2f) });

        // Queued but not yet processed: a waiter must not go on.
        Assert.True(view.MeshJobScheduled);
        // No frame has run, so the collider still has the old ground although the flag is already
        // up.
        Assert.Equal(0f, SurfaceY(0f, 0f), 1e-4f);
        TerrainFixtures.WaitForCollider(host, view);
        // A depth of 1 from ground level 0, seen by the ray and, below, by the navigation copy as
        // well.
        Assert.Equal(-1f, SurfaceY(0f, 0f), 1e-3f);
        Assert.Equal(-1f, view.CopyNavigationHeights().HeightAt(0f, 0f), 1e-3f);
    }

    [Fact]
    public void A_resting_body_follows_the_crater_under_it()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0.1f, 1f, 0.1f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = ball.AddComponent<Rigidbody>();
        // Three seconds let the ball fall from y = 1 and settle with its centre one radius above
        // the ground, at 0.3.
        host.StepSeconds(3f);
        Assert.Equal(0.3f, ball.Transform.Position.Y, 0.02f);
        view.AddHeight(Vector3.Zero, 2f, -1f);
        TerrainFixtures.WaitForCollider(host, view);
        host.StepSeconds(2f);
        // On the floor of the crater the centre would be at -1 + 0.3 = -0.7; the range leaves room
        // for its curved sides. A body not woken by the new collider would still be at 0.3.
        Assert.InRange(ball.Transform.Position.Y, -0.8f, -0.4f);
        _ = body;
    }

    [Fact]
    public void Rebuilding_raises_each_side_to_two_and_keeps_the_heights()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        view.AddHeight(new Vector3(0f, 0f, 0f), 3f, -1f);
        TerrainFixtures.WaitForCollider(host, view);
        float before = SurfaceY(0f, 0f);
        // Rebuilding replaces both textures, so the old ones are kept here to check that they are
        // destroyed.
        var oldHeight = view.HeightTexture!;
        var oldControl = view.SplatTexture!;
        view.RebuildColliderByResolution(new GridResolution(1, 40));
        // A side of 1 cannot form a triangle and is raised to 2; the side of 40 is kept.
        Assert.Equal(new GridResolution(2, 40), view.ColliderResolution);
        // The visual heights survive a change of collider resolution: 0.5 less a quarter is 0.25.
        Assert.Equal(0.25f, TerrainFixtures.Height(view, 64, 64), 1e-6f);
        Assert.NotSame(oldHeight, view.HeightTexture);
        // The old textures are only checked after a step, which gives their destruction a frame to
        // take effect.
        host.Step();
        Assert.False(oldHeight.IsAlive());
        Assert.False(oldControl.IsAlive());

        // With two columns the collider has samples only at the X edges and misses the crater in
        // the middle. A fine grid is needed again before the surface can be compared with the
        // earlier reading, and no wait is needed for it.
        view.RebuildColliderByResolution(new GridResolution(129, 129));
        Assert.False(view.MeshJobScheduled);
        Assert.Equal(-1f, before, 1e-3f);
        Assert.Equal(before, SurfaceY(0f, 0f), 1e-3f);
    }

    [Fact]
    public void A_collider_over_the_mesh_vertex_limit_is_refused()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make();
        var collider = view.ColliderMesh;
        // 300 by 300 is 90,000 vertices, against the 16,641 of the accepted 129 by 129 grid. A
        // refusal must leave the old resolution and the old mesh object in place and log one
        // error.
        view.RebuildColliderByResolution(new GridResolution(300, 300));
        Assert.Equal(new GridResolution(33, 33), view.ColliderResolution);
        Assert.Same(collider, view.ColliderMesh);
        Assert.Single(host.Log.Lines(LogSink.Error));
    }

    [Fact]
    public void The_material_gets_the_contract_values()
    {
        using var host = new TestHost();
        var view = TerrainFixtures.Make(v => v.TerrainMaterial = new Material(Shader.Terrain));
        var m = view.RuntimeMaterial!;
        // The material must hold the view's own texture objects, not copies, so that later uploads
        // show without setting them again.
        Assert.Same(view.HeightTexture, m.GetTexture(Shader.HeightTextureProperty));
        Assert.Same(view.SplatTexture, m.GetTexture(Shader.ControlTextureProperty));
        // Scale and offset turn a stored height into a world height: 0.5 * 4 - 2 = 0.
        Assert.Equal(4f, m.GetFloat(Shader.HeightScaleProperty));
        Assert.Equal(-2f, m.GetFloat(Shader.HeightOffsetProperty));
        Assert.Equal("HeightTexture", view.HeightTexture!.Name);
        Assert.Equal(TextureFormat.RFloat, view.HeightTexture.Format);
        Assert.Equal("ControlTexture", view.SplatTexture!.Name);
    }

    [Fact]
    public void Hits_without_radius_spawn_only_the_plain_effect_and_a_zero_depth_hit_paints_only()
    {
        using var host = new TestHost();
        var plain = new ObjectTemplate("Dust", "6a1f0c9e-0000-4000-8000-000000000001", () => new SceneObject("Dust"));
        var carving = new ObjectTemplate("Debris", "6a1f0c9e-0000-4000-8000-000000000002", () => new SceneObject("Debris"));
        var view = TerrainFixtures.Make(v =>
        {
            v.NonTerraformingImpactEffectPrefab = plain;
            v.TerraformingImpactEffectPrefab = carving;
        });
        var effects = new VisualEffectsService(new CommonVisualEffectsConfig());
        var audio = Audio();
        var terrain = new FenrookTerrain(view, effects, audio);
        // Counted once the terrain exists and before any hit. Taking an effect out of the pool
        // lowers this number by one, as checked after the first hit.
        Assert.Equal(40, effects.PoolRoot!.ChildCount);

        // Without terraforming info the radius is 0: the ground is not touched, one plain effect
        // appears at the hit and no sound plays, whatever the damage.
        terrain.TakeDamage(new DamageInfo { WorldPosition = new Vector3(1f, 0f, 1f), Damage = 50f });
        Assert.False(view.MeshJobScheduled);
        Assert.Equal(39, effects.PoolRoot.ChildCount);
        Assert.Equal(new Vector3(1f, 0f, 1f), Live(host, "Dust").Single().Transform.Position);
        Assert.DoesNotContain(audio.Wrappers, w => w.IsBusy);

        // Radius 2 with depth 0 still counts as a terraforming hit: it paints layer one, spawns
        // the carving effect and plays a sound, but leaves the heights alone.
        terrain.TakeDamage(new DamageInfo { WorldPosition = Vector3.Zero, TerraformingImpactInfo = new TerraformingImpactInfo(2f, 0f, 2f) });
        host.Step();
        Assert.All(view.VisualHeights.ToArray(), h => Assert.Equal(0.5f, h));
        Assert.Equal(new Vector4(0f, 255f, 0f, 0f), TerrainFixtures.Weights(view, 64, 64));
        Assert.Single(Live(host, "Debris"));
        // Still the one from the first hit, so the second has not added a plain effect.
        Assert.Single(Live(host, "Dust"));
        var playing = Assert.Single(audio.Wrappers, w => w.IsBusy);
        Assert.Equal(Vector3.Zero, playing.AudioSource.Transform.Position);
    }

    /// <summary>
    /// Looks at active root objects only, so instances waiting under the pool root are left out.
    /// Names are matched by their start, which tolerates a suffix on an instance's name.
    /// </summary>
    private static IEnumerable<SceneObject> Live(TestHost host, string name) =>
        host.Engine.Scenes.ActiveScene!.GetRootObjects().Where(o => o.Name.StartsWith(name, StringComparison.Ordinal) && o.ActiveInHierarchy);
}
