/*
 * Ties a rope between a fixed point and the flying projectile. Start creates the fixed point at
 * the projectile's position and hands both ends to the rope, so Rope and InitialRopeLength must be
 * set before then to take effect. OnDestroy removes the fixed point.
 */
using Fenrook.Battle.Rope;
using Fenrook.Engine;

namespace Fenrook.Battle.Projectiles;

/// <summary>The harpoon: a rope from where it started to the flying projectile.</summary>
public sealed class HarpoonProjectileView : ProjectileView
{
    public const string RopeStartPointName = "RopeStartPoint";

    private VerletRope? _rope;
    private float _initialRopeLength = 10f;
    private Transform? _ropeStartPoint;

    public VerletRope? Rope
    {
        get => _rope;
        set => _rope = value;
    }

    public float InitialRopeLength
    {
        get => _initialRopeLength;
        set => _initialRopeLength = value;
    }

    public Transform? RopeStartPoint => _ropeStartPoint;

    protected override void Start()
    {
        // A separate object, not the projectile's own transform, so this end stays behind while
        // the projectile flies on.
        var start = new SceneObject(RopeStartPointName);
        start.Transform.Position = Transform.Position;
        _ropeStartPoint = start.Transform;
        _rope?.Initialize(_ropeStartPoint, Transform, _initialRopeLength);
    }

    protected override void OnDestroy()
    {
        if (_ropeStartPoint.IsAlive())
        {
            Destroy(_ropeStartPoint.SceneObject);
        }
    }
}
