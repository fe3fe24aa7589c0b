/*
 * Stub components, typed references, config records and two ready-made templates shared by the
 * tests of this namespace. Templates.Register puts the templates into a catalog, and the
 * references find them again through the guid constants.
 */
using Driftwell;
using Fenrook.Engine;
using Fenrook.Ids;

namespace Fenrook.Game.Tests.Shell;

internal sealed class LevelViewStub : Component
{
    public int Awakes { get; private set; }

    /// <summary>
    /// Counting the calls, rather than setting a flag, lets a test see that an instance was woken
    /// exactly once.
    /// </summary>
    protected override void Awake() => Awakes++;
}

internal sealed class OtherViewStub : Component;

internal abstract class BaseViewStub : Component;

/// <summary>
/// The inheritors check is expected to name this class, so another subclass of BaseViewStub could
/// change which one it reports first.
/// </summary>
internal sealed class FirstDerivedView : BaseViewStub;

internal sealed class ComponentReferenceLevelViewStub(string guid) : ComponentReference<LevelViewStub>(guid);

internal sealed class ComponentReferenceOtherViewStub(string guid) : ComponentReference<OtherViewStub>(guid);

internal sealed class CharacterIdStub : Id;

/// <summary>An authored record that names a level template the way level lists do.</summary>
internal sealed class LevelEntryStub : ConfigAsset
{
    /// <summary>
    /// No code here sets this field: config loading fills it from the JSON key levelReference, so
    /// the name is part of the file format.
    /// </summary>
    private readonly ComponentReferenceLevelViewStub? _levelReference = null;
    private readonly CharacterIdStub? _character = null;

    public ComponentReferenceLevelViewStub? LevelReference => _levelReference;

    public CharacterIdStub? Character => _character;
}

internal static class Templates
{
    public const string LevelGuid = "5f1c0d6e8a2b4c3d9e0f1a2b3c4d5e6f";
    public const string BareGuid = "0a1b2c3d4e5f60718293a4b5c6d7e8f9";

    /// <summary>Registers a level template (root with a level view) and a bare template (no view).</summary>
    public static void Register(AssetCatalog catalog)
    {
        // The catalog is given a function that builds the template, not a finished object, which
        // lets tests count how often it runs.
        catalog.RegisterTemplate("levels/Level01", LevelGuid, () =>
        {
            var root = new SceneObject("Level01");
            root.AddComponent<LevelViewStub>();
            return root;
        });
        catalog.RegisterTemplate("levels/Bare", BareGuid, () => new SceneObject("Bare"));
    }
}
