/*
 * Chooses the squad the enemy will fire with. It first waits for characters that have not
 * returned, then gathers the enemy squads with a cooldown of 0 and hands a random one to the aim
 * service. The choice is passed on only through that service's active squad, not through the
 * result: the command returns Completed whether or not a squad was found.
 */
using Fenrook.Battle.Cards.UI;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Engine;
using Fenrook.Logging;

namespace Fenrook.Battle.Commands;

/// <summary>First step of the enemy's turn: once the field is calm, the bot picks one of its squads that may fire, at random.</summary>
public sealed class EnemySquadSelectionCommand : ICommand
{
    private readonly IFenrookLogger _logger;
    private readonly IBattleSquadService _squadService;
    private readonly IBattleAimService _characterAimService;
    private readonly IBattlePickSquadView _pickSquadView;
    /// <summary>
    /// Scratch list reused between turns; it holds squads only while a choice is being made.
    /// </summary>
    private readonly List<IBattleSquad> _available = [];

    public EnemySquadSelectionCommand(IBattleSquadService squadService, IBattleAimService characterAimService, IBattlePickSquadView pickSquadView, ILoggerFactory loggerFactory)
    {
        ArgumentNullException.ThrowIfNull(loggerFactory);
        _logger = loggerFactory.Create<EnemySquadSelectionCommand>();
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
        _characterAimService = characterAimService ?? throw new ArgumentNullException(nameof(characterAimService));
        _pickSquadView = pickSquadView ?? throw new ArgumentNullException(nameof(pickSquadView));
    }

    public async Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        _logger.Log("Enemy unit selection started");
        await CommandSteps.WaitForUnreturnedCharactersAsync(_squadService, cancellationToken);
        // The wait may have ended because of the token, so nothing is shown or selected before
        // this check.
        if (cancellationToken.IsCancellationRequested)
        {
            return CommandResult.Cancelled;
        }

        if (_squadService.TryGetSquads(Team.Enemy, out var squads))
        {
            _available.Clear();
            for (int i = 0; i < squads.Count; i++)
            {
                // Only squads that are ready count: cooldowns 0, 2, 0 leave the first and the
                // third.
                if (_squadService.GetCooldown(squads[i]) == 0)
                {
                    _available.Add(squads[i]);
                }
            }

            // When every squad is cooling down, neither the turn display nor the active squad is
            // touched.
            if (_available.Count > 0)
            {
                _pickSquadView.ShowEnemyTurn();
                // The number is used as an index, so the upper bound has to be exclusive: two
                // squads allow 0 or 1.
                var chosen = _available[GameRandom.Range(0, _available.Count)];
                _available.Clear();
                _characterAimService.SelectSquad(chosen);
                _logger.Log("Enemy unit selection completed");
            }
        }

        return CommandResult.Completed;
    }

    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
