/*
 * Checks how SceneService loads and unloads the battle scene, and above all how long the
 * application scope stays declared as parent for newly built scopes. Bootstrap sets up the
 * application scope and the scene catalog on a TestHost and returns the service resolved from that
 * scope. Tests then build stub scopes before, during or after a load and look at their Parent. For
 * loads that take time or fail, a second SceneService is made around SlowSceneLoader, and
 * host.Step moves the frames on by hand.
 */
using Fenrook.Engine;
using Fenrook.Resources;
using Fenrook.SceneManagement;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Shell;

public class SceneServiceTests
{
    [Fact]
    public async Task Loading_activates_the_battle_scene_and_its_scope_becomes_a_child_of_the_application_scope()
    {
        using var host = new TestHost();
        var (app, service) = Bootstrap(host);

        await service.LoadBattleSceneAsync();

        var battle = host.Scenes.GetScene("BattleScene");
        Assert.NotNull(battle);
        Assert.True(battle.IsLoaded);
        var scope = battle.FindComponent<BattleScopeStub>()!;
        Assert.True(scope.IsBuilt);
        Assert.Same(app, scope.Parent);
        // The battle scope registers nothing itself, so getting the same Marker instance shows
        // that resolving really goes up to the parent, beyond the Parent property being set.
        Assert.Same(app.Container!.Resolve<Marker>(), scope.Container!.Resolve<Marker>());
    }

    /// <summary>
    /// The declaration must not outlive the load, or unrelated scopes built later would become
    /// children of the application scope.
    /// </summary>
    [Fact]
    public async Task The_parent_declaration_ends_with_the_load()
    {
        using var host = new TestHost();
        var (_, service) = Bootstrap(host);
        await service.LoadBattleSceneAsync();

        // A scope built afterwards has no parent (the application scope is not the project root here).
        var later = new SceneObject("Later").AddComponent<BattleScopeStub>();
        Assert.True(later.IsBuilt);
        Assert.Null(later.Parent);
    }

    [Fact]
    public async Task Unloading_goes_through_the_kept_handle_and_a_second_load_builds_a_fresh_scope()
    {
        using var host = new TestHost();
        var (app, service) = Bootstrap(host);
        await service.LoadBattleSceneAsync();
        var first = host.Scenes.GetScene("BattleScene")!;
        var firstScope = first.FindComponent<BattleScopeStub>()!;

        await service.UnloadBattleSceneAsync();

        Assert.True(first.IsUnloaded);
        Assert.True(firstScope.IsDisposed);
        // The handle is not cleared by the unload and still points at the unloaded scene. The next
        // load replaces it.
        Assert.Same(first, service.BattleSceneHandle!.Scene);

        await service.LoadBattleSceneAsync();
        var second = host.Scenes.GetScene("BattleScene")!;
        Assert.NotSame(first, second);
        Assert.Same(app, second.FindComponent<BattleScopeStub>()!.Parent);
    }

    /// <summary>
    /// As the handle is kept after the first unload, the second one goes out with a scene that is
    /// already gone, and the resulting exception reaches the caller.
    /// </summary>
    [Fact]
    public async Task A_second_unload_without_a_load_is_an_error_of_the_loader()
    {
        using var host = new TestHost();
        var (_, service) = Bootstrap(host);
        await service.LoadBattleSceneAsync();
        await service.UnloadBattleSceneAsync();
        await Assert.ThrowsAsync<InvalidOperationException>(async () => await service.UnloadBattleSceneAsync());
    }

    /// <summary>
    /// The loader here finishes at once, so the cancelled token does not stop the load or raise an
    /// exception; it only holds back activation. The scope therefore exists but is unbuilt, and can
    /// be found only by including inactive objects.
    /// </summary>
    [Fact]
    public async Task A_token_cancelled_before_activation_leaves_the_scene_loaded_and_inactive()
    {
        using var host = new TestHost();
        var (_, service) = Bootstrap(host);
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();

        await service.LoadBattleSceneAsync(cancelled.Token);

        var battle = host.Scenes.GetScene("BattleScene");
        Assert.NotNull(battle);
        Assert.False(battle.IsLoaded);
        Assert.False(service.BattleSceneHandle!.IsActivated);
        Assert.False(battle.FindComponent<BattleScopeStub>(includeInactive: true)!.IsBuilt);
    }

    [Fact]
    public async Task A_load_that_is_done_at_once_returns_without_yielding()
    {
        using var host = new TestHost();
        var (_, service) = Bootstrap(host);
        int frame = host.Time.FrameCount;
        // The ValueTask is inspected before it is awaited, and awaited only once, as its contract
        // demands.
        var pending = service.LoadBattleSceneAsync();
        Assert.True(pending.IsCompletedSuccessfully);
        await pending;
        Assert.Equal(frame, host.Time.FrameCount);
    }

    [Fact]
    public async Task The_parent_declaration_is_held_across_the_frames_of_a_slow_load()
    {
        using var host = new TestHost();
        var (app, _) = Bootstrap(host);
        var service = new SceneService(new SlowSceneLoader(frames: 3), app);

        // AsTask is used because the result is looked at several times, which a ValueTask does not
        // allow.
        var pending = service.LoadBattleSceneAsync().AsTask();
        host.Step(1);
        Assert.False(pending.IsCompleted);

        // Any scope built while the load runs takes the application scope as its parent.
        var meanwhile = new SceneObject("Meanwhile").AddComponent<BattleScopeStub>();
        Assert.Same(app, meanwhile.Parent);

        // The loader yields three times. One step has been taken already, so three more are enough
        // to finish it.
        host.Step(3);
        Assert.True(pending.IsCompletedSuccessfully);
        Assert.Same(app, host.Scenes.GetScene("BattleScene")!.FindComponent<BattleScopeStub>()!.Parent);
        Assert.Null(new SceneObject("After").AddComponent<BattleScopeStub>().Parent);
    }

