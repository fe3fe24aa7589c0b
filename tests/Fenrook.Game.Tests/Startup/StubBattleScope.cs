using Fenrook.Engine;

namespace Fenrook.Game.Tests.Startup;

/// <summary>The stub battle's scope, a child of the application scope.</summary>
internal sealed class StubBattleScope : LifetimeScope
{
    protected override void Configure(IContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterEntryPoint<StubBattleEntryPoint>();
    }
}
