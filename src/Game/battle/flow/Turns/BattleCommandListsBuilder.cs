/*
 * Builds the commands of one battle and packs them into a BattleCommandLists. The two aiming
 * inputs are made first, since the aiming commands take them in their constructors; then come the
 * deployment, player and enemy arrays, and last the single steps and the two player step indices.
 * The commands of both sides share the services passed in, which is how a squad selected in one
 * step reaches the later ones. Array order is the running order: selection, aiming, shooting,
 * waiting for the turn to finish.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Commands;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Battle;

/// <summary>Makes every step of a battle in the order the turn flow runs them, with one aiming input per side for the whole battle.</summary>
internal static class BattleCommandListsBuilder
{
    public const float BotCardSelectionDelay = 0.5f;
    public const float BotTargetSelectionDelay = 0.3f;

    public static BattleCommandLists Build(
        IBattleSquadService squadService,
        IBattleNavigationSurface navMeshSurface,
        IBattleLevelSource levelSelectionService,
        IBattleLevelConfig levelConfig,
        BattleCameraService battleCameraService,
        IBattleAimService characterAimService,
        IBattleProjectileService projectileService,
        IBattleAimingInputFactory aimingInputFactory,
        IBattleInputABService inputABService,
        IBattleCardService cardService,
        IBattleCardUseMeter cardUseMeter,
        IBattleCardSlotsView cardSlotsView,
        IBattlePickSquadView pickSquadView,
        ILoggerFactory loggerFactory,
        IFenrookLogger flowLogger)
    {
        // The player's input is required, so a config the factory cannot use stops the battle from
        // being built.
        var playerInput = aimingInputFactory.Create(inputABService.GetCurrentPlayerInputConfig())
            ?? throw new InvalidOperationException("The player's aiming input config made no aiming input.");
        // The enemy's input may be missing: the factory gives null for an absent or foreign
        // config, the battle is still built, and the error names the level.
        var enemyInput = aimingInputFactory.Create(levelConfig.EnemyAimingInputConfig);
        if (enemyInput is null)
        {
            flowLogger.LogError($"The level '{levelConfig.Name}' has no enemy aiming input; the enemy will not shoot in this battle.");
        }

        // Deployment is a single command that handles both bot delays; it is kept as an array so
        // all phases have the same shape.
        ICommand[] deployment =
        [
            new DeploymentPhaseCommand(cardService, squadService, battleCameraService, cardUseMeter, cardSlotsView, levelConfig, DeploymentMode.Simultaneous, BotCardSelectionDelay, BotTargetSelectionDelay, loggerFactory),
        ];
        ICommand[] player =
        [
            new PlayerSquadSelectionCommand(squadService, battleCameraService, characterAimService, pickSquadView, levelConfig, loggerFactory),
            new PlayerAimingCommand(characterAimService, battleCameraService, playerInput, inputABService, loggerFactory),
            new CharacterShootingCommand(characterAimService, projectileService, battleCameraService, squadService),
            new WaitForTurnFinishCommand(projectileService, navMeshSurface, squadService, battleCameraService, levelSelectionService, levelConfig),
        ];
        // Mirrors the player's steps with its own command instances, so no command object is
        // shared between the sides. The aiming command is added even when enemyInput is null,
        // which keeps the step positions the same as the player's.
        ICommand[] enemy =
        [
            new EnemySquadSelectionCommand(squadService, characterAimService, pickSquadView, loggerFactory),
            new EnemyAimingCommand(characterAimService, battleCameraService, enemyInput, loggerFactory),
            new CharacterShootingCommand(characterAimService, projectileService, battleCameraService, squadService),
            new WaitForTurnFinishCommand(projectileService, navMeshSurface, squadService, battleCameraService, levelSelectionService, levelConfig),
        ];
        // The player indices are looked up by command type in the finished array, so inserting a
        // step earlier needs no edit here. In the present order selection stands at 0 and aiming
        // at 1.
        return new BattleCommandLists(
            new StartOfGameCommand(squadService, battleCameraService, levelConfig),
            deployment,
            player,
            enemy,
            new EndOfTurnCommand(squadService),
            new PlayerWinningCommand(characterAimService, battleCameraService, squadService, TurnBasedBattleFlow.DisplayDuration, loggerFactory),
            new PlayerLoosingCommand(characterAimService, battleCameraService, squadService, TurnBasedBattleFlow.DisplayDuration, loggerFactory),
            TurnBasedBattleFlow.FindCommandIndex<PlayerSquadSelectionCommand>(player),
            TurnBasedBattleFlow.FindCommandIndex<PlayerAimingCommand>(player),
            navMeshSurface);
    }
}
