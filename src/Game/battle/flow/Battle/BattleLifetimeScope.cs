using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Characters.Unlock;
using Fenrook.Battle.ResultScreen;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Matchmaking;

namespace Fenrook.Battle;

/// <summary>
/// The battle scene's scope, a child of the application scope: every service of one battle as a
/// single instance that lives exactly as long as the scene. Its entry point runs the battle.
/// The squads, characters, cards, damage, props, effects, bars, cameras, terrain, projectiles and
/// aiming register here with their own code; until then a scope built over this one supplies them.
/// </summary>
public class BattleLifetimeScope : LifetimeScope
{
    private MatchmakingConfig? _matchmakingConfig;
    private LevelListConfig? _levelListConfig;
    private AimingInputConfig[] _playerAimingInputConfigs = [];
    private AimingCameraConfig? _aimingCharacterConfig;
    private CharacterUnlockConfig? _characterUnlockConfig;

    public MatchmakingConfig? MatchmakingConfig => _matchmakingConfig;

    public LevelListConfig? LevelListConfig => _levelListConfig;

    public CharacterUnlockConfig? CharacterUnlockConfig => _characterUnlockConfig;

    /// <summary>Sets the authored fields; the battle scene's builder calls it.</summary>
    public void Author(
        MatchmakingConfig matchmakingConfig,
        LevelListConfig levelListConfig,
        AimingInputConfig[] playerAimingInputConfigs,
        AimingCameraConfig? aimingCharacterConfig,
        CharacterUnlockConfig characterUnlockConfig)
    {
        _matchmakingConfig = matchmakingConfig ?? throw new ArgumentNullException(nameof(matchmakingConfig));
        _levelListConfig = levelListConfig ?? throw new ArgumentNullException(nameof(levelListConfig));
        _playerAimingInputConfigs = playerAimingInputConfigs ?? [];
        _aimingCharacterConfig = aimingCharacterConfig;
        _characterUnlockConfig = characterUnlockConfig ?? throw new ArgumentNullException(nameof(characterUnlockConfig));
    }

    protected override void Configure(IContainerBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterInstance(_matchmakingConfig ?? throw new InvalidOperationException("The battle scope has no matchmaking config."));
        builder.RegisterInstance(_levelListConfig ?? throw new InvalidOperationException("The battle scope has no level list."));
        builder.RegisterInstance(_playerAimingInputConfigs);
        builder.RegisterInstance(_characterUnlockConfig ?? throw new InvalidOperationException("The battle scope has no unlock config."));
        if (_aimingCharacterConfig is not null)
        {
            builder.RegisterInstance(_aimingCharacterConfig);
        }

        builder.Register<MatchmakingService>(Lifetime.Singleton).As<IMatchmakingService>();
        builder.RegisterComponentInHierarchy<UIMatchmakingScreenView>();
        builder.Register<CharacterUnlockService>(Lifetime.Singleton);
        builder.Register<LevelSelectionService>(Lifetime.Singleton);
        builder.Register<BattleSceneSetupService>(Lifetime.Singleton).As<IBattleSceneSetupService>();
        builder.Register<BattleFlowService>(Lifetime.Singleton).As<IBattleFlowService>();
        builder.Register<ResultScreenService>(Lifetime.Singleton);
        builder.RegisterComponentInHierarchy<UIBattleResultScreenView>();
        builder.RegisterComponentInHierarchy<NavigationSurface>();
        builder.RegisterEntryPoint<BattleEntryPoint>();
    }
}
