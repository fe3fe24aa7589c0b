/*
 * Plays a battle as a loop of rounds, and each round as a loop of deployment, first side's turn,
 * second side's turn and end of turn. The outcome reaches these loops from the side: the squad
 * service raises TeamEliminated, the handler changes the score and sets the finished flags, and
 * the loops see them at their next IsRoundOver check. A command that is running at that moment is
 * not stopped by the flow; only its successors are dropped. Any new awaited step in a round
 * therefore needs its own check after it.
 */
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.Commands;
using Fenrook.Battle.Squads;
using Fenrook.Battle.TeamsHealthBars;
using Fenrook.Engine;
using Fenrook.Levels;
using Fenrook.Logging;

namespace Fenrook.Battle;

/// <summary>Runs one battle: a round of turn cycles until a team has no squad left, then the victory or defeat step.</summary>
public sealed partial class TurnBasedBattleFlow : IBattleFlow
{
    /// <summary>
    /// The score is compared with this by equality. At 1, the first elimination takes 0-0 to 1-0 or
    /// 0-1 and ends the battle.
    /// </summary>
    public const int RoundsToWin = 1;
    public const float DisplayDuration = 3.0f;
    public const float PauseAfterDeployment = 0.5f;
    public const float PauseAfterTurnCycle = 0.01f;

    private static readonly Color RoundColor = new(0f, 1f, 1f, 1f);
    private static readonly Color ResultColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    private readonly IBattleSquadService _squadService;
    private readonly IBattleNavigationSurface? _navMeshSurface;
    private readonly IBattleLevelSource _levelSelectionService;
    private readonly IFenrookLogger _logger;
    private readonly ICommand _startOfGameCommand;
    private readonly ICommand[] _deploymentCommands;
    private readonly ICommand[] _playerTurnCommands;
    private readonly ICommand[] _enemyTurnCommands;
    private readonly ICommand _endOfTurnCommand;
    /// <summary>
    /// Both indexes point into _playerTurnCommands, with the selection at or before the aiming
    /// step: a cancelled aim cleans up that span and resumes at its start.
    /// </summary>
    private readonly int _playerSquadSelectionCommandLocalIndex;
    private readonly int _playerAimingCommandLocalIndex;
    private readonly ICommand _playerWinningCommand;
    private readonly ICommand _playerLoosingCommand;
    private readonly TeamsHealthBarsService _teamsHealthBarsService;
    private readonly FirstTurnMode _firstTurnMode;
    private readonly IBattleCardUseMeter _cardUseMeter;
    /// <summary>
    /// Set by the elimination handler, cleared when a round starts and polled between awaits.
    /// </summary>
    private bool _roundFinished;
    /// <summary>
    /// Not cleared once set, so one flow plays one battle: a second ExecuteBattleLogicAsync would
    /// skip the rounds and go straight to the result.
    /// </summary>
    private bool _battleFinished;
    private int _playerWins;
    private int _enemyWins;
    private int _currentRoundNumber;

