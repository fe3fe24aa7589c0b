using System.Numerics;
using Fenrook.Art;
using Fenrook.Audio;
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Damage;
using Fenrook.Battle.FloatingCounters;
using Fenrook.Battle.HealthBar;
using Fenrook.Battle.Props;
using Fenrook.Engine;
using Fenrook.Logging;
using Fenrook.RootScope;
using Prototypes.Tarnby;

namespace Fenrook.Content.Battlefield;

/// <summary>
/// A small field for trying the battlefield services end to end: ground, two stand-ins for
/// characters (figures with bars and numbers), a breakable crate, the battle cameras and a scope
/// that runs the services as the battle would.
/// </summary>
public sealed class FixtureField
{
    public const float StandInHealth = 100f;

    private FixtureField(FixtureFieldScope scope, Camera mainCamera, BattleCameraSetup cameraSetup, FixtureFieldAssets assets, AudioService audioService)
    {
        Scope = scope;
        MainCamera = mainCamera;
        CameraSetup = cameraSetup;
        Assets = assets;
        AudioService = audioService;
        // The container exists only once the scope has woken, so a scope that is still inactive
        // ends here with an exception instead of a half-filled field.
        var container = scope.Container ?? throw new InvalidOperationException("The fixture field's scope did not build.");
        Registry = container.Resolve<DamageableMapperService>();
        CollisionDamage = container.Resolve<CollisionDamageService>();
        Effects = container.Resolve<VisualEffectsService>();
        Cameras = container.Resolve<BattleCameraService>();
        HealthBars = container.Resolve<HealthBarService>();
        Counters = container.Resolve<FloatingCounterService>();
        Props = container.Resolve<PropService>();
    }

    public FixtureFieldScope Scope { get; }

    public Camera MainCamera { get; }

    public BattleCameraSetup CameraSetup { get; }

    public FixtureFieldAssets Assets { get; }

    public AudioService AudioService { get; }

    public DamageableMapperService Registry { get; }

    public CollisionDamageService CollisionDamage { get; }

    public VisualEffectsService Effects { get; }

    public BattleCameraService Cameras { get; }

    public HealthBarService HealthBars { get; }

    public FloatingCounterService Counters { get; }

    public PropService Props { get; }

    /// <summary>
    /// Set by Build's object initializer just after the constructor returns, hence the
    /// null-forgiving default.
    /// </summary>
    public Collider Ground { get; private set; } = null!;

    public IReadOnlyList<StandInTarget> StandIns { get; private set; } = [];

    public PropView Crate { get; private set; } = null!;

    /// <summary>Builds the field into the active scene (or the scene being built).</summary>
    public static FixtureField Build(FixtureFieldAssets? assets = null)
    {
        assets ??= new FixtureFieldAssets();
        var camera = BattleCameraRig.BuildMainCamera();
        camera.ClearColor = Palette.Sky;
        camera.FieldOfView = 50f;
        var setup = BattleCameraRig.Build();

        // The overview looks at the middle of the field from the player's side.
        var overview = setup.PlayerSquadSelectionCamera.Transform;
        overview.Position = new Vector3(0f, 3.6f, -6.5f);
        overview.Forward = new Vector3(0f, 1.3f, 1.5f) - overview.Position;

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.96f, 0.88f);
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);

        var ground = new SceneObject("Ground") { Layer = 3 };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(30f, 1f, 30f));
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Field ground") { Color = Palette.Grass };
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(30f, 1f, 30f);

        // One impact sound fills all six slots of the generic library and also serves as the
        // crate's destruction sound.
        var quiet = new AudioData(GameSounds.Impact(), 0.6f);
        var audio = new AudioService(new AudioConfig(AudioSourceTemplate.Create(), new GenericAudioLibrary(quiet, quiet, quiet, quiet, quiet, quiet)), new PrefixedLoggerFactory());

        var scopeObject = new SceneObject("Fixture Field Scope");
        // The object is switched off before the scope component is added, so the scope does not
        // wake until Author has filled its fields. Adding it to an active object would run
        // Configure too early, and that throws when a field is missing.
        scopeObject.SetActive(false);
        var scope = scopeObject.AddComponent<FixtureFieldScope>();
        scope.Author(assets, new MainCameraProvider(camera), setup, audio);
        // Waking the scope builds its container, which the FixtureField constructor below depends
        // on.
        scopeObject.SetActive(true);

        var field = new FixtureField(scope, camera, setup, assets, audio) { Ground = groundCollider };
        field.Populate(quiet);
        return field;
    }

    private void Populate(AudioData crash)
    {
        StandIns =
        [
            StandIn(0, new Vector3(-1.8f, 0f, 1.5f)),
            StandIn(1, new Vector3(1.8f, 0f, 1.5f)),
        ];

        var crate = EngineObject.Instantiate(PropTemplate.Create(Assets.DustPuff), new Vector3(0f, 0f, 2.5f), Quaternion.Identity);
        Crate = crate.GetComponent<PropView>()!;
        Crate.DestructionSound = crash;
        Props.InitializeProps([Crate]);
        Effects.Prewarm(Assets.HitSparks, 4);
    }

    private StandInTarget StandIn(int team, Vector3 at)
    {
        var figure = FigureKit.Build(team, team == 0 ? "Blue Stand-In" : "Red Stand-In");
        figure.Layer = 7;
        figure.Transform.Position = at;
        // Half a turn points the figure's +Z axis back towards the overview camera, and the 0.5
        // radians (about 29 degrees) angle it inwards: team 0 on the left ends up along roughly
        // (0.48, 0, -0.88), team 1 on the right along (-0.48, 0, -0.88).
        figure.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + (team == 0 ? -0.5f : 0.5f));
        var body = figure.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 2f;
        // A capsule of height 2 centred at y = 1 reaches from 0 to 2, so it stands on the ground
        // with the figure's origin at its foot.
        body.Center = new Vector3(0f, 1f, 0f);
        // Kinematic, so forces and collisions do not push the figure from its place.
        figure.AddComponent<Rigidbody>().IsKinematic = true;
        return new StandInTarget(figure, StandInHealth, Registry, HealthBars, Counters);
    }
}
