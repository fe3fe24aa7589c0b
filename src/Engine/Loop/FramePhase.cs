namespace Fenrook.Engine;

/// <summary>The phases of one frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>After the backend was polled, before the fixed steps.</summary>
    Early,

    /// <summary>Once per fixed step, after the components' FixedUpdate.</summary>
    FixedUpdate,

    /// <summary>Once per fixed step: the physics simulation.</summary>
    Simulation,

    /// <summary>Once per fixed step: contact and trigger callbacks after the solver.</summary>
    Contacts,

    /// <summary>After the components' Update.</summary>
    Update,

    /// <summary>Animators write their poses.</summary>
    Animation,

    /// <summary>After the components' LateUpdate.</summary>
    LateUpdate,

    /// <summary>Rotation constraints.</summary>
    Constraints,

    /// <summary>Before the deferred destroys.</summary>
    EndOfFrame,

    /// <summary>Immediate-mode GUI events.</summary>
    Gui,

    /// <summary>Drawing.</summary>
    Render,
}

/// <summary>Orders of the engine's own hooks inside a phase; lower runs first.</summary>
public static class FrameOrder
{
    /// <summary>Container entry points: ticks, late ticks, physics ticks.</summary>
    public const int EntryPoints = 100;

    /// <summary>Task continuations waiting for the phase.</summary>
    public const int Continuations = 200;

    /// <summary>Tweens of the phase.</summary>
    public const int Tweens = 300;

    /// <summary>Everything else.</summary>
    public const int Default = 500;
}

/// <summary>Something the frame loop runs in a phase every frame (or every fixed step).</summary>
public interface IFrameHook
{
    void Run(FramePhase phase);
}
