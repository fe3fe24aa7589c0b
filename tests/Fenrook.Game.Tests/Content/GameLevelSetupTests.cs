/*
 * Runs each level of WorldLevels.All through BattleSceneSetupService on a test rig and checks the
 * result. The theory passes a level name; the test looks its entry up in the registered list
 * config and gives the set-up a selection service holding just that entry, so the outcome is known
 * in advance. The squad service is a fake, while the prop service and terrain factory are the
 * game's own types. At the end the error log, the active props and the ground near the spawn
 * points are checked.
 */
using Fenrook.Audio;
using Fenrook.Battle;
using Fenrook.Battle.Damage;
using Fenrook.Battle.Props;
using Fenrook.Battle.Terrain;
using Fenrook.Content.World;
using Fenrook.Engine;
using Fenrook.Game.Tests.Battle.Fixtures;
using Fenrook.Levels;
using Prototypes.Tarnby;

namespace Fenrook.Game.Tests.Content;

/// <summary>Each game level through the battle's own set-up: navigation over its ground, its props, and walkable spawn points.</summary>
public sealed class GameLevelSetupTests
{
    public static TheoryData<string> Levels() => [.. WorldLevels.All.Select(l => l.Name)];

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task A_level_sets_up_with_walkable_spawn_points_and_its_props(string name)
    {
        using var rig = new BattleRig();
        WorldContent.Register(rig.Catalog);
        rig.Host.CreateScene();
        var surface = new SceneObject("Navigation Surface").AddComponent<NavigationSurface>();
        // Both lists are searched as one, so Single fails the test when the name is missing from
        // them or appears twice, even once in each list.
        var entry = rig.Catalog.GetConfig<LevelListConfig>(WorldLevels.ListAddress).SequentialLevels
            .Concat(rig.Catalog.GetConfig<LevelListConfig>(WorldLevels.ListAddress).RandomLevels)
            .Single(e => e.LevelConfig!.Name == name);
        var levels = new LevelSelectionService(rig.Resources, new LevelListConfig([entry], []), rig.GameState, rig.Loggers);
        var mapper = new DamageableMapperService();
        var audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), GameSounds.Library()), rig.Loggers);
        var effects = new VisualEffectsService(new CommonVisualEffectsConfig());
        var props = new PropService(mapper, new CollisionDamageService(mapper, new CollisionDamageConfig()), effects, audio);
        var setup = new BattleSceneSetupService(levels, mapper, new FakeSquadService(new SetupCalls(), levels), props, effects, audio, surface, rig.Loggers, new FenrookTerrainFactory());

        // The set-up is kept as a task while the host is stepped by hand. The await after the loop
        // returns at once and is there to rethrow any exception the set-up ended with.
        var task = setup.SetupAsync(CancellationToken.None).AsTask();
        rig.Host.StepUntil(() => task.IsCompleted);
        await task;

        Assert.Empty(rig.Host.Log.Lines(LogSink.Error));
        var level = levels.CurrentLevel!;
        Assert.Equal(name, level.LevelId!.Name);
        Assert.Equal(level.Props.Length, props.ActiveProps.Count);
        foreach (var point in level.PlayerSquadSpawnPoints.Concat(level.EnemySquadSpawnPoints))
        {
            var at = point.Transform!.Position;
            // The search reaches 1 m but the next check allows less than 0.6 m, so a slot 0.8 m
            // off is found first and then reported with its real distance.
            Assert.True(surface.SamplePosition(at, 1f, NavigationAreas.All, out var hit), $"{name}: no walkable ground near the slot at {at}");
            Assert.True(hit.Distance < 0.6f, $"{name}: the slot at {at} stands {hit.Distance} m from walkable ground");
        }
    }
}
