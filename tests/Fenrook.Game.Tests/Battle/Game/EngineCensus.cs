/*
 * Counts what an engine holds, so that growth between two moments can be found and named. Take
 * walks the scenes and asks the engine's services for their counts, Max folds several censuses
 * into one peak per kind, and GrownSince lists the kinds that exceed an earlier census. Max's
 * result need not match any single moment, since each peak may come from a different census.
 */
using Fenrook.Engine;

namespace Fenrook.Game.Tests.Battle.Game;

/// <summary>
/// What lives in an engine at one moment: objects of every loaded scene and of the kept one, the
/// meshes, materials and textures they hold, frame hooks, tweens, pending waits, and the prototypes
/// the engine keeps of templates the catalog does not hold (those of catalog templates come once
/// each, at first use). The audio pool's sources are counted apart: the pool keeps the most sounds
/// that ever played at once.
/// </summary>
internal readonly record struct EngineCensus(int SceneObjects, int Meshes, int Materials, int Textures, int FrameHooks, int Tweens, int Waits, int AudioSources, int LooseTemplates)
{
    public static EngineCensus Take(GameEngine engine)
    {
        var scenes = new List<Scene>(engine.Scenes.Scenes) { engine.Scenes.KeptScene };
        int objects = 0;
        int audioSources = 0;
        // Compared by reference, so an asset shared by many components counts once, while two
        // separate assets with equal content count as two.
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var materials = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        var textures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        // Distinct keeps the kept scene from being counted twice should the loaded scenes include
        // it.
        foreach (var scene in scenes.Distinct())
        {
            // Each scene object is counted by its transform, inactive ones included.
            objects += scene.FindComponents<Transform>(includeInactive: true).Length;
            foreach (var root in scene.GetRootObjects())
            {
                if (root.Name == Fenrook.Audio.AudioService.PoolName)
                {
                    // The root's own transform is taken off. With eight childless sources the
                    // search finds nine transforms, so eight move from the object count to the
                    // audio count and the root stays an ordinary object.
                    int pooled = root.GetComponentsInChildren<Transform>(includeInactive: true).Length - 1;
                    audioSources += pooled;
                    objects -= pooled;
                }
            }

            foreach (var filter in scene.FindComponents<MeshFilter>(includeInactive: true))
            {
                Add(meshes, filter.Mesh);
            }

            foreach (var renderer in scene.FindComponents<Renderer>(includeInactive: true))
            {
                foreach (var material in renderer.SharedMaterials)
                {
                    // Add returns false for a material already seen, so its main texture is looked
                    // up only once. Textures in other material slots are not counted.
                    if (material is not null && materials.Add(material))
                    {
                        Add(textures, material.MainTexture);
                    }
                }
            }

            foreach (var sprite in scene.FindComponents<SpriteRenderer>(includeInactive: true))
            {
                Add(textures, sprite.Sprite?.Texture);
            }

            foreach (var image in scene.FindComponents<Image>(includeInactive: true))
            {
                Add(textures, image.Sprite?.Texture);
            }

            foreach (var raw in scene.FindComponents<RawImage>(includeInactive: true))
            {
                Add(textures, raw.Texture);
            }
        }

        var scheduler = FrameScheduler.For(engine);
        int waits = 0;
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            waits += scheduler.PendingCount(phase);
        }

        // The arguments are positional and all integers, so a swapped pair would still compile;
        // keep them, and those in Max, in the order of the record's parameters.
        return new EngineCensus(objects, meshes.Count, materials.Count, textures.Count, engine.Loop.HookCount, TweenManager.For(engine).ActiveCount, waits, audioSources, LooseTemplateCount(engine));
    }

    /// <summary>The most of each kind over some censuses.</summary>
    public static EngineCensus Max(IReadOnlyCollection<EngineCensus> censuses) => new(
        censuses.Max(c => c.SceneObjects),
        censuses.Max(c => c.Meshes),
        censuses.Max(c => c.Materials),
        censuses.Max(c => c.Textures),
        censuses.Max(c => c.FrameHooks),
        censuses.Max(c => c.Tweens),
        censuses.Max(c => c.Waits),
        censuses.Max(c => c.AudioSources),
        censuses.Max(c => c.LooseTemplates));

    /// <summary>The kinds that grew from an earlier census to this one.</summary>
    public IEnumerable<string> GrownSince(EngineCensus earlier)
    {
        // Only strict growth is reported, so equal or smaller counts yield nothing. As an
        // iterator, the method runs its comparisons only when the result is enumerated. A rise
        // from 40 to 42 gives "scene objects 40 -> 42".
        if (SceneObjects > earlier.SceneObjects)
        {
            yield return $"scene objects {earlier.SceneObjects} -> {SceneObjects}";
        }

        if (Meshes > earlier.Meshes)
        {
            yield return $"meshes {earlier.Meshes} -> {Meshes}";
        }

        if (Materials > earlier.Materials)
        {
            yield return $"materials {earlier.Materials} -> {Materials}";
        }

        if (Textures > earlier.Textures)
        {
            yield return $"textures {earlier.Textures} -> {Textures}";
        }

        if (FrameHooks > earlier.FrameHooks)
        {
            yield return $"frame hooks {earlier.FrameHooks} -> {FrameHooks}";
        }

        if (Tweens > earlier.Tweens)
        {
            yield return $"tweens {earlier.Tweens} -> {Tweens}";
        }

        if (Waits > earlier.Waits)
        {
            yield return $"waits {earlier.Waits} -> {Waits}";
        }

        // Audio sources are left out of the comparison, because their pool may grow to a new peak
        // of simultaneous sounds.
        if (LooseTemplates > earlier.LooseTemplates)
        {
            yield return $"prototypes of templates outside the catalog {earlier.LooseTemplates} -> {LooseTemplates}";
        }
    }

    private static int LooseTemplateCount(GameEngine engine)
    {
        var catalog = AssetCatalog.For(engine);
        // A template counts as loose if its GUID is unknown to the catalog, or if the catalog
        // holds a different instance under that GUID.
        return engine.TemplatesWithPrototypes().Count(t => !catalog.TryGetTemplate(t.Guid, out var registered) || !ReferenceEquals(registered, t));
    }

    /// <summary>
    /// Skips null, so filters without a mesh and images without a sprite add nothing.
    /// </summary>
    private static void Add<T>(HashSet<T> set, T? item)
        where T : class
    {
        if (item is not null)
        {
            set.Add(item);
        }
    }
}
