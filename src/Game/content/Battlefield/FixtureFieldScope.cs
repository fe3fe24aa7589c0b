/*
 * Registers the battlefield services and what they depend on in a container for the fixture field.
 * Author must supply the assets, camera provider, camera setup and audio before the object wakes,
 * because Configure reads them while the container is being built. FixtureField then resolves the
 * services from that container by their concrete types, so a service dropped or registered
 * differently here breaks its constructor.
 */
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
/// A small battle scope for the fixture field: the battlefield services with the roles the battle
/// gives them (bars, numbers and props tick; the pools and props end with the scope).
/// </summary>
public sealed class FixtureFieldScope : LifetimeScope
{
    /// <summary>
    /// These stay null until Author runs; Configure checks them all before it registers anything.
    /// </summary>
    private FixtureFieldAssets? _assets;
    private MainCameraProvider? _mainCameraProvider;
    private BattleCameraSetup? _cameraSetup;
    private AudioService? _audioService;

    /// <summary>Sets the authored fields; done by the field's builder before the object awakes.</summary>
    public void Author(FixtureFieldAssets assets, MainCameraProvider mainCameraProvider, BattleCameraSetup cameraSetup, AudioService audioService)
    {
        _assets = assets ?? throw new ArgumentNullException(nameof(assets));
        _mainCameraProvider = mainCameraProvider ?? throw new ArgumentNullException(nameof(mainCameraProvider));
        _cameraSetup = cameraSetup ?? throw new ArgumentNullException(nameof(cameraSetup));
        _audioService = audioService ?? throw new ArgumentNullException(nameof(audioService));
    }

    protected override void Configure(IContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (_assets is null || _mainCameraProvider is null || _cameraSetup is null || _audioService is null)
        {
            // Reached when the object wakes without Author having been called, for instance when
            // the component is added to an active object.
            throw new InvalidOperationException("The fixture field's scope must be authored.");
        }

        // The type argument makes the interface the registered type; without it the instance would
        // be registered as PrefixedLoggerFactory, and a request for ILoggerFactory would not find
        // it.
        builder.RegisterInstance<ILoggerFactory>(new PrefixedLoggerFactory());
        builder.RegisterInstance(_mainCameraProvider);
        builder.RegisterInstance(_cameraSetup);
        builder.RegisterInstance(_audioService);
        builder.RegisterInstance(_assets.CameraConfig);
        builder.RegisterInstance(_assets.CollisionDamageConfig);
        builder.RegisterInstance(_assets.VisualEffectsConfig);
        builder.RegisterInstance(_assets.HealthBarConfig);
        builder.RegisterInstance(_assets.FloatingCounterConfig);
        // What is registered is the view component on the template itself, not on a spawned copy,
        // so the bar service receives it as the pattern to work from.
        builder.RegisterInstance(_assets.HealthBar.GetComponent<HealthBarView>()!);
        builder.RegisterInstance(_assets.FloatingCounter.GetComponent<FloatingCounterView>()!);
        builder.Register<DamageableMapperService>();
        builder.Register<CollisionDamageService>();
        builder.Register<VisualEffectsService>();
        builder.Register<BattleCameraService>();
        // AsSelf adds the concrete type to the entry point's registration, which FixtureField
        // needs to resolve HealthBarService, FloatingCounterService and PropService directly.
        builder.RegisterEntryPoint<HealthBarService>().AsSelf();
        builder.RegisterEntryPoint<FloatingCounterService>().AsSelf();
        builder.RegisterEntryPoint<PropService>().AsSelf();
    }
}
