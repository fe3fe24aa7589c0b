/*
 * Supplies the config classes that the asset tests read JSON into. Each private field matches a
 * JSON name without its underscore, so _count is filled from "count", and the getters only expose
 * the result. Initialisers serve as the defaults the tests expect for missing fields.
 */
using System.Numerics;
using Fenrook.Engine;

#pragma warning disable IDE0044, CA1812 // Fields are written by the config reader; types are made by reflection.

namespace Fenrook.Engine.Tests.Assets;

public enum Mode
{
    /// <summary>
    /// First has the value 0, so a default of Second can be told apart from a field that was never
    /// set.
    /// </summary>
    First,
    Second,
}

internal sealed class SquadTestConfig : ConfigAsset
{
    private int _count = 3;
    private float _speed = 1.5f;
    private string _label = "default";
    private Mode _mode = Mode.Second;
    private List<int> _levels = [1, 2];
    private Vector3 _offset = new(0f, 1f, 0f);
    private Color _tint = Color.White;
    private AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    private Gradient? _gradient = null;
    private ShotRecord? _shot = null;
    private List<ShotRecord> _shots = [];
    /// <summary>
    /// References to other assets, here and in _view, are resolved by a catalog during reading;
    /// null means that the file named none.
    /// </summary>
    private ProjectileTestConfig? _projectile = null;
    private ObjectTemplate? _view = null;

    public int Count => _count;

    public float Speed => _speed;

    public string Label => _label;

    public Mode Mode => _mode;

    public IReadOnlyList<int> Levels => _levels;

    public Vector3 Offset => _offset;

    public Color Tint => _tint;

    public AnimationCurve Curve => _curve;

    public Gradient? Gradient => _gradient;

    public ShotRecord? Shot => _shot;

    public IReadOnlyList<ShotRecord> Shots => _shots;

    public ProjectileTestConfig? Projectile => _projectile;

    public ObjectTemplate? View => _view;
}

internal sealed class ProjectileTestConfig : ConfigAsset
{
    private float _damage = 10f;
    /// <summary>
    /// Points back to a squad, which lets two files form a cycle.
    /// </summary>
    private SquadTestConfig? _owner = null;

    public float Damage => _damage;

    public SquadTestConfig? Owner => _owner;
}

internal abstract class ShotRecord
{
    private float _delay = 0.25f;

    public float Delay => _delay;
}

/// <summary>
/// The attribute sets the tag that files use in "kind" for this class.
/// </summary>
[ConfigKind("single")]
internal sealed class SingleShot : ShotRecord
{
    private float _power = 1f;

    public float Power => _power;
}

/// <summary>
/// Without an attribute the class name is the tag, so renaming this class changes what files must
/// say.
/// </summary>
internal sealed class BurstShot : ShotRecord
{
    private int _rounds = 3;

    public int Rounds => _rounds;
}

/// <summary>
/// Abstract, so a read of this type depends on the "kind" tag.
/// </summary>
internal abstract class InputTestConfig : ConfigAsset
{
    private float _sensitivity = 1f;

    public float Sensitivity => _sensitivity;
}

internal sealed class DragInputConfig : InputTestConfig
{
    private bool _inverse = false;

    public bool Inverse => _inverse;
}

internal sealed class BotInputConfig : InputTestConfig
{
    private float _aimDuration = 1.5f;

    public float AimDuration => _aimDuration;
}

internal sealed class ReadOnlyFieldConfig : ConfigAsset
{
    /// <summary>
    /// The initialiser differs from the value in the test, which shows that the file wins even over
    /// a readonly field.
    /// </summary>
    private readonly int _fixed = 4;

    public int Fixed => _fixed;
}
