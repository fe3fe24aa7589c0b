/*
 * Stores the local pose as the source of truth and derives the world pose from it on demand.
 * Setters write local values, converting world input through the parent, and call MarkDirty, which
 * flags the subtree. Reading a world value calls Refresh, which updates the ancestors first and
 * then combines their values with the local ones. The class also holds the hierarchy links:
 * SetParent changes the parent, the child and root lists and the scene together, and only then
 * lets the scene object refresh its liveness.
 */
using System.Numerics;

namespace Fenrook.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached
/// and recomputed only after a change above or at this node.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// The order is the sibling order, which Instantiator also relies on when it records and
    /// follows child paths.
    /// </summary>
    private readonly WalkList<Transform> _children = new(2);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Invariant: when a node is dirty, all of its descendants are dirty too.
    private bool _dirty = true;
    /// <summary>
    /// The cached world values from here on are current only while _dirty is false, so call Refresh
    /// before reading them.
    /// </summary>
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    // False when a rotation sits below a non-uniform scale: the world matrix is then skewed and
    // position, rotation and lossy scale no longer describe it, so inverses use the matrix.
    private bool _unskewed = true;
    /// <summary>
    /// Counts refreshes, not writes: three writes followed by one read raise it by one.
    /// </summary>
    private int _version;

    /// <summary>
    /// Not public, so the new() constraint of AddComponent rejects this type; SceneObject's
    /// constructor makes the one transform and puts it first in the component list.
    /// </summary>
    internal Transform()
    {
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    internal WalkList<Transform> Children => _children;

    /// <summary>Bumped every time this node's world pose may have changed (its own or an ancestor's).</summary>
    public int Version
    {
        get
        {
            // A pending change is counted here; without the refresh a watcher would see the old
            // number until someone read the pose.
            Refresh();
            return _version;
        }
    }

    /// <summary>Set whenever the pose changes; cleared by whoever watches it.</summary>
    public bool HasChanged { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Products of rotations drift from unit length, and the matrix and inverse formulas
            // need unit quaternions. An all-zero value becomes identity.
            _localRotation = Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _position;
        }

        set
        {
            // Where the parent's scale is zero on an axis, the local value becomes 0 there, so
            // reading the position back gives the parent's coordinate on that axis.
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _rotation;
        }

        set
        {
            var q = Normalize(value);
            // World rotation is parent * local, so the parent's inverse goes on the left to solve
            // for local.
            _localRotation = _parent is null ? q : Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, exact only without rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A zero scale axis leaves the matrix without an inverse, and identity is returned.
    /// InverseTransformPoint handles that case axis by axis instead.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // The turn starts from the world axis, not from the present rotation, so any earlier roll
        // is replaced. Up works the same way.
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Transform GetChild(int index) => _children[index];

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Reparents; with worldPositionStays the world pose is kept, otherwise the local pose is.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, not even the sibling order.
        if (parent == _parent)
        {
            return;
        }

        // Every refusal comes before the first change, so a throw here leaves the links, lists and
        // scene as they were.
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        SceneObject.ThrowIfBeingDestroyed("it cannot be moved");
        if (parent is not null)
        {
            ObjectDisposedException.ThrowIf(parent.IsDestroyed, parent);
            parent.SceneObject.ThrowIfBeingDestroyedFor(this);
            // A cycle would make Root loop forever and Refresh recurse without end.
            if (parent == this || parent.IsChildOf(this))
            {
                throw new InvalidOperationException($"'{parent.Name}' is '{Name}' or one of its descendants and cannot become its parent.");
            }
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            // Read before the links change, because these getters compute from the old parent.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var owner = SceneObject;
        var oldScene = owner.Scene;
        // A node in a scene is listed either in the scene's roots or in its parent's children,
        // never in both, so it leaves one list before it joins the other.
        if (_parent is null)
        {
            oldScene?.RemoveRoot(owner);
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = parent;
        Scene? newScene;
        if (parent is null)
        {
            // A detached child stays in its scene as a root. An object outside every scene goes
            // where a new object would, which may be nowhere.
            newScene = oldScene ?? SceneManager.CurrentBuildTarget();
            newScene?.AddRoot(owner);
        }
        else
        {
            parent._children.Add(this);
            newScene = parent.SceneObject.Scene;
        }

        if (newScene != oldScene)
        {
            owner.SetSceneRecursive(newScene);
        }

        if (worldPositionStays)
        {
            var parentRot = parent?.Rotation ?? Quaternion.Identity;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Solves for the local pose that gives the old world pose under the new parent. For
            // example, world scale 3 under parent scale 2 becomes local scale 1.5. Below a skewed
            // parent the match is approximate.
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = Normalize(Quaternion.Inverse(parentRot) * worldRot);
            _localScale = SafeDivide(worldScale, parentScale);
        }

        // Needed even when the local pose is kept, since the world pose now depends on another
        // parent. It also keeps the dirty invariant if that parent is dirty.
        MarkDirty();
        // Comes last because it can run component callbacks, which must find the links, scene and
        // pose finished.
        owner.RefreshLiveness();
    }

    /// <summary>
    /// A root's index is its place in the scene's root list, or 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.SetRootIndex(SceneObject, index);
            return;
        }

        var list = _parent._children;
        // Removed first, so the index counts positions among the others: in A, B, C, moving A to 2
        // gives B, C, A. Clamping lets SetAsLastSibling pass int.MaxValue.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// A transform is not its own child here, which is why SetParent tests for equality separately.
    /// </summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = _parent; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this
        // transform. Among siblings with equal names the first is taken, without going back to try
        // the next.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            for (int i = 0; i < t._children.Count; i++)
            {
                var c = t._children[i];
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Refresh();
        // A skewed matrix cannot be undone by rotation and scale alone. If it has no inverse
        // either, the per-axis way below is used.
        if (!_unskewed && Matrix4x4.Invert(_localToWorld, out var inverse))
        {
            return Vector3.Transform(point, inverse);
        }

        // Undoes translation, rotation and scale in that order. With position (10, 0, 0), a 90
        // degree turn about Z and scale 2, the point (10, 4, 0) becomes (0, 4, 0), then (4, 0, 0),
        // then (2, 0, 0).
        var local = Vector3.Transform(point - _position, Quaternion.Inverse(_rotation));
        return SafeDivide(local, _lossyScale);
    }

    /// <summary>Rotates a direction into world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector into world space with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        Refresh();
        if (!_unskewed && Matrix4x4.Invert(_localToWorld, out var inverse))
        {
            // TransformNormal leaves out the translation, as a vector has no position.
            return Vector3.TransformNormal(vector, inverse);
        }

        return SafeDivide(InverseTransformDirection(vector), _lossyScale);
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so its length counts in world units whatever the
    /// scale.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, about local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        if (inWorldSpace)
        {
            // The right-hand factor applies first: q on the left turns about world axes, q on the
            // right about the object's own.
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * q;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // Turns the offset from the point; the same turn on the rotation then keeps the same side
        // of the object towards the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // Within about 1e-6 units there is no usable direction, so the rotation stays as it is.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Cuts only the link to the parent; DestroyNow calls it on the top object after the teardown
    /// and handles the scene itself. Links inside the destroyed subtree remain.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }

    private void MarkDirty()
    {
        // Set before the early return, so a watcher that cleared the flag sees a new write to this
        // node even if no one has read the pose since.
        HasChanged = true;
        // By the invariant everything below is dirty already, so repeated writes without a read
        // between them do not walk the subtree again.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Vectors multiply from the left, so scale applies first, then rotation, then translation.
        // With scale 2, a 90 degree turn about Z and translation (5, 0, 0), the point (1, 0, 0)
        // ends at (5, 2, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
            _localToWorld = local;
            _unskewed = true;
        }
        else
        {
            // The parent must be clean first: its values are read below, and a clean node under a
            // dirty parent would miss later changes.
            _parent.Refresh();
            _position = Vector3.Transform(_localPosition, _parent._localToWorld);
            _rotation = Normalize(_parent._rotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _localToWorld = local * _parent._localToWorld;
            var ps = _parent._lossyScale;
            // Parent scale (2, 1, 1) with a child turned 45 degrees about Z is skewed; with scale
            // (2, 2, 2) or an unrotated child it is not. Once false, it stays false for all nodes
            // below. The node's own uneven scale matters only to its children.
            _unskewed = _parent._unskewed && ((ps.X == ps.Y && ps.Y == ps.Z) || _localRotation.IsIdentity);
        }

        _version++;
        _dirty = false;
    }

    private static Quaternion Normalize(Quaternion q)
    {
        // This is the squared length, so the limit means a length of 1e-10. Dividing by a length
        // of zero would put NaN into the pose and everything below it.
        float len = q.LengthSquared();
        return len < 1e-20f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    // Zero scale is allowed: a zero axis maps back to zero instead of infinity.
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0f ? 0f : a.X / b.X,
        b.Y == 0f ? 0f : a.Y / b.Y,
        b.Z == 0f ? 0f : a.Z / b.Z);
}
