using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Tasks;

internal static class TestHostExtensions
{
    /// <summary>
    /// Makes the engine's main-thread context current on the test thread, so that async methods
    /// started by the test between frames resume on it like game code does, not on the test
    /// framework's own context.
    /// </summary>
    public static SynchronizationContextScope EnterMainThread(this TestHost host) =>
        FrameScheduler.For(host.Engine).Context.Install();
}
