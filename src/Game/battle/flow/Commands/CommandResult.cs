namespace Fenrook.Battle.Commands;

/// <summary>How a battle step ended.</summary>
public enum CommandResult
{
    Completed = 0,
    Cancelled = 1,
}
