using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The properties clips can animate, by the kind of object that carries them and a property
/// name. A new kind of component becomes animatable with one <see cref="Register{T}"/> line.
/// Rotations are read and written as quaternions (x, y, z, w); clips author them in Euler degrees.
/// </summary>
public static class AnimationBindings
{
    /// <summary>A transform's local position.</summary>
    public const string LocalPosition = "localPosition";

    /// <summary>A transform's local rotation.</summary>
    public const string LocalRotation = "localRotation";

    /// <summary>A transform's local scale (a rect's scale too: a rect scales with its transform).</summary>
    public const string LocalScale = "localScale";

    /// <summary>A scene object's own active flag.</summary>
    public const string Active = "active";

    /// <summary>A rect's anchored position.</summary>
    public const string AnchoredPosition = "anchoredPosition";

    /// <summary>A canvas group's alpha.</summary>
    public const string Alpha = "alpha";

    /// <summary>An image's fill amount.</summary>
    public const string FillAmount = "fillAmount";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<(Type, string), PropertyAccessor> Accessors = [];

    static AnimationBindings()
    {
        Register<Transform>(LocalPosition, AnimatedValueKind.Vector3, static t => V(t.LocalPosition), static (t, v) => t.LocalPosition = new Vector3(v.X, v.Y, v.Z));
        Register<Transform>(LocalRotation, AnimatedValueKind.Rotation, static t => Q(t.LocalRotation), static (t, v) => t.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W));
        Register<Transform>(LocalScale, AnimatedValueKind.Vector3, static t => V(t.LocalScale), static (t, v) => t.LocalScale = new Vector3(v.X, v.Y, v.Z));
        Register<SceneObject>(Active, AnimatedValueKind.Bool, static o => new Vector4(o.ActiveSelf ? 1f : 0f, 0f, 0f, 0f), static (o, v) => SetActive(o, v.X > 0.5f));
        Register<RectTransform>(AnchoredPosition, AnimatedValueKind.Vector2, static r => new Vector4(r.AnchoredPosition, 0f, 0f), static (r, v) => r.AnchoredPosition = new Vector2(v.X, v.Y));
        Register<CanvasGroup>(Alpha, AnimatedValueKind.Float, static g => new Vector4(g.Alpha, 0f, 0f, 0f), static (g, v) => g.Alpha = v.X);
        Register<Image>(FillAmount, AnimatedValueKind.Float, static i => new Vector4(i.FillAmount, 0f, 0f, 0f), static (i, v) => i.FillAmount = v.X);
    }

    /// <summary>Makes a property of <typeparamref name="T"/> (a component, <see cref="Transform"/> or <see cref="SceneObject"/>) animatable; a later registration of the same name replaces it.</summary>
    public static void Register<T>(string property, AnimatedValueKind kind, Func<T, Vector4> read, Action<T, Vector4> write)
        where T : EngineObject
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        var accessor = new PropertyAccessor(typeof(T), property, kind, o => read((T)o), (o, v) => write((T)o, v));
        lock (Gate)
        {
            Accessors[(typeof(T), property)] = accessor;
        }
    }

    /// <summary>True when the property of that kind of object can be animated.</summary>
    public static bool IsRegistered(Type targetType, string property)
    {
        lock (Gate)
        {
            return Accessors.ContainsKey((targetType, property));
        }
    }

    internal static PropertyAccessor? Find(Type targetType, string property)
    {
        lock (Gate)
        {
            return Accessors.GetValueOrDefault((targetType, property));
        }
    }

    private static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0f);

    private static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static void SetActive(SceneObject o, bool active)
    {
        if (o.ActiveSelf != active)
        {
            o.SetActive(active);
        }
    }
}
