using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// The layout rectangle of a UI element, a companion of its object's <see cref="Transform"/>. The
/// anchors are fractions of the parent's rectangle; the pivot is a fraction of this rectangle; the
/// anchored position is the pivot's offset from the anchors' reference point; the size delta is
/// what the rectangle adds to the anchors' span. The transform's local x and y follow from these
/// (they are written when the layout is read), and a transform moved by other code moves the
/// anchored position with it, so either can be set.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _writtenLocal;
    private Vector2 _lastReference;
    private bool _hasWritten;
    private Transform? _parentTransform;
    private RectTransform? _parentRect;
    private Rect _cachedRect;
    private int _cachedVersion = -1;
    private RectTransform? _cachedParent;

    // Bumped by every change that can resize a rectangle, so cached rectangles know they are stale
    // (shared by engines on other threads, hence the interlocked bump).
    private static int _layoutVersion;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetKeepingPosition(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetKeepingPosition(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetKeepingPosition(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the point the anchors give it in the parent.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }

        set
        {
            Sync();
            _anchoredPosition = value;
            Sync();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta != value)
            {
                _sizeDelta = value;
                Interlocked.Increment(ref _layoutVersion);
            }
        }
    }

    /// <summary>The rectangle in the element's own space (the pivot at the origin), in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            Sync();
            return CachedRect();
        }
    }

    /// <summary>The rectangle's size: the anchors' share of the parent plus the size delta.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The parent's rect transform, or null for a root (a canvas).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (!ReferenceEquals(parent, _parentTransform) || (_parentRect is null && parent is not null) || (_parentRect is not null && _parentRect.IsDestroyed))
            {
                _parentTransform = parent;
                _parentRect = parent?.SceneObject.GetComponent<RectTransform>();
            }

            return _parentRect;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta takes the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize();
        int i = (int)axis;
        float span = (i == 0 ? parent.X * (_anchorMax.X - _anchorMin.X) : parent.Y * (_anchorMax.Y - _anchorMin.Y));
        SizeDelta = i == 0 ? _sizeDelta with { X = size - span } : _sizeDelta with { Y = size - span };
    }

    /// <summary>Stretches the element over its parent's whole rectangle.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        Interlocked.Increment(ref _layoutVersion);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        SyncUpwards();
        var r = CachedRect();
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>
    /// Whether a screen point (pixels, origin bottom left) lies inside the rectangle, seen through a
    /// camera; without one (a screen-space canvas) world units are screen pixels.
    /// </summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null) =>
        TryGetLocalPoint(screenPoint, camera, out var local) && Contains(Rect, local);

    /// <summary>The point in the element's own plane under a screen point; false when the plane is edge-on.</summary>
    public bool TryGetLocalPoint(Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        Vector3 origin;
        Vector3 direction;
        if (camera.IsAlive())
        {
            var ray = camera.ScreenPointToRay(screenPoint);
            origin = ray.Origin;
            direction = ray.Direction;
        }
        else
        {
            origin = new Vector3(screenPoint.X, screenPoint.Y, -10000f);
            direction = Vector3.UnitZ;
        }

        SyncUpwards();
        var transform = Transform;
        var normal = transform.Forward;
        float denominator = Vector3.Dot(normal, direction);
        if (MathF.Abs(denominator) < 1e-8f)
        {
            local = default;
            return false;
        }

        float t = Vector3.Dot(transform.Position - origin, normal) / denominator;
        if (camera.IsAlive() && t < 0f)
        {
            local = default;
            return false;
        }

        var p = transform.InverseTransformPoint(origin + (direction * t));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    /// <summary>Lays out a root element (a screen canvas): its size and where its pivot sits.</summary>
    internal void SetRootLayout(Vector2 size, Vector2 pivot, Vector3 position)
    {
        if (_anchorMin != Half || _anchorMax != Half || _pivot != pivot || _sizeDelta != size)
        {
            _anchorMin = Half;
            _anchorMax = Half;
            _pivot = pivot;
            _sizeDelta = size;
            Interlocked.Increment(ref _layoutVersion);
        }

        var local = Transform.LocalPosition;
        if (local.Z != position.Z)
        {
            Transform.LocalPosition = local with { Z = position.Z };
        }

        AnchoredPosition = new Vector2(position.X, position.Y);
    }

    /// <summary>
    /// Brings the transform's local x and y in line with the layout: first takes over a move that
    /// other code made to the transform, then writes the position the anchors now give.
    /// </summary>
    internal void Sync()
    {
        var parentRect = ParentRect;
        var parentLocal = parentRect is null ? default : parentRect.CachedRect();
        var reference = parentLocal.Position + (parentLocal.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot));
        var transform = Transform;
        var local = transform.LocalPosition;
        var localXy = new Vector2(local.X, local.Y);
        if (_hasWritten ? localXy != _writtenLocal : localXy != Vector2.Zero)
        {
            // Other code placed the transform (before the first layout, or since the last one).
            _anchoredPosition = localXy - (_hasWritten ? _lastReference : reference);
        }

        var wanted = reference + _anchoredPosition;
        if (wanted != localXy)
        {
            transform.LocalPosition = new Vector3(wanted.X, wanted.Y, local.Z);
        }

        _writtenLocal = wanted;
        _lastReference = reference;
        _hasWritten = true;
    }

    /// <summary>Syncs this element and every ancestor, top down, so that world positions are current.</summary>
    internal void SyncUpwards()
    {
        if (ParentRect is { } parent)
        {
            parent.SyncUpwards();
        }
        else if (SceneObject.GetComponent<Canvas>() is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay } canvas && RenderWorld.Of(SceneObject.Engine) is { } world)
        {
            // A screen canvas read before its first frame still fits the screen.
            canvas.FitToScreen(world.ScreenWidth, world.ScreenHeight);
        }

        Sync();
    }

    /// <summary>The local rectangle, recomputed only after a layout change anywhere or a new parent.</summary>
    internal Rect CachedRect()
    {
        var parent = ParentRect;
        int version = Volatile.Read(ref _layoutVersion);
        if (_cachedVersion != version || !ReferenceEquals(parent, _cachedParent))
        {
            _cachedRect = LocalRect(parent is null ? Vector2.Zero : parent.CachedRect().Size);
            _cachedParent = parent;
            _cachedVersion = version;
        }

        return _cachedRect;
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent is null ? Vector2.Zero : parent.CachedRect().Size;
    }

    private Rect LocalRect(Vector2 parentSize)
    {
        var size = (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        var min = -_pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private void SetKeepingPosition(ref Vector2 field, Vector2 value)
    {
        Sync();
        if (field != value)
        {
            field = value;
            Interlocked.Increment(ref _layoutVersion);
        }

        Sync();
    }
}
