using Fenrook.Engine;

namespace Fenrook.RootScope;

/// <summary>The placeholder battle's scope, a child of the application scope.</summary>
public sealed class PlaceholderBattleScope : LifetimeScope
{
    protected override void Configure(IContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterEntryPoint<PlaceholderBattleEntryPoint>();
    }
}
