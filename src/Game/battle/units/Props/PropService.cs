using Fenrook.Audio;
using Fenrook.Battle.Damage;
using Fenrook.Engine;
using Prototypes.Tarnby;

namespace Fenrook.Battle.Props;

/// <summary>The level's breakable props: made at set-up, broken once per frame after a hit, cleared at the battle's end.</summary>
public sealed class PropService : ITickable, IDisposable
{
    private readonly DamageableMapperService _damageableMapper;
    private readonly CollisionDamageService _collisionDamageService;
    private readonly VisualEffectsService _visualEffectsService;
    private readonly AudioService _audioService;
    private readonly List<Prop> _activeProps = [];

    public PropService(DamageableMapperService damageableMapper, CollisionDamageService collisionDamageService, VisualEffectsService visualEffectsService, AudioService audioService)
    {
        _damageableMapper = damageableMapper ?? throw new ArgumentNullException(nameof(damageableMapper));
        _collisionDamageService = collisionDamageService ?? throw new ArgumentNullException(nameof(collisionDamageService));
        _visualEffectsService = visualEffectsService ?? throw new ArgumentNullException(nameof(visualEffectsService));
        _audioService = audioService ?? throw new ArgumentNullException(nameof(audioService));
    }

    /// <summary>The props not yet broken, in creation order.</summary>
    public IReadOnlyList<Prop> ActiveProps => _activeProps;

    public void InitializeProps(PropView?[]? views)
    {
        if (views is null)
        {
            return;
        }

        foreach (var view in views)
        {
            if (view.IsAlive())
            {
                _activeProps.Add(new Prop(view, _audioService, _damageableMapper, _collisionDamageService, _visualEffectsService));
            }
        }
    }

    /// <summary>Breaks the props that were hit, last made first.</summary>
    public void Tick()
    {
        for (int i = _activeProps.Count - 1; i >= 0; i--)
        {
            var prop = _activeProps[i];
            if (prop.ShouldBeDestroyed)
            {
                prop.Break();
                _activeProps.RemoveAt(i);
            }
        }
    }

    /// <summary>The battle's end: props never hit go with their objects; broken ones are left to their shrinking.</summary>
    public void Dispose()
    {
        foreach (var prop in _activeProps)
        {
            prop.UnregisterHandlers();
            if (prop.View.IsAlive())
            {
                EngineObject.Destroy(prop.View.SceneObject);
            }
        }

        _activeProps.Clear();
    }
}
