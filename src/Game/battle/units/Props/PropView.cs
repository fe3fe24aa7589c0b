using System.Numerics;
using Fenrook.Audio;
using Fenrook.Battle.Damage;
using Fenrook.Engine;

namespace Fenrook.Battle.Props;

/// <summary>A breakable prop of a level: the whole model, its loose pieces and how they fly apart.</summary>
public sealed class PropView : Component
{
    private SceneObject? _healthyRoot;
    private SceneObject? _brokenRoot;
    private Rigidbody[] _brokenRigidbodies = [];
    private Collider[] _healthyColliders = [];
    private CollisionHandler? _collisionHandler;
    private ObjectTemplate? _collisionEffectPrefab;
    private AudioData? _destructionSound;
    private Vector3 _destructionForce = Vector3.Zero;
    private Vector3 _destructionTorque = Vector3.Zero;
    private Vector3 _destructionRandomForce = Vector3.Zero;
    private float _explosionForce;
    private bool _enableCollisionDamage;
    private CollisionDamageSettings _collisionDamageSettings = CollisionDamageSettings.Default;
    private float _destructionScaleDelay = 2f;
    private float _destructionScaleDuration = 0.3f;

    /// <summary>The whole model; active until the prop breaks.</summary>
    public SceneObject? HealthyRoot
    {
        get => _healthyRoot;
        set => _healthyRoot = value;
    }

    /// <summary>Parent of the loose pieces; inactive until the prop breaks.</summary>
    public SceneObject? BrokenRoot
    {
        get => _brokenRoot;
        set => _brokenRoot = value;
    }

    public Rigidbody[] BrokenRigidbodies
    {
        get => _brokenRigidbodies;
        set => _brokenRigidbodies = value ?? [];
    }

    /// <summary>What hits can find, and the prop's own colliders for collision damage.</summary>
    public Collider[] HealthyColliders
    {
        get => _healthyColliders;
        set => _healthyColliders = value ?? [];
    }

    public CollisionHandler? CollisionHandler
    {
        get => _collisionHandler;
        set => _collisionHandler = value;
    }

    /// <summary>Spawned at each hit.</summary>
    public ObjectTemplate? CollisionEffectPrefab
    {
        get => _collisionEffectPrefab;
        set => _collisionEffectPrefab = value;
    }

    public AudioData? DestructionSound
    {
        get => _destructionSound;
        set => _destructionSound = value;
    }

    /// <summary>Impulse added to every piece.</summary>
    public Vector3 DestructionForce
    {
        get => _destructionForce;
        set => _destructionForce = value;
    }

    /// <summary>Angular impulse given to every piece.</summary>
    public Vector3 DestructionTorque
    {
        get => _destructionTorque;
        set => _destructionTorque = value;
    }

    /// <summary>Per-axis bound of a random impulse added to every piece.</summary>
    public Vector3 DestructionRandomForce
    {
        get => _destructionRandomForce;
        set => _destructionRandomForce = value;
    }

    /// <summary>Push of each piece away from the prop's centre; 0 or less gives none.</summary>
    public float ExplosionForce
    {
        get => _explosionForce;
        set => _explosionForce = value;
    }

    public bool EnableCollisionDamage
    {
        get => _enableCollisionDamage;
        set => _enableCollisionDamage = value;
    }

    public CollisionDamageSettings CollisionDamageSettings
    {
        get => _collisionDamageSettings;
        set => _collisionDamageSettings = value;
    }

    /// <summary>Seconds from breaking until the pieces start to shrink.</summary>
    public float DestructionScaleDelay
    {
        get => _destructionScaleDelay;
        set => _destructionScaleDelay = value;
    }

    public float DestructionScaleDuration
    {
        get => _destructionScaleDuration;
        set => _destructionScaleDuration = value;
    }

    /// <summary>The first loose piece's rigidbody, or null without pieces.</summary>
    public Rigidbody? PrimaryRigidbody => _brokenRigidbodies.Length > 0 ? _brokenRigidbodies[0] : null;
}