    /// <summary>
    /// The failure comes after one yield, in a later frame than the call, so the declaration has to
    /// be withdrawn on the exception path as well. No handle is stored, since no operation was
    /// returned.
    /// </summary>
    [Fact]
    public async Task A_load_that_fails_withdraws_the_parent_declaration()
    {
        using var host = new TestHost();
        var (app, _) = Bootstrap(host);
        var service = new SceneService(new SlowSceneLoader(frames: 1, fail: true), app);

        var pending = service.LoadBattleSceneAsync().AsTask();
        host.Step(2);

        await Assert.ThrowsAsync<InvalidOperationException>(() => pending);
        Assert.Null(service.BattleSceneHandle);
        Assert.Null(new SceneObject("After").AddComponent<BattleScopeStub>().Parent);
    }

    [Fact]
    public async Task A_token_cancelled_while_the_load_yields_ends_it_with_a_cancellation_and_withdraws_the_parent()
    {
        using var host = new TestHost();
        var (app, _) = Bootstrap(host);
        var service = new SceneService(new SlowSceneLoader(frames: 5), app);
        using var source = new CancellationTokenSource();

        // Five yields are asked for and only one frame passes before the cancel, so the wait is
        // cut short and the real loader is never reached. That is why no battle scene exists
        // afterwards.
        var pending = service.LoadBattleSceneAsync(source.Token).AsTask();
        host.Step(1);
        source.Cancel(); // between frames, on the main thread: the pending yield ends at the next Update
        host.Step(1);

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
        Assert.Null(host.Scenes.GetScene("BattleScene"));
        Assert.Null(new SceneObject("After").AddComponent<BattleScopeStub>().Parent);
    }

    /// <summary>
    /// Cancelling does not undo an unload: the scene is gone although the caller sees a
    /// cancellation. Code that catches it must not take the scene for still loaded.
    /// </summary>
    [Fact]
    public async Task An_unload_with_a_cancelled_token_is_started_and_then_ends_with_a_cancellation()
    {
        using var host = new TestHost();
        var (_, service) = Bootstrap(host);
        await service.LoadBattleSceneAsync();
        var battle = host.Scenes.GetScene("BattleScene")!;
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await service.UnloadBattleSceneAsync(cancelled.Token));
        Assert.True(battle.IsUnloaded);
    }

    /// <summary>
    /// The battle scene is registered before the service is handed out, because a load looks it up
    /// by name. Creating the bootstrap scene builds the application scope, and this is asserted
    /// first since its Container is used next.
    /// </summary>
    private static (AppScopeStub App, SceneService Service) Bootstrap(TestHost host)
    {
        var catalog = AssetCatalog.For(host.Engine);
        catalog.RegisterScene("BattleScene", "9d3c1e7a5b2f4c6d8e0a1b2c3d4e5f60", _ => new SceneObject("BattleScope").AddComponent<BattleScopeStub>());
        host.CreateScene("BootstrapScene", _ => new SceneObject("ApplicationScope").AddComponent<AppScopeStub>());
        var app = host.Scenes.GetScene("BootstrapScene")!.FindComponent<AppScopeStub>()!;
        Assert.True(app.IsBuilt);
        return (app, app.Container!.Resolve<SceneService>());
    }

    /// <summary>A scene loader that takes some frames before the scene is built, and may fail instead.</summary>
    private sealed class SlowSceneLoader(int frames, bool fail = false) : IDynamicResourcesService
    {
        /// <summary>
        /// The real service does the actual loading and unloading, so handles and scenes behave as
        /// usual and only the delay or the failure is added.
        /// </summary>
        private readonly DynamicResourcesService _inner = new();

        /// <summary>
        /// Scene tests have no need of prefabs, so a call here fails loudly instead of returning a
        /// null that might pass unnoticed.
        /// </summary>
        public T? LoadPrefab<T>(Driftwell.ComponentReference<T> prefabReference)
            where T : Component => throw new NotSupportedException();

        public ValueTask<T?> LoadPrefabAsync<T>(Driftwell.ComponentReference<T> prefabReference, CancellationToken cancellationToken = default)
            where T : Component => throw new NotSupportedException();

        public async ValueTask<SceneLoadOperation> LoadSceneAsync(string sceneName, CancellationToken cancellationToken = default)
        {
            for (int i = 0; i < frames; i++)
            {
                // The token goes into each yield, so a cancel ends the loop with an exception
                // before the scene is built.
                await FrameTask.Yield(cancellationToken);
            }

            return fail
                ? throw new InvalidOperationException("The scene's bundle could not be read.")
                : await _inner.LoadSceneAsync(sceneName, cancellationToken);
        }

        public ValueTask UnloadSceneAsync(SceneLoadOperation sceneHandle, CancellationToken cancellationToken = default) =>
            _inner.UnloadSceneAsync(sceneHandle, cancellationToken);
    }

    /// <summary>
    /// Has no content, because only the identity of the instance matters.
    /// </summary>
    internal sealed class Marker;

    private sealed class AppScopeStub : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder)
        {
            builder.Register<Marker>();
            builder.Register<DynamicResourcesService>().As<IDynamicResourcesService>();
            // Bootstrap resolves the concrete type, so AsSelf is needed beside the interface.
            builder.Register<SceneService>().AsSelf().As<ISceneService>();
        }
    }

    /// <summary>
    /// Left without registrations on purpose of the test on Marker: one added here could hide the
    /// parent's.
    /// </summary>
    private sealed class BattleScopeStub : LifetimeScope;
}
