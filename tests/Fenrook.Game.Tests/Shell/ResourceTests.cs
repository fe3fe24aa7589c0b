/*
 * Pins down how DynamicResourcesService caches templates. Its map is keyed by asset id and shared
 * by the async and the sync form, and an empty result counts as an entry like any other. The forms
 * differ when a load fails: the async one throws and stores nothing, while the sync one logs the
 * exception, returns null and stores that null. A cancelled token matters only when the asset is
 * not in the map yet.
 */
using Fenrook.Engine;
using Fenrook.Resources;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Shell;

public class ResourceTests
{
    [Fact]
    public async Task Templates_are_cached_by_asset_id_and_later_loads_do_not_touch_the_loader()
    {
        using var host = new TestHost();
        var catalog = AssetCatalog.For(host.Engine);
        int builds = 0;
        // The counter goes up each time the catalog builds the template, so it shows whether a
        // later request got past the service's map.
        catalog.RegisterTemplate("levels/Counted", Templates.LevelGuid, () =>
        {
            builds++;
            var root = new SceneObject("Counted");
            root.AddComponent<LevelViewStub>();
            return root;
        });
        var service = new DynamicResourcesService();
        var reference = new ComponentReferenceLevelViewStub(Templates.LevelGuid);

        var first = await service.LoadPrefabAsync(reference);
        Assert.NotNull(first);
        Assert.Equal(1, builds);

        // A second battle: same template from the map, even after the catalog forgets nothing.
        Assert.Same(first, await service.LoadPrefabAsync(new ComponentReferenceLevelViewStub(Templates.LevelGuid)));
        // The sync form finds what the async form stored, so the template is still built only once
        // and the map still holds one entry.
        Assert.Same(first, service.LoadPrefab(reference));
        Assert.Equal(1, builds);
        Assert.Equal(1, service.LoadedCount);
    }

    [Fact]
    public async Task The_same_asset_id_asked_for_as_another_component_type_gives_an_empty_result()
    {
        using var host = new TestHost();
        Templates.Register(AssetCatalog.For(host.Engine));
        var service = new DynamicResourcesService();

        Assert.NotNull(service.LoadPrefab(new ComponentReferenceLevelViewStub(Templates.LevelGuid)));
        // The entry stored by the line above is a LevelViewStub, which cannot be handed out as an
        // OtherViewStub. Both forms then answer null and raise nothing.
        Assert.Null(service.LoadPrefab(new ComponentReferenceOtherViewStub(Templates.LevelGuid)));
        Assert.Null(await service.LoadPrefabAsync(new ComponentReferenceOtherViewStub(Templates.LevelGuid)));
    }

    [Fact]
    public async Task A_template_without_the_component_is_an_empty_result_that_stays_cached()
    {
        using var host = new TestHost();
        Templates.Register(AssetCatalog.For(host.Engine));
        var service = new DynamicResourcesService();
        Assert.Null(await service.LoadPrefabAsync(new ComponentReferenceLevelViewStub(Templates.BareGuid)));
        // The null result takes up an entry, so LoadedCount counts the assets that were asked for
        // and answered, not the components that were found.
        Assert.Equal(1, service.LoadedCount);
    }

    [Fact]
    public async Task A_failed_load_reaches_the_async_caller_and_stores_nothing_while_the_sync_form_keeps_the_empty_result()
    {
        using var host = new TestHost();
        var service = new DynamicResourcesService();
        var missing = new ComponentReferenceLevelViewStub("ffffffffffffffffffffffffffffffff");

        await Assert.ThrowsAsync<AssetNotFoundException>(async () => await service.LoadPrefabAsync(missing));
        // Storing nothing leaves the asset id open, so a later request would try the load again.
        Assert.Equal(0, service.LoadedCount);

        // The same missing asset now ends differently: the caller sees only null, the exception
        // goes to the log, and the count rises from 0 to 1.
        Assert.Null(service.LoadPrefab(missing));
        Assert.Equal(1, service.LoadedCount);
        Assert.Single(host.Log.Lines(LogSink.Exception));

        // Registered later, the template is still not seen: the empty result is cached.
        Templates.Register(AssetCatalog.For(host.Engine));
        Assert.Null(service.LoadPrefab(new ComponentReferenceLevelViewStub("ffffffffffffffffffffffffffffffff")));
    }

    [Fact]
    public async Task A_cancelled_token_ends_an_uncached_load_with_a_cancellation_and_stores_nothing()
    {
        using var host = new TestHost();
        Templates.Register(AssetCatalog.For(host.Engine));
        var service = new DynamicResourcesService();
        using var cancelled = new CancellationTokenSource();
        // The token is cancelled before the load starts, so the outcome does not depend on timing.
        await cancelled.CancelAsync();
        var reference = new ComponentReferenceLevelViewStub(Templates.LevelGuid);

        // ThrowsAny also accepts subclasses such as TaskCanceledException, where ThrowsAsync would
        // insist on the exact type.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await service.LoadPrefabAsync(reference, cancelled.Token));
        Assert.Equal(0, service.LoadedCount);

        // A cached template is handed out before the token is looked at.
        var loaded = await service.LoadPrefabAsync(reference);
        Assert.Same(loaded, await service.LoadPrefabAsync(reference, cancelled.Token));
    }
}
