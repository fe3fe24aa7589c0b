using Fenrook.Battle.Characters.Physics;
using Fenrook.Battle.Squads;
using Fenrook.Engine;

namespace Fenrook.Battle.Commands;

/// <summary>Operations that several battle steps share.</summary>
public static class CommandSteps
{
    /// <summary>Characters that have not settled in their places yet.</summary>
    public static readonly CharacterPhysicsState[] UnreturnedStates = [CharacterPhysicsState.GettingUp, CharacterPhysicsState.ReturningToPosition];

    public static readonly CharacterPhysicsState[] GettingUpStates = [CharacterPhysicsState.GettingUp];

    private static readonly Team[] Teams = [Team.Player, Team.Enemy];

    /// <summary>True when any character of the player's squads, then the enemy's, is in one of the states.</summary>
    public static bool AnyCharactersInState(IBattleSquadService squadService, CharacterPhysicsState[] states)
    {
        ArgumentNullException.ThrowIfNull(squadService);
        foreach (var team in Teams)
        {
            if (!squadService.TryGetSquads(team, out var squads))
            {
                continue;
            }

            for (int s = 0; s < squads.Count; s++)
            {
                var characters = squads[s].GetCharacters();
                for (int c = 0; c < characters.Count; c++)
                {
                    if (characters[c].IsInAnyPhysicsState(states))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Waits frame by frame while any character is getting up or walking back to its place.</summary>
    public static async Task WaitForUnreturnedCharactersAsync(IBattleSquadService squadService, CancellationToken cancellationToken)
    {
        while (AnyCharactersInState(squadService, UnreturnedStates))
        {
            await FrameTask.NextFrame(cancellationToken);
            if (cancellationToken.IsCancellationRequested)
            {
                return;
            }
        }
    }
}
