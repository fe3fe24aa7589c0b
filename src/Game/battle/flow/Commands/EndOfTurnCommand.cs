/*
 * Ends a turn cycle by one synchronous call to the squad service, so there is nothing to wait for,
 * cancel or undo.
 */
using Fenrook.Battle.Squads;

namespace Fenrook.Battle.Commands;

/// <summary>Closes a turn cycle: every squad's cooldown down by one.</summary>
public sealed class EndOfTurnCommand : ICommand
{
    /// <summary>
    /// One finished task serves each call, since the result is the same every time.
    /// </summary>
    private static readonly Task<CommandResult> CompletedResult = Task.FromResult(CommandResult.Completed);

    private readonly IBattleSquadService _squadService;

    public EndOfTurnCommand(IBattleSquadService squadService)
    {
        _squadService = squadService ?? throw new ArgumentNullException(nameof(squadService));
    }

    public Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken)
    {
        _squadService.DecrementCooldowns();
        return CompletedResult;
    }

    public Task CleanUpOnCancelAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
