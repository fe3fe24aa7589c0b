using Fenrook.Battle;
using Fenrook.Battle.Squads;

namespace Fenrook.Game.Tests.Battle.Fixtures;

/// <summary>Two characters a side, for the team bars.</summary>
internal sealed class FakeSquadCounts : ISquadCharacterCounts
{
    public int CountCharacters(Team team) => 2;
}
