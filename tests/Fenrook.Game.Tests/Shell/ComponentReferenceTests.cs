/*
 * Exercises component references, which pair a template's guid with the component type expected on
 * the template's root, through loading, instantiating, validating and reading from config files. A
 * test builds a TestHost first and registers the stub templates with that engine's AssetCatalog
 * before it loads, because a reference is given only a guid and no catalog. Load and instantiate
 * handles are checked straight after the call with no frame in between, so they are expected to be
 * finished on return. A frame is stepped only where an instance has to be destroyed.
 */
using System.Numerics;
using Driftwell;
using Fenrook.Engine;
using Fenrook.Testing;

namespace Fenrook.Game.Tests.Shell;

public class ComponentReferenceTests
{
    [Fact]
    public void Loading_gives_the_component_of_the_templates_root()
    {
        using var host = new TestHost();
        var catalog = AssetCatalog.For(host.Engine);
        Templates.Register(catalog);
        var reference = new ComponentReferenceLevelViewStub(Templates.LevelGuid);

        var handle = reference.LoadAssetAsync();

        Assert.True(handle.IsDone);
        Assert.Equal(AssetLoadStatus.Succeeded, handle.Status);
        Assert.Equal(string.Empty, handle.Error);
        // The result is the component on the catalog's own template, not on a copy, so a caller
        // that changes it changes what the catalog hands out next.
        Assert.Same(catalog.GetTemplate(Templates.LevelGuid).GetComponent<LevelViewStub>(), handle.Result);
    }

    [Fact]
    public void A_template_without_the_component_completes_with_an_empty_result()
    {
        using var host = new TestHost();
        Templates.Register(AssetCatalog.For(host.Engine));
        var handle = new ComponentReferenceLevelViewStub(Templates.BareGuid).LoadAssetAsync();
        // A missing component is not a load failure: the status is Succeeded and only the result
        // is null, so callers have to check both.
        Assert.Equal(AssetLoadStatus.Succeeded, handle.Status);
        Assert.Null(handle.Result);
    }

    [Fact]
    public void An_unknown_template_fails_through_its_handle()
    {
        using var host = new TestHost();
        // Nothing is registered under this guid. The call itself does not throw; the failure is
        // carried by the handle's status, its exception and its faulted task.
        var handle = new ComponentReferenceLevelViewStub("ffffffffffffffffffffffffffffffff").LoadAssetAsync();
        Assert.Equal(AssetLoadStatus.Failed, handle.Status);
        Assert.IsType<AssetNotFoundException>(handle.OperationException);
        Assert.True(handle.Task.IsFaulted);
    }

    [Fact]
    public void Instantiating_makes_a_live_instance_and_releasing_destroys_it()
    {
        using var host = new TestHost();
        host.CreateScene();
        Templates.Register(AssetCatalog.For(host.Engine));
        var reference = new ComponentReferenceLevelViewStub(Templates.LevelGuid);
        var parent = new SceneObject("Parent").Transform;

        var handle = reference.InstantiateAsync(new Vector3(1f, 2f, 3f), Quaternion.Identity, parent);
        var view = handle.Result!;
        // Awake has run once by the time the call returns, before the host has stepped a frame.
        Assert.Equal(1, view.Awakes);
        Assert.Equal(new Vector3(1f, 2f, 3f), view.Transform.Position);
        Assert.Same(parent, view.Transform.Parent);

        // The second instance stays unreleased, to prove further down that a release destroys only
        // the instance of the handle it was given.
        var second = reference.InstantiateAsync();
        Assert.NotSame(view, second.Result);

        reference.ReleaseInstance(handle);
        // Destruction is checked only after a frame has run, so nothing here promises that the
        // view is gone as soon as ReleaseInstance returns.
        host.Step();
        Assert.False(view.IsAlive());
        Assert.False(handle.IsValid);
        Assert.True(second.Result.IsAlive());
    }

    [Fact]
    public void Only_templates_whose_root_carries_the_component_are_valid_and_paths_never_are()
    {
        using var host = new TestHost();
        var catalog = AssetCatalog.For(host.Engine);
        Templates.Register(catalog);
        var reference = new ComponentReferenceLevelViewStub(Templates.LevelGuid);

        Assert.True(reference.ValidateAsset(catalog.GetTemplate(Templates.LevelGuid)));
        Assert.False(reference.ValidateAsset(catalog.GetTemplate(Templates.BareGuid)));
        Assert.False(reference.ValidateAsset(new SceneObject("Loose")));
        // The cast fixes the static type of the argument as object, so overload resolution cannot
        // settle on a parameter of another type.
        Assert.False(reference.ValidateAsset((object?)null));
        Assert.False(reference.ValidateAsset("Assets/Levels/Level01.prefab"));
        // The guid matches the template here and the answer is still false: validity depends on
        // the component type of the reference, not on its guid.
        Assert.False(new ComponentReferenceOtherViewStub(Templates.LevelGuid).ValidateAsset(catalog.GetTemplate(Templates.LevelGuid)));
    }

    [Fact]
    public void The_derived_reference_is_unavailable_at_run_time()
    {
        using var host = new TestHost();
        var reference = new ComponentReferenceLevelViewStub(Templates.LevelGuid);
        Assert.Null(ComponentReference<LevelViewStub>.GetDerivedReference(reference));
        Assert.Null(reference.GetDerivedComponentType());
        // The two calls above leave two identical lines, so asking for the derived component type
        // is reported under the name GetDerivedReference too.
        Assert.Equal(["GetDerivedReference unavailable in builds", "GetDerivedReference unavailable in builds"], host.Log.Lines(LogSink.Error));
        Assert.Equal(typeof(ComponentReferenceLevelViewStub), ((IComponentReference)reference).DerivedType);
    }

    [Fact]
    public void The_inheritors_check_names_the_first_missing_subclass()
    {
        using var host = new TestHost();
        // FirstDerivedView derives from BaseViewStub, and the list holds only a reference typed to
        // the base class. That entry does not stand in for the subclass, so the check throws and
        // names it.
        var error = Assert.Throws<MissingReferenceException>(() =>
            ComponentReference<BaseViewStub>.ValidateInheritorsList([new ComponentReference<BaseViewStub>("x")]));
        Assert.Equal($"Reference to assembly type {typeof(FirstDerivedView).FullName} is missing in list", error.Message);

        // OtherViewStub is sealed and has no subclasses, so an empty list is already complete and
        // nothing is thrown.
        ComponentReference<OtherViewStub>.ValidateInheritorsList([]);
    }

    [Fact]
    public void Configs_hold_references_as_guid_text()
    {
        using var host = new TestHost();
        string root = Directory.CreateTempSubdirectory("fenrook-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "levels"));
            File.WriteAllText(Path.Combine(root, "levels", "Entry.json"), $"{{\"levelReference\": \"{Templates.LevelGuid}\"}}");
            File.WriteAllText(Path.Combine(root, "levels", "Empty.json"), "{\"levelReference\": null}");
            // The factory gives the catalog the temporary folder as its content root, so the
            // config names below are paths relative to it, without the .json ending.
            var catalog = host.Engine.GetSubsystem(e => new AssetCatalog(root, e));

            var entry = catalog.GetConfig<LevelEntryStub>("levels/Entry");
            Assert.IsType<ComponentReferenceLevelViewStub>(entry.LevelReference);
            Assert.Equal(Templates.LevelGuid, entry.LevelReference!.AssetGuid);
            // A JSON null stays a null reference; it does not become a reference with an empty
            // guid.
            Assert.Null(catalog.GetConfig<LevelEntryStub>("levels/Empty").LevelReference);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
