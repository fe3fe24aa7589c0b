using Fenrook.Battle.Commands;

namespace Fenrook.Battle;

/// <summary>The steps of one battle as the turn flow runs them.</summary>
internal sealed record BattleCommandLists(
    ICommand StartOfGame,
    ICommand[] Deployment,
    ICommand[] PlayerTurn,
    ICommand[] EnemyTurn,
    ICommand EndOfTurn,
    ICommand PlayerWinning,
    ICommand PlayerLoosing,
    int PlayerSquadSelectionIndex,
    int PlayerAimingIndex,
    IBattleNavigationSurface? NavigationSurface = null);
