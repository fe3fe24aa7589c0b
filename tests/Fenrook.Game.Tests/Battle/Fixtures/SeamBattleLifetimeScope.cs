using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Terrain;
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>
/// The battle scope with its own registrations only, and fakes for just the services whose classes
/// are not built yet: the terrain's factory, the turn flow and the aim service's shot count.
/// </summary>
internal sealed class SeamBattleLifetimeScope : BattleLifetimeScope
{
    protected override void Configure(IContainerBuilder builder)
    {
        BattleScreensFixture.AddMissing(SceneObject);
        base.Configure(builder);
        BattleScreensFixture.RegisterConfigs(builder);
        var world = BattleTestWorld.For(GameEngine.Current!);
        builder.RegisterInstance(new SetupCalls());
        builder.RegisterInstance(world.Script);
        builder.Register<FakeTerrainFactory>().As<IFenrookTerrainFactory>();
        builder.Register<ScriptedBattleFlowFactory>().As<IBattleFlowFactory>();
        builder.RegisterInstance(world.Aim).As<IPlayerShotCount>();
    }
}
