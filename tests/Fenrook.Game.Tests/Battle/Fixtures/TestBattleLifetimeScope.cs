/*
 * Configures a battle scope for tests by adding fakes to the base registrations. Script, aim and
 * scope list come from the world of the current engine, so an engine must be running when
 * Configure is called.
 */
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>The battle scope with fakes over the services that are not built yet, and a scripted flow.</summary>
internal sealed class TestBattleLifetimeScope : BattleLifetimeScope
{
    protected override void Configure(IContainerBuilder builder)
    {
        BattleScreensFixture.AddMissing(SceneObject);
        base.Configure(builder);
        BattleScreensFixture.RegisterConfigs(builder);
        var world = BattleTestWorld.For(GameEngine.Current!);
        var calls = new SetupCalls();
        // Each scope gets its own SetupCalls, so one battle's call order doesn't mix with the next
        // one's after a reload.
        world.Scopes.Add(new BattleTestWorld.BattleScope(this, calls));
        builder.RegisterInstance(calls);
        builder.RegisterInstance(world.Script);
        builder.Register<FakeSquadService>().AsSelf().As<ISquadSetup>();
        builder.Register<FakeSquadCounts>().As<ISquadCharacterCounts>();
        // Failure is a property, not a constructor parameter, hence the factory; it is read from
        // the world when the fake is made.
        builder.RegisterFactory<FakeTerrainFactory>(r => new FakeTerrainFactory(r.Resolve<SetupCalls>()) { Failure = world.SetupFailure }).AsSelf().As<IFenrookTerrainFactory>();
        builder.Register<ScriptedBattleFlowFactory>().AsSelf().As<IBattleFlowFactory>();
        builder.RegisterInstance(world.Aim).As<IPlayerShotCount>();
    }
}
