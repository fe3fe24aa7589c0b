namespace Fenrook.Battle.Commands;

/// <summary>One step of a battle, run by the turn flow.</summary>
public interface ICommand
{
    Task<CommandResult> ExecuteAsync(CancellationToken cancellationToken);

    /// <summary>Undoes what the step left shown or bound, for a player turn that starts again.</summary>
    Task CleanUpOnCancelAsync(CancellationToken cancellationToken);
}
