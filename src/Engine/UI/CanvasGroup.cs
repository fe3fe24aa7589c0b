namespace Fenrook.Engine;

/// <summary>
/// Settings for an object and everything under it: the alphas of the groups on an object and its
/// ancestors multiply, and a group that is not interactable (or does not block rays) switches that
/// off for all below it. Disabled groups count for nothing.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Kept within [0, 1]; not-a-number counts as 0.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : EngineMath.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of this group's alpha and those of the groups above it.</summary>
    public float EffectiveAlpha => AlphaOf(SceneObject);

    public bool EffectiveInteractable => InteractableOf(SceneObject);

    public bool EffectiveBlocksRaycasts => BlocksRaycastsOf(SceneObject);

    /// <summary>The product of the alphas of the enabled groups on the object and its ancestors; 1 without any.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        float alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } group)
                {
                    alpha *= group._alpha;
                }
            }
        }

        return alpha;
    }

    /// <summary>False when an enabled group on the object or an ancestor is not interactable.</summary>
    public static bool InteractableOf(SceneObject obj) => AllOf(obj, static g => g.Interactable);

    /// <summary>False when an enabled group on the object or an ancestor does not block rays.</summary>
    public static bool BlocksRaycastsOf(SceneObject obj) => AllOf(obj, static g => g.BlocksRaycasts);

    private static bool AllOf(SceneObject obj, Func<CanvasGroup, bool> flag)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true, IsDestroyed: false } group && !flag(group))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
