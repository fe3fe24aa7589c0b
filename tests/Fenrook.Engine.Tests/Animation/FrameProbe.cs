namespace Fenrook.Engine.Tests.Animation;

/// <summary>Runs test code in a component's Update and LateUpdate.</summary>
internal sealed class FrameProbe : Component
{
    public Action? OnUpdate { get; set; }

    public Action? OnLateUpdate { get; set; }

    /// <summary>A value for animation tests to drive.</summary>
    public float Weight { get; set; }

    protected internal override void Update() => OnUpdate?.Invoke();

    protected internal override void LateUpdate() => OnLateUpdate?.Invoke();
}
