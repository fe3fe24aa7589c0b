using Fenrook.Engine;

namespace Fenrook.Battle.CharacterAim;

/// <summary>A pair of aiming configs; the game reads the player's from the battle scope and the bot's from the level.</summary>
public sealed class BattleAimingConfig : ConfigAsset
{
    private AimingInputConfig? _playerAimingInputConfig = null;
    private AimingInputConfig? _enemyAimingInputConfig = null;

    public AimingInputConfig? PlayerAimingInputConfig => _playerAimingInputConfig;

    public AimingInputConfig? EnemyAimingInputConfig => _enemyAimingInputConfig;
}
