/*
 * Turns the battle's services into the arguments of the flow's other constructor, with
 * BattleCommandListsBuilder making the commands. All the work happens in the constructor
 * initializer, before any constructor body runs, so the null checks for the input factory, input
 * mode and logger factory sit inside the argument list, ahead of Build's first use of them.
 * Arguments are evaluated left to right: the level config is read first, so a missing level fails
 * before any command or aiming input is made, and loggerFactory is checked before its Create call.
 */
using Fenrook.Battle.Cameras;
using Fenrook.Battle.Cards;
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Commands;
using Fenrook.Battle.Projectiles;
using Fenrook.Battle.Squads;
using Fenrook.Battle.TeamsHealthBars;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Battle;

public sealed partial class TurnBasedBattleFlow
{
    /// <summary>Assembles one battle; the battle scene must have chosen its level first.</summary>
    public TurnBasedBattleFlow(
        IBattleSquadService squadService,
        IBattleNavigationSurface navMeshSurface,
        IBattleLevelSource levelSelectionService,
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
        TeamsHealthBarsService teamsHealthBarsService)
        : this(
            squadService,
            levelSelectionService,
            teamsHealthBarsService,
            cardUseMeter,
            loggerFactory,
            LevelConfigOf(levelSelectionService).FirstTurnMode,
            BattleCommandListsBuilder.Build(
                squadService,
                navMeshSurface,
                levelSelectionService,
                LevelConfigOf(levelSelectionService),
                battleCameraService,
                characterAimService,
                projectileService,
                aimingInputFactory ?? throw new ArgumentNullException(nameof(aimingInputFactory)),
                inputABService ?? throw new ArgumentNullException(nameof(inputABService)),
                cardService,
                cardUseMeter,
                cardSlotsView,
                pickSquadView,
                loggerFactory ?? throw new ArgumentNullException(nameof(loggerFactory)),
                loggerFactory.Create<TurnBasedBattleFlow>()))
    {
    }

    /// <summary>
    /// Static because an initializer cannot use the instance. A null source and a source without a
    /// chosen level fail with different exceptions, which separates a wiring mistake from a wrong
    /// order of calls.
    /// </summary>
    private static IBattleLevelConfig LevelConfigOf(IBattleLevelSource levelSelectionService) =>
        (levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService))).CurrentLevelConfig
        ?? throw new InvalidOperationException("The battle's level must be chosen before its flow is made.");
}
