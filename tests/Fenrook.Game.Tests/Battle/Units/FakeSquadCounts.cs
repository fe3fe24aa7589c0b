using Fenrook.Battle;
using Fenrook.Battle.Squads;

namespace Fenrook.Game.Tests.Battle.Units;

/// <summary>Stands in for the squad service: the characters of each team, set by the test.</summary>
internal sealed class FakeSquadCounts : ISquadCharacterCounts
{
    public int Player { get; set; }

    public int Enemy { get; set; }

    public int CountCharacters(Team team) => team == Team.Player ? Player : Enemy;
}
