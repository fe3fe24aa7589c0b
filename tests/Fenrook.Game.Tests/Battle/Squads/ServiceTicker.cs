using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Squads;

/// <summary>Stands in for the battle scope: ticks an entry point every frame in Update.</summary>
internal sealed class ServiceTicker : Component
{
    public ITickable? Target { get; set; }

    protected override void Update() => Target?.Tick();
}
