using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Aim;

/// <summary>Plays the aiming command (Update) and the scope's late tick (LateUpdate) in a test scene.</summary>
internal sealed class AimDriver : Component
{
    public Action? OnUpdate { get; set; }

    public Action? OnLateUpdate { get; set; }

    protected override void Update() => OnUpdate?.Invoke();

    protected override void LateUpdate() => OnLateUpdate?.Invoke();
}
