/*
 * Makes a new instance by running the template's builder again, so changes made to the original
 * since it was built are not copied. Locate first turns the original into a template, a child path
 * and a component index. The template then builds a fresh hierarchy in the staging scene, where
 * nothing runs because that scene is not loaded. Place sets the pose and moves the root to its
 * destination, which starts the components if that scene is loaded. Resolve follows the same path
 * in the new hierarchy to return the counterpart of the original.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>Makes instances of templates: builds them aside, places them, then lets them run.</summary>
internal static class Instantiator
{
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ObjectDisposedException(original.Name, "Cannot instantiate a destroyed object.");
        }

        // The result is a SceneObject or a component, so Resolve could never return it as an
        // ObjectTemplate.
        if (original is ObjectTemplate)
        {
            throw new ArgumentException("Instantiate a template through its root object or a component of it.", nameof(original));
        }

        var engine = GameEngine.Current ?? throw new InvalidOperationException("Instantiate needs a running engine.");
        if (parent is not null)
        {
            // Checked before the builder runs, so a refused parent leaves nothing in staging.
            ObjectDisposedException.ThrowIf(parent.IsDestroyed, parent);
        }

        var (template, path, componentIndex) = Locate(original);
        var root = template.Build(engine.Scenes.Staging);
        root.Name = template.Name;
        try
        {
            Place(engine, root, parent, position, rotation, worldPositionStays);
        }
        catch
        {
            // A failure before the move, such as SetParent refusing a parent that is being
            // destroyed, leaves the root in staging, where nothing else would pick it up. Once
            // moved, it belongs to its new scene and is left there.
            if (root.Scene == engine.Scenes.Staging)
            {
                root.DestroyNow();
            }

            throw;
        }

        return Resolve<T>(root, path, componentIndex, original);
    }

    private static void Place(GameEngine engine, SceneObject root, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        // The pose is set while the instance is still aside, so that Awake already sees it.
        var t = root.Transform;
        if (position is { } p && rotation is { } r)
        {
            if (parent is null)
            {
                t.SetLocalPositionAndRotation(p, r);
            }
            else
            {
                // The given pose is in world space. Under an unrotated parent at x = 10 with scale
                // 2, world x = 14 becomes local x = 2.
                t.SetLocalPositionAndRotation(parent.InverseTransformPoint(p), Quaternion.Inverse(parent.Rotation) * r);
            }

            // The pose is already local. With true, SetParent would read it as a world pose and
            // convert it again, turning x = 2 into (2 - 10) / 2 = -4.
            worldPositionStays = false;
        }

        if (parent is null)
        {
            // Like a new object: into the scene or template being built, else the active scene.
            root.MoveToScene(SceneManager.CurrentBuildTarget() ?? engine.Scenes.ActiveScene);
        }
        else
        {
            t.SetParent(parent, worldPositionStays);
        }
    }

    // Where the original sits inside its template: a path of child indices and a component index.
    private static (ObjectTemplate Template, int[] Path, int ComponentIndex) Locate(EngineObject original)
    {
        switch (original)
        {
            case ObjectTemplate template:
                return (template, [], -1);
            case SceneObject obj:
                return LocateIn(obj, -1);
            case Component component:
                var owner = component.SceneObject;
                // An index of -1 stands for the object itself; a Transform has index 0.
                int index = -1;
                var comps = owner.Components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (ReferenceEquals(comps[i], component))
                    {
                        index = i;
                        break;
                    }
                }

                return LocateIn(owner, index);
            default:
                throw new NotSupportedException($"Objects of type {original.GetType().Name} cannot be instantiated.");
        }
    }

    private static (ObjectTemplate, int[], int) LocateIn(SceneObject obj, int componentIndex)
    {
        var path = new List<int>();
        var t = obj.Transform;
        // Stops at the nearest ancestor that carries a template, so an object inside a nested
        // instance resolves to the inner template.
        while (t.Parent is not null && t.SceneObject.Template is null)
        {
            path.Add(t.GetSiblingIndex());
            t = t.Parent;
        }

        var template = t.SceneObject.Template
            ?? throw new NotSupportedException($"'{obj.Name}' was not built from a template; only templates and objects built from them can be instantiated.");
        // Indices were gathered from the object upward, but Resolve walks downward. For child 0 of
        // child 2 of the root, [0, 2] becomes [2, 0].
        path.Reverse();
        return (template, path.ToArray(), componentIndex);
    }

    private static T Resolve<T>(SceneObject root, int[] path, int componentIndex, T original)
        where T : EngineObject
    {
        var t = root.Transform;
        foreach (int i in path)
        {
            t = t.GetChild(i);
        }

        EngineObject result = componentIndex < 0 ? t.SceneObject : t.SceneObject.Components[componentIndex];
        return result as T ?? throw new InvalidOperationException($"The template '{root.Name}' no longer has a {typeof(T).Name} where the original was.");
    }
}
