/*
 * Runs BattleSceneSetupService.SetupAsync against real level, prop and navigation objects and
 * checks what it logs, publishes and leaves behind. Direct builds the service and everything it
 * needs; its fake squads and fake terrain factory share one SetupCalls, whose Order list therefore
 * shows their calls in sequence. RunAsync starts the setup, steps the host until the task has
 * ended, and then awaits it. CancellingResources, CancelOnAwake and the PreSpawn hook each cancel
 * the token at a different depth of the setup, and the tests compare how far the work got and
 * which log line came out.
 */
using System.Numerics;
using Driftwell;
using Fenrook.Audio;
using Fenrook.Battle;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Props;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Levels;
using Fenrook.Resources;
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Battle.Setup;

public class BattleSceneSetupTests
{
    private const string Started = "[BattleSceneSetupService] Battle scene setup process started";
    private const string Finished = "[BattleSceneSetupService] Battle scene setup process finished";

    /// <summary>The set-up over the fixture levels in a plain scene, with the fakes and a navigation surface.</summary>
    private sealed class Direct : IDisposable
    {
        /// <summary>
        /// The property initialisers have already run here, so Rig, Calls and Mapper exist before
        /// the body uses them. A test can pass its own loader, or one template that becomes the
        /// whole level list; with neither, the rig's loader and level list are used.
        /// </summary>
        public Direct(IDynamicResourcesService? resources = null, (string Guid, Func<SceneObject> Build)? onlyLevel = null)
        {
            // The scene has to exist before the navigation surface object is made, because the
            // surface is meant to live in it together with the level.
            Rig.Host.CreateScene();
            Surface = new SceneObject("Navigation Surface").AddComponent<NavigationSurface>();
            var list = Rig.LevelList;
            if (onlyLevel is { } only)
            {
                Rig.Catalog.RegisterTemplate("levels/tests/" + only.Guid, only.Guid, only.Build);
                // Only the view reference is new: the config is taken from the first sequential
                // level, so a custom template still runs under that level's name. The second list
                // stays empty.
                list = new LevelListConfig([new LevelConfigEntry(new ComponentReferenceLevelView(only.Guid), list.SequentialLevels[0].LevelConfig!)], []);
            }

            Levels = new LevelSelectionService(resources ?? Rig.Resources, list, Rig.GameState, Rig.Loggers);
            // Levels is built first because the fake squads hold it, which lets them note whether
            // a level was already published when the slot views are asked for.
            Squads = new FakeSquadService(Calls, Levels);
            Terrain = new FakeTerrainFactory(Calls);
            var audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), GameSounds.Library()), Rig.Loggers);
            var effects = new VisualEffectsService(new CommonVisualEffectsConfig());
            Props = new PropService(Mapper, new CollisionDamageService(Mapper, new CollisionDamageConfig()), effects, audio);
            Service = new BattleSceneSetupService(Levels, Mapper, Squads, Props, effects, audio, Surface, Rig.Loggers, Terrain);
        }

        public BattleRig Rig { get; } = new();

        public SetupCalls Calls { get; } = new();

        public NavigationSurface Surface { get; }

        public LevelSelectionService Levels { get; }

        public FakeSquadService Squads { get; }

        public PropService Props { get; }

        public DamageableMapperService Mapper { get; } = new();

        public FakeTerrainFactory Terrain { get; }

        public BattleSceneSetupService Service { get; }

        /// <summary>
        /// Only the info sink is read, so an error line never shows up here and must be looked up
        /// in the host's log.
        /// </summary>
        public IReadOnlyList<string> Lines => Rig.Host.Log.Lines(LogSink.Info);

        public async Task RunAsync(CancellationToken token = default)
        {
            // A ValueTask may be consumed only once, so it is turned into a Task that can be
            // polled on each step and awaited afterwards.
            var task = Service.SetupAsync(token).AsTask();
            Rig.Host.StepUntil(() => task.IsCompleted);
            // The task has already ended; awaiting it rethrows a failure that polling IsCompleted
            // would hide.
            await task;
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>A loader that cancels the battle while the template loads.</summary>
    private sealed class CancellingResources(IDynamicResourcesService inner, CancellationTokenSource cts) : IDynamicResourcesService
    {
        public T? LoadPrefab<T>(ComponentReference<T> prefabReference)
            where T : Component => inner.LoadPrefab(prefabReference);

        /// <summary>
        /// Loads through the inner loader, cancels the source, and still returns the loaded
        /// template. The token is not observed here, so the setup gets a valid result and has to
        /// notice the cancellation by itself.
        /// </summary>
        public async ValueTask<T?> LoadPrefabAsync<T>(ComponentReference<T> prefabReference, CancellationToken cancellationToken = default)
            where T : Component
        {
            var result = inner.LoadPrefab(prefabReference);
            await cts.CancelAsync();
            return result;
        }

        public ValueTask<SceneLoadOperation> LoadSceneAsync(string sceneName, CancellationToken cancellationToken = default) => inner.LoadSceneAsync(sceneName, cancellationToken);

        public ValueTask UnloadSceneAsync(SceneLoadOperation sceneHandle, CancellationToken cancellationToken = default) => inner.UnloadSceneAsync(sceneHandle, cancellationToken);
    }

    /// <summary>Cancels the battle when the level object it sits on comes to life.</summary>
    private sealed class CancelOnAwake : Component
    {
        /// <summary>
        /// Static because the component is created inside a template, where the test holds no
        /// instance to configure. While it is null, Awake does nothing, so a test must set it just
        /// before the run and clear it afterwards.
        /// </summary>
        public static CancellationTokenSource? Source { get; set; }

        protected override void Awake() => Source?.Cancel();
    }

    [Fact]
    public async Task A_set_up_logs_start_and_finish_publishes_the_level_before_the_slot_views_and_keeps_the_order()
    {
        using var d = new Direct();
        await d.RunAsync();

        Assert.Equal([Started, Finished], d.Lines);
        // Both fakes write into the same list, so this compares the order across services and not
        // just within one of them.
        Assert.Equal(["terrain made", "slot views", "pre-spawn"], d.Calls.Order);
        Assert.True(d.Squads.LevelSetAtSlotViews);
        var level = d.Levels.CurrentLevel!;
        Assert.Equal("Level01", level.SceneObject.Name);
        Assert.Same(d.Rig.Host.Scenes.ActiveScene, level.SceneObject.Scene);
        Assert.Same(level.TerrainView, d.Terrain.View);
        Assert.Equal(level.Props.Length, d.Props.ActiveProps.Count);
        Assert.Equal(d.Rig.Config<LevelId>("ids/levels/Level01"), d.Levels.GetCurrentLevelId());
    }

    [Fact]
    public async Task The_terrain_damageable_is_registered_for_every_active_collider_under_the_terrain_view()
    {
        using var d = new Direct();
        await d.RunAsync();

        var terrain = (Component)d.Levels.CurrentLevel!.TerrainView!;
        var colliders = terrain.SceneObject.GetComponentsInChildren<Collider>();
        // Assert.All passes on an empty array, so without this check a terrain with no colliders
        // would count as fully registered.
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.True(d.Mapper.TryGetDamageable(c, out var owner) && ReferenceEquals(owner, d.Terrain.Made)));
        // The reverse lookup closes the other side: each collider maps to the terrain above, and
        // equal counts here show that no extra ones were registered for it.
        Assert.True(d.Mapper.TryGetColliders(d.Terrain.Made!, out var registered));
        Assert.Equal(colliders.Length, registered.Count);
    }

    [Fact]
    public async Task The_navigation_surface_is_built_over_the_hills_before_any_squad_is_spawned()
    {
        using var d = new Direct();
        bool builtAtPreSpawn = false;
        // The flag is read inside the hook, while the setup is still running. Reading it after the
        // run would only show that the surface was built at some point, not that it came before
        // the spawn.
        d.Squads.PreSpawn = _ =>
        {
            builtAtPreSpawn = d.Surface.HasNavigationData;
            return Task.CompletedTask;
        };
        await d.RunAsync();

        Assert.True(builtAtPreSpawn);
        Assert.True(d.Surface.WalkableCellCount > 1000);
        var heights = new List<float>();
        // Five points spread over both axes; each is probed from a height of 10 and compared with
        // the Hills function to one decimal place.
        foreach (var (x, z) in new[] { (-4f, -4f), (0f, 0f), (4f, 3f), (-2f, 5f), (6f, -6f) })
        {
            Assert.True(d.Surface.TryGetGroundHeight(new Vector3(x, 10f, z), out float h));
            Assert.Equal(FixtureTerrainView.Hills(x, z), h, 1);
            heights.Add(h);
        }

        // Guards the comparison above: a spread of more than 0.5 between the samples means that a
        // level plane could not have matched them.
        Assert.True(heights.Max() - heights.Min() > 0.5f, "the surface is flat");
    }

    [Fact]
    public async Task Cancelled_while_the_template_loads_nothing_is_made_and_nothing_is_said()
    {
        using var cts = new CancellationTokenSource();
        // The wrapper needs its own inner loader, because the rig's loader belongs to the Direct
        // that is only now being constructed.
        using var d = new Direct(new CancellingResources(new DynamicResourcesService(), cts));
        await d.RunAsync(cts.Token);

        // A cancellation this early ends the setup without an exception and without a cancellation
        // line, unlike the two later cases.
        Assert.Equal([Started], d.Lines);
        Assert.Empty(d.Calls.Order);
        Assert.Null(d.Rig.Host.Scenes.ActiveScene.FindComponent<LevelView>());
        Assert.Null(d.Levels.CurrentLevel);
    }

    [Fact]
    public async Task Cancelled_as_the_level_object_comes_to_life_the_object_stays_and_nothing_else_is_prepared()
    {
        using var cts = new CancellationTokenSource();
        using var d = new Direct(onlyLevel: ("7d0c1b2a3f4e5d6c7b8a9f0e1d2c3b4a", () =>
        {
            var root = new SceneObject("Cancelling");
            // The terrain is passed to Author as well as built under the root, so the level is
            // complete and the cancellation is the only thing that stops the setup.
            root.AddComponent<LevelView>().Author(null, FixtureTerrainView.Build(root.Transform), [], []);
            root.AddComponent<CancelOnAwake>();
            return root;
        }
        ));
        // Set only after Direct is built, so that nothing during its construction can cancel the
        // source early.
        CancelOnAwake.Source = cts;
        try
        {
            await d.RunAsync(cts.Token);
        }
        finally
        {
            // Cleared even when the run throws, because the static field would otherwise carry a
            // disposed source into later tests.
            CancelOnAwake.Source = null;
        }

        Assert.Equal([Started, "[BattleSceneSetupService] Battle scene setup process was cancelled"], d.Lines);
        // The level object was already instantiated when the token fired, and the setup does not
        // remove it, yet it is not published as CurrentLevel.
        Assert.NotNull(d.Rig.Host.Scenes.ActiveScene.FindComponent<LevelView>());
        Assert.Null(d.Levels.CurrentLevel);
        Assert.Empty(d.Calls.Order);
        Assert.False(d.Surface.HasNavigationData);
    }

    [Fact]
    public async Task Cancelled_during_the_pre_spawn_the_set_up_says_so_and_returns()
    {
        using var cts = new CancellationTokenSource();
        using var d = new Direct();
        // The hook cancels and then returns normally, so the setup learns of it from the token and
        // not from an exception out of the squads.
        d.Squads.PreSpawn = async _ =>
        {
            await cts.CancelAsync();
        };
        await d.RunAsync(cts.Token);

        Assert.Equal([Started, "[BattleSceneSetupService] Battle scene setup process was cancelled during pre-spawn"], d.Lines);
        // The level is published before the pre-spawn, so it is still set after this cancellation,
        // whereas the two earlier ones leave it null.
        Assert.NotNull(d.Levels.CurrentLevel);
    }

    [Fact]
    public async Task A_level_whose_template_has_no_level_view_fails_naming_the_level()
    {
        using var d = new Direct(onlyLevel: ("6e5d4c3b2a1f0e9d8c7b6a5f4e3d2c1b", () => new SceneObject("Bare")));

        // SetupAsync is awaited directly with nobody stepping the host, so the failure has to
        // arrive without a further frame.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(async () => await d.Service.SetupAsync(CancellationToken.None));
        // The template is called Bare, so this name can only come from the level config that
        // Direct reused.
        Assert.Contains("Level01", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_level_without_its_terrain_reference_still_sets_up_with_the_error_line()
    {
        using var d = new Direct(onlyLevel: ("5b4a3c2d1e0f9a8b7c6d5e4f3a2b1c0d", () =>
        {
            var root = new SceneObject("Forgetful");
            var view = root.AddComponent<LevelView>();
            FixtureTerrainView.Build(root.Transform);
            // The terrain is built as a child but the reference given to Author is null, which
            // forces the search through the children.
            view.Author(null, null, [], []);
            return root;
        }
        ));

        await d.RunAsync();

        Assert.Equal([Started, Finished], d.Lines);
        // The error names the template's guid, not the level's name, and the setup still reaches
        // its finish line.
        Assert.Equal(["Terrain was not referenced in level '5b4a3c2d1e0f9a8b7c6d5e4f3a2b1c0d', but found in children"], d.Rig.Host.Log.Lines(LogSink.Error));
        Assert.NotNull(d.Terrain.View);
    }
}
