using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Units;

/// <summary>Runs a service's tick in the Update of each frame, as its scope would, before the tweens.</summary>
internal sealed class FrameHook : Component
{
    public Action? OnUpdate { get; set; }

    public Action? OnLateUpdate { get; set; }

    public static FrameHook Add(Action? update, Action? lateUpdate = null)
    {
        var hook = new SceneObject("Frame Hook").AddComponent<FrameHook>();
        hook.OnUpdate = update;
        hook.OnLateUpdate = lateUpdate;
        return hook;
    }

    protected override void Update() => OnUpdate?.Invoke();

    protected override void LateUpdate() => OnLateUpdate?.Invoke();
}
