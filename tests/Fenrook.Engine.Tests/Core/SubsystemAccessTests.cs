/*
 * Checks how engine subsystems are reached through their static accessors, with a running engine
 * and after it has been disposed. The theories take a type name from Subsystems, and Accessors
 * turns it into a pair of delegates, so one test body serves them all. The camera is checked apart
 * because it answers null where the subsystems throw.
 */
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Engine.Tests.Core;

/// <summary>Every subsystem: <c>For(engine)</c> makes it on first use, <c>Current</c> is that of the running engine or throws.</summary>
public class SubsystemAccessTests
{
    public static TheoryData<string> Subsystems() =>
    [
        nameof(PhysicsSystem), nameof(RenderWorld), nameof(TweenManager), nameof(InputSystem), nameof(RandomGenerator),
        nameof(PlatformInfo), nameof(SettingsStore), nameof(AssetCatalog), nameof(HapticsSystem), nameof(FrameScheduler),
    ];

    [Theory]
    [MemberData(nameof(Subsystems))]
    public void Current_is_the_running_engines_made_on_first_use(string name)
    {
        using var host = new TestHost();
        var (forEngine, current) = Accessors(name);

        // Current is asked before For, so it cannot lean on For having made the instance.
        var made = current();

        Assert.NotNull(made);
        Assert.Same(made, forEngine(host.Engine));
        Assert.Same(made, current());
    }

    [Theory]
    [MemberData(nameof(Subsystems))]
    public void Current_without_a_running_engine_throws(string name)
    {
        // No using here: the host must be gone before the accessor is called, not at the end of
        // the test.
        var host = new TestHost();
        host.Dispose();
        Assert.Null(GameEngine.Current);
        var (_, current) = Accessors(name);

        var error = Assert.Throws<InvalidOperationException>(() => current());

        Assert.Equal("No engine is running.", error.Message);
    }

    [Fact]
    public void The_main_camera_is_null_without_a_running_engine()
    {
        var host = new TestHost();
        host.Dispose();

        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// Current is wrapped in a lambda so that it is read when the test calls it, inside
    /// Assert.Throws. A name added to Subsystems needs its own arm, since the last one answers for
    /// whatever is not listed above it.
    /// </summary>
    private static (Func<GameEngine, object> For, Func<object> Current) Accessors(string name) => name switch
    {
        nameof(PhysicsSystem) => (PhysicsSystem.For, () => PhysicsSystem.Current),
        nameof(RenderWorld) => (RenderWorld.For, () => RenderWorld.Current),
        nameof(TweenManager) => (TweenManager.For, () => TweenManager.Current),
        nameof(InputSystem) => (InputSystem.For, () => InputSystem.Current),
        nameof(RandomGenerator) => (RandomGenerator.For, () => RandomGenerator.Current),
        nameof(PlatformInfo) => (PlatformInfo.For, () => PlatformInfo.Current),
        nameof(SettingsStore) => (SettingsStore.For, () => SettingsStore.Current),
        nameof(AssetCatalog) => (AssetCatalog.For, () => AssetCatalog.Current),
        nameof(HapticsSystem) => (HapticsSystem.For, () => HapticsSystem.Current),
        _ => (FrameScheduler.For, () => FrameScheduler.Current),
    };
}
