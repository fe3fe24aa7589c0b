using Fenrook.Engine;

namespace Fenrook.Engine.Tests.Tasks;

/// <summary>A frame hook that runs a test's action in a phase.</summary>
internal sealed class PhaseAction(Action action) : IFrameHook
{
    public void Run(FramePhase phase) => action();

    public static PhaseAction Add(GameEngine engine, FramePhase phase, Action action, int order = FrameOrder.Default)
    {
        var hook = new PhaseAction(action);
        engine.Loop.Add(phase, order, hook);
        return hook;
    }
}
