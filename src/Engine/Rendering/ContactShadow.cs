using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// A soft dark patch that lit and terrain surfaces get near a sphere at this object (a
/// character's hips, a prop's centre), so that things sit on the ground instead of floating.
/// </summary>
public sealed class ContactShadow : Component
{
    private float _radius = 0.5f;

    /// <summary>The occluding sphere's radius in local units (scaled by the object's y scale).</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    /// <summary>The sphere's centre in the object's local space.</summary>
    public Vector3 Offset { get; set; }

    protected internal override void OnEnable() => RenderWorld.Of(SceneObject.Engine)?.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(SceneObject.Engine)?.Remove(this);
}