    /// <summary>A flow over given command lists; the player's list holds its squad selection and aiming steps at the given indices.</summary>
    internal TurnBasedBattleFlow(
        IBattleSquadService squadService,
        IBattleLevelSource levelSelectionService,
        TeamsHealthBarsService teamsHealthBarsService,
        IBattleCardUseMeter cardUseMeter,
        ILoggerFactory loggerFactory,
        FirstTurnMode firstTurnMode,
        BattleCommandLists commands)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        ArgumentNullException.ThrowIfNull(commands);
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _levelSelectionService = levelSelectionService ?? throw new ArgumentNullException(nameof(levelSelectionService));
        _teamsHealthBarsService = teamsHealthBarsService ?? throw new ArgumentNullException(nameof(teamsHealthBarsService));
        _cardUseMeter = cardUseMeter ?? throw new ArgumentNullException(nameof(cardUseMeter));
        _logger = loggerFactory.Create<TurnBasedBattleFlow>();
        _navMeshSurface = commands.NavigationSurface;
        // Placed after the null checks, so a constructor that throws there leaves no handler on
        // the service. From here on eliminations count, and the service holds a reference to this
        // flow until Dispose.
        _squadService.TeamEliminated += SquadService_TeamEliminated;
        _startOfGameCommand = commands.StartOfGame;
        _deploymentCommands = commands.Deployment;
        _playerTurnCommands = commands.PlayerTurn;
        _enemyTurnCommands = commands.EnemyTurn;
        _endOfTurnCommand = commands.EndOfTurn;
        _playerWinningCommand = commands.PlayerWinning;
        _playerLoosingCommand = commands.PlayerLoosing;
        _playerSquadSelectionCommandLocalIndex = commands.PlayerSquadSelectionIndex;
        _playerAimingCommandLocalIndex = commands.PlayerAimingIndex;
        _firstTurnMode = firstTurnMode;
    }

    internal int PlayerWins => _playerWins;

    internal int EnemyWins => _enemyWins;

    internal int CurrentRoundNumber => _currentRoundNumber;

    internal int PlayerSquadSelectionCommandLocalIndex => _playerSquadSelectionCommandLocalIndex;

    internal int PlayerAimingCommandLocalIndex => _playerAimingCommandLocalIndex;

    internal IReadOnlyList<ICommand> DeploymentCommands => _deploymentCommands;

    internal IReadOnlyList<ICommand> PlayerTurnCommands => _playerTurnCommands;

    internal IReadOnlyList<ICommand> EnemyTurnCommands => _enemyTurnCommands;

    internal IBattleNavigationSurface? NavigationSurface => _navMeshSurface;

    /// <summary>
    /// True means the player won. The score decides, not the token: a battle cancelled before any
    /// elimination returns false and runs neither result command, while one cancelled after the
    /// deciding elimination still runs its command, with the cancelled token.
    /// </summary>
    public async Task<bool> ExecuteBattleLogicAsync(CancellationToken cancellationToken)
    {
        while (!_battleFinished && !cancellationToken.IsCancellationRequested)
        {
            await ExecuteRoundAsync(cancellationToken);
        }

        _teamsHealthBarsService.Hide();
        // Should both teams be reported eliminated before the loop stops, the score is 1-1 and
        // testing the player first gives the player the battle.
        if (_playerWins == RoundsToWin)
        {
            _logger.Log("Player wins battle!", ResultColor);
            await _playerWinningCommand.ExecuteAsync(cancellationToken);
            // Reached only when the winning command has finished; if that command throws, the
            // level is not processed as won.
            _levelSelectionService.ProcessLevelWon();
            return true;
        }

        if (_enemyWins == RoundsToWin)
        {
            _logger.Log("Enemy wins battle!", ResultColor);
            await _playerLoosingCommand.ExecuteAsync(cancellationToken);
            return false;
        }

        return false;
    }

    public void Dispose() => _squadService.TeamEliminated -= SquadService_TeamEliminated;

    /// <summary>
    /// Runs the start command once, then whole cycles until an elimination or a cancellation. It
    /// returns nothing about the reason; the caller reads the score and flags.
    /// </summary>
    public async Task ExecuteRoundAsync(CancellationToken cancellationToken)
    {
        // Must come before the first check: with more than one round to win, a flag left by the
        // previous round would end this one at once.
        _roundFinished = false;
        _teamsHealthBarsService.ResetRound();
        _currentRoundNumber++;
        // Settled outside the loop, so a random draw holds for every cycle of the round.
        bool playerGoesFirst = _firstTurnMode switch
        {
            FirstTurnMode.Player => true,
            FirstTurnMode.Enemy => false,
            _ => GameRandom.Value > 0.5f,
        };
        await _startOfGameCommand.ExecuteAsync(cancellationToken);
        while (true)
        {
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }

            _logger.Log(playerGoesFirst ? "Round starting. First turn: Player" : "Round starting. First turn: Enemy", RoundColor);
            _teamsHealthBarsService.Hide();
            if (IsRoundOver(cancellationToken))
            {
                return;
            }

            // Tests the round, not the cycle, so each further cycle of round 1 announces the order
            // again.
            if (_currentRoundNumber == 1)
            {
                _cardUseMeter.ShowWhoGoesFirst(playerGoesFirst);
            }

            // Deployment is repeated in each cycle, before the two turns. Command results are
            // ignored here, so a cancelled deployment command simply gives way to the next one.
            for (int i = 0; i < _deploymentCommands.Length; i++)
            {
                await _deploymentCommands[i].ExecuteAsync(cancellationToken);
                if (IsRoundOver(cancellationToken))
                {
                    return;
                }
            }

            // This pause always runs out, whatever the token says.
            await FrameTask.Delay(PauseAfterDeployment);
            // Catches a cancellation that came during the pause, before the health bars are shown.
            if (IsRoundOver(cancellationToken))
            {
                return;
            }

            _teamsHealthBarsService.Show();

            // Without a completed deployment phase nothing else would take the labels down.
            _cardUseMeter.HideWhoGoesFirst();
            // The list and the flag must name the same side, because the aiming index has a
            // meaning only in the player's list.
            await ExecuteTurnAsync(playerGoesFirst ? _playerTurnCommands : _enemyTurnCommands, playerGoesFirst, cancellationToken);
            // The turn's result does not tell whether the round ended, so this check is what keeps
            // an eliminated side from playing its turn.
            if (IsRoundOver(cancellationToken))
            {
                return;
            }

            await ExecuteTurnAsync(playerGoesFirst ? _enemyTurnCommands : _playerTurnCommands, !playerGoesFirst, cancellationToken);
            if (IsRoundOver(cancellationToken))
            {
                return;
            }

            await _endOfTurnCommand.ExecuteAsync(cancellationToken);
            if (IsRoundOver(cancellationToken))
            {
                return;
            }

            await FrameTask.Delay(PauseAfterTurnCycle, cancellationToken);
        }
    }

    /// <summary>
    /// Runs the commands in order, with one jump back. With selection at 1 and aiming at 2, a
    /// cancelled aim cleans up commands 1 and 2 and goes on from 1; command 0 is not run again. A
    /// Cancelled result from any other command counts as done. Each path returns Completed, even
    /// when the round ended midway.
    /// </summary>
    public async Task<TurnResult> ExecuteTurnAsync(ICommand[] turnCommands, bool isPlayerTurn, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(turnCommands);
        int index = 0;
        while (index < turnCommands.Length)
        {
            var result = await turnCommands[index].ExecuteAsync(cancellationToken);
            // Comes before the look at the result, so an elimination or a cancelled token wins
            // over a restart of the aim, and no clean-up runs then.
            if (IsRoundOver(cancellationToken))
            {
                return TurnResult.Completed;
            }

            if (result == CommandResult.Cancelled && isPlayerTurn && index == _playerAimingCommandLocalIndex)
            {
                await CleanUpPlayerTurnAsync(_playerSquadSelectionCommandLocalIndex, index, cancellationToken);
                index = _playerSquadSelectionCommandLocalIndex;
                continue;
            }

            index++;
        }

        return TurnResult.Completed;
    }

    /// <summary>
    /// Cleans up in ascending order, both ends included, and always on the player's list. The token
    /// is read after each clean-up, so the first command is cleaned up even when the token is
    /// already cancelled.
    /// </summary>
    public async Task CleanUpPlayerTurnAsync(int fromIndex, int toIndex, CancellationToken cancellationToken)
    {
        for (int i = fromIndex; i <= toIndex; i++)
        {
            await _playerTurnCommands[i].CleanUpOnCancelAsync(cancellationToken);
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }
        }
    }

    /// <summary>
    /// The argument is the team that lost, so the point goes to the other side. The handler only
    /// changes fields and logs; the round loop does the stopping.
    /// </summary>
    public void SquadService_TeamEliminated(Team team)
    {
        _roundFinished = true;
        if (team != Team.Player)
        {
            _playerWins++;
        }
        else
        {
            _enemyWins++;
        }

        string winner = team == Team.Player ? "Enemy" : "Player";
        _logger.Log($"Round completed. Winner: {winner}. Score: Player {_playerWins} - {_enemyWins} Enemy", ResultColor);
        // Needs the new score, so it must stay below the increments.
        if (_playerWins == RoundsToWin || _enemyWins == RoundsToWin)
        {
            _battleFinished = true;
        }
    }

    /// <summary>Removes every squad of both teams; nothing in the flow calls it.</summary>
    public Task RecreateSquadsAsync(CancellationToken cancellationToken)
    {
        // The call finishes its work before it returns a completed task, so the teams are handled
        // in order without an await. The token matters only between them.
        RecreateTeamSquadsAsync(Team.Player, _levelSelectionService.PlayerSquadSpawnPoints, cancellationToken);
        if (!cancellationToken.IsCancellationRequested)
        {
            RecreateTeamSquadsAsync(Team.Enemy, _levelSelectionService.EnemySquadSpawnPoints, cancellationToken);
        }

        return Task.CompletedTask;
    }

    /// <summary>Removes the team's squads, characters last to first; the spawn points are not used and no squad is made.</summary>
    public Task RecreateTeamSquadsAsync(Team team, IReadOnlyList<object> spawnPoints, CancellationToken cancellationToken)
    {
        if (_squadService.TryGetSquads(team, out var squads))
        {
            // Walks a copy, since RemoveSquad may change the list that is being enumerated.
            foreach (var squad in squads.ToArray())
            {
                var characters = squad.GetCharacters();
                // Going backwards keeps the remaining indexes valid if a removal shortens this
                // list.
                for (int i = characters.Count - 1; i >= 0; i--)
                {
                    squad.RemoveCharacter(characters[i]);
                }

                _squadService.RemoveSquad(squad);
            }
        }

        return Task.CompletedTask;
    }

    /// <summary>The index of the first command that is a T, or -1.</summary>
    public static int FindCommandIndex<T>(ICommand[] commands)
        where T : ICommand
    {
        ArgumentNullException.ThrowIfNull(commands);
        for (int i = 0; i < commands.Length; i++)
        {
            if (commands[i] is T)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Joins both reasons to stop. Callers that must tell them apart look at the score, which a
    /// cancellation leaves unchanged.
    /// </summary>
    private bool IsRoundOver(CancellationToken cancellationToken) => cancellationToken.IsCancellationRequested || _roundFinished;
}
