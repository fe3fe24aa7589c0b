namespace Fenrook.Battle.Squads;

/// <summary>What the team bars read of the squad service: how many characters stand in a team's squads.</summary>
public interface ISquadCharacterCounts
{
    /// <summary>The sum of the character counts of all the team's squads; 0 when the team has none.</summary>
    int CountCharacters(Team team);
}
