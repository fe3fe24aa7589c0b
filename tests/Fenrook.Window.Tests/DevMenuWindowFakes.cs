using System.Diagnostics.CodeAnalysis;
using Fenrook.Battle;
using Fenrook.Battle.CharacterAim;
using Fenrook.Battle.Squads;
using Fenrook.Levels;

namespace Fenrook.Window.Tests;

/// <summary>The battle services the in-battle page asks, empty, until the battle scope provides them.</summary>
internal sealed class NoBattleServices : ICharacterAimService, ISquadService
{
    public ISquadController? ActiveSquad => null;

    public bool TryGetSquads(Team team, [NotNullWhen(true)] out IReadOnlyList<ISquadController>? squads)
    {
        squads = null;
        return false;
    }
}
